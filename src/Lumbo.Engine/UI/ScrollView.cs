using System.Numerics;
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.UI;

/// <summary>
/// A dragged view onto content larger than itself. The content moves with the pointer along the enabled
/// axes and is held inside the viewport (content smaller than the viewport sits at its top-left); after a
/// drag it glides on and slows down when <see cref="Inertia"/> is on. The viewport should carry a
/// <see cref="RectMask"/> to clip. Movement runs on unscaled time, so lists scroll while the game is paused.
/// Positions are worked out in the viewport's local units; the content may be scaled but not turned.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    private Vector2 pointerStart;
    private Vector3 contentStart;
    private Vector3 lastContentPosition;
    private bool dragging;

    /// <summary>The visible window; this object's rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => viewport ??= RectTransform.Of(GameObject);
        set => viewport = value;
    }

    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Glide speed in viewport units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => dragging;

    /// <summary>Raised whenever the content moved, with the new <see cref="ScrollOffset"/>.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>
    /// How far the content is scrolled: x from its left edge, y from its top edge, in viewport units (0 at the
    /// start). Setting it moves the content, held inside the viewport.
    /// </summary>
    public Vector2 ScrollOffset
    {
        get
        {
            if (Content == null)
            {
                return Vector2.Zero;
            }

            var (c, v) = Bounds();
            return new Vector2(v.X - c.X, c.YMax - v.YMax);
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            var now = ScrollOffset;
            MoveContent(new Vector2(now.X - value.X, value.Y - now.Y));
            Clamp();
            Notify();
        }
    }

    /// <summary>0 … 1 on each axis: x 0 at the left end, y 1 at the top; a view that cannot scroll reads 0 and 1.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var range = Range();
            var o = ScrollOffset;
            return new Vector2(range.X > 0 ? o.X / range.X : 0, range.Y > 0 ? 1 - (o.Y / range.Y) : 1);
        }

        set
        {
            var range = Range();
            ScrollOffset = new Vector2(Math.Clamp(value.X, 0, 1) * range.X, (1 - Math.Clamp(value.Y, 0, 1)) * range.Y);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>How far the content can scroll on each axis.</summary>
    public Vector2 Range()
    {
        if (Content == null)
        {
            return Vector2.Zero;
        }

        var (c, v) = Bounds();
        return new Vector2(MathF.Max(0, c.Width - v.Width), MathF.Max(0, c.Height - v.Height));
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        // From where the press began, so the content stays under the finger past the drag threshold.
        if (Content == null || !Viewport.ScreenPointToLocal(eventData.PressPosition, out pointerStart))
        {
            return;
        }

        contentStart = Content.GameObject.Position;
        Velocity = Vector2.Zero;
        dragging = true;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null || !Viewport.ScreenPointToLocal(eventData.Position, out var now))
        {
            return;
        }

        var before = Content.GameObject.Position;
        Content.GameObject.Position = contentStart;
        MoveContent(Mask(now - pointerStart));
        Clamp();
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            var moved = Viewport.GameObject.InverseTransformVector(Content.GameObject.Position - before);
            var v = new Vector2(moved.X, moved.Y) / dt;
            // Smooth the measured speed so one jittery frame does not decide the glide.
            Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1, dt * 10));
        }

        Notify();
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }
    }

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        // A positive notch shows what lies above: the content moves down (or right).
        var d = eventData.ScrollDelta * ScrollSensitivity;
        MoveContent(Mask(Vertical ? new Vector2(0, -d) : new Vector2(d, 0)));
        Velocity = Vector2.Zero;
        Clamp();
        Notify();
    }

    protected override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        if (!dragging && Velocity != Vector2.Zero && dt > 0)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.Length() < 1f)
            {
                Velocity = Vector2.Zero;
            }

            MoveContent(Mask(Velocity * dt));
        }

        Clamp();
        Notify();
    }

    private Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    private void MoveContent(Vector2 viewportDelta)
    {
        if (viewportDelta == Vector2.Zero)
        {
            return;
        }

        var o = Content!.GameObject;
        o.Position += Viewport.GameObject.TransformVector(new Vector3(viewportDelta, 0));
    }

    // Keeps the content covering the viewport; a glide that meets an end stops on that axis.
    private void Clamp()
    {
        var (c, v) = Bounds();
        var dx = 0f;
        var dy = 0f;
        if (c.Width <= v.Width)
        {
            dx = v.X - c.X;
        }
        else if (c.X > v.X)
        {
            dx = v.X - c.X;
        }
        else if (c.X + c.Width < v.X + v.Width)
        {
            dx = v.X + v.Width - (c.X + c.Width);
        }

        if (c.Height <= v.Height)
        {
            dy = v.YMax - c.YMax;
        }
        else if (c.YMax < v.YMax)
        {
            dy = v.YMax - c.YMax;
        }
        else if (c.Y > v.Y)
        {
            dy = v.Y - c.Y;
        }

        if (MathF.Abs(dx) > 1e-4f || MathF.Abs(dy) > 1e-4f)
        {
            MoveContent(new Vector2(dx, dy));
            Velocity = new Vector2(MathF.Abs(dx) > 1e-4f ? 0 : Velocity.X, MathF.Abs(dy) > 1e-4f ? 0 : Velocity.Y);
        }
    }

    private void Notify()
    {
        var p = Content!.GameObject.Position;
        if (p == lastContentPosition)
        {
            return;
        }

        lastContentPosition = p;
        ValueChanged?.Invoke(ScrollOffset);
    }

    // Content and viewport rectangles in viewport units.
    private (Rect Content, Rect Viewport) Bounds()
    {
        var vr = Viewport.Rect;
        var content = Content!;
        var cr = content.Rect;
        var vo = Viewport.GameObject;
        var a = vo.InverseTransformPoint(content.GameObject.TransformPoint(new Vector3(cr.XMin, cr.YMin, 0)));
        var b = vo.InverseTransformPoint(content.GameObject.TransformPoint(new Vector3(cr.XMax, cr.YMax, 0)));
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        return (Rect.FromMinMax(min, max), vr);
    }
}
