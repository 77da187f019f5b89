using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;

namespace Lumbo.Game.Field;

/// <summary>
/// Keeps floating words apart so each stays readable. Words rise at one speed, so two that do not overlap when
/// the second appears never do: a new word takes the nearest free place above or below its spot; the same word
/// already showing there takes it in; with no free place it waits for one.
/// </summary>
public static class WordPlacement
{
    public const int MaxLive = 48;
    private const int MaxWaiting = 8;
    private const float PeakScale = 1.15f;
    private const float Gap = 6f;
    private static readonly int[] Steps = [0, 1, -1, 2, -2, 3, -3];

    private static readonly WordEffectController?[] Live = new WordEffectController?[MaxLive];
    private static readonly Waiting[] Queue = new Waiting[MaxWaiting];
    private static int waitingCount;
    private static int retriedFrame = -1;

    /// <summary>The box the word covers at the top of its pulse, in world units; empty when nothing shows.</summary>
    public static Rect Box(WordEffectController word)
    {
        var renderer = word.Renderer;
        if (renderer?.Sprite == null)
        {
            return default;
        }

        var child = renderer.GameObject;
        var local = Matrix3x2.CreateScale(PeakScale * FeedbackContent.UnitScale) *
            Matrix3x2.CreateTranslation(child.LocalPosition.X, child.LocalPosition.Y);
        return Bounds(renderer.LocalBounds, local * word.GameObject.LocalToWorldMatrix);
    }

    /// <summary>True while the word can be read (shown and not faded out).</summary>
    public static bool Readable(WordEffectController word) =>
        !word.IsDestroyed && word.GameObject.ActiveInHierarchy && word.Renderer is { Sprite: not null } r && r.Color.A > 0.05f;

    // A word lent out again still has the faded colour of its last showing until its animation runs: it counts
    // from the moment it is shown until it goes back to its pool.
    private static bool Showing(WordEffectController word) =>
        !word.IsDestroyed && word.GameObject.ActiveInHierarchy && word.ShownName != null;

    /// <summary>
    /// Moves a word just shown to a free place. False when it must not show now: the same word already stands
    /// there, or no place is free (it then shows once one is).
    /// </summary>
    public static bool Place(WordEffectController word, string name, GameCanvasController field)
    {
        var o = word.GameObject;
        var start = o.LocalPosition;
        var box = Box(word);
        if (box.IsEmpty)
        {
            return true;
        }

        var scaleY = o.Parent == null ? 1f : MathF.Abs(o.Parent.LocalToWorldMatrix.M22);
        var step = (box.Height + Gap) / (scaleY > 0 ? scaleY : 1f);
        for (var i = 0; i < Steps.Length; i++)
        {
            o.LocalPosition = start + new Vector3(0f, Steps[i] * step, 0f);
            var at = Box(word);
            var blocker = Blocker(word, at);
            if (blocker == null && Add(word))
            {
                return true;
            }

            if (blocker?.ShownName == name)
            {
                return false;
            }
        }

        o.LocalPosition = start;
        if (waitingCount < MaxWaiting && o.Parent != null)
        {
            Queue[waitingCount++] = new Waiting(name, new Vector2(start.X, start.Y), o.Parent, field);
        }

        return false;
    }

    /// <summary>Once a frame: words that waited try again.</summary>
    public static void Retry()
    {
        if (retriedFrame == Time.FrameCount || waitingCount == 0)
        {
            return;
        }

        retriedFrame = Time.FrameCount;
        var n = waitingCount;
        waitingCount = 0;
        for (var i = 0; i < n; i++)
        {
            var w = Queue[i];
            Queue[i] = default;
            if (!w.Parent.IsDestroyed && w.Parent.ActiveInHierarchy && !w.Field.IsDestroyed)
            {
                w.Field.PlayFloatWordEffect(w.Name, w.Position, w.Parent);
            }
        }
    }

    public static void Remove(WordEffectController word)
    {
        for (var i = 0; i < Live.Length; i++)
        {
            if (Live[i] == word)
            {
                Live[i] = null;
            }
        }
    }


    private static WordEffectController? Blocker(WordEffectController word, Rect at)
    {
        for (var i = 0; i < Live.Length; i++)
        {
            var other = Live[i];
            if (other == null || other == word)
            {
                continue;
            }

            if (!Showing(other))
            {
                Live[i] = null;
                continue;
            }

            if (!at.Intersect(Box(other)).IsEmpty)
            {
                return other;
            }
        }

        return null;
    }

    private static bool Add(WordEffectController word)
    {
        var free = -1;
        for (var i = 0; i < Live.Length; i++)
        {
            if (Live[i] == word)
            {
                return true;
            }

            if (free < 0 && (Live[i] == null || !Showing(Live[i]!)))
            {
                free = i;
            }
        }

        if (free < 0)
        {
            return false;
        }

        Live[free] = word;
        return true;
    }

    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private readonly record struct Waiting(string Name, Vector2 Position, GameObject Parent, GameCanvasController Field);
}
