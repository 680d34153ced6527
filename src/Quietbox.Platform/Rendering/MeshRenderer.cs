namespace Quietbox.Platform;

/// <summary>Draws a mesh at its object's pose with a material.</summary>
public sealed class MeshRenderer : Component
{
    Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; if (Created) Check(); }
    }

    /// <summary>None draws in plain lit white.</summary>
    public Material? Material { get; set; }
    /// <summary>Kept for the toys' data; the renderer draws no shadows.</summary>
    public bool CastShadows { get; set; }
    /// <summary>Higher draws later (on top) among transparent things; ties keep hierarchy order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// Says the renderer stays where it is, so the host may merge it with the other static renderers
    /// of the same material and layer into one mesh drawn at once (a soap bar's hundreds of pieces cost
    /// one draw instead of hundreds). Opaque renderers only; a translucent material draws on its own.
    /// A renderer leaves the merge, which is then rebuilt without it, when it is destroyed or disabled,
    /// its object is hidden or moves (also through a parent), its mesh, mesh version or material is
    /// changed, or the flag is cleared; a moved renderer rejoins once it has stood still for a while.
    /// A rebuild costs about as much as copying the pieces' vertices, so meshes written every frame
    /// should not be static.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>Cache slot of the host's renderer (its place in a merged mesh).</summary>
    public object? HostCache { get; set; }

    /// <summary>World-space bounds of the mesh's local bounds under the object's pose.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (mesh is null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            var b = mesh.Bounds;
            var m = Transform.LocalToWorld;
            var min = new System.Numerics.Vector3(float.MaxValue);
            var max = new System.Numerics.Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var c = new System.Numerics.Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var w = System.Numerics.Vector3.Transform(c, m);
                min = System.Numerics.Vector3.Min(min, w);
                max = System.Numerics.Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override void EngineAttach() => Check();

    // A broken mesh is drawn as nothing by the host; say so once when it is given.
    void Check()
    {
        if (mesh?.Problem() is { } p) Log.Warn($"MeshRenderer on '{SceneObject.Path}': mesh '{mesh.Name}' {p}; it will not be drawn.");
    }
}
