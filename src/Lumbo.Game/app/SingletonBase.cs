using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>
/// Base of the manager singletons: each manager is a component of the one persistent object "Global",
/// created on first use, after which <see cref="SuperInit"/> runs once.
/// </summary>
public abstract class SingletonBase<T> : Component
    where T : SingletonBase<T>, new()
{
    public const string GlobalName = "Global";

    // The manager of the current world: a new world (World.Reset) makes its own on first use.
    protected static T? mInstance
    {
        get => WorldOne<T>.Current.Value;
        private set => WorldOne<T>.Current.Value = value;
    }

    /// <summary>The persistent object the manager lives on.</summary>
    protected static GameObject? mGlobal => mInstance?.GameObject;

    /// <summary>The manager, created on first use.</summary>
    public static T Shared()
    {
        if (mInstance == null || mInstance.IsDestroyed)
        {
            Create();
        }

        return mInstance!;
    }

    /// <summary>The persistent object the managers live on ("Global"), found or created.</summary>
    public static GameObject FindOrCreateGlobal()
    {
        var global = GameObject.TryFindInScene("/" + GlobalName) ?? new GameObject(GlobalName);
        // Managers are never destroyed: a "Global" the scene brought along must survive scene loads too.
        global.DontDestroyOnLoad();
        return global;
    }

    /// <summary>One-time set-up after the manager was added to "Global".</summary>
    public virtual void SuperInit()
    {
    }

    private static void Create()
    {
        var global = FindOrCreateGlobal();
        if (mInstance != null && !mInstance.IsDestroyed)
        {
            return;
        }

        var instance = global.AddComponent<T>();
        mInstance = instance;
        instance.SuperInit();
    }
}
