using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>
/// One layer of a bar; its direct children are its pieces. Once three or fewer are left the layer
/// counts as cleared: the rest vanish and the knife steps down to the next layer.
/// </summary>
public sealed class SoapLayer : Component
{
    /// <summary>How far the knife's working height drops per cleared layer, and where it goes back to for a new bar.</summary>
    public const float LayerStep = 0.125f, TopHeight = 1.5f;
    /// <summary>Mass of a piece: the sharp edge's flick lifts it a little, the blunt edge's shove sends it well away.</summary>
    public const float PieceMass = 2f;

    public List<SceneObject> soapObj = new();
    public bool clear;
    public Soap? soap;

    protected override void OnCreate()
    {
        soap = SceneObject.GetComponentInParent<Soap>();
        if (soap is not null) soap.totalsoapObjs += Transform.ChildCount;
    }

    protected override void OnStart()
    {
        clear = false;
        foreach (var piece in soapObj)
        {
            if (piece.IsDestroyed) continue;
            var body = piece.AddComponent<Rigidbody>();
            // A resting piece sweeps nothing, so it goes without continuous collision until the knife frees it.
            body.IsKinematic = true;
            body.Mass = PieceMass;
            // Loose soap tumbles a little, then lies still.
            body.LinearDamping = 0.3f;
            body.AngularDamping = 1.2f;
        }
    }

    protected override void OnFrame()
    {
        if (clear || Transform.ChildCount > 3) return;
        var left = Transform.ChildCount;
        for (var i = 0; i < left; i++) Transform.GetChild(i).Owner.SetActive(false);
        clear = true;
        if (soap is not null)
        {
            soap.currentLayerCount++;
            soap.soapObjsGone += left;
        }

        var knife = FindObjectOfType<KnifeControl>();
        if (knife is not null)
        {
            knife.resetPos.Y -= LayerStep;
            knife.Rest();
        }

        if (soap is null) return;
        foreach (var layer in soap.layers)
            if (!layer.clear) return;
        knife = FindObjectOfType<KnifeControl>();
        if (knife is not null)
        {
            knife.resetPos.Y = TopHeight;
            knife.Rest();
        }
        soap.allLayersClear = true;
        soap.StartSequence("LevelCompleted");
    }
}
