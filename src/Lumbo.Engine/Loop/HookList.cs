using System.Collections.Concurrent;
using System.Reflection;

namespace Lumbo.Engine;

/// <summary>
/// The components that have one per-frame hook (Update, FixedUpdate or LateUpdate), in the order they were
/// registered, with the snapshot a pass walks (hooks may add or remove components meanwhile). Most components
/// (rect transforms, images, texts) override none: the frame walks only those that do.
/// </summary>
internal sealed class HookList
{
    private static readonly ConcurrentDictionary<(Type, string), bool> Overrides = new();

    private readonly List<Component> members = new();
    private readonly string hook;
    private Component[] frame = new Component[64];
    private int frameCount;
    private bool dirty;

    public HookList(string hook) => this.hook = hook;

    /// <summary>True when <paramref name="type"/> overrides <paramref name="hook"/> of <see cref="Component"/>.</summary>
    public static bool Has(Type type, string hook) => Overrides.GetOrAdd((type, hook), static key => Declares(key.Item1, key.Item2));

    // Some class between the type and Component overrides the hook (a method that hides it is not a hook).
    private static bool Declares(Type type, string hook)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is { IsVirtual: true } && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }

    public void Add(Component c)
    {
        if (Has(c.GetType(), hook))
        {
            members.Add(c);
            dirty = true;
        }
    }

    public void Remove(Component c)
    {
        if (Has(c.GetType(), hook) && members.Remove(c))
        {
            dirty = true;
        }
    }

    /// <summary>The members as of now, for one pass; valid until the next call.</summary>
    public ReadOnlySpan<Component> Snapshot()
    {
        if (dirty)
        {
            if (frame.Length < members.Count)
            {
                frame = new Component[Math.Max(members.Count, frame.Length * 2)];
            }

            members.CopyTo(frame);
            if (frameCount > members.Count)
            {
                Array.Clear(frame, members.Count, frameCount - members.Count);
            }

            frameCount = members.Count;
            dirty = false;
        }

        return frame.AsSpan(0, frameCount);
    }
}
