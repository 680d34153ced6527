using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.SoapCutting;

/// <summary>
/// The catcher under the tray: a piece that falls into it is counted and removed. A piece never
/// stays loose for long: one below the catcher's top or thrown beyond <see cref="catchRadius"/> of
/// the bar counts as caught at once; one that tumbled onto the tray lies there a moment, then
/// shrinks away and is caught <see cref="maxLooseSeconds"/> after it came off; and when
/// <see cref="maxFlying"/> are loose the oldest is caught to make room.
/// </summary>
public sealed class Ground : Component
{
    public static Ground? instance;

    /// <summary>Pieces caught since the scene opened; never reset.</summary>
    public int soapObjCollected;

    public float catchRadius = 3f;
    public float maxLooseSeconds = 2.5f;
    /// <summary>How long before its catch a loose piece starts to shrink away.</summary>
    public float shrinkSeconds = 0.4f;
    public int maxFlying = 60;

    readonly List<Rigidbody> loose = new(64);
    readonly List<float> looseSince = new(64);
    float top;

    /// <summary>Pieces loose right now.</summary>
    public int LooseCount => loose.Count;

    protected override void OnCreate()
    {
        instance = this;
        top = Transform.Position.Y;
        if (GetComponent<BoxCollider>() is { } box) top += (box.Center.Y + box.Size.Y * 0.5f) * Transform.LossyScale.Y;
    }

    /// <summary>The world height below which a piece counts as caught.</summary>
    public float Top => top;

    protected override void OnTriggerEnter(Contact3D contact)
    {
        if (contact.Other.Tag != "block") return;
        Catch(contact.Other);
    }

    /// <summary>A piece has just come off its bar.</summary>
    public void Loosened(Rigidbody body)
    {
        if (loose.Contains(body)) return;
        if (loose.Count >= maxFlying) Catch(loose[0].SceneObject);
        // It leaves its layer's merged mesh for good: rejoining while it rests on the tray would only
        // rebuild the merge again when it shrinks and goes.
        if (body.GetComponent<MeshRenderer>() is { } look) look.Static = false;
        loose.Add(body);
        looseSince.Add(Time.TimeSinceStart);
    }

    /// <summary>Counts a piece once and removes it; it leaves its layer at the end of the frame.</summary>
    public void Catch(SceneObject piece)
    {
        var i = IndexOf(piece);
        if (i >= 0) { loose.RemoveAt(i); looseSince.RemoveAt(i); }
        // Hidden at once, so a second trigger or check in the same frame does not count it again.
        if (piece.IsDestroyed || !piece.ActiveInHierarchy) return;
        soapObjCollected++;
        if (piece.GetComponentInParent<Soap>() is { } soap) soap.soapObjsGone++;
        piece.SetActive(false);
        Destroy(piece);
    }

    // The piece stops taking part in the physics and dwindles where it lies.
    static void Shrink(Rigidbody body, float size)
    {
        if (!body.IsKinematic)
        {
            body.IsKinematic = true;
            if (body.GetComponent<Collider>() is { } c) c.Enabled = false;
        }
        body.Transform.LocalScale = new Vector3(MathF.Max(0.01f, size));
    }

    int IndexOf(SceneObject piece)
    {
        for (var i = 0; i < loose.Count; i++) if (loose[i].SceneObject == piece) return i;
        return -1;
    }

    protected override void OnPhysicsStep()
    {
        var now = Time.TimeSinceStart;
        var centre = GameManager.instance?.soap is { IsDestroyed: false } s ? s.Transform.Position : Transform.Position;
        for (var i = loose.Count - 1; i >= 0; i--)
        {
            if (i >= loose.Count) continue;
            var body = loose[i];
            var piece = body.SceneObject;
            if (body.IsDestroyed || !piece.ActiveInHierarchy)
            {
                // Vanished with its layer, or its bar was replaced.
                loose.RemoveAt(i); looseSince.RemoveAt(i);
                continue;
            }
            var p = piece.Transform.Position;
            var away = new Vector2(p.X - centre.X, p.Z - centre.Z);
            var age = now - looseSince[i];
            if (p.Y < top || away.LengthSquared() > catchRadius * catchRadius || age >= maxLooseSeconds - 1e-4f)
            {
                Catch(piece);
                continue;
            }
            var left = maxLooseSeconds - age;
            if (left < shrinkSeconds) Shrink(body, left / shrinkSeconds);
        }
    }
}
