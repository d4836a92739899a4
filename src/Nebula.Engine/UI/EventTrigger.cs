namespace Nebula.Engine.UI;

/// <summary>
/// Pointer events of an element as events that builders wire without a class of their own (press and release of a
/// slider, a swipe on a panel). Like any drag handler it takes drags on its element for itself.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UIEvent<PointerEventData> onPointerDown { get; private set; } = new();
    public UIEvent<PointerEventData> onPointerUp { get; private set; } = new();
    public UIEvent<PointerEventData> onPointerClick { get; private set; } = new();
    public UIEvent<PointerEventData> onPointerEnter { get; private set; } = new();
    public UIEvent<PointerEventData> onPointerExit { get; private set; } = new();
    public UIEvent<PointerEventData> onBeginDrag { get; private set; } = new();
    public UIEvent<PointerEventData> onDrag { get; private set; } = new();
    public UIEvent<PointerEventData> onEndDrag { get; private set; } = new();

    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke(eventData);
    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => onPointerExit.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => onDrag.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => onEndDrag.Invoke(eventData);

    internal override void OnCloned()
    {
        base.OnCloned();
        onPointerDown = onPointerDown.Copy();
        onPointerUp = onPointerUp.Copy();
        onPointerClick = onPointerClick.Copy();
        onPointerEnter = onPointerEnter.Copy();
        onPointerExit = onPointerExit.Copy();
        onBeginDrag = onBeginDrag.Copy();
        onDrag = onDrag.Copy();
        onEndDrag = onEndDrag.Copy();
    }
}
