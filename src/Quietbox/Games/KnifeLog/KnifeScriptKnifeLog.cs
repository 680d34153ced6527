using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Games.KnifeLog;

/// <summary>
/// One knife. It waits where it was placed until a press (any press on the scene, or Space, Enter
/// or Up) throws it; its first contact after the throw decides: the log holds it (it turns with the
/// log from then on), a knife throws it off (the game is lost), and anything else, or flying out of
/// the view, loses too, so a game never ends without a way on. A knife that is no longer held is
/// put away once it is out of the view.
/// </summary>
public sealed class KnifeScriptKnifeLog : Component
{
    /// <summary>Tags the game reads on the other collider of a contact.</summary>
    public const string LogTag = "Log", KnifeTag = "Knife";

    /// <summary>The impulse of the throw; its direction is the throw's, from the spawn point to the log.</summary>
    public Vector2 throwForce = new(0f, 28f);
    /// <summary>The live knife: it can be thrown and its first contact after the throw counts.</summary>
    public bool isActive = true;
    /// <summary>Thrown already: presses while it flies do nothing.</summary>
    public bool isThrown;
    public Rigidbody2D? rb;
    public BoxCollider2D? knifeCollider;
    public AudioSource? throwSound;
    /// <summary>The wooden thunk of a knife sticking in the log.</summary>
    public AudioSource? hitLogSound;
    /// <summary>The clink of a knife glancing off a stuck one.</summary>
    public AudioSource? hitKnifeSound;
    /// <summary>Offset and size the collider takes once the knife is stuck: the part left out of the log.</summary>
    public float stuckOffsetY = -0.4f, stuckHeight = 1.2f;
    /// <summary>Vertical speed of a knife thrown off a stuck one.</summary>
    public float bounceSpeed = -2f;

    /// <summary>Half the knife's length plus a little: how far past the view's edge it counts as gone.</summary>
    const float ViewMargin = 1.1f;

    Vector2 rest;
    // Physics steps until a thrown-off knife starts to tumble: once clear of the knife it hit, so the touch does not stop the spin.
    int tumbleIn;
    float tumble;

    protected override void OnCreate()
    {
        rb = GetComponent<Rigidbody2D>();
        knifeCollider = GetComponent<BoxCollider2D>();
        var p = Transform.Position;
        rest = new Vector2(p.X, p.Y);
    }

    protected override void OnFrame()
    {
        if (isActive && !isThrown && ThrowPressed()) Throw();
        if (isThrown) WatchTheView();
    }

    bool ThrowPressed()
    {
        // The engine already keeps presses that land on a control (home, restart) from the pointer queries.
        if (Input.GetMouseButtonDown(0)) return true;
        if (Engine.Ui.CurrentSelected is not null) return false;
        return Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Up);
    }

    void Throw()
    {
        if (rb is null) return;
        isThrown = true;
        throwSound?.Play();
        rb.AddForce(throwForce, ForceMode2D.Impulse);
        rb.GravityScale = 1f;
        GameControllerKnifeLog.Instance?.GameUIKnifeLog?.DecrementDisplayedKnifeCount();
    }

    // A waiting knife holds its place: a stuck knife swept into it must not push it away.
    protected override void OnPhysicsStep()
    {
        if (rb is null) return;
        if (tumbleIn > 0 && --tumbleIn == 0) rb.AngularVelocity = tumble;
        if (isThrown) return;
        if (rb.Velocity != Vector2.Zero) rb.Velocity = Vector2.Zero;
        if (rb.AngularVelocity != 0f) rb.AngularVelocity = 0f;
        var p = rb.Position;
        if (p != rest) rb.MovePosition(rest);
    }

    protected override void OnContactEnter2D(Contact2D contact) => Touched(contact);

    // A touch that began while the knife waited becomes its first contact once it is thrown.
    protected override void OnContactStay2D(Contact2D contact) => Touched(contact);

    protected override void OnTriggerEnter2D(Contact2D contact) => Touched(contact);

    void Touched(in Contact2D contact)
    {
        var other = contact.Other;
        if (!isActive || !isThrown) return;
        isActive = false;
        var game = GameControllerKnifeLog.Instance;
        switch (other.Tag)
        {
            case LogTag:
                Seat(contact.OtherCollider as CircleCollider2D);
                Stick(other.Transform);
                game?.OnSuccesfulKnifeHit();
                break;
            case KnifeTag:
                Bounce();
                game?.StartGameOverSequence(false);
                break;
            default:
                // Nothing else belongs in the knife's path; ending the game here keeps it from waiting for ever.
                game?.StartGameOverSequence(false);
                break;
        }
    }

    void Stick(Transform log)
    {
        if (rb is not null)
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
            rb.BodyType = BodyType2D.Kinematic;
            // From now on the log carries it; a carried body has nothing to sweep.
            rb.ContinuousCollision = false;
        }
        Transform.SetParent(log, keepWorld: true);
        if (knifeCollider is not null)
        {
            knifeCollider.Offset = new Vector2(knifeCollider.Offset.X, stuckOffsetY);
            knifeCollider.Size = new Vector2(knifeCollider.Size.X, stuckHeight);
        }
        if (hitLogSound is not null)
        {
            hitLogSound.Pitch = Random.Range(0.9f, 1.1f);
            hitLogSound.Play();
        }
    }

    /// <summary>
    /// Slides the knife along its own length so its tip rests on the log's round collider: the
    /// blade then sinks into the drawn wood by the same depth however far the last step carried it.
    /// </summary>
    void Seat(CircleCollider2D? log)
    {
        if (log is null || knifeCollider is null) return;
        var up3 = Transform.TransformDirection(Vector3.UnitY);
        var up = new Vector2(up3.X, up3.Y);
        var c3 = log.Transform.TransformPoint(new Vector3(log.Offset, 0f));
        var p3 = Transform.Position;
        var tip = knifeCollider.Offset.Y + knifeCollider.Size.Y * 0.5f;
        var d = new Vector2(p3.X - c3.X, p3.Y - c3.Y) + up * tip;
        var r = log.Radius * MathF.Max(log.Transform.LossyScale.X, log.Transform.LossyScale.Y);
        var b = Vector2.Dot(d, up);
        var disc = b * b - d.LengthSquared() + r * r;
        if (!(disc >= 0f)) return;
        var shift = -b - MathF.Sqrt(disc);
        // Only a small correction: a glancing touch keeps its place.
        if (MathF.Abs(shift) > 0.8f) return;
        Transform.Position = p3 + new Vector3(up * shift, 0f);
    }

    void Bounce()
    {
        if (rb is not null)
        {
            rb.Velocity = new Vector2(rb.Velocity.X, bounceSpeed);
            // A little tumble as it drops away.
            rb.FreezeRotation = false;
            tumble = Random.Range(0, 2) == 0 ? -300f : 300f;
            tumbleIn = 4;
        }
        if (hitKnifeSound is not null)
        {
            hitKnifeSound.Pitch = Random.Range(0.94f, 1.06f);
            hitKnifeSound.Play();
        }
    }

    /// <summary>A live knife that leaves the view is lost; a fallen one is put away once below it.</summary>
    void WatchTheView()
    {
        var cam = Scene.MainCamera;
        if (cam is null || rb is null || rb.BodyType != BodyType2D.Dynamic) return;
        var half = cam.OrthographicSize;
        var halfWidth = half * cam.Aspect;
        var c = cam.Transform.Position;
        var p = Transform.Position;
        var outside = p.Y < c.Y - half - ViewMargin || p.Y > c.Y + half + ViewMargin || MathF.Abs(p.X - c.X) > halfWidth + ViewMargin;
        if (!outside) return;
        if (isActive)
        {
            isActive = false;
            GameControllerKnifeLog.Instance?.StartGameOverSequence(false);
        }
        // Gone for good: one that flew out of the top would otherwise fall back through the scene.
        SceneObject.SetActive(false);
    }
}
