namespace Quietbox.Platform;

/// <summary>How a mesh is shaded: a base colour, an optional picture, lit or flat.</summary>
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

    /// <summary>Cache slot of the host's renderer (shader state, uploaded texture).</summary>
    public object? HostCache { get; set; }
}
