using System.Diagnostics;
using Lumbo.Engine;

namespace Lumbo.Frame.Bench;

/// <summary>
/// Time and bytes of each frame part, by the system the component belongs to (its namespace). Parts nest only
/// one deep, so one open entry is enough.
/// </summary>
internal sealed class SystemProfiler : IFrameProfiler
{
    private readonly Dictionary<Type, int> systemOf = [];
    private readonly List<string> names = [];
    private long[] ticks = new long[32];
    private long[] bytes = new long[32];
    private int open = -1;
    private long openTicks, openBytes;

    public int Frames { get; set; }

    /// <summary>Counts time and bytes spent outside the world's frame (the draw list) under a name of its own.</summary>
    public void Add(string system, long elapsedTicks, long allocated)
    {
        int i = Index(system);
        ticks[i] += elapsedTicks;
        bytes[i] += allocated;
    }

    public void Begin(FramePart part, Component? component)
    {
        open = component == null ? Index(PartName(part)) : SystemOf(component.GetType());
        openBytes = GC.GetAllocatedBytesForCurrentThread();
        openTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long now = Stopwatch.GetTimestamp();
        if (open >= 0)
        {
            ticks[open] += now - openTicks;
            bytes[open] += GC.GetAllocatedBytesForCurrentThread() - openBytes;
            open = -1;
        }
    }

    public IEnumerable<(string System, double MsPerFrame, long Bytes)> Rows()
    {
        for (int i = 0; i < names.Count; i++)
        {
            yield return (names[i], ticks[i] * 1000.0 / Stopwatch.Frequency / Math.Max(1, Frames), bytes[i]);
        }
    }

    public void Clear()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        Frames = 0;
    }

    private int SystemOf(Type type)
    {
        if (!systemOf.TryGetValue(type, out int i))
        {
            i = Index(SystemName(type));
            systemOf[type] = i;
        }

        return i;
    }

    private int Index(string name)
    {
        int i = names.IndexOf(name);
        if (i < 0)
        {
            i = names.Count;
            names.Add(name);
            if (i >= ticks.Length)
            {
                Array.Resize(ref ticks, ticks.Length * 2);
                Array.Resize(ref bytes, bytes.Length * 2);
            }
        }

        return i;
    }

    private static string PartName(FramePart part) => part switch
    {
        FramePart.Completions => "network completions",
        FramePart.FixedStepped => "physics step",
        FramePart.Delays => "delays and routines",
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
