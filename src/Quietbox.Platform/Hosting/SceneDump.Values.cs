/*
 * Turns the values of fields into JSON by reflection, for the app-defined components and the
 * class-wide values of a dump. WriteObject enters through WriteAppFields, while the "statics"
 * section of Write calls WriteValue directly. Two stages share the work: Dumpable decides from a
 * field's declared type whether it appears, then WriteValue picks a form from the value's runtime
 * type and recurses through the list, grid, dictionary and struct cases. The answers about types
 * are kept in two static caches, which are read and filled only under Gate.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Quietbox.Platform;

/// <summary>
/// The app's own components are dumped by their fields: numbers, strings, vectors, colours,
/// references (by object path, "path#i" for the i-th of several components of one class on an
/// object; sprites, clips, meshes and materials by name), structs (by their
/// fields), arrays and lists of these, dictionaries with number or string keys (sorted by key) and
/// bound UI events (by handler name). Other fields (plain objects, delegates) are left out.
/// </summary>
public static partial class SceneDump
{
    /// <summary>Longer lists are written as their count (and whether all their numbers are finite), not item by item.</summary>
    public const int MaxListed = 256;

    /// <summary>
    /// Counts nested containers and structs, not leaves. A component's field starts at depth 1, so
    /// four lists inside one another are written as arrays and a fifth, at depth 5, shrinks to its
    /// type name. Class-wide values start at 0 and get one level more.
    /// </summary>
    const int MaxDepth = 4;

    /// <summary>
    /// Callers receive the cached array itself, so they must not change it.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly Dictionary<Type, bool> DumpableCache = new();

    static void WriteAppFields(Utf8JsonWriter w, object target)
    {
        foreach (var f in AppFields(target.GetType()))
        {
            // Must be tested before the name is written, because a property name without a value
            // is invalid JSON. Only the declared type counts: a field declared as object is
            // skipped whatever it holds.
            if (!Dumpable(f.FieldType)) continue;
            w.WritePropertyName(FieldName(f));
            WriteValue(w, f.FieldType, SafeGet(f, target), 1);
        }
    }

    // An auto-property's backing field "<Name>k__BackingField" is shown as "Name".
    static string FieldName(FieldInfo f) => f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)] : f.Name;

    /// <summary>Instance fields of a type below <see cref="Component"/>, own class first, each class in declaration order.</summary>
    static FieldInfo[] AppFields(Type t)
    {
        // Gate is re-entrant for the thread that holds it, which this relies on: Dumpable already
        // holds it when Decide calls in here for a struct's fields.
        lock (Gate)
        {
            if (FieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection on a derived class does not return the private fields of its bases, so
            // each class is visited by itself, and DeclaredOnly keeps inherited fields from being
            // listed twice. GetFields promises no order; sorting by metadata token gives a fixed
            // one.
            for (var k = t; k is not null && k != typeof(Component) && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .OrderBy(f => f.MetadataToken));
            return FieldCache[t] = list.ToArray();
        }
    }

    static bool Dumpable(Type t)
    {
        lock (Gate)
        {
            if (DumpableCache.TryGetValue(t, out var known)) return known;
            // A struct that holds itself through a list would recurse; it counts as not dumpable while being decided.
            DumpableCache[t] = false;
            // Replaces the provisional false with the real answer once the nested types have been
            // examined.
            return DumpableCache[t] = Decide(t);
        }
    }

    static bool Decide(Type t)
    {
        // A boxed nullable is either null or the plain underlying value, so int? is judged just as
        // int.
        var u = Nullable.GetUnderlyingType(t) ?? t;
        // Handles and addresses differ from run to run: never in a dump.
        if (u == typeof(IntPtr) || u == typeof(UIntPtr) || u.IsPointer) return false;
        // Reflection reports IntPtr and UIntPtr as primitive, so the handle test has to come
        // before this one or they would pass as leaves.
        if (IsLeaf(u)) return true;
        if (typeof(Delegate).IsAssignableFrom(u)) return false;
        if (IsUiEvent(u)) return true;
        // Rank 1 goes to WriteList and rank 2 to WriteGrid; there is no writer for higher ranks. A
        // jagged int[][] has rank 1 with int[] as its element.
        if (u.IsArray) return u.GetArrayRank() <= 2 && Dumpable(u.GetElementType()!);
        if (ListElement(u) is { } e) return Dumpable(e);
        // The pattern does not match when DictionaryTypes returns null, so other types fall
        // through to the struct test.
        if (DictionaryTypes(u) is var (k, v)) return IsKey(k) && Dumpable(v);
        if (u.IsValueType && !u.IsByRefLike)
        {
            // One writable field is enough to include a struct; the others are dropped when it is
            // written.
            foreach (var f in AppFields(u)) if (Dumpable(f.FieldType)) return true;
        }
        return false;
    }

    /// <summary>
    /// Types that WriteValue writes in a case of their own, without recursing. Keep the two in
    /// step: a type accepted here but without a case there would come out as just its type name.
    /// </summary>
    static bool IsLeaf(Type u) =>
        u.IsPrimitive || u.IsEnum || u == typeof(string) || u == typeof(decimal)
        || u == typeof(Vector2) || u == typeof(Vector3) || u == typeof(Vector4) || u == typeof(Quaternion) || u == typeof(Color)
        || typeof(SceneObject).IsAssignableFrom(u) || typeof(Component).IsAssignableFrom(u) || u == typeof(Transform)
        || u == typeof(Sprite) || u == typeof(AudioClip) || u == typeof(Mesh) || u == typeof(Material) || u == typeof(Template);

    static bool IsKey(Type k) => k == typeof(string) || k.IsEnum || (k.IsPrimitive && k != typeof(float) && k != typeof(double));

    /// <summary>
    /// Climbs the base classes because an event may be a plain class derived from a closed form of
    /// the generic base.
    /// </summary>
    static bool IsUiEvent(Type u)
    {
        for (var k = u; k is not null; k = k.BaseType)
            if (k.IsGenericType && k.GetGenericTypeDefinition() == typeof(UiEventBase<>)) return true;
        return false;
    }

    /// <summary>
    /// Matches these exact generic types only; a class derived from List&lt;T&gt; gives null.
    /// </summary>
    static Type? ListElement(Type u)
    {
        if (!u.IsGenericType) return null;
        var d = u.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(IList<>) || d == typeof(IReadOnlyList<>) ? u.GetGenericArguments()[0] : null;
    }

    static (Type key, Type value)? DictionaryTypes(Type u)
    {
        if (!u.IsGenericType) return null;
        var d = u.GetGenericTypeDefinition();
        if (d != typeof(Dictionary<,>) && d != typeof(IDictionary<,>) && d != typeof(IReadOnlyDictionary<,>) && d != typeof(SortedDictionary<,>)) return null;
        var a = u.GetGenericArguments();
        return (a[0], a[1]);
    }

    /// <summary>
    /// Writes exactly one JSON value per call, so the caller must have written a property name or
    /// be inside an array. The declared type serves only as the fallback name.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, Type declared, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            // JSON has no NaN or infinity and the writer throws on them, so they become strings
            // such as "NaN".
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            // Decimal holds the whole range of ulong exactly, so one conversion serves all of
            // these types.
            case byte or sbyte or short or ushort or uint or ulong or decimal:
                w.WriteNumberValue(Convert.ToDecimal(v, CultureInfo.InvariantCulture)); break;
            case char ch: w.WriteStringValue(ch.ToString()); break;
            case Vector2 v2: VecValue(w, v2); break;
            case Vector3 v3: VecValue(w, v3); break;
            case Vector4 v4: VecValue(w, v4); break;
            case Quaternion q: VecValue(w, Euler.FromQuaternion(q)); break;
            case Color c: ColorValue(w, c); break;
            // A destroyed target gives a null string, which the writer emits as JSON null, the
            // same as an empty reference.
            case SceneObject o: w.WriteStringValue(o.IsDestroyed ? null : o.Path); break;
            case Transform t: w.WriteStringValue(t.Owner.IsDestroyed ? null : t.Owner.Path); break;
            case Component comp: w.WriteStringValue(comp.IsDestroyed ? null : SafePath(comp)); break;
            case Sprite sp: w.WriteStringValue(sp.Name); break;
            case AudioClip clip: w.WriteStringValue(clip.Name); break;
            case Mesh mesh: w.WriteStringValue(mesh.Name); break;
            case Material mat: w.WriteStringValue(mat.Name); break;
            case Template tpl: w.WriteStringValue(tpl.Name); break;
            default:
                if (depth > MaxDepth) { w.WriteStringValue(declared.Name); break; }
                // The runtime type decides from here on: a field declared IReadOnlyList<int> is
                // listed when it holds an array or a List<int>, but another implementation yields
                // only the declared name.
                var type = v.GetType();
                // The grid test must stay ahead of the list test, since a two-dimensional array is
                // also an IList and would be flattened into one row.
                if (IsUiEvent(type)) WriteHandlers(w, v);
                else if (v is Array { Rank: 2 } grid) WriteGrid(w, grid, depth);
                else if (v is IDictionary dict && DictionaryTypes(type) is { } kv && IsKey(kv.key)) WriteDictionary(w, dict, kv.value, depth);
                else if (v is IList list && (type.IsArray || ListElement(type) is not null)) WriteList(w, list, type.IsArray ? type.GetElementType()! : ListElement(type)!, depth);
                else if (type.IsValueType && Dumpable(type))
                {
                    w.WriteStartObject();
                    foreach (var f in AppFields(type))
                    {
                        if (!Dumpable(f.FieldType)) continue;
                        w.WritePropertyName(FieldName(f));
                        WriteValue(w, f.FieldType, SafeGet(f, v), depth + 1);
                    }
                    w.WriteEndObject();
                }
                else w.WriteStringValue(declared.Name);
                break;
        }
    }

    static void WriteList(Utf8JsonWriter w, IList list, Type element, int depth)
    {
        // 256 items are still listed; 257 numbers become {"count": 257, "finite": true}, and 257
        // strings only the count.
        if (list.Count > MaxListed)
        {
            w.WriteStartObject();
            w.WriteNumber("count", list.Count);
            if (IsNumeric(element))
            {
                var finite = true;
                foreach (var item in list) finite &= AllFinite(item);
                w.WriteBoolean("finite", finite);
            }
            w.WriteEndObject();
            return;
        }
        w.WriteStartArray();
        foreach (var item in list) WriteValue(w, element, item, depth + 1);
        w.WriteEndArray();
    }

    /// <summary>
    /// The first index gives the outer array, so a [2,3] grid becomes two arrays of three. Elements
    /// go two levels deeper because two arrays enclose them.
    /// </summary>
    static void WriteGrid(Utf8JsonWriter w, Array grid, int depth)
    {
        var element = grid.GetType().GetElementType()!;
        w.WriteStartArray();
        for (var i = 0; i < grid.GetLength(0); i++)
        {
            w.WriteStartArray();
            for (var j = 0; j < grid.GetLength(1); j++) WriteValue(w, element, grid.GetValue(i, j), depth + 2);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    static void WriteDictionary(Utf8JsonWriter w, IDictionary dict, Type valueType, int depth)
    {
        // Each original key is kept beside its text because the lookup below needs the object
        // itself. Sorting compares the text, so the number 10 comes before 2, and enum keys sort
        // by name.
        var keys = new List<(string text, object key)>(dict.Count);
        foreach (var k in dict.Keys) keys.Add((Convert.ToString(k, CultureInfo.InvariantCulture) ?? "", k));
        // Sorted by key, so the order never depends on hashing.
        keys.Sort((a, b) => string.CompareOrdinal(a.text, b.text));
        w.WriteStartObject();
        foreach (var (text, key) in keys)
        {
            w.WritePropertyName(text);
            WriteValue(w, valueType, dict[key], depth + 1);
        }
        w.WriteEndObject();
    }

    static void WriteHandlers(Utf8JsonWriter w, object uiEvent)
    {
        w.WriteStartArray();
        // The event's type argument is not known here, so the property is read by reflection. If
        // it is missing or null, the array stays empty.
        if (uiEvent.GetType().GetProperty("HandlerNames")?.GetValue(uiEvent) is IEnumerable<string> names)
            foreach (var n in names) w.WriteStringValue(n);
        w.WriteEndArray();
    }

    /// <summary>
    /// Decides whether a shortened list reports "finite". Bool, char and integers count as well and
    /// always pass AllFinite; enums and decimals do not count.
    /// </summary>
    static bool IsNumeric(Type t)
    {
        var u = Nullable.GetUnderlyingType(t) ?? t;
        return u.IsPrimitive || u == typeof(Vector2) || u == typeof(Vector3) || u == typeof(Vector4) || u == typeof(Quaternion) || u == typeof(Color);
    }

    /// <summary>
    /// A null item, as in a list of float?, takes the default arm and counts as finite.
    /// </summary>
    static bool AllFinite(object? v) => v switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        Vector2 a => float.IsFinite(a.X) && float.IsFinite(a.Y),
        Vector3 a => float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(a.Z),
        Vector4 a => float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(a.Z) && float.IsFinite(a.W),
        Quaternion q => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W),
        Color c => float.IsFinite(c.r) && float.IsFinite(c.g) && float.IsFinite(c.b) && float.IsFinite(c.a),
        _ => true,
    };

    /// <summary>The object's path; "path#i" when the object holds several components of that class (i counts them from 0).</summary>
    static string? SafePath(Component c)
    {
        try
        {
            var o = c.SceneObject;
            int index = -1, count = 0;
            foreach (var other in o.Components)
            {
                // Compares exact classes, so a derived component is numbered separately, and
                // destroyed ones take no number. With three of a class and the first destroyed,
                // the others are #0 and #1; with only one left alive, the plain path is used.
                if (other.GetType() != c.GetType() || other.IsDestroyed) continue;
                if (ReferenceEquals(other, c)) index = count;
                count++;
            }
            return count > 1 && index >= 0 ? o.Path + "#" + index.ToString(CultureInfo.InvariantCulture) : o.Path;
        }
        catch (InvalidOperationException) { return null; }
    }
}
