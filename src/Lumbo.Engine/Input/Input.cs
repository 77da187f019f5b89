using System.Numerics;

namespace Lumbo.Engine;

/// <summary>
/// Pointers of the current frame. The platform sets <see cref="Source"/>; the first question in a frame reads
/// it and works out each pointer's phase against the previous read, so every reader in a frame sees the same
/// touches. The mouse is touch 0 while its primary button is held. A world reset forgets the source and state.
/// </summary>
public static class Input
{
    private const int MaxPointers = 10;

    private static readonly PointerSample[] Samples = new PointerSample[MaxPointers];
    private static readonly PointerSample[] Held = new PointerSample[MaxPointers];
    private static readonly PointerSample[] HeldNext = new PointerSample[MaxPointers];
    private static readonly Touch[] Touches = new Touch[MaxPointers * 2];
    private static IPointerSource? source;
    private static int heldCount;
    private static int touchCount;
    private static World? readWorld;
    private static int readFrame = -1;
    private static Vector2 mousePosition;
    private static bool mouseDown;
    private static bool mouseDownThisFrame;
    private static bool mouseUpThisFrame;
    private static float scroll;

    static Input()
    {
        World.Resetting += static () =>
        {
            source = null;
            Forget();
        };
    }

    /// <summary>The platform's pointers; null reads as no pointer at all.</summary>
    public static IPointerSource? Source
    {
        get => source;
        set
        {
            source = value;
            Forget();
        }
    }

    public static int TouchCount
    {
        get
        {
            Refresh();
            return touchCount;
        }
    }

    public static Touch GetTouch(int index)
    {
        Refresh();
        if ((uint)index >= (uint)touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), "No touch with that index this frame.");
        }

        return Touches[index];
    }

    /// <summary>The mouse, or else the first finger, or where the last pointer was.</summary>
    public static Vector2 MousePosition
    {
        get
        {
            Refresh();
            return mousePosition;
        }
    }

    /// <summary>Whether the primary button (or the first finger) is held; other buttons read false.</summary>
    public static bool GetMouseButton(int button)
    {
        Refresh();
        return button == 0 && mouseDown;
    }

    public static bool GetMouseButtonDown(int button)
    {
        Refresh();
        return button == 0 && mouseDownThisFrame;
    }

    public static bool GetMouseButtonUp(int button)
    {
        Refresh();
        return button == 0 && mouseUpThisFrame;
    }

    /// <summary>Wheel notches this frame.</summary>
    public static float MouseScrollDelta
    {
        get
        {
            Refresh();
            return scroll;
        }
    }

    private static void Forget()
    {
        heldCount = 0;
        touchCount = 0;
        readWorld = null;
        readFrame = -1;
        mouseDown = mouseDownThisFrame = mouseUpThisFrame = false;
        scroll = 0;
    }

    private static void Refresh()
    {
        var world = World.Current;
        var frame = world.Time.FrameCount;
        if (ReferenceEquals(world, readWorld) && frame == readFrame)
        {
            return;
        }

        readWorld = world;
        readFrame = frame;
        var n = 0;
        scroll = 0;
        if (source != null)
        {
            n = Math.Clamp(source.Read(Samples), 0, MaxPointers);
            scroll = source.ReadScroll();
        }

        touchCount = 0;
        var nextCount = 0;
        var wasDown = mouseDown;
        var primary = FindSample(0, n);
        if (primary < 0)
        {
            primary = FirstDown(n);
        }

        if (primary >= 0)
        {
            mousePosition = Samples[primary].Position;
        }

        mouseDown = primary >= 0 && Samples[primary].Down;
        for (var i = 0; i < n; i++)
        {
            var s = Samples[i];
            if (!s.Down || FindDown(s.Id, i) >= 0)
            {
                continue;
            }

            var before = FindHeld(s.Id);
            if (before < 0)
            {
                Touches[touchCount++] = new Touch(s.Id, s.Position, Vector2.Zero, TouchPhase.Began);
            }
            else
            {
                var delta = s.Position - Held[before].Position;
                Touches[touchCount++] = new Touch(s.Id, s.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }

            HeldNext[nextCount++] = s;
        }

        // Pointers held last frame and gone now end here, where they were last seen (or are now).
        for (var i = 0; i < heldCount; i++)
        {
            var h = Held[i];
            if (FindDown(h.Id, n) >= 0)
            {
                continue;
            }

            var at = FindSample(h.Id, n);
            var p = at >= 0 ? Samples[at].Position : h.Position;
            Touches[touchCount++] = new Touch(h.Id, p, p - h.Position, TouchPhase.Ended);
        }

        Array.Copy(HeldNext, Held, nextCount);
        heldCount = nextCount;
        mouseDownThisFrame = mouseDown && !wasDown;
        mouseUpThisFrame = !mouseDown && wasDown;
    }

    private static int FindHeld(int id)
    {
        for (var i = 0; i < heldCount; i++)
        {
            if (Held[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static int FindDown(int id, int n)
    {
        for (var i = 0; i < n; i++)
        {
            if (Samples[i].Id == id && Samples[i].Down)
            {
                return i;
            }
        }

        return -1;
    }

    private static int FirstDown(int n)
    {
        for (var i = 0; i < n; i++)
        {
            if (Samples[i].Down)
            {
                return i;
            }
        }

        return -1;
    }

    private static int FindSample(int id, int n)
    {
        for (var i = 0; i < n; i++)
        {
            if (Samples[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }
}
