using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The soap scene's registry: the bar in play, the knife and the catcher.</summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    public Soap? soap;
    public Knife? knife;
    public Ground? ground;

    protected override void OnStart()
    {
        instance = this;
        soap = FindObjectOfType<Soap>();
        knife = FindObjectOfType<Knife>();
        ground = FindObjectOfType<Ground>();
    }
}
