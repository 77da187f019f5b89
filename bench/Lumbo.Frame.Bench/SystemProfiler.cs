using System.Diagnostics;
using Lumbo.Engine;

namespace Lumbo.Frame.Bench;

/// <summary>
/// Time and bytes of each frame part, by the component type it called and the system that type belongs to (its
/// namespace). Parts nest (a contact handler inside the physics step, a delayed call inside the delays): each
/// part is charged only what ran in it outside the parts inside it. A frame's bytes are kept apart until the run
/// says whether the frame was the network's, so a quiet frame's figures are not mixed with an answer's parsing.
/// </summary>
internal sealed class SystemProfiler : IFrameProfiler
{
    private readonly Dictionary<Type, int> entryOf = [];
    private readonly Dictionary<string, int> entryNamed = new(StringComparer.Ordinal);
    private readonly List<(string Name, string System)> entries = [];
    private long[] frameTicks = new long[64], frameBytes = new long[64];
    private long[] ticks = new long[64], quietBytes = new long[64], networkBytes = new long[64];
    private readonly int[] open = new int[32];

    // Entry of each part with no component, plus one (0 until first seen).
    private readonly int[] partEntry = new int[Enum.GetValues<FramePart>().Length];
    private int depth;
    private long markTicks, markBytes;
    private int loopEntry = -1;
    private long selfBytes;

    // Entries of what runs outside the world's step: not part of the step's own figures.
    private bool[] outside = new bool[64];

    public int Frames { get; private set; }

    /// <summary>Counts what ran outside the world's frame (the draw list, the run's own input) under a name of its own.</summary>
    public void Add(string system, long elapsedTicks, long allocated)
    {
        int i = Named(system, system);
        outside[i] = true;
        frameTicks[i] += elapsedTicks;
        frameBytes[i] += allocated;
    }

    public void Begin(FramePart part, Component? component)
    {
        Charge();
        open[depth++] = component == null ? OfPart(part) : Of(component.GetType());
        // A type's first entry allocates: the profiler's bytes, not the part's, nor the loop's.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        selfBytes += allocated - markBytes;
        markBytes = allocated;
    }

    public void End()
    {
        Charge();
        depth--;
    }

    /// <summary>
    /// Ends the frame: its time always counts, its bytes as the network's or as a quiet frame's. What the world's
    /// step allocated outside every part (<paramref name="stepBytes"/> less the parts') is shown as the loop's.
    /// </summary>
    public void EndFrame(bool network, long stepBytes, long stepTicks)
    {
        long partBytes = 0, partTicks = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            if (i != loopEntry && !outside[i])
            {
                partBytes += frameBytes[i];
                partTicks += frameTicks[i];
            }
        }

        if (loopEntry < 0)
        {
            loopEntry = Named("loop outside the parts, and the profiler", "loop outside the parts, and the profiler");
        }

        frameBytes[loopEntry] += stepBytes - partBytes - selfBytes;
        selfBytes = 0;
        frameTicks[loopEntry] += stepTicks - partTicks;
        var bytes = network ? networkBytes : quietBytes;
        for (int i = 0; i < entries.Count; i++)
        {
            ticks[i] += frameTicks[i];
            bytes[i] += frameBytes[i];
        }

        Array.Clear(frameTicks);
        Array.Clear(frameBytes);
        Frames++;
    }

    /// <summary>One row per system: ms per frame, bytes in quiet frames, bytes in the network's frames.</summary>
    public IEnumerable<(string Name, double MsPerFrame, long QuietBytes, long NetworkBytes)> Systems() =>
        Enumerable.Range(0, entries.Count)
            .GroupBy(i => entries[i].System)
            .Select(g => (g.Key, g.Sum(Ms), g.Sum(i => quietBytes[i]), g.Sum(i => networkBytes[i])));

    /// <summary>One row per component type or part, named in full.</summary>
    public IEnumerable<(string Name, double MsPerFrame, long QuietBytes, long NetworkBytes)> Types() =>
        Enumerable.Range(0, entries.Count).Select(i => (entries[i].Name, Ms(i), quietBytes[i], networkBytes[i]));

    private double Ms(int i) => ticks[i] * 1000.0 / Stopwatch.Frequency / Math.Max(1, Frames);

    // What ran since the last mark goes to the innermost open part.
    private void Charge()
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (depth > 0)
        {
            int e = open[depth - 1];
            frameTicks[e] += now - markTicks;
            frameBytes[e] += allocated - markBytes;
        }

        markTicks = now;
        markBytes = allocated;
    }

    private int Of(Type type)
    {
        if (!entryOf.TryGetValue(type, out int i))
        {
            i = Add(type.FullName ?? type.Name, SystemName(type));
            entryOf[type] = i;
        }

        return i;
    }

    private int OfPart(FramePart part)
    {
        ref int i = ref partEntry[(int)part];
        if (i == 0)
        {
            i = Named(PartName(part), PartName(part)) + 1;
        }

        return i - 1;
    }

    private int Named(string name, string system)
    {
        if (!entryNamed.TryGetValue(name, out int i))
        {
            i = Add(name, system);
            entryNamed[name] = i;
        }

        return i;
    }

    private int Add(string name, string system)
    {
        int i = entries.Count;
        entries.Add((name, system));
        if (i >= ticks.Length)
        {
            Array.Resize(ref frameTicks, ticks.Length * 2);
            Array.Resize(ref frameBytes, ticks.Length * 2);
            Array.Resize(ref quietBytes, ticks.Length * 2);
            Array.Resize(ref networkBytes, ticks.Length * 2);
            Array.Resize(ref outside, ticks.Length * 2);
            Array.Resize(ref ticks, ticks.Length * 2);
        }

        return i;
    }

    private static string PartName(FramePart part) => part switch
    {
        FramePart.Completions => "network completions",
        FramePart.FixedStepped => "physics step",
        FramePart.Delays => "delays and routines",
        FramePart.Delayed => "tweens and ownerless calls",
        FramePart.Teardown => "teardown",
        _ => "other " + part,
    };

    /// <summary>The game's folders are its systems; the engine's parts are named by what they do.</summary>
    private static string SystemName(Type type)
    {
        string ns = type.Namespace ?? "";
        string[] parts = ns.Split('.');
        return parts switch
        {
            ["Lumbo", "Game", "Features", "Hud", ..] => "hud",
            ["Lumbo", "Game", "Features", var feature, ..] => "panel " + feature.ToLowerInvariant(),
            ["Lumbo", "Game", "Field", ..] => "field",
            ["Lumbo", "Game", "Slots", ..] => "slots and ad skill",
            ["Lumbo", "Game", "App", ..] => "app and panels manager",
            ["Lumbo", "Game", "State" or "Net" or "Player", ..] => "sync and player",
            ["Lumbo", "Game", "Host", ..] => "host bridge",
            ["Lumbo", "Engine", "UI", ..] => "ui widgets",
            ["Lumbo", "Engine", "Tweens", ..] => "tweens",
            ["Lumbo", "Engine", "Physics", ..] => "physics bodies",
            ["Lumbo", "Engine", "Particles", ..] => "particles",
            ["Lumbo", "Engine", "Animation", ..] => "animation",
            ["Lumbo", "Engine", ..] => "engine other",
            ["Lumbo", "Desktop", ..] => "desktop shell",
            _ => ns,
        };
    }
}
