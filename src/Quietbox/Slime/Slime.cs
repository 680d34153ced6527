using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>One entry of the slime catalogue: its button picture, its look, its springs, its press and its sounds.</summary>
public sealed class Slime
{
    /// <summary>The slime's label in the scene data; nothing shows it.</summary>
    public string name = "";
    public Sprite? icon;
    public Material? material;
    public float bounceSpeed = 100f;
    public float stiffness = 5f;
    public float pressure = 1f;
    public float targetElevation = 0.5f;
    public float follow;
    public float maxFollow;
    public float aoe = 2f;
    public float sum = 1f;
    /// <summary>The squish that loops while the slime is pressed.</summary>
    public AudioClip? loop;
    /// <summary>Played when the slime is let go; may be empty.</summary>
    public AudioClip? release;
    /// <summary>A second layer drawn on the same jelly (glitter suspended in it), or none.</summary>
    public Material? shell;
    /// <summary>Size of the shell against the jelly: under 1 sits inside it.</summary>
    public float shellScale = 0.92f;
    /// <summary>A glowing heart seen through a clear jelly, as light scattered inside it would, or none.</summary>
    public Material? core;
}
