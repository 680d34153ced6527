using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// A polyline drawn as a flat strip facing the camera. Width and colour run from the start values
/// at the first point to the end values at the last, by distance along the line; a
/// <see cref="Gradient"/> gives more colours than two (a rainbow brush). A line whose points all lie
/// at one spot (a tap without movement) draws a round dot of the start width. The material's
/// <see cref="Material.Texture"/>, when set, is laid along the line as <see cref="TextureMode"/> says,
/// its height across the line's width.
/// </summary>
public sealed class LineRenderer : Component
{
    List<Vector3> positions = new();
    ColorGradient? gradient;
    Color startColor = Color.White, endColor = Color.White;
    bool warned;
    int cornerVertices, capVertices;

    /// <summary>Points as given: world space when <see cref="UseWorldSpace"/>, else the object's local space.</summary>
    public IReadOnlyList<Vector3> Positions => positions;

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            var n = Math.Clamp(value, 0, 100_000);
            if (n < positions.Count) positions.RemoveRange(n, positions.Count - n);
            // New points repeat the last one, so growing never draws a spike to the origin.
            var fill = positions.Count > 0 ? positions[^1] : Vector3.Zero;
            while (positions.Count < n) positions.Add(fill);
        }
    }

    /// <summary>Reserves room for <paramref name="points"/> points, so a line growing to that length never allocates.</summary>
    public void EnsureCapacity(int points)
    {
        points = Math.Clamp(points, 0, 100_000);
        if (positions.Capacity >= points) return;
        // A line destroyed earlier may have left a big enough store behind.
        if (EngineOrNull?.Stores.RentPoints(points) is { } kept)
        {
            kept.AddRange(positions);
            positions = kept;
        }
        else positions.EnsureCapacity(points);
    }

    internal override void EngineDetach()
    {
        Engine.Stores.ReturnPoints(positions);
        positions = new List<Vector3>();
    }

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Colour at the first point; setting it (or <see cref="EndColor"/>) replaces a gradient with these two colours.</summary>
    public Color StartColor
    {
        get => gradient?.Evaluate(0f) ?? startColor;
        set { DropGradient(); startColor = value; }
    }

    public Color EndColor
    {
        get => gradient?.Evaluate(1f) ?? endColor;
        set { DropGradient(); endColor = value; }
    }

    /// <summary>Colours by fraction of the line's length; none blends <see cref="StartColor"/> into <see cref="EndColor"/>.</summary>
    public ColorGradient? Gradient
    {
        get => gradient;
        set => gradient = value;
    }

    /// <summary>How the material's texture runs along the line.</summary>
    public LineTextureMode TextureMode { get; set; }
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    /// <summary>Extra vertices rounding each corner (0 = sharp), for the host's strip builder.</summary>
    public int CornerVertices { get => cornerVertices; set => cornerVertices = Math.Clamp(value, 0, 90); }
    /// <summary>Extra vertices rounding each end (0 = square), for the host's strip builder.</summary>
    public int CapVertices { get => capVertices; set => capVertices = Math.Clamp(value, 0, 90); }
    public Material? Material { get; set; }
    public int SortingOrder { get; set; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Count) { WarnOnce($"point {index} is outside its {positions.Count} points"); return; }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) { WarnOnce($"point {index} is not a finite number"); return; }
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index < (uint)positions.Count) return positions[index];
        WarnOnce($"point {index} is outside its {positions.Count} points");
        return Vector3.Zero;
    }

    /// <summary>Replaces all points (count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points)
            positions.Add(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) ? p : (positions.Count > 0 ? positions[^1] : Vector3.Zero));
    }

    /// <summary>Point <paramref name="index"/> in world space, for the host.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Width at fraction <paramref name="t"/> (0 = first point, 1 = last) of the line's length.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);
    public Color ColorAt(float t) => gradient?.Evaluate(Math.Clamp(t, 0f, 1f)) ?? Color.Lerp(startColor, endColor, t);

    // The two-colour form keeps the gradient's ends, so setting one end leaves the other as it looked.
    void DropGradient()
    {
        if (gradient is null) return;
        startColor = gradient.Evaluate(0f);
        endColor = gradient.Evaluate(1f);
        gradient = null;
    }

    // One line per renderer: a bad index in a per-frame loop must not flood the log.
    void WarnOnce(string what)
    {
        if (warned) return;
        warned = true;
        var path = IsDestroyed ? "(destroyed)" : SceneObject.Path;
        Engine.Log.Warn($"LineRenderer on '{path}': {what}; ignored.");
    }
}
