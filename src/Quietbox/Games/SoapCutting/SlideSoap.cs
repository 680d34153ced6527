using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>The soap dispenser: puts a bar picked at random on the stand, and a fresh one when a bar is done.</summary>
public sealed class SlideSoap : Component
{
    public Template[] Soaps = System.Array.Empty<Template>();
    public Transform? spawnPoint;
    public SceneObject? currentSoap;

    protected override void OnCreate() => currentSoap = Spawn();

    public void SlideNewSoap()
    {
        if (currentSoap is not null && !currentSoap.IsDestroyed) Destroy(currentSoap);
        currentSoap = Spawn();
        if (GameManager.instance is { } gm) gm.soap = currentSoap?.GetComponent<Soap>();
    }

    SceneObject? Spawn()
    {
        if (Soaps.Length == 0)
        {
            Log.Warn("SlideSoap has no soap templates; no bar is placed.");
            return null;
        }
        var at = spawnPoint?.Position ?? Transform.Position;
        return Instantiate(Soaps[Random.Range(0, Soaps.Length)], at, Quaternion.Identity);
    }
}
