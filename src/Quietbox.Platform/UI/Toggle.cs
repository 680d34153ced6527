/*
 * Keeps an on/off state and its checkmark in step; pointer clicks and keyboard submits both flip
 * it through IsOn, which notifies listeners.
 */
namespace Quietbox.Platform;

/// <summary>An on/off switch; the checkmark image is drawn only while on.</summary>
public sealed class Toggle : Selectable
{
    bool isOn;

    public Toggle() => OnValueChanged = new UiEvent<bool> { Owner = this };

    public UiEvent<bool> OnValueChanged { get; }

    /// <summary>Enabled while on, disabled while off.</summary>
    public Image? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            // Stored before listeners run, so a handler setting the same value again returns above
            // instead of recursing.
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Checkmark is { } c) c.Enabled = value;
    }

    /// <summary>
    /// Assigning Checkmark does not sync it, so creation applies the current state.
    /// </summary>
    protected internal override void OnCreate() => SetIsOnWithoutNotify(isOn);

    internal override void PointerClicked() => IsOn = !IsOn;

    internal override void Submitted()
    {
        Flash();
        IsOn = !IsOn;
    }
}
