using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Shared.Behaviours;

/// <summary>
/// Drags a 2D physics object with a finger, keeping the grip offset; released, it falls with twice
/// the normal gravity and bounces. It reads touches only (on the desktop the left mouse button is
/// touch 0, so the mouse drags too).
/// </summary>
public sealed class DragScript : Component
{
    Rigidbody2D? rb;
    CircleCollider2D? circle;
    float deltaX, deltaY;
    bool moveAllowed;

    static PhysicsMaterial2D Bouncy() => new() { Bounciness = 0.75f, Friction = 0.4f };

    protected override void OnCreate()
    {
        rb = GetComponent<Rigidbody2D>();
        circle = GetComponent<CircleCollider2D>();
        if (circle is not null) circle.Material = Bouncy();
    }

    protected override void OnFrame()
    {
        if (Input.TouchCount <= 0 || rb is null || rb.IsDestroyed) return;
        var touch = Input.GetTouch(0);
        var cam = Scene.MainCamera;
        if (cam is null) return;
        var w = cam.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
        // An empty screen (minimised window) maps to nothing; never hand that to the body.
        if (!float.IsFinite(w.X) || !float.IsFinite(w.Y)) return;
        var point = new Vector2(w.X, w.Y);
        if (circle is { IsDestroyed: true }) circle = null;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // A finger that lands on a control (home, a card) is the control's, not the object's.
                if (touch.BeganOnUi) break;
                if (Scene.Physics2D.OverlapPoint(point) is { } hit && hit.SceneObject == SceneObject)
                {
                    deltaX = point.X - Transform.Position.X;
                    deltaY = point.Y - Transform.Position.Y;
                    moveAllowed = true;
                    rb.FreezeRotation = true;
                    rb.Velocity = Vector2.Zero;
                    rb.GravityScale = 0f;
                    if (circle is not null) circle.Material = null;
                }
                break;
            case TouchPhase.Moved:
                if (circle is not null && moveAllowed && Scene.Physics2D.OverlapPoint(point) == circle)
                    rb.MovePosition(new Vector2(point.X - deltaX, point.Y - deltaY));
                break;
            case TouchPhase.Ended:
                moveAllowed = false;
                rb.FreezeRotation = false;
                rb.GravityScale = 2f;
                if (circle is not null) circle.Material = Bouncy();
                break;
        }
    }
}
