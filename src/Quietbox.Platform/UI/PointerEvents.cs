namespace Quietbox.Platform;

/// <summary>
/// Raw pointer events of an object: down, up (to the object that took the down, wherever the
/// release is), enter, exit, click, and drags past the drag threshold.
/// </summary>
public sealed class PointerEvents : Component
{
    // Each event is made when code first asks for it, so a clone that listens to one carries one.
    UiEvent<PointerEventData>? onPointerDown;
    UiEvent<PointerEventData>? onPointerUp;
    UiEvent<PointerEventData>? onPointerEnter;
    UiEvent<PointerEventData>? onPointerExit;
    UiEvent<PointerEventData>? onPointerClick;
    UiEvent<PointerEventData>? onDrag;
    UiEvent<PointerEventData>? onBeginDrag;
    UiEvent<PointerEventData>? onEndDrag;

    public UiEvent<PointerEventData> OnPointerDown => onPointerDown ??= new() { Owner = this };
    public UiEvent<PointerEventData> OnPointerUp => onPointerUp ??= new() { Owner = this };
    public UiEvent<PointerEventData> OnPointerEnter => onPointerEnter ??= new() { Owner = this };
    public UiEvent<PointerEventData> OnPointerExit => onPointerExit ??= new() { Owner = this };
    public UiEvent<PointerEventData> OnPointerClick => onPointerClick ??= new() { Owner = this };
    public UiEvent<PointerEventData> OnDrag => onDrag ??= new() { Owner = this };
    public UiEvent<PointerEventData> OnBeginDrag => onBeginDrag ??= new() { Owner = this };
    public UiEvent<PointerEventData> OnEndDrag => onEndDrag ??= new() { Owner = this };

    // The engine raises through these, which make nothing for an event nobody listens to.
    internal UiEvent<PointerEventData>? OnPointerDownIfAny => onPointerDown;
    internal UiEvent<PointerEventData>? OnPointerUpIfAny => onPointerUp;
    internal UiEvent<PointerEventData>? OnPointerEnterIfAny => onPointerEnter;
    internal UiEvent<PointerEventData>? OnPointerExitIfAny => onPointerExit;
    internal UiEvent<PointerEventData>? OnPointerClickIfAny => onPointerClick;
    internal UiEvent<PointerEventData>? OnDragIfAny => onDrag;
    internal UiEvent<PointerEventData>? OnBeginDragIfAny => onBeginDrag;
    internal UiEvent<PointerEventData>? OnEndDragIfAny => onEndDrag;

    /// <summary>Only an object that listens for drags takes them from a scroll view behind it.</summary>
    internal bool HandlesDrag => onDrag?.Count > 0 || onBeginDrag?.Count > 0 || onEndDrag?.Count > 0;
}
