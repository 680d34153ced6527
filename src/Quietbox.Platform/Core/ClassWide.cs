using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quietbox.Platform;

/// <summary>
/// Class-wide (static) values of the app's own classes live for one run of the app. Starting a
/// host is starting the app, so the host puts every such field back to the value its class
/// initialiser gave it, by one general mechanism: the first host in the process records them.
/// Hosts in one process therefore run one at a time (tests share one collection).
/// </summary>
public static class ClassWide
{
    static readonly object Gate = new();
    static readonly Dictionary<FieldInfo, object?> Initial = new();
    static readonly HashSet<Assembly> Recorded = new();

    /// <summary>Every writable static field of the assemblies' own classes, in a stable order.</summary>
    public static IEnumerable<FieldInfo> Fields(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Distinct().OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                if (t.IsGenericTypeDefinition || t.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                             .OrderBy(f => f.Name, StringComparer.Ordinal))
                {
                    if (f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                    if (f.Name.Contains('<', StringComparison.Ordinal)) continue;
                    yield return f;
                }
            }
        }
    }

    /// <summary>
    /// Records the values the class initialisers give. An assembly calls this from its module
    /// initialiser, before any of its code runs, so nothing can have changed them yet; otherwise
    /// the first host to start records them.
    /// </summary>
    public static void Record(Assembly asm)
    {
        lock (Gate)
        {
            if (!Recorded.Add(asm)) return;
            foreach (var f in Fields(new[] { asm }))
            {
                RuntimeHelpers.RunClassConstructor(f.DeclaringType!.TypeHandle);
                Initial[f] = f.GetValue(null);
            }
        }
    }

    /// <summary>Puts every class-wide value of the assemblies back to its initial value.</summary>
    public static void Reset(IEnumerable<Assembly> assemblies)
    {
        lock (Gate)
        {
            var list = assemblies.ToList();
            foreach (var asm in list) Record(asm);
            foreach (var f in Fields(list))
                if (Initial.TryGetValue(f, out var v)) f.SetValue(null, v);
        }
    }
}
