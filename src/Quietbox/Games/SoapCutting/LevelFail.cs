/*
 * Dresses the level-failed panel once, when it first starts: OnStart picks a random banner and
 * face, sets the face shaking and ends by counting the failure in AdsFail. The stored level count
 * is left alone, so failing does not move the player on.
 */
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The level-failed panel: a banner, a shaking face and the stored count.</summary>
public sealed class LevelFail : Component
{
    public static LevelFail? instance;

    public Image? mytag;
    public Image? mysmiley;
    public Sprite[] tags = System.Array.Empty<Sprite>();
    public Sprite[] smileys = System.Array.Empty<Sprite>();

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (mytag is not null && tags.Length > 0)
        {
            var sprite = tags[Random.Range(0, tags.Length)];
            mytag.Sprite = sprite;
            // The banner takes its sprite's own size, so pictures of different proportions are not
            // stretched.
            if (mytag.SceneObject.GetComponent<RectTransform>() is { } r) r.SizeDelta = new System.Numerics.Vector2(sprite.Width, sprite.Height);
        }
        if (mysmiley is not null && smileys.Length > 0) mysmiley.Sprite = smileys[Random.Range(0, smileys.Length)];
        if (mysmiley is not null)
            Tweens.ShakeScale(mysmiley.Transform, 1f, 0.35f, 3, 85f, fadeOut: true).SetLoops(-1, LoopType.Yoyo);
        AdsFail();
    }

    public void AdsFail()
    {
        var n = Prefs.GetInt(SoapLevels.FailAdsKey, 0) + 1;
        Prefs.SetInt(SoapLevels.FailAdsKey, n);
        // A stored 3 becomes 4 and goes straight back to 0.
        if (Prefs.GetInt(SoapLevels.FailAdsKey, 0) >= 4) Prefs.SetInt(SoapLevels.FailAdsKey, 0);
    }
}
