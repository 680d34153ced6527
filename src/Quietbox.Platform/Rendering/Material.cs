namespace Quietbox.Platform;

/// <summary>
/// How a mesh is shaded: a base colour, an optional picture, lit or flat. Soft things (slime, soap)
/// want a broad, faint highlight (<see cref="Shininess"/> low, <see cref="SpecularStrength"/> under 1)
/// and a gentle <see cref="RimLight"/> that makes their edges glow as if light passed through them.
/// </summary>
public sealed class Material
{
    public Material() { }
    public Material(Color color, bool unlit = false) { Color = color; Unlit = unlit; }

    public string Name { get; set; } = "Material";
    /// <summary>Multiplies the vertex colours and the texture.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Picture mapped by the mesh's UVs; none draws the colour alone.</summary>
    public Sprite? Texture { get; set; }
    /// <summary>Drawn at full colour, ignoring lights.</summary>
    public bool Unlit { get; set; }
    /// <summary>Highlight tightness in [0, 1]; 0 is matte.</summary>
    public float Shininess
    {
        get => shininess;
        set => shininess = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : shininess;
    }
    float shininess = 0.3f;

    /// <summary>Brightness of the highlight in [0, 4]: 1 is the standard highlight, 0 none.</summary>
    public float SpecularStrength
    {
        get => specularStrength;
        set => specularStrength = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : specularStrength;
    }
    float specularStrength = 1f;

    /// <summary>Strength in [0, 1] of a soft light along the silhouette, where the surface turns away from the eye; 0 is off.</summary>
    public float RimLight
    {
        get => rimLight;
        set => rimLight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : rimLight;
    }
    float rimLight;

    /// <summary>How far in [0, 1] the rim light reaches in from the silhouette: 0 a thin edge, 1 most of the body.</summary>
    public float RimWidth
    {
        get => rimWidth;
        set => rimWidth = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : rimWidth;
    }
    float rimWidth = 0.5f;

    /// <summary>Colour of the rim light (it is added, so a pale tint of the base colour looks softest).</summary>
    public Color RimColor { get; set; } = Color.White;

    /// <summary>Cache slot of the host's renderer (shader state, uploaded texture).</summary>
    public object? HostCache { get; set; }
}
