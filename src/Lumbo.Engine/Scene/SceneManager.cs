namespace Lumbo.Engine;

/// <summary>The loaded scene of the current world, and scene changes.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => World.Current.ActiveScene;

    /// <summary>
    /// Replaces the scene with an empty one named <paramref name="name"/>: surviving roots move over, every other
    /// root is torn down now.
    /// </summary>
    public static Scene LoadScene(string name) => World.Current.LoadScene(name);

    public static void DontDestroyOnLoad(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.DontDestroyOnLoad();
    }

    public static T? FindComponent<T>(bool includeInactive = false)
        where T : class => World.Current.ActiveScene.FindComponent<T>(includeInactive);
}
