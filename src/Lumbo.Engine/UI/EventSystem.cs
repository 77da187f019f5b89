using System.Numerics;

namespace Lumbo.Engine.UI;

/// <summary>
/// Turns the frame's touches into pointer events on interface elements. A press goes to the nearest object
/// (the hit element or a parent) that takes pointer-down, or else clicks; the release sends pointer-up to
/// it and a click when the pointer is released over the same clickable object. Moving beyond
/// <see cref="DragThreshold"/> starts a drag on the nearest draggable object; a press on another object is
/// then cancelled, so dragging a list does not click the button under the finger. Events run on unscaled
/// frames, so the interface works while the game is paused.
/// </summary>
public sealed class EventSystem : Component
{
    private const int MaxPointers = 10;

    private static EventSystem? current;

    private readonly PointerState[] pointers = new PointerState[MaxPointers];
    private readonly List<RaycastResult> hits = new();
    private readonly PointerEventData data = new();
    private PointerState untracked;
    private GameObject? hovered;

    /// <summary>The enabled event system of the scene, or null.</summary>
    public static EventSystem? Current => current is { IsDestroyed: false, IsActiveAndEnabled: true } ? current : null;

    /// <summary>Screen pixels a pressed pointer moves before it drags.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Elements under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results) => UIRaycaster.RaycastAll(GameObject.Scene, screen, results);

    /// <summary>True when the pointer (the mouse or first finger) is over any interface element.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(Input.MousePosition);

    public bool IsPointerOverUI(Vector2 screen)
    {
        UIRaycaster.RaycastAll(GameObject.Scene, screen, hits);
        return hits.Count > 0;
    }

    protected override void OnEnable()
    {
        if (Current == null)
        {
            current = this;
        }
    }

    protected override void OnDisable()
    {
        if (current == this)
        {
            current = null;
        }

        for (var i = 0; i < pointers.Length; i++)
        {
            pointers[i] = default;
        }

        hovered = null;
    }

    protected override void Update()
    {
        // A second event system would deliver every click twice; only the current one works.
        if (Current != this)
        {
            if (Current == null)
            {
                current = this;
            }
            else
            {
                return;
            }
        }

        var count = Input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            Process(Input.GetTouch(i));
        }

        Hover(Input.MousePosition);
        var wheel = Input.MouseScrollDelta;
        if (wheel != 0)
        {
            var target = FindHandler<IScrollHandler>(TopHit(Input.MousePosition));
            if (target != null)
            {
                Prepare(0, Input.MousePosition, Vector2.Zero, Input.MousePosition, null);
                data.ScrollDelta = wheel;
                Execute<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
                data.ScrollDelta = 0;
            }
        }
    }

    private void Process(Touch touch)
    {
        ref var p = ref Slot(touch.FingerId, touch.Phase == TouchPhase.Began);
        if (!p.InUse)
        {
            return;
        }

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                var hit = TopHit(touch.Position);
                p.PressPosition = touch.Position;
                p.RawPress = hit;
                Prepare(touch.FingerId, touch.Position, Vector2.Zero, touch.Position, hit);
                var down = FindHandler<IPointerDownHandler>(hit);
                if (down != null)
                {
                    Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
                }

                p.Press = down ?? FindHandler<IPointerClickHandler>(hit);
                p.Drag = FindHandler<IDragHandler>(hit);
                p.Dragging = false;
                p.EligibleForClick = true;
                break;

            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Prepare(touch.FingerId, touch.Position, touch.DeltaPosition, p.PressPosition, p.RawPress);
                Drag(ref p, touch);
                break;

            default:
                Prepare(touch.FingerId, touch.Position, touch.DeltaPosition, p.PressPosition, p.RawPress);
                Drag(ref p, touch);
                if (p.Press != null)
                {
                    Execute<IPointerUpHandler>(p.Press, static (h, e) => h.OnPointerUp(e));
                    var click = FindHandler<IPointerClickHandler>(TopHit(touch.Position));
                    if (touch.Phase == TouchPhase.Ended && p.EligibleForClick && click == p.Press)
                    {
                        Execute<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
                    }
                }

                if (p.Dragging && p.Drag != null)
                {
                    Execute<IEndDragHandler>(p.Drag, static (h, e) => h.OnEndDrag(e));
                }

                p = default;
                break;
        }
    }

    // Enter and exit go to the nearest object that listens for them under the pointer.
    private void Hover(Vector2 at)
    {
        var hit = TopHit(at);
        var now = FindHandler<IPointerEnterHandler>(hit) ?? FindHandler<IPointerExitHandler>(hit);
        if (now == hovered)
        {
            return;
        }

        Prepare(0, at, Vector2.Zero, at, null);
        var old = hovered;
        hovered = now;
        if (old is { IsDestroyed: false })
        {
            Execute<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        }

        if (now != null)
        {
            Execute<IPointerEnterHandler>(now, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private void Drag(ref PointerState p, Touch touch)
    {
        if (p.Drag == null)
        {
            return;
        }

        if (!p.Dragging && Vector2.Distance(touch.Position, p.PressPosition) >= DragThreshold)
        {
            p.Dragging = true;
            Execute<IBeginDragHandler>(p.Drag, static (h, e) => h.OnBeginDrag(e));
            if (p.Press != null && p.Press != p.Drag)
            {
                Execute<IPointerUpHandler>(p.Press, static (h, e) => h.OnPointerUp(e));
                p.Press = null;
            }

            p.EligibleForClick = p.Press != null;
        }

        if (p.Dragging && touch.DeltaPosition != Vector2.Zero)
        {
            Execute<IDragHandler>(p.Drag, static (h, e) => h.OnDrag(e));
        }
    }

    private ref PointerState Slot(int id, bool create)
    {
        var free = -1;
        for (var i = 0; i < pointers.Length; i++)
        {
            if (pointers[i].InUse && pointers[i].Id == id)
            {
                if (create)
                {
                    // A new press of a pointer we still track: start over.
                    pointers[i] = default;
                    pointers[i].Id = id;
                    pointers[i].InUse = true;
                }

                return ref pointers[i];
            }

            if (!pointers[i].InUse && free < 0)
            {
                free = i;
            }
        }

        if (create && free >= 0)
        {
            pointers[free] = default;
            pointers[free].Id = id;
            pointers[free].InUse = true;
            return ref pointers[free];
        }

        untracked = default;
        return ref untracked;
    }

    private GameObject? TopHit(Vector2 screen)
    {
        UIRaycaster.RaycastAll(GameObject.Scene, screen, hits);
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    private void Prepare(int id, Vector2 position, Vector2 delta, Vector2 press, GameObject? raw)
    {
        data.PointerId = id;
        data.Position = position;
        data.Delta = delta;
        data.PressPosition = press;
        data.PointerPressRaycast = raw;
    }

    /// <summary>The object, from <paramref name="o"/> up through its parents, with a live T handler.</summary>
    public static GameObject? FindHandler<T>(GameObject? o)
        where T : class
    {
        for (; o != null; o = o.Parent)
        {
            var list = o.Components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is T && list[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private void Execute<T>(GameObject target, Action<T, PointerEventData> call)
        where T : class
    {
        var list = target.Components;
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is T handler && list[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    World.ReportException(ex, $"{list[i]} pointer event");
                }
            }
        }
    }

    private struct PointerState
    {
        public int Id;
        public bool InUse;
        public Vector2 PressPosition;
        public GameObject? RawPress;
        public GameObject? Press;
        public GameObject? Drag;
        public bool Dragging;
        public bool EligibleForClick;
    }
}
