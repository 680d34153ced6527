using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Slime;

/// <summary>
/// Makes its object's mesh wobble like jelly: every vertex is a damped spring tied to its rest
/// position, pressure pushes vertices about, and each frame the springs pull them back. It works
/// on a copy of the renderer's mesh taken at start (the shared mesh is never written) and rewrites
/// the copy's vertices, bounds and normals every frame. A frame longer than
/// <see cref="MaxStep"/> is run as several equal steps, so a slow frame cannot throw it apart.
/// </summary>
public sealed class Jellyfier : Component
{
    /// <summary>The longest step of the springs; at 60 frames a second a frame is one step.</summary>
    public const float MaxStep = 1f / 60f;
    const int MaxSubSteps = 60;

    /// <summary>Spring strength: the pull back to rest per second squared per unit of displacement.</summary>
    public float bounceSpeed = 100f;
    /// <summary>Damping rate: the fraction of a vertex's velocity removed per second.</summary>
    public float stiffness = 5f;
    /// <summary>Whether collisions press it and the pointer may drag it.</summary>
    public bool controllable = true;

    public MeshRenderer? filter;
    public Mesh? mesh;
    public JellyVertex[] jellyVertices = Array.Empty<JellyVertex>();
    public Vector3[] currentMeshVertices = Array.Empty<Vector3>();

    bool warnedNonFinite, warnedNoMesh;

    /// <summary>Vertices put back to rest after they stopped being finite numbers (the log says it once).</summary>
    public int VerticesReset { get; private set; }

    protected override void OnStart()
    {
        filter = GetComponent<MeshRenderer>();
        if (filter?.Mesh is not { } shared)
        {
            if (!warnedNoMesh) Log.Warn($"Jellyfier on '{SceneObject.Path}': no mesh renderer with a mesh; the jelly stays still.");
            warnedNoMesh = true;
            return;
        }
        mesh = OwnCopy(shared);
        filter.Mesh = mesh;
        GetVertices();
    }

    // The drawn mesh is written every frame; the asset the scene gave stays as it was.
    static Mesh OwnCopy(Mesh shared)
    {
        var copy = new Mesh
        {
            Name = shared.Name + " (jelly)",
            Vertices = (Vector3[])shared.Vertices.Clone(),
            Normals = (Vector3[])shared.Normals.Clone(),
            UVs = shared.UVs,
            Triangles = shared.Triangles,
        };
        if (shared.Colors is { } c) copy.Colors = c;
        copy.RecalculateBounds();
        return copy;
    }

    void GetVertices()
    {
        var v = mesh!.Vertices;
        var n = v.Length;
        jellyVertices = new JellyVertex[n];
        currentMeshVertices = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            jellyVertices[i] = new JellyVertex(i, v[i], v[i], Vector3.Zero);
            currentMeshVertices[i] = v[i];
        }
    }

    protected override void OnFrame() => UpdateVertices(Time.DeltaTime);

    /// <summary>Springs, damping and moves over <paramref name="dt"/> seconds, then writes the mesh.</summary>
    public void UpdateVertices(float dt)
    {
        if (mesh is null) return;
        var steps = 1;
        var h = float.IsFinite(dt) && dt > 0f ? dt : 0f;
        if (h > MaxStep)
        {
            // A little slack, so a frame of exactly 1/60 s stays one step despite rounding.
            steps = Math.Min(MaxSubSteps, (int)MathF.Ceiling(h / MaxStep - 1e-3f));
            h /= steps;
        }
        var verts = jellyVertices;
        for (var i = 0; i < verts.Length; i++)
        {
            var jv = verts[i];
            for (var s = 0; s < steps; s++)
            {
                jv.UpdateVelocity(bounceSpeed, h);
                jv.Settle(stiffness, h);
                jv.Move(h);
            }
            var p = jv.currentVertexPosition;
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) ||
                !(float.IsFinite(jv.currentVelocity.X) && float.IsFinite(jv.currentVelocity.Y) && float.IsFinite(jv.currentVelocity.Z)))
                PutBack(jv);
            currentMeshVertices[i] = jv.currentVertexPosition;
        }
        mesh.Vertices = currentMeshVertices;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
    }

    void PutBack(JellyVertex jv)
    {
        jv.currentVertexPosition = jv.initialVertexPosition;
        jv.currentVelocity = Vector3.Zero;
        VerticesReset++;
        if (warnedNonFinite) return;
        warnedNonFinite = true;
        Log.Warn($"Jellyfier on '{SceneObject.Path}': vertex {jv.vertexIndex} stopped being a finite number; put back to rest.");
    }

    /// <summary>
    /// A press at the world point <paramref name="_point"/>: every vertex's velocity changes by the
    /// pressure push; positions follow on the next update.
    /// </summary>
    public void ApplyPressureToPoint(Vector3 _point, float _pressure, float _targetElevation, float _follow, float _maxFollow, float _aoe, float _sum)
    {
        if (jellyVertices.Length == 0) return;
        if (!(float.IsFinite(_point.X) && float.IsFinite(_point.Y) && float.IsFinite(_point.Z))) return;
        var local = Transform.InverseTransformPoint(_point);
        var dt = Time.DeltaTime;
        var verts = jellyVertices;
        for (var i = 0; i < verts.Length; i++)
            verts[i].ApplyPressureFromLocalPoint(local, _pressure, _targetElevation, _follow, _maxFollow, _aoe, _sum, dt);
    }

    /// <summary>Another body bumping into the slime dents it a little where it touched.</summary>
    protected override void OnContactEnter(Contact3D contact)
    {
        if (!controllable) return;
        ApplyPressureToPoint(contact.Point, 5f, 0.05f, 0f, 0f, 1f, 0.005f);
    }
}
