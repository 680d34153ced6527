/*
 * Dresses the level-complete panel once, when it first starts. OnStart picks a random banner and
 * face, reads the level number from the scene's name, moves the stored level count on, then starts
 * the face's looping tweens, the jingle and the AdsComplete count. Next works out the following
 * scene from the scene's name, not from the stored count.
 */
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The level-complete panel: a banner and a bouncing face, the stored count, the jingle, and the way on.</summary>
public sealed class LevelComplete : Component
{
    public static LevelComplete? instance;

    public Image? mytag;
    public Image? mysmiley;
    public Sprite[] tags = System.Array.Empty<Sprite>();
    public Sprite[] smileys = System.Array.Empty<Sprite>();
    public int level;

    protected override void OnCreate() => instance = this;

    // Runs the first time the panel is shown after the scene loads.
    protected override void OnStart()
    {
        if (mytag is not null && tags.Length > 0)
        {
            var sprite = tags[Random.Range(0, tags.Length)];
            mytag.Sprite = sprite;
            if (mytag.SceneObject.GetComponent<RectTransform>() is { } r) r.SizeDelta = new Vector2(sprite.Width, sprite.Height);
        }
        if (mysmiley is not null && smileys.Length > 0) mysmiley.Sprite = smileys[Random.Range(0, smileys.Length)];

        // This also fills level, which Next tests later. A name that is not a number ends OnStart
        // early, so the tweens, the jingle and AdsComplete are skipped too.
        if (!SoapLevels.TryNumber(Scene.Name, out level))
        {
            Log.Warn($"Scene '{Scene.Name}' is not a numbered level; the level count is left as it is.");
            return;
        }
        var stored = Prefs.GetInt(SoapLevels.LevelKey, 0);
        // Wraps after 15: a stored 14 becomes 15, a stored 15 becomes 1. Finishing the same level
        // again still adds one.
        Prefs.SetInt(SoapLevels.LevelKey, stored > 14 ? 1 : stored + 1);

        if (mysmiley?.SceneObject.GetComponent<RectTransform>() is { } face)
        {
            Tweens.AnchoredJump(face, new Vector2(face.AnchoredPosition.X, -350f), 2f, 1, 0.5f).SetLoops(-1, LoopType.Yoyo);
            Tweens.Rotate(face.Transform, new Vector3(0f, 0f, -18f), 1f).SetLoops(-1, LoopType.Yoyo);
        }
        AudioManager.instance?.LevelComplete();
        AdsComplete();
    }

    public void AdsComplete()
    {
        var n = Prefs.GetInt(SoapLevels.CompleteAdsKey, 0) + 1;
        Prefs.SetInt(SoapLevels.CompleteAdsKey, n);
        // A stored 5 becomes 6 and goes straight back to 0, so between calls the count stays below
        // 6.
        if (Prefs.GetInt(SoapLevels.CompleteAdsKey, 0) >= 6) Prefs.SetInt(SoapLevels.CompleteAdsKey, 0);
    }

    /// <summary>On to the level after this scene's one; after the sixteenth, back to the first.</summary>
    public void Next()
    {
        int next;
        // Level 15 leads on to 16; 16 and above go back to 1.
        if (level <= 15)
        {
            if (!SoapLevels.TryNumber(Scene.Name, out var number))
            {
                Log.Warn($"Scene '{Scene.Name}' is not a numbered level; Next loads nothing.");
                return;
            }
            next = number + 1;
        }
        else next = 1;
        level = next;
        Scenes.LoadScene(SoapLevels.Name(next));
    }
}
