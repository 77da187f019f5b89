using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Features;

/// <summary>The real play field with its home-screen buttons, the panels under a manager, and a toast to read.</summary>
internal sealed class HudFixture : IDisposable
{
    public HudFixture()
    {
        Field = new AdSkillField("a");
        var o = new GameObject("toast");
        o.SetActive(false);
        var bg = new GameObject("bg", o);
        var msg = new GameObject("msg", o);
        msg.AddComponent<Text>().Wrap = false;
        Toast = o.AddComponent(new Toast { backgroundTransform = RectTransform.Of(bg), messageTransform = RectTransform.Of(msg) });
        o.SetActive(true);
    }

    public AdSkillField Field { get; }

    public Toast Toast { get; }

    public GameObject Buttons => Field.Root.Find("buttons")!;

    /// <summary>The funnel events sent so far, in order.</summary>
    public List<string> Events => Field.Host.CallsOf("SendUMAppEvent").Select(static a => (string)a[0]!).ToList();

    public Button Button(string path) => Buttons.Find(path)!.GetComponent<Button>()!;

    public T Controller<T>(string path)
        where T : Component => Buttons.Find(path)!.GetComponent<T>()!;

    public static void Run(double seconds) => AdSkillField.Run(seconds);

    public void Dispose() => Field.Dispose();
}
