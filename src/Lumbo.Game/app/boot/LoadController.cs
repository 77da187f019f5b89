/*
 * Writes the app version once, at start, into the Text on its own object.
 */
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.Host;

namespace Lumbo.Game.App;

/// <summary>The version label of the start scene.</summary>
public sealed class LoadController : Component
{
    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text != null)
        {
            // The same string that LoginManager.Awake gives its version label.
            text.Content = "版本号：" + DeviceFacts.Current.AppVersion;
        }
    }
}
