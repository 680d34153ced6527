using System.Collections;
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>A bar of soap: stacked layers of pieces, counted as they come off.</summary>
public sealed class Soap : Component
{
    public static Soap? instance;

    public List<SoapLayer> layers = new();
    public int currentLayerCount;
    /// <summary>Pieces in the bar when it was made: the sum of its layers' child counts.</summary>
    public int totalsoapObjs;
    public bool allLayersClear;
    public Material? thisSoapMat;
    public Sprite[] thisTextures = System.Array.Empty<Sprite>();
    /// <summary>Pieces of this bar that are gone: caught, or vanished with a cleared layer. The progress bar reads it.</summary>
    public int soapObjsGone;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        layers.Clear();
        SceneObject.GetComponentsInChildren(layers);
        if (thisSoapMat is not null && thisTextures.Length > 0)
            thisSoapMat.Texture = thisTextures[Random.Range(0, thisTextures.Length)];
    }

    /// <summary>How much of this bar is gone, from 0 to 1 (0 for a bar without pieces).</summary>
    public float Progress => totalsoapObjs <= 0 ? 0f : System.Math.Clamp((float)soapObjsGone / totalsoapObjs, 0f, 1f);

    /// <summary>The bar is done: the next one takes its place at once.</summary>
    IEnumerator LevelCompleted()
    {
        FindObjectOfType<SlideSoap>()?.SlideNewSoap();
        yield return Wait.Seconds(1.5f);
    }
}
