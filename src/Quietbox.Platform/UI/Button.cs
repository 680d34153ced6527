namespace Quietbox.Platform;

/// <summary>Clicks when a press is released over the same button, or on Enter/Space while selected.</summary>
public sealed class Button : Selectable
{
    public Button() => OnClick = new UiEvent { Owner = this };

    public UiEvent OnClick { get; }

    internal override void PointerClicked() => OnClick.Invoke();

    internal override void Submitted()
    {
        Flash();
        OnClick.Invoke();
    }
}
