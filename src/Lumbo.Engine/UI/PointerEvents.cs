using System.Numerics;

namespace Lumbo.Engine.UI;

/// <summary>What a pointer event carries. One instance is reused per dispatch: read it, do not keep it.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element first hit when the pointer went down.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }

    /// <summary>Wheel notches, for scroll events.</summary>
    public float ScrollDelta { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer (the mouse, or a held finger) came over the element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>A parameterless callback of a click or pointer list.</summary>
public delegate void ClickListener();

/// <summary>
/// An ordered list of callbacks. Invoking runs those present when it began, in the order added, even if one
/// of them changes the list; a failing callback is logged and the rest still run.
/// </summary>
public sealed class ClickEvent
{
    private ClickListener[] listeners = [];

    public int Count => listeners.Length;

    public void AddListener(ClickListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(ClickListener listener)
    {
        var i = Array.LastIndexOf(listeners, listener);
        if (i < 0)
        {
            return;
        }

        var next = new ClickListener[listeners.Length - 1];
        Array.Copy(listeners, next, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var snapshot = listeners;
        foreach (var l in snapshot)
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                World.ReportException(ex, "Click listener");
            }
        }
    }
}
