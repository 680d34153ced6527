using Quietbox.Platform;
using Quietbox.Toys.Breath;
using Quietbox.Toys.FingerprintScanner;
using Quietbox.Toys.SmashingPhones;

namespace Quietbox.Shell;

/// <summary>
/// The main menu: one operation per toy tile. Each asks for its toy's scene, clicks, writes the
/// toy's presets and removes the menu's banner; the switch happens after the handler returns.
/// </summary>
public sealed class MenuScript : Component
{
    /// <summary>Returns to the menu since the last full-screen ad attempt ended; never stored.</summary>
    public static int AdPlacementNumber;

    public AudioSource? Click;

    /// <summary>False when another tile already asked for a scene this frame: one load at a time.</summary>
    bool Open(int scene)
    {
        if (Scenes.LoadPending) return false;
        Scenes.LoadScene(scene);
        Click?.Play();
        return true;
    }

    /// <summary>The class-wide values a toy expects set just before its scene starts (the house banner opens toys too).</summary>
    public static void WritePresets(int scene)
    {
        switch (scene)
        {
            case 3:
                MoveScaleCircle.StartPose = 1;
                break;
            case 7:
                HammerScript.NumberOfStopping = 1;
                HammerScript.NumberOfHammerStop = 1;
                break;
            case 10:
                FingerprintScannerScript.NumberOfStopping = 1;
                break;
        }
    }

    void DropBanner() => FindObjectOfType<AdManager>()?.deleteBannerView();

    public void FidgetSpinner()
    {
        if (!Open(2)) return;
        DropBanner();
    }

    public void Breath()
    {
        if (!Open(3)) return;
        WritePresets(3);
        DropBanner();
    }

    public void BubbleWrap()
    {
        if (!Open(4)) return;
        DropBanner();
    }

    public void LightSwitch()
    {
        if (!Open(5)) return;
        DropBanner();
    }

    public void Pen()
    {
        if (!Open(6)) return;
        DropBanner();
    }

    public void SmashingPhones()
    {
        if (!Open(7)) return;
        WritePresets(7);
        DropBanner();
    }

    public void TicTacToe()
    {
        if (!Open(8)) return;
        DropBanner();
    }

    public void Bubble()
    {
        if (!Open(9)) return;
        DropBanner();
    }

    public void FingerprintScanner()
    {
        if (!Open(10)) return;
        WritePresets(10);
        DropBanner();
    }

    public void WaterMelonGame()
    {
        if (!Open(11)) return;
        DropBanner();
    }

    public void SoundsGame()
    {
        if (!Open(12)) return;
        DropBanner();
    }

    public void BallonPumpGame()
    {
        if (!Open(13)) return;
        DropBanner();
    }

    public void VibrationGame()
    {
        if (!Open(14)) return;
        DropBanner();
    }

    public void CrackingEggGame()
    {
        if (!Open(15)) return;
        DropBanner();
    }

    public void KnifeShootGame()
    {
        if (!Open(16)) return;
        DropBanner();
    }

    public void PopItGame()
    {
        if (!Open(17)) return;
        DropBanner();
    }

    public void SlimeGame()
    {
        if (!Open(18)) return;
        DropBanner();
    }

    public void CuttingSoapGame()
    {
        if (!Open(19)) return;
        DropBanner();
    }

    public void LawnMowerGame()
    {
        if (!Open(20)) return;
        DropBanner();
    }

    public void ChalkBoardGame()
    {
        if (!Open(21)) return;
        DropBanner();
    }
}
