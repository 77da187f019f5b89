namespace Lumbo.Engine.UI;

/// <summary>
/// Pointer callbacks of a touchable element, five lists of parameterless callbacks: when the element gets
/// the matching pointer event (begin drag, drag, end drag, click, pointer up) its list runs in the order
/// added. Panels find these by the name of the element that carries them.
/// </summary>
public sealed class OnTriggerEvent : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerUpHandler
{
    public readonly ClickEvent onBeginDrag = new();
    public readonly ClickEvent onDrag = new();
    public readonly ClickEvent onEndDrag = new();
    public readonly ClickEvent onPointerClick = new();
    public readonly ClickEvent onPointerUp = new();

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => onBeginDrag.Invoke();

    void IDragHandler.OnDrag(PointerEventData eventData) => onDrag.Invoke();

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => onEndDrag.Invoke();

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke();

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke();
}
