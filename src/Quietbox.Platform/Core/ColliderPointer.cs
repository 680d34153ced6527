using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// Tells components when the primary pointer goes down on, or moves onto, one of their object's 2D
/// or 3D colliders, seen through the main camera. The user interface goes first: a pointer over a
/// UI raycast graphic reaches no collider, nor does a press that began on one.
/// </summary>
internal sealed class ColliderPointer
{
    readonly Engine engine;
    SceneObject? hovered;
    Vector2 lastPointer = new(float.NaN);

    public ColliderPointer(Engine engine) => this.engine = engine;

    public void Process()
    {
        var scene = engine.Scene;
        if (scene is null || (scene.Physics2DIfAny is null && scene.Physics3DIfAny is null)) { hovered = null; return; }
        var input = engine.Input;
        var pos = input.PointerPosition;
        var moved = pos != lastPointer;
        if (!input.PointerDown && !moved) return;
        lastPointer = pos;
        var hit = engine.Ui.IsPointerOverUi ? null : HitAt(scene, pos);
        if (hit != hovered)
        {
            hovered = hit;
            if (hit is not null) Notify(hit, down: false);
        }
        if (input.PointerDown && hit is not null) Notify(hit, down: true);
    }

    static SceneObject? HitAt(Scene scene, Vector2 pos)
    {
        var cam = scene.MainCamera;
        if (cam is null) return null;
        if (scene.Physics2DIfAny is { } w2)
        {
            var p = cam.ScreenToWorldPoint(new Vector3(pos, -cam.Transform.Position.Z));
            if (w2.OverlapPoint(new Vector2(p.X, p.Y)) is { } c2) return c2.SceneObject;
        }
        if (scene.Physics3DIfAny is { } w3 && w3.Raycast(cam.ScreenPointToRay(pos), cam.FarClip, out var hit))
            return hit.SceneObject;
        return null;
    }

    void Notify(SceneObject o, bool down)
    {
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                if (down) c.OnPointerDownOnCollider();
                else c.OnPointerEnterCollider();
            }
            catch (Exception ex)
            {
                engine.ReportException(c, down ? "pointer down on collider" : "pointer enter on collider", ex);
            }
        }
    }
}
