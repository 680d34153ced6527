using System.Collections;
using Quietbox.Platform;

namespace Quietbox.Toys.Soundscape;

/// <summary>One row of the mixer: its picture, its name and its volume slider.</summary>
public sealed class SoundContainer : Component
{
    public Image? soundImage;
    /// <summary>Range 0 to 1: its value is the sound's volume.</summary>
    public Slider? volumeSlider;
    public Text? soundNameText;

    /// <summary>The mixer and this row's index in it, set when the row is made.</summary>
    public AmbientManager? manager;
    public int index;

    /// <summary>Fills the row; an empty picture leaves the template's.</summary>
    public void Configure(Sprite? soundSprite, string soundName)
    {
        if (soundSprite is not null && soundImage is not null) soundImage.Sprite = soundSprite;
        if (soundNameText is not null) soundNameText.Value = soundName ?? "";
    }

    /// <summary>Bound to the row's slider: the new value is read back from the slider.</summary>
    public void VolumeChanged(float _) => manager?.ChangeVolume(index);

    protected override void OnCreate() => StartSequence(FitHeight());

    /// <summary>Once the list has given the row its width, its height follows its picture's aspect.</summary>
    IEnumerator FitHeight()
    {
        yield return null;
        var rt = GetComponent<RectTransform>();
        var sprite = GetComponent<Image>()?.Sprite;
        if (rt is null) yield break;
        // A missing or degenerate picture keeps the template's height rather than collapsing the row.
        if (sprite is null || !(sprite.Width > 0f) || !(sprite.Height > 0f))
        {
            Log.Warn($"SoundContainer '{Name}': no picture to size the row by; it keeps its height.");
            yield break;
        }
        var ratio = sprite.Width / sprite.Height;
        var height = rt.Size.X / ratio;
        if (!float.IsFinite(height) || height <= 0f) yield break;
        rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, height);
    }
}
