namespace Lumbo.Engine;

/// <summary>
/// How a required lookup by path ends when nothing answers it. In play it returns null, so that a missing part
/// leaves one feature dark instead of stopping the frame; tests and debug runs switch <see cref="Strict"/> on, so
/// that a path a builder forgot or misspelt throws, naming the path, where it was looked up from and the caller.
/// Lookups that only ask whether a part exists use <see cref="GameObject.TryFind"/>, which never throws. A world
/// that holds only part of a scene on purpose (a test fixture) says so with <see cref="World.AllowMissingPaths"/>.
/// </summary>
public static class PathLookup
{
    private static Action<string, int>? looked;

    /// <summary>True once the host asked for it (tests, <c>--debug</c>): a missing required path then throws.</summary>
    public static bool Strict { get; private set; }

    /// <summary>Makes every later missing required path throw; the host calls it once, at start.</summary>
    public static void FailLoudly() => Strict = true;

    /// <summary>
    /// Tells <paramref name="observer"/> of every required lookup by the file and line of its caller, found or not,
    /// until the returned scope ends: a content check learns from it which lookups that work their path out ran.
    /// </summary>
    public static IDisposable Observe(Action<string, int> observer)
    {
        looked = observer;
        return new Observation();
    }

    // The engine's own tests look at the lenient mode too.
    internal static void Relax() => Strict = false;

    internal static void Note(string file, int line) => looked?.Invoke(file, line);

    private sealed class Observation : IDisposable
    {
        public void Dispose() => looked = null;
    }

    internal static GameObject? Missing(string path, GameObject? from, string member, string file, int line)
    {
        if (!Strict || (from?.World ?? World.Current).MissingPathsAllowed)
        {
            return null;
        }

        // The path of the start is only worked out for the message: play must not pay for it.
        throw new MissingPathException(path, from?.Path ?? "", $"{member} ({System.IO.Path.GetFileName(file)}:{line})");
    }
}

/// <summary>A required scene path that does not exist.</summary>
public sealed class MissingPathException : InvalidOperationException
{
    public MissingPathException(string path, string from, string caller)
        : base($"no \"{path}\" under \"{from}\", looked up by {caller}")
    {
        ScenePath = path;
        From = from;
        Caller = caller;
    }

    public string ScenePath { get; }

    /// <summary>The path of the object the lookup started at ("" for the whole scene).</summary>
    public string From { get; }

    public string Caller { get; }
}
