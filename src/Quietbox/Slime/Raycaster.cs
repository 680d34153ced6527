using System.Globalization;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>
/// Turns the pointer and the fingers into pressure on the slime: every frame of a press, once per
/// finger, at the point where that finger's ray meets it. A squish loops while any press hits the
/// slime and stops on full release (then the release sound plays) or when the in-scene menu opens.
/// A press on a controllable jelly also drags it, keeping the grab offset and its distance from
/// the camera. Sits on an object that is never hidden, so hiding the slime mid-press still ends
/// the press with its release, at the release.
/// </summary>
public sealed class Raycaster : Component
{
    public float pressure = 1f, targetElevation = 0.5f, followFactor, maxFollow, aoe = 2f, sum = 1f;
    public Camera? mainCamera;
    /// <summary>Entry 0 is the loop source, entry 1 the release source.</summary>
    public AudioSource?[] loopReleaseSounds = Array.Empty<AudioSource?>();
    public Slider? slimeSoundSlider;
    public bool playingSound;
    public SceneObject? target;
    public Vector3 screenPosition;
    public bool isMouseDrag;
    public Vector3 offset;

    /// <summary>Fingers pinned with Shift on the desktop; they press like touches.</summary>
    public FingerPins? pins;
    /// <summary>Where a dragged slime's centre may go, as fractions of the screen (min x, min y, max x, max y): inside the view, above the bottom rows, clear of the soap and the toys at the edges.</summary>
    public Vector4 dragArea = new(0.32f, 0.44f, 0.68f, 0.7f);

    /// <summary>Pressure calls made this frame (one per finger on the slime).</summary>
    public int PressesThisFrame { get; private set; }

    protected override void OnStart()
    {
        Engine.TargetFrameRate = 60;
        mainCamera = Scene.MainCamera;
        slimeSoundSlider?.OnValueChanged.AddListener(SliderMoved);
    }

    void SliderMoved(float _) => ChangeSlimeVolume();

    /// <summary>Every sound source of the slime takes the slider's value as its volume.</summary>
    public void ChangeSlimeVolume()
    {
        if (slimeSoundSlider is null) return;
        foreach (var s in loopReleaseSounds)
            if (s is not null) s.Volume = slimeSoundSlider.Value;
    }

    AudioSource? LoopSource => loopReleaseSounds.Length > 0 ? loopReleaseSounds[0] : null;
    AudioSource? ReleaseSource => loopReleaseSounds.Length > 1 ? loopReleaseSounds[1] : null;

    protected override void OnFrame()
    {
        PressesThisFrame = 0;
        pins?.Step();
        var cam = mainCamera;
        if (cam is null) return;
        Drag(cam);

        if (GameController.gameState == GameController.GameState.MENU)
        {
            LoopSource?.Stop();
            playingSound = false;
            return;
        }

        var touchCount = Input.TouchCount;
        var presses = ActiveTouches(touchCount) + (pins?.Count ?? 0);
        if (presses >= 2)
        {
            for (var i = 0; i < touchCount + (pins?.Count ?? 0); i++)
            {
                if (!PressAt(i, touchCount, out var at)) continue;
                Press(cam, at);
            }
            return;
        }
        if (presses == 1 || Input.PointerHeld)
        {
            if (presses == 1 ? SinglePress(touchCount, out var at) : PointerPress(out at)) Press(cam, at);
            return;
        }
        if (playingSound)
        {
            LoopSource?.Stop();
            if (ReleaseSource is { Clip: not null } release) release.Play();
        }
        playingSound = false;
    }

    // A finger that lifted this frame is still listed, but no longer down.
    int ActiveTouches(int touchCount)
    {
        var n = 0;
        for (var i = 0; i < touchCount; i++)
            if (Input.GetTouch(i).Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) n++;
        return n;
    }

    bool SinglePress(int touchCount, out Vector2 at)
    {
        for (var i = 0; i < touchCount + (pins?.Count ?? 0); i++)
        {
            if (i < touchCount && Input.GetTouch(i).Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            return PressAt(i, touchCount, out at);
        }
        at = default;
        return false;
    }

    // Press i of the frame: the touches first, then the pinned fingers. A finger that went down on a
    // control, or the mouse press that placed a pin, presses nothing.
    bool PressAt(int i, int touchCount, out Vector2 at)
    {
        if (i < touchCount)
        {
            var t = Input.GetTouch(i);
            at = t.Position;
            if (t.BeganOnUi || t.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
            return pins is not { HoldsMousePress: true } || t.FingerId != 0;
        }
        at = pins!.Get(i - touchCount);
        return true;
    }

    bool PointerPress(out Vector2 at)
    {
        at = Input.PointerPosition;
        return pins is not { HoldsMousePress: true };
    }

    void Press(Camera cam, Vector2 screen)
    {
        if (!Scene.Physics3D.Raycast(cam.ScreenPointToRay(screen), float.PositiveInfinity, out var hit)) return;
        if (hit.SceneObject.GetComponent<Jellyfier>() is not { } jelly) return;
        jelly.ApplyPressureToPoint(hit.Point, pressure, targetElevation, followFactor, maxFollow, aoe, sum);
        PressesThisFrame++;
        if (playingSound) return;
        LoopSource?.Play();
        playingSound = true;
    }

    void Drag(Camera cam)
    {
        if (Input.PointerDown && pins is not { HoldsMousePress: true })
        {
            target = Scene.Physics3D.Raycast(cam.ScreenPointToRay(Input.PointerPosition), float.PositiveInfinity, out var hit) ? hit.SceneObject : null;
            if (target?.GetComponent<Jellyfier>() is { controllable: true })
            {
                isMouseDrag = true;
                var p = target.Transform.Position;
                Log.Write(GrabLine(p));
                screenPosition = cam.WorldToScreenPoint(p);
                offset = p - cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, screenPosition.Z));
            }
        }
        if (Input.PointerUp) isMouseDrag = false;
        else if (isMouseDrag && target is not null)
        {
            var to = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, screenPosition.Z)) + offset;
            target.Transform.Position = KeepInView(cam, to);
        }
    }

    Vector3 loggedAt = new(float.NaN);
    string loggedLine = "";

    // The same grab spot gives the same line: it is made again only after the slime moved.
    string GrabLine(Vector3 p)
    {
        if (p == loggedAt) return loggedLine;
        loggedAt = p;
        loggedLine = "target position :" + string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, p.Z);
        return loggedLine;
    }

    // The slime's centre stays over the table and above the bottom rows, at the same depth.
    Vector3 KeepInView(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        var w = cam.PixelWidth; var h = cam.PixelHeight;
        var x = Math.Clamp(s.X, dragArea.X * w, dragArea.Z * w);
        var y = Math.Clamp(s.Y, dragArea.Y * h, dragArea.W * h);
        if (x == s.X && y == s.Y) return world;
        return cam.ScreenToWorldPoint(new Vector3(x, y, s.Z));
    }
}
