using System.Numerics;
using Quietbox.Platform;
using Quietbox.Shared;
using Quietbox.Shell;
using Quietbox.Toys.SmashingPhones;

namespace Quietbox.Toys.FingerprintScanner;

/// <summary>
/// Fingerprint scanner, scene 10: a phone with a glowing fingerprint pad; hold a finger on it for
/// three seconds and it scans, ticks, and the phone slides away for a new one. Mouse: press and
/// hold on the pad, let go early to stop. Keys: hold Space to hold the finger on the pad, let go
/// to lift it; Esc or Backspace goes home.
/// The phone is a picture on the screen canvas, in canvas units. Its track is scaled by half (and
/// the carrier by two), so a local unit is half a canvas unit: the slide of 700 canvas units a
/// second takes the old phone off the screen, and the jump to local x 2000 puts the new one just
/// past the right edge, from where it slides in within about 1.4 s.
/// </summary>
public static class FingerprintScannerScene
{
    public static readonly ToyInfo Toy = new(10, "FingerprintScanner", "Fingerprint", "icon_fingerprint", "Hold still. Scanning calm.", Build);

    public static readonly Vector2 PhoneSize = new(760f, 1596f);
    /// <summary>Where the pad sits on the phone, from its centre: the scan line sweeps its height.</summary>
    public static readonly Vector2 PadCentre = new(21f, -522f);
    public const float TrackScale = 0.5f;

    public static void Build(Scene s)
    {
        ToyScene.Frame(s);
        // Home is the only control: kept off the arrow keys, so Space and Enter stay with the toy.
        ToyScene.HomeOffArrowKeys(s);
        // Below the frame's canvas, so the home button stays on top of the phone.
        var canvas = UiBuild.Canvas(s, "PhoneCanvas", sortingOrder: 5);

        var track = UiBuild.Rect(canvas, "PhoneTrack", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 38f));
        track.Transform.LocalScale = new Vector3(TrackScale, TrackScale, 1f);

        var phone = UiBuild.Rect(track, "AllPhone", new Vector2(0.5f, 0.5f), PhoneSize);
        phone.Transform.LocalScale = new Vector3(1f / TrackScale, 1f / TrackScale, 1f);
        var body = phone.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        phone.AddComponent<BoxCollider>().Size = new Vector3(PhoneSize.X, PhoneSize.Y, 20f);

        UiBuild.Image(phone, "Shadow", Art.Get("scanner_phone_shadow"), new Vector2(0.5f, 0.5f), PhoneSize + new Vector2(160f, 160f), new Vector2(10f, -24f));
        var look = FingerprintScannerScript.WhichPhone is >= 1 and <= 3 ? FingerprintScannerScript.WhichPhone : 1;
        var model = UiBuild.Image(phone, "PhoneModel", SmashingPhonesScene.Intact(look), new Vector2(0.5f, 0.5f), PhoneSize).SceneObject;

        var script = s.Create("FingerprintScannerScript").AddComponent<FingerprintScannerScript>();

        // The pad and what goes with it.
        var stuff = UiBuild.Stretch(phone, "FingerprintScannerStuff");
        var glow = UiBuild.Image(stuff, "Glow", Art.Get("scanner_pad_glow"), new Vector2(0.5f, 0.5f), new Vector2(600f, 640f), PadCentre);
        var pad = UiBuild.Image(stuff, "Pad", Art.Get("scanner_pad"), new Vector2(0.5f, 0.5f), new Vector2(380f, 420f), PadCentre, raycast: true);
        var events = pad.SceneObject.AddComponent<PointerEvents>();
        events.OnPointerDown.AddListener(script.PointerDown);
        events.OnPointerUp.AddListener(script.PointerUp);
        var caption = UiBuild.Image(stuff, "CaptionBack", Art.Get("scanner_caption"), new Vector2(0.5f, 0.5f), new Vector2(560f, 96f), PadCentre + new Vector2(-21f, 300f));
        var captionText = UiBuild.Label(caption.SceneObject, "Caption", ScanLook.Ready, new Vector2(0.5f, 0.5f), new Vector2(540f, 80f), new Vector2(0f, 2f), 36, Palette.Cream);
        captionText.Wrap = false;

        var line = UiBuild.Stretch(phone, "FingerprintLine");
        var scanner = UiBuild.Image(line, "Scanner", Art.Get("scanner_line"), new Vector2(0.5f, 0.5f), new Vector2(360f, 64f), new Vector2(PadCentre.X, -710f)).SceneObject;

        var tick = UiBuild.Stretch(phone, "FingerprintTick");
        UiBuild.Image(tick, "Tick", Art.Get("scanner_tick"), new Vector2(0.5f, 0.5f), new Vector2(340f, 340f), PadCentre);

        var sounds = s.Create("ScannerSounds");
        var hum = sounds.AddComponent<AudioSource>();
        hum.Clip = ScannerSounds.Hum;
        var chime = sounds.AddComponent<AudioSource>();
        chime.Clip = ScannerSounds.Chime;

        script.FingerprintScannerStuff = stuff;
        script.FingerprintLine = line;
        script.FingerprintTick = tick;
        script.Scanning = hum;
        script.Done = chime;
        script.PhoneModel = model;
        script.Phone1 = SmashingPhonesScene.Intact(1);
        script.Phone2 = SmashingPhonesScene.Intact(2);
        script.Phone3 = SmashingPhonesScene.Intact(3);
        script.AllPhone = phone;
        script.SceneObject.AddComponent<MoveFingerprintScannerLine>().Scanner = scanner;
        script.SceneObject.AddComponent<PadKeys>().scanner = script;
        var scanLook = script.SceneObject.AddComponent<ScanLook>();
        scanLook.scanner = script;
        scanLook.caption = captionText;
        scanLook.glow = glow;

    }
}
