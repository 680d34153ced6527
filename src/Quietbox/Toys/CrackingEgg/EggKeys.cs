using Quietbox.Platform;

namespace Quietbox.Toys.CrackingEgg;

/// <summary>The keyboard's way to crack the egg: Space or Enter, once per press, as a tap on the egg.</summary>
public sealed class EggKeys : Component
{
    public CrackingEggScript? script;

    protected override void OnFrame()
    {
        // With a control selected by the keyboard, its keys belong to it.
        if (script is null || Engine.Ui.CurrentSelected is not null) return;
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) script.CrackEggVoid();
    }
}
