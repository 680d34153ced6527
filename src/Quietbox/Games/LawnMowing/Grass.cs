using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.LawnMowing;

/// <summary>
/// One chunk of the lawn. Once the mower has touched it, it shrinks by 2·r scale units a second until
/// its height scale is at -0.1; then it is down: its collider goes off and the lawn's count drops by
/// one. When the whole lawn is down it grows back in height only, at 0.5·r, and is mowable again.
/// </summary>
public sealed class Grass : Component
{
    /// <summary>The chunk's local scale when the scene starts.</summary>
    public Vector3 initialScale;
    /// <summary>Rate factor r of the shrinking (2·r a second) and the regrowth (0.5·r).</summary>
    public float reductionGrassTime = 1f;
    /// <summary>The mower has touched the chunk; shrinking is under way.</summary>
    public bool isGrassTrimmed;
    /// <summary>Standing or shrinking; false once cut down.</summary>
    public bool isGrassActivated;
    /// <summary>Growing back.</summary>
    public bool growingGrass;

    /// <summary>The chunk's collider; found on its own object when not set.</summary>
    public BoxCollider? box;

    bool start_ChunkingGrass;
    Ch_Movement? mower;

    /// <summary>The cut has been counted.</summary>
    public bool Counted => start_ChunkingGrass;

    protected override void OnCreate()
    {
        initialScale = Transform.LocalScale;
        isGrassTrimmed = false;
        isGrassActivated = true;
        start_ChunkingGrass = false;
        growingGrass = false;
        box ??= GetComponent<BoxCollider>();
    }

    protected override void OnFrame()
    {
        ShrinkGrass();
        GrowGrass();
    }

    public void ShrinkGrass()
    {
        var t = Transform;
        if (isGrassTrimmed && isGrassActivated)
        {
            var d = 2f * reductionGrassTime * Time.DeltaTime;
            t.LocalScale -= new Vector3(d);
        }
        if (t.LocalScale.Y > -0.1f) return;
        isGrassActivated = false;
        mower ??= FindObjectOfType<Ch_Movement>();
        if (mower is not null) mower.outOfTrimming = true;
        if (box is not null) box.Enabled = false;
        if (start_ChunkingGrass) return;
        start_ChunkingGrass = true;
        if (mower?.scoreManager is { } sm) sm.totalChunks_Grass--;
    }

    public void GrowGrass()
    {
        if (!growingGrass) return;
        var t = Transform;
        var s = t.LocalScale;
        if (s.Y < initialScale.Y)
        {
            t.LocalScale = new Vector3(initialScale.X, s.Y + 0.5f * reductionGrassTime * Time.DeltaTime, initialScale.Z);
            return;
        }
        isGrassTrimmed = false;
        isGrassActivated = true;
        start_ChunkingGrass = false;
        growingGrass = false;
        if (box is not null) box.Enabled = true;
    }
}
