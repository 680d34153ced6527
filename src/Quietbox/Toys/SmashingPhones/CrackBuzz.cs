using Quietbox.Platform;

namespace Quietbox.Toys.SmashingPhones;

/// <summary>The blow is felt as well as heard: one short buzz when the cracked picture comes up (on the desktop, a little shake of the window where the settings allow).</summary>
public sealed class CrackBuzz : Component
{
    public SceneObject? cracked;
    bool shown;

    protected override void OnLateFrame()
    {
        var now = cracked is not null && cracked.ActiveSelf;
        if (now && !shown) Engine.Services.Get<IVibrator>()?.Vibrate(60L);
        shown = now;
    }
}
