using System.Collections.Concurrent;
using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Shared;

/// <summary>The app's SVG art, embedded in the program and turned into sprites once per process.</summary>
public static class Art
{
    static readonly ConcurrentDictionary<(string, float), Sprite> Cache = new();

    /// <summary>The sprite of NAME.svg (any folder of the app; names are unique) at <paramref name="pixelsPerUnit"/> (world size = SVG size / ppu).</summary>
    public static Sprite Get(string name, float pixelsPerUnit = 100f) =>
        Cache.GetOrAdd((name, pixelsPerUnit), static key => Sprite.FromSvg(key.Item1, Load(key.Item1), key.Item2));

    public static bool Exists(string name) => typeof(Art).Assembly.GetManifestResourceInfo("art/" + name + ".svg") is not null;

    static string Load(string name)
    {
        using var s = typeof(Art).Assembly.GetManifestResourceStream("art/" + name + ".svg");
        if (s is null)
        {
            // A missing picture must not take the toy down: draw a soft disc instead.
            return "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\"><circle cx=\"50\" cy=\"50\" r=\"40\" fill=\"#C9B6F2\" opacity=\"0.5\"/></svg>";
        }
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>A sprite from SVG text written in code (simple shapes that need no file).</summary>
    public static Sprite Inline(string name, string svg, float pixelsPerUnit = 100f, Vector2? pivot = null) =>
        Cache.GetOrAdd((name, pixelsPerUnit), _ => Sprite.FromSvg(name, svg, pixelsPerUnit, pivot));
}
