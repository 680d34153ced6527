using Quietbox.Platform;

namespace Quietbox.Toys.Vibration;

/// <summary>The vibration toy: each press of its button gives one short buzz.</summary>
public sealed class VibrationScriptGame : Component
{
    /// <summary>Bound to the toy's button.</summary>
    public void ClickButton() => Engine.Services.Get<IVibrator>()?.Vibrate();
}
