using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>
/// The catalogue of slimes: builds one button per slime in the row when the scene starts, and on a
/// choice copies the slime's springs into the jelly, its press into the pointer input, its material
/// onto the slime and its sounds into the two sources. The playground always opens on slime 0.
/// </summary>
public sealed class SlimeManager : Component
{
    public Jellyfier? slime;
    public MeshRenderer? slimeRenderer;
    public Raycaster? raycaster;
    public Slime[] slimes = Array.Empty<Slime>();
    public Transform? slimeContentParent;
    public Template? slimeButtonTemplate;
    /// <summary>The glitter layer's renderer (its object is hidden for a slime without one).</summary>
    public MeshRenderer? shellRenderer;
    /// <summary>The glowing heart's renderer (hidden for a slime without one).</summary>
    public MeshRenderer? coreRenderer;

    /// <summary>The buttons in catalogue order, as built at start.</summary>
    public readonly List<Button> Buttons = new();

    /// <summary>The slime chosen last (for the keys that step through the row).</summary>
    public int Current { get; private set; }

    protected override void OnStart()
    {
        if (slimeContentParent is not null && slimeButtonTemplate is not null)
        {
            for (var k = 0; k < slimes.Length; k++)
            {
                var copy = Instantiate(slimeButtonTemplate, slimeContentParent);
                var sb = copy.GetComponent<SlimeButton>();
                if (sb is not null)
                {
                    if (slimes[k].icon is { } icon) sb.Configure(icon);
                    sb.manager = this;
                    sb.slimeIndex = k;
                }
                if (copy.GetComponent<Button>() is { } b)
                {
                    if (sb is not null) b.OnClick.AddListener(sb.Choose);
                    Buttons.Add(b);
                }
            }
        }
        if (slimes.Length == 0) { Log.Warn("SlimeManager: the catalogue is empty; nothing to choose."); return; }
        SetSlime(0);
    }

    public void SetSlime(int slimeIndex)
    {
        if ((uint)slimeIndex >= (uint)slimes.Length)
        {
            Log.Warn($"SlimeManager: no slime {slimeIndex} in a catalogue of {slimes.Length}; ignored.");
            return;
        }
        var s = slimes[slimeIndex];
        Current = slimeIndex;
        if (slime is not null)
        {
            slime.bounceSpeed = s.bounceSpeed;
            slime.stiffness = s.stiffness;
        }
        if (raycaster is not null)
        {
            raycaster.pressure = s.pressure;
            raycaster.targetElevation = s.targetElevation;
            raycaster.followFactor = s.follow;
            raycaster.maxFollow = s.maxFollow;
            raycaster.aoe = s.aoe;
            raycaster.sum = s.sum;
        }
        if (slimeRenderer is not null) slimeRenderer.Material = s.material;
        if (raycaster is { loopReleaseSounds.Length: >= 2 } r)
        {
            if (r.loopReleaseSounds[0] is { } loopSource) loopSource.Clip = s.loop;
            if (r.loopReleaseSounds[1] is { } releaseSource) releaseSource.Clip = s.release;
        }
        if (shellRenderer is not null)
        {
            shellRenderer.Material = s.shell;
            shellRenderer.SceneObject.SetActive(s.shell is not null);
            shellRenderer.Transform.LocalScale = new System.Numerics.Vector3(s.shellScale);
        }
        if (coreRenderer is not null)
        {
            coreRenderer.Material = s.core;
            coreRenderer.SceneObject.SetActive(s.core is not null);
        }
    }
}
