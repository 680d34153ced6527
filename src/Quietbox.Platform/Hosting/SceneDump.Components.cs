/*
 * Holds the table that says which state of a component goes into a scene dump, and the helpers
 * that write materials and boxes as JSON. The static constructor fills the table through Describe,
 * one writer per component class. ChainOf then collects the writers that apply to a concrete type,
 * base class first, and caches the result. Both tables are shared and are read and changed under
 * Gate; Describe empties the cache so that a writer added later takes effect.
 */
using System.Numerics;
using System.Text.Json;

namespace Quietbox.Platform;

/// <summary>
/// Key-state writers of the engine's components, by type. A component is described by the writers
/// of its class and of its engine base classes, base first (a box collider writes the collider's
/// fields, then its size). A new engine component or field gets its line here; the writers keep
/// their property order, so dumps stay comparable.
/// </summary>
public static partial class SceneDump
{
    /// <summary>
    /// Keyed by the exact class a writer was registered for; inheritance is resolved in ChainOf.
    /// </summary>
    static readonly Dictionary<Type, Action<Component, Utf8JsonWriter>> Describers = new();
    /// <summary>
    /// Finished chains by concrete type, built on first request and dropped whenever a writer
    /// changes.
    /// </summary>
    static readonly Dictionary<Type, Action<Component, Utf8JsonWriter>[]> Chains = new();

    /// <summary>
    /// Static field initialisers run before this body, so the two tables exist when the first
    /// Describe call uses them. The order of the groups does not affect a dump, since ChainOf
    /// orders writers by inheritance.
    /// </summary>
    static SceneDump()
    {
        DescribeDrawing();
        DescribeUi();
        DescribePhysics();
        DescribeAudioAndAnimation();
    }

    /// <summary>Adds (or replaces) the writer of one engine component class.</summary>
    public static void Describe<T>(Action<T, Utf8JsonWriter> describe) where T : Component
    {
        lock (Gate)
        {
            // The wrapper lets writers of different component types share one table. The cast
            // holds because ChainOf picks a writer only for its own class or a class derived from
            // it.
            Describers[typeof(T)] = (c, w) => describe((T)c, w);
            // A cached chain holds the writers themselves, so it would go on using a replaced one.
            // All are dropped, since a change to a base class affects the chains of its subclasses
            // too.
            Chains.Clear();
        }
    }

    /// <summary>
    /// Returns the writers for a component of type t. A class without its own writer still gets
    /// those of its bases, and one with none at all gets an empty array, which is cached like the
    /// others. The array is shared between callers and must not be modified.
    /// </summary>
    static Action<Component, Utf8JsonWriter>[] ChainOf(Type t)
    {
        lock (Gate)
        {
            if (Chains.TryGetValue(t, out var chain)) return chain;
            var list = new List<Action<Component, Utf8JsonWriter>>();
            // Walks from the concrete class upwards and inserts in front, which reverses the
            // order: for B derived from A, B is found first, then A goes before it, giving A, B.
            // Component itself is left out.
            for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
                if (Describers.TryGetValue(k, out var d)) list.Insert(0, d);
            return Chains[t] = list.ToArray();
        }
    }

    static void DescribeDrawing()
    {
        // WriteString writes a JSON null for a null string, so the key stays in the dump when no
        // sprite is set.
        Describe<SpriteRenderer>((c, w) => { w.WriteString("sprite", c.Sprite?.Name); WriteColor(w, "color", c.Color); w.WriteNumber("sortingOrder", c.SortingOrder); });
        Describe<Camera>((c, w) => { w.WriteBoolean("orthographic", c.Orthographic); Num(w, "orthographicSize", c.OrthographicSize); Num(w, "fieldOfView", c.FieldOfView); });
        Describe<MeshRenderer>((c, w) =>
        {
            var mesh = c.Mesh;
            w.WriteString("mesh", mesh?.Name);
            w.WriteNumber("vertices", mesh?.VertexCount ?? 0);
            w.WriteNumber("triangles", mesh?.TriangleCount ?? 0);
            // Turns false if a vertex has a NaN or infinite coordinate. Without a mesh it stays
            // true.
            var finite = true;
            // The box starts inside out, so the first point sets both corners. If no point is
            // added it stays that way, and WriteBox writes null.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            if (mesh is not null)
            {
                // Bounds of the vertices as they are now (a deformed mesh need not have recalculated its own).
                var m = c.Transform.LocalToWorld;
                foreach (var v in mesh.Vertices)
                {
                    // A broken vertex is reported through "finite" and left out of the box, so the
                    // bounds still describe the remaining ones.
                    if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) { finite = false; continue; }
                    // The corners are taken after the transform, so the box is aligned to the
                    // world axes and not to the object's own.
                    var p = Vector3.Transform(v, m);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            w.WriteBoolean("finite", finite);
            WriteBox(w, "bounds", min, max);
            WriteMaterial(w, "material", c.Material);
            w.WriteBoolean("static", c.Static);
            w.WriteNumber("sortingOrder", c.SortingOrder);
        });
        Describe<LineRenderer>((c, w) =>
        {
            var n = c.PositionCount;
            w.WriteNumber("points", n);
            w.WriteBoolean("worldSpace", c.UseWorldSpace);
            w.WriteBoolean("loop", c.Loop);
            Num(w, "startWidth", c.StartWidth);
            Num(w, "endWidth", c.EndWidth);
            WriteColor(w, "startColor", c.StartColor);
            WriteColor(w, "endColor", c.EndColor);
            // Same inside-out start as for a mesh: a line without points gets null bounds. The box
            // covers the points alone and does not add the line's width.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < n; i++)
            {
                var p = c.GetWorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            WriteBox(w, "bounds", min, max);
            // Without a gradient the key is left out, unlike the material below, which is written
            // as null.
            if (c.Gradient is { } g)
            {
                w.WriteStartArray("gradient");
                foreach (var stop in g.Stops)
                {
                    w.WriteStartObject();
                    Num(w, "time", stop.Time);
                    WriteColor(w, "color", stop.Color);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteString("textureMode", c.TextureMode.ToString());
            WriteMaterial(w, "material", c.Material);
            w.WriteNumber("sortingOrder", c.SortingOrder);
        });
        Describe<ParticleSystem>((c, w) => { w.WriteBoolean("playing", c.IsPlaying); w.WriteNumber("particles", c.ParticleCount); });
    }

    static void DescribeUi()
    {
        Describe<Image>((c, w) => { w.WriteString("sprite", c.Sprite?.Name); WriteColor(w, "color", c.Color); Num(w, "fillAmount", c.FillAmount); });
        Describe<Text>((c, w) => { w.WriteString("text", c.Value); WriteColor(w, "color", c.Color); });
        // The last two keys appear only for a modal canvas, so their absence means the canvas is
        // not modal.
        Describe<Canvas>((c, w) => { w.WriteString("mode", c.Mode.ToString()); w.WriteNumber("sortingOrder", c.SortingOrder); if (c.Modal) { w.WriteBoolean("modal", true); Handlers(w, "onCancel", c.OnCancel.HandlerNames); } });
        Describe<Button>((c, w) => { w.WriteBoolean("interactable", c.Interactable); Handlers(w, "onClick", c.OnClick.HandlerNames); });
        Describe<Slider>((c, w) =>
        {
            Num(w, "value", c.Value); Num(w, "min", c.Min); Num(w, "max", c.Max);
            Handlers(w, "onValueChanged", c.OnValueChanged.HandlerNames);
        });
        Describe<Toggle>((c, w) => { w.WriteBoolean("isOn", c.IsOn); Handlers(w, "onValueChanged", c.OnValueChanged.HandlerNames); });
        Describe<PointerEvents>((c, w) =>
        {
            Handlers(w, "onPointerDown", c.OnPointerDown.HandlerNames);
            Handlers(w, "onPointerUp", c.OnPointerUp.HandlerNames);
            Handlers(w, "onPointerEnter", c.OnPointerEnter.HandlerNames);
            Handlers(w, "onPointerClick", c.OnPointerClick.HandlerNames);
        });
        Describe<ScrollView>((c, w) => { Vec(w, "normalizedPosition", c.NormalizedPosition); Handlers(w, "onValueChanged", c.OnValueChanged.HandlerNames); });
        // Writes the path of the selected object, or null when nothing is selected.
        Describe<EventSystem>((c, w) => w.WriteString("selected", c.CurrentSelected?.Path));
        Describe<RectTransform>((c, w) =>
        {
            var (min, size) = c.CanvasRect;
            Vec(w, "canvasMin", min);
            Vec(w, "canvasSize", size);
        });
    }

    static void DescribePhysics()
    {
        Describe<Rigidbody2D>((c, w) =>
        {
            w.WriteString("bodyType", c.BodyType.ToString());
            Vec(w, "velocity", c.Velocity);
            Num(w, "angularVelocity", c.AngularVelocity);
            Num(w, "gravityScale", c.GravityScale);
            w.WriteBoolean("bullet", c.IsBullet);
        });
        Describe<Collider2D>((c, w) =>
        {
            w.WriteBoolean("trigger", c.IsTrigger);
            Vec(w, "offset", c.Offset);
            var b = c.Bounds;
            // The z of 0 only fills the Vector3 parameters; flat keeps it out of the dump.
            WriteBox(w, "bounds", new Vector3(b.Min, 0f), new Vector3(b.Max, 0f), flat: true);
        });
        Describe<BoxCollider2D>((c, w) => { Vec(w, "size", c.Size); Num(w, "edgeRadius", c.EdgeRadius); });
        Describe<CircleCollider2D>((c, w) => Num(w, "radius", c.Radius));
        Describe<PolygonCollider2D>((c, w) =>
        {
            // Points keep the order of the collider's list, so reordering them shows up as a
            // difference between dumps.
            w.WriteStartArray("points");
            foreach (var p in c.Points) VecValue(w, p);
            w.WriteEndArray();
        });
        Describe<WheelJoint2D>((c, w) =>
        {
            // A connected body that has been destroyed is written as null, the same as none, and
            // its scene object is not touched.
            w.WriteString("connectedBody", c.ConnectedBody is { IsDestroyed: false } b ? b.SceneObject.Path : null);
            w.WriteBoolean("useMotor", c.UseMotor);
            Num(w, "motorSpeed", c.MotorSpeed);
            Num(w, "maxMotorTorque", c.MaxMotorTorque);
            Num(w, "jointSpeed", c.JointSpeed);
            w.WriteBoolean("rigidPivot", c.RigidPivot);
        });
        Describe<Rigidbody>((c, w) =>
        {
            w.WriteBoolean("isKinematic", c.IsKinematic);
            Vec(w, "velocity", c.Velocity);
            Vec(w, "angularVelocity", c.AngularVelocity);
            w.WriteBoolean("continuousCollision", c.ContinuousCollision);
        });
        Describe<Collider>((c, w) => { w.WriteBoolean("trigger", c.IsTrigger); Vec(w, "center", c.Center); });
        Describe<BoxCollider>((c, w) => Vec(w, "size", c.Size));
        Describe<SphereCollider>((c, w) => Num(w, "radius", c.Radius));
    }

    static void DescribeAudioAndAnimation()
    {
        Describe<AudioSource>((c, w) =>
        {
            w.WriteBoolean("playing", c.IsPlaying);
            Num(w, "volume", c.Volume);
            w.WriteString("clip", c.Clip?.Name);
            w.WriteBoolean("loop", c.Loop);
            w.WriteNumber("plays", c.PlayCount);
            Num(w, "pitch", c.Pitch);
            w.WriteBoolean("mute", c.Mute);
        });
        Describe<Animator>((c, w) =>
        {
            w.WriteString("state", c.CurrentState);
            Num(w, "normalizedTime", c.NormalizedTime);
            Num(w, "speed", c.Speed);
        });
    }

    /// <summary>A material by its look; null when there is none (drawn plain white).</summary>
    static void WriteMaterial(Utf8JsonWriter w, string name, Material? m)
    {
        // The key is written even without a material, so a reader finds it in either case.
        if (m is null) { w.WriteNull(name); return; }
        w.WriteStartObject(name);
        w.WriteString("name", m.Name);
        WriteColor(w, "color", m.Color);
        w.WriteString("texture", m.Texture?.Name);
        w.WriteBoolean("unlit", m.Unlit);
        Num(w, "shininess", m.Shininess);
        Num(w, "specularStrength", m.SpecularStrength);
        Num(w, "rimLight", m.RimLight);
        Num(w, "rimWidth", m.RimWidth);
        WriteColor(w, "rimColor", m.RimColor);
        w.WriteEndObject();
    }

    /// <summary>An axis-aligned box as {min, max}; null when empty (min beyond max).</summary>
    static void WriteBox(Utf8JsonWriter w, string name, Vector3 min, Vector3 max, bool flat = false)
    {
        // Testing X is enough for the boxes built above: they start inside out on all three axes,
        // and a point sets the three together. A single point gives min equal to max and is
        // written as a box of no size.
        if (min.X > max.X) { w.WriteNull(name); return; }
        w.WriteStartObject(name);
        // A flat box has two-component corners, for 2D colliders.
        if (flat) { Vec(w, "min", new Vector2(min.X, min.Y)); Vec(w, "max", new Vector2(max.X, max.Y)); }
        else { Vec(w, "min", min); Vec(w, "max", max); }
        w.WriteEndObject();
    }
}
