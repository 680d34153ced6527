using System.Collections;

namespace Quietbox.Platform;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the virtual steps below on its main
/// thread only; none of them may block. An exception thrown from any of them is logged with the
/// component and object path and does not stop the frame.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabled = true;

    internal void Attach(SceneObject o) => owner = o;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;
    internal Engine? EngineOrNull => owner?.Engine;
    public Scene Scene => SceneObject.Scene;
    public string Name => SceneObject.Name;

    // The scene's context: game code reads clock, input, random and log only through these.
    public Clock Time => Engine.Time;
    public InputState Input => Engine.Input;
    public GameRandom Random => Engine.Random;
    public Log Log => Engine.Log;
    public Prefs Prefs => Engine.Prefs;
    public SceneManager Scenes => Engine.Scenes;

    public bool IsDestroyed { get; internal set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }

    /// <summary>Disabled components get no per-frame callbacks; toggling calls enable/disable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is not null) Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Active and enabled, on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner is not null && owner.ActiveInHierarchy;

    /// <summary>Creation step: once, when the object is first active after the component was added
    /// (after a scene builder or template has set all fields). Find own components here.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Every time the component becomes active and enabled (after <see cref="OnCreate"/>).</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the first <see cref="OnFrame"/>, also for objects created mid-frame.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Per-frame step, in the frame's per-frame phase.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Per-physics-step step: before each fixed 0.02 s step of the physics worlds.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Late per-frame step, after sequences, tweens and animators.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>When the component stops being active and enabled (hidden, disabled or destroyed).</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, when the component or its object is destroyed (also by a scene load).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// 2D contacts of this object's colliders (and, on a body's object, of the colliders on its
    /// children), after each physics step. Within one step every exit comes first, then every
    /// enter, then every stay; inside each group pairs go by the colliders' creation order, and each
    /// pair reaches its first-created side, then the other. A body leaving one trigger for the next in
    /// the same step thus hears the exit before the enter. The 3D callbacks follow the same order.
    /// A collider without a body meets no other collider without one (a trigger needs a body to meet
    /// static colliders).
    /// </summary>
    protected internal virtual void OnContactEnter2D(Contact2D contact) { }
    protected internal virtual void OnContactStay2D(Contact2D contact) { }
    protected internal virtual void OnContactExit2D(Contact2D contact) { }
    protected internal virtual void OnTriggerEnter2D(Contact2D contact) { }
    protected internal virtual void OnTriggerStay2D(Contact2D contact) { }
    protected internal virtual void OnTriggerExit2D(Contact2D contact) { }

    /// <summary>
    /// 3D contacts of this object's colliders (and, on a body's object, of the colliders on its
    /// children), after each physics step, in the order the 2D callbacks document: exits, then
    /// enters, then stays, each group in the colliders' creation order.
    /// </summary>
    protected internal virtual void OnContactEnter(Contact3D contact) { }
    protected internal virtual void OnContactStay(Contact3D contact) { }
    protected internal virtual void OnContactExit(Contact3D contact) { }
    protected internal virtual void OnTriggerEnter(Contact3D contact) { }
    protected internal virtual void OnTriggerStay(Contact3D contact) { }
    protected internal virtual void OnTriggerExit(Contact3D contact) { }

    /// <summary>The primary pointer went down over one of this object's 2D or 3D colliders.</summary>
    protected internal virtual void OnPointerDownOnCollider() { }

    /// <summary>The primary pointer moved onto one of this object's 2D or 3D colliders.</summary>
    protected internal virtual void OnPointerEnterCollider() { }

    /// <summary>A particle of a system on this object hit a collider.</summary>
    protected internal virtual void OnParticleCollision(SceneObject other) { }

    /// <summary>Internal hook for engine components (renderers, bodies) run before OnCreate.</summary>
    internal virtual void EngineAttach() { }

    /// <summary>Internal hook for engine components run after OnDestroy.</summary>
    internal virtual void EngineDetach() { }

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence owned by this component; <paramref name="name"/> lets it be stopped by name.</summary>
    public Sequence StartSequence(IEnumerator routine, string? name = null) => Engine.Sequences.Start(this, routine, name);

    /// <summary>Starts the component's parameterless method of that name that returns an iterator.</summary>
    public Sequence? StartSequence(string methodName) => Engine.Sequences.StartByName(this, methodName);

    /// <summary>Stops that sequence; a handle of one that already ended stops nothing.</summary>
    public void StopSequence(Sequence? sequence) { if (sequence is { } s) Engine.Sequences.Stop(s); }
    public void StopSequence(string name) => Engine.Sequences.StopByName(this, name);
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls a parameterless method after a delay in scaled seconds.</summary>
    public void Invoke(Action action, float delaySeconds) => Engine.Sequences.StartDelayed(this, action, delaySeconds);

    // ---- object helpers ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? FindObjectOfType<T>() where T : class => Scene.FindObjectOfType<T>();

    /// <summary>Destroys an object at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject? target, float delaySeconds = 0f) => Engine.Lifecycle.Destroy(target, delaySeconds);

    /// <summary>Clones a template at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        template.Instantiate(Scene, null, position, rotation);

    /// <summary>Clones a template under a parent (local pose as the template gives it).</summary>
    public SceneObject Instantiate(Template template, Transform parent) => template.Instantiate(Scene, parent);

    public override string ToString() => $"{GetType().Name} on {owner?.Path ?? "(detached)"}";
}
