using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>Base of the panel manager: found in the scene on every access, created there when missing.</summary>
public abstract class UIManangerBase<T> : Component
    where T : UIManangerBase<T>, new()
{
    public const string DefaultObjectName = "UIMananger";

    protected static T? target;

    /// <summary>Searches the loaded scene for a live T on each call; adds one on a new "UIMananger" object when none is found.</summary>
    public static T Instance
    {
        get
        {
            target = SceneManager.FindComponent<T>(includeInactive: true);
            if (target == null)
            {
                target = new GameObject(DefaultObjectName).AddComponent<T>();
            }

            return target;
        }
    }
}
