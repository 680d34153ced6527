namespace Quietbox.Platform;

/// <summary>
/// Raw pointer events of an object: down, up (to the object that took the down, wherever the
/// release is), enter, exit, click, and drags past the drag threshold.
/// </summary>
public sealed class PointerEvents : Component
{
    public PointerEvents()
    {
        OnPointerDown = new() { Owner = this };
        OnPointerUp = new() { Owner = this };
        OnPointerEnter = new() { Owner = this };
        OnPointerExit = new() { Owner = this };
        OnPointerClick = new() { Owner = this };
        OnDrag = new() { Owner = this };
        OnBeginDrag = new() { Owner = this };
        OnEndDrag = new() { Owner = this };
    }

    public UiEvent<PointerEventData> OnPointerDown { get; }
    public UiEvent<PointerEventData> OnPointerUp { get; }
    public UiEvent<PointerEventData> OnPointerEnter { get; }
    public UiEvent<PointerEventData> OnPointerExit { get; }
    public UiEvent<PointerEventData> OnPointerClick { get; }
    public UiEvent<PointerEventData> OnDrag { get; }
    public UiEvent<PointerEventData> OnBeginDrag { get; }
    public UiEvent<PointerEventData> OnEndDrag { get; }

    /// <summary>Only an object that listens for drags takes them from a scroll view behind it.</summary>
    internal bool HandlesDrag => OnDrag.Count > 0 || OnBeginDrag.Count > 0 || OnEndDrag.Count > 0;
}
