using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quietbox.Platform;

/// <summary>
/// Writes the loaded scene as JSON: scene, frame, time, input switches, class-wide values,
/// preferences and every object with its pose, on-screen centre and component state. The same run
/// gives the same bytes: fields come in a fixed order and numbers are written culture-free.
/// Engine components are described in SceneDump.Components.cs; the app's own components by their
/// fields (SceneDump.Values.cs).
/// </summary>
public static partial class SceneDump
{
    static readonly object Gate = new();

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
        if (scene?.Physics2DIfAny is { } world2D) Num(w, "physics2DScale", world2D.Scale);
        w.WriteEndObject();
        w.WriteNumber("frame", engine.Time.FrameCount - 1);
        Num(w, "time", engine.Time.TimeSinceStart);
        Num(w, "timeScale", engine.Time.TimeScale);
        Num(w, "volume", engine.Audio.Volume);
        WriteInput(engine, w);

        w.WriteStartObject("statics");
        foreach (var f in ClassWide.Fields(engine.Options.AppAssemblies))
        {
            w.WritePropertyName(TypeName(f.DeclaringType!) + "." + f.Name);
            WriteValue(w, f.FieldType, SafeGet(f, null), 0);
        }
        w.WriteEndObject();

        w.WriteStartObject("prefs");
        foreach (var kv in engine.Prefs.All) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();

        w.WriteStartArray("objects");
        if (scene is not null)
            foreach (var root in scene.Roots) WriteObject(engine, w, root);
        w.WriteEndArray();
        // The app's cards, banner and toasts, which no scene load replaces.
        w.WriteStartArray("persistent");
        if (engine.Scenes.PersistentIfAny is { } persistent)
            foreach (var root in persistent.Roots) WriteObject(engine, w, root);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>The app-wide input switches and the primary pointer as the game sees it this frame.</summary>
    static void WriteInput(Engine engine, Utf8JsonWriter w)
    {
        var input = engine.Input;
        w.WriteStartObject("input");
        w.WriteBoolean("multiTouch", input.MultiTouchEnabled);
        w.WriteBoolean("pointerHeld", input.PointerHeld);
        Vec(w, "pointer", engine.Screen.ToReferenceTopLeft(input.PointerPosition));
        w.WriteNumber("touches", input.TouchCount);
        w.WriteEndObject();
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
            if (IsAppType(c.GetType())) WriteAppFields(w, c);
            else
                foreach (var d in ChainOf(c.GetType())) d(c, w);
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
            // A world-space canvas counts its units from the root's pivot, in the root's plane.
            if (RootCanvasOf(rt) is { Mode: CanvasMode.WorldSpace } wc)
                return WorldToReference(engine, o.Scene.MainCamera, wc.Transform.TransformPoint(new Vector3(c.X, c.Y, 0f)));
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
        return WorldToReference(engine, o.Scene.MainCamera, o.Transform.Position);
    }

    static Vector2? WorldToReference(Engine engine, Camera? cam, Vector3 world)
    {
        if (cam is null || cam.IsDestroyed) return null;
        var s = cam.WorldToScreenPoint(world);
        if (!cam.Orthographic && s.Z <= 0) return null;
        return engine.Screen.ToReferenceTopLeft(new Vector2(s.X, s.Y));
    }

    /// <summary>The canvas at the top of a rectangle's chain of rectangles, if it has one.</summary>
    static Canvas? RootCanvasOf(RectTransform rt)
    {
        var top = rt;
        while (top.ParentRect is { } p) top = p;
        return top.GetComponent<Canvas>();
    }

    // Whatever the engine does not define is the app's (or a test's) own, and is shown by its fields.
    static bool IsAppType(Type t) => t.Assembly != typeof(Component).Assembly;

    static string TypeName(Type t) => t.IsNested ? TypeName(t.DeclaringType!) + "." + t.Name : t.Name;

    // ---- number, vector and colour writers shared by every describer ----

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

    static void VecValue(Utf8JsonWriter w, Vector4 v)
    {
        w.WriteStartArray(); Elem(w, v.X); Elem(w, v.Y); Elem(w, v.Z); Elem(w, v.W); w.WriteEndArray();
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

    static object? SafeGet(FieldInfo f, object? target)
    {
        try { return f.GetValue(target); }
        catch (Exception ex) when (ex is TargetInvocationException or TypeInitializationException or FieldAccessException) { return null; }
    }
}
