using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The knife itself: a handle on its control and on its two edges.</summary>
public sealed class Knife : Component
{
    public static Knife? instance;

    public KnifeControl? knifeControl;
    public Knife_Colliders? knifeColliders;

    protected override void OnCreate()
    {
        instance = this;
        knifeControl = GetComponent<KnifeControl>();
        knifeColliders = SceneObject.GetComponentInChildren<Knife_Colliders>(includeInactive: true);
    }
}
