using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quietbox.Platform;

/// <summary>
/// Writes the loaded scene as JSON: scene, frame, time, class-wide values, preferences and every
/// object with its pose, on-screen centre and component state. The same run gives the same bytes.
/// </summary>
public static class SceneDump
{
    /// <summary>Key-state writers of engine components, by type; other engine types add theirs.</summary>
    static readonly Dictionary<Type, Action<Component, Utf8JsonWriter>> Describers = new();
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly object Gate = new();

    static SceneDump()
    {
        Describe<SpriteRenderer>((c, w) => { w.WriteString("sprite", c.Sprite?.Name); WriteColor(w, "color", c.Color); w.WriteNumber("sortingOrder", c.SortingOrder); });
        Describe<Image>((c, w) => { w.WriteString("sprite", c.Sprite?.Name); WriteColor(w, "color", c.Color); Num(w, "fillAmount", c.FillAmount); });
        Describe<Text>((c, w) => { w.WriteString("text", c.Value); WriteColor(w, "color", c.Color); });
        Describe<AudioSource>((c, w) => { w.WriteBoolean("playing", c.IsPlaying); Num(w, "volume", c.Volume); w.WriteString("clip", c.Clip?.Name); w.WriteBoolean("loop", c.Loop); });
        Describe<Camera>((c, w) => { w.WriteBoolean("orthographic", c.Orthographic); Num(w, "orthographicSize", c.OrthographicSize); Num(w, "fieldOfView", c.FieldOfView); });
        Describe<Canvas>((c, w) => { w.WriteString("mode", c.Mode.ToString()); w.WriteNumber("sortingOrder", c.SortingOrder); });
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
        Describe<Rigidbody2D>((c, w) =>
        {
            w.WriteString("bodyType", c.BodyType.ToString());
            Vec(w, "velocity", c.Velocity);
            Num(w, "angularVelocity", c.AngularVelocity);
            Num(w, "gravityScale", c.GravityScale);
        });
        Describe<Rigidbody>((c, w) =>
        {
            w.WriteBoolean("isKinematic", c.IsKinematic);
            Vec(w, "velocity", c.Velocity);
            Vec(w, "angularVelocity", c.AngularVelocity);
        });
        Describe<ParticleSystem>((c, w) => { w.WriteBoolean("playing", c.IsPlaying); w.WriteNumber("particles", c.ParticleCount); });
        Describe<EventSystem>((c, w) => w.WriteString("selected", c.CurrentSelected?.Path));
        Describe<RectTransform>((c, w) =>
        {
            var (min, size) = c.CanvasRect;
            Vec(w, "canvasMin", min);
            Vec(w, "canvasSize", size);
        });
    }

    public static void Describe<T>(Action<T, Utf8JsonWriter> describe) where T : Component
    {
        lock (Gate) Describers[typeof(T)] = (c, w) => describe((T)c, w);
    }

    public static void Write(Engine engine, string path)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(engine, fs);
    }

    /// <summary>Writes a dump for a host; a failed write is logged, the run goes on, and false is returned.</summary>
    public static bool TryWrite(Engine engine, string path)
    {
        try { Write(engine, path); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            engine.Log.Error($"Could not write the dump '{Log.Quote(path, 200)}': {ex.Message}");
            return false;
        }
    }

    public static void Write(Engine engine, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var scene = engine.Scene;
        w.WriteStartObject();
        w.WriteStartObject("scene");
        w.WriteNumber("index", scene?.BuildIndex ?? -1);
        w.WriteString("name", scene?.Name);
        w.WriteEndObject();
        w.WriteNumber("frame", engine.Time.FrameCount - 1);
        Num(w, "time", engine.Time.TimeSinceStart);
        Num(w, "timeScale", engine.Time.TimeScale);
        Num(w, "volume", engine.Audio.Volume);

        w.WriteStartObject("statics");
        foreach (var f in ClassWide.Fields(engine.Options.AppAssemblies))
        {
            w.WritePropertyName(TypeName(f.DeclaringType!) + "." + f.Name);
            WriteValue(w, f.FieldType, SafeGet(f, null));
        }
        w.WriteEndObject();

        w.WriteStartObject("prefs");
        foreach (var kv in engine.Prefs.All) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();

        w.WriteStartArray("objects");
        if (scene is not null)
            foreach (var root in scene.Roots) WriteObject(engine, w, root);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    static void WriteObject(Engine engine, Utf8JsonWriter w, SceneObject o)
    {
        var t = o.Transform;
        w.WriteStartObject();
        w.WriteString("path", o.Path);
        w.WriteString("name", o.Name);
        w.WriteBoolean("active", o.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
        w.WriteString("tag", o.Tag);
        w.WriteNumber("layer", o.Layer);
        Vec(w, "position", t.Position);
        Vec(w, "localPosition", t.LocalPosition);
        Vec(w, "rotation", t.EulerAngles);
        Vec(w, "localRotation", t.LocalEulerAngles);
        Vec(w, "scale", t.LocalScale);
        if (ScreenCentre(engine, o) is { } sc) Vec(w, "screen", sc);
        else w.WriteNull("screen");
        w.WriteStartArray("components");
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            if (IsAppType(engine, c.GetType())) WriteAppFields(w, c);
            else
            {
                Action<Component, Utf8JsonWriter>? d;
                lock (Gate) Describers.TryGetValue(c.GetType(), out d);
                d?.Invoke(c, w);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("children");
        for (var i = 0; i < t.ChildCount; i++) WriteObject(engine, w, t.GetChild(i).Owner);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Centre of a pointable or drawn object in reference-canvas units (top-left origin, y down).</summary>
    public static Vector2? ScreenCentre(Engine engine, SceneObject o)
    {
        if (o.GetComponent<RectTransform>() is { } rt)
        {
            var c = rt.CanvasCenter;
            return new Vector2(c.X, ScreenInfo.ReferenceHeight - c.Y);
        }
        var drawnOrPointable = false;
        foreach (var c in o.Components)
        {
            var n = c.GetType().Name;
            if (c is SpriteRenderer || n.EndsWith("Renderer", StringComparison.Ordinal) || n.Contains("Collider", StringComparison.Ordinal) || n == "ParticleSystem")
            { drawnOrPointable = true; break; }
        }
        if (!drawnOrPointable) return null;
        var cam = o.Scene.MainCamera;
        if (cam is null) return null;
        var s = cam.WorldToScreenPoint(o.Transform.Position);
        if (!cam.Orthographic && s.Z <= 0) return null;
        return engine.Screen.ToReferenceTopLeft(new Vector2(s.X, s.Y));
    }

    static bool IsAppType(Engine engine, Type t) => engine.Options.AppAssemblies.Contains(t.Assembly);

    static void WriteAppFields(Utf8JsonWriter w, Component c)
    {
        foreach (var f in AppFields(c.GetType()))
        {
            var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)] : f.Name;
            if (!Dumpable(f.FieldType)) continue;
            w.WritePropertyName(name);
            WriteValue(w, f.FieldType, SafeGet(f, c));
        }
    }

    static FieldInfo[] AppFields(Type t)
    {
        lock (Gate)
        {
            if (FieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .OrderBy(f => f.MetadataToken));
            return FieldCache[t] = list.ToArray();
        }
    }

    static bool Dumpable(Type t)
    {
        var u = Nullable.GetUnderlyingType(t) ?? t;
        return u.IsPrimitive || u.IsEnum || u == typeof(string) || u == typeof(Vector2) || u == typeof(Vector3) || u == typeof(Quaternion)
            || u == typeof(Color) || typeof(SceneObject).IsAssignableFrom(u) || typeof(Component).IsAssignableFrom(u) || u == typeof(Transform)
            || u == typeof(decimal);
    }

    static object? SafeGet(FieldInfo f, object? target)
    {
        try { return f.GetValue(target); }
        catch (Exception ex) when (ex is TargetInvocationException or TypeInitializationException or FieldAccessException) { return null; }
    }

    static void WriteValue(Utf8JsonWriter w, Type declared, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case byte or sbyte or short or ushort or uint or ulong or char or decimal:
                w.WriteNumberValue(Convert.ToDecimal(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Vector2 v2: VecValue(w, v2); break;
            case Vector3 v3: VecValue(w, v3); break;
            case Quaternion q: VecValue(w, Euler.FromQuaternion(q)); break;
            case Color c: ColorValue(w, c); break;
            case SceneObject o: w.WriteStringValue(o.IsDestroyed ? null : o.Path); break;
            case Transform t: w.WriteStringValue(t.Owner.IsDestroyed ? null : t.Owner.Path); break;
            case Component comp: w.WriteStringValue(comp.IsDestroyed ? null : SafePath(comp)); break;
            default: w.WriteStringValue(declared.Name); break;
        }
    }

    static string? SafePath(Component c)
    {
        try { return c.SceneObject.Path; }
        catch (InvalidOperationException) { return null; }
    }

    static string TypeName(Type t) => t.IsNested ? TypeName(t.DeclaringType!) + "." + t.Name : t.Name;

    static void Num(Utf8JsonWriter w, string name, float v)
    {
        if (float.IsFinite(v)) w.WriteNumber(name, v); else w.WriteString(name, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void Vec(Utf8JsonWriter w, string name, Vector2 v) { w.WritePropertyName(name); VecValue(w, v); }
    public static void Vec(Utf8JsonWriter w, string name, Vector3 v) { w.WritePropertyName(name); VecValue(w, v); }

    static void VecValue(Utf8JsonWriter w, Vector2 v)
    {
        w.WriteStartArray(); Elem(w, v.X); Elem(w, v.Y); w.WriteEndArray();
    }

    static void VecValue(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray(); Elem(w, v.X); Elem(w, v.Y); Elem(w, v.Z); w.WriteEndArray();
    }

    static void Elem(Utf8JsonWriter w, float f)
    {
        // Round away float noise so dumps read cleanly; six decimals is far below anything visible.
        if (float.IsFinite(f)) w.WriteNumberValue(Math.Round((double)f, 6)); else w.WriteNullValue();
    }

    public static void WriteColor(Utf8JsonWriter w, string name, Color c) { w.WritePropertyName(name); ColorValue(w, c); }

    static void ColorValue(Utf8JsonWriter w, Color c)
    {
        w.WriteStartArray(); Elem(w, c.r); Elem(w, c.g); Elem(w, c.b); Elem(w, c.a); w.WriteEndArray();
    }

    /// <summary>Writes the handler names of a bound event as ["Class.Operation", …].</summary>
    public static void Handlers(Utf8JsonWriter w, string name, IEnumerable<string> handlers)
    {
        w.WriteStartArray(name);
        foreach (var h in handlers) w.WriteStringValue(h);
        w.WriteEndArray();
    }
}
