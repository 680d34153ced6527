using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Desktop;

/// <summary>Where the strip must face: a camera's eye (perspective) or its forward (orthographic).</summary>
internal readonly struct Facing
{
    public Facing(Vector3 eye, Vector3 forward, Vector3 up, bool orthographic)
    {
        Eye = eye; Forward = forward; Up = up; Orthographic = orthographic;
    }

    public readonly Vector3 Eye, Forward, Up;
    public readonly bool Orthographic;

    public Vector3 ToEye(Vector3 p) => Orthographic ? -Forward : Eye - p;
}

internal struct LineVertex
{
    public Vector3 Position;
    public Color Color;
    /// <summary>Texture coordinate: u along the line, v across it (0 on the +side edge, 1 on the other).</summary>
    public Vector2 Uv;
}

/// <summary>How a strip looks: widths, colours (two, or a gradient), joins, caps and texture spacing.</summary>
internal struct StripStyle
{
    public float StartWidth, EndWidth;
    public Color StartColor, EndColor;
    /// <summary>When set, colours come from it instead of the two ends.</summary>
    public ColorGradient? Gradient;
    /// <summary>Multiplies every colour (the material's).</summary>
    public Color Tint;
    public bool Loop;
    public int CornerVertices, CapVertices;
    /// <summary>Length along the line of one copy of the texture; 0 or less stretches one copy over the whole line.</summary>
    public float TileLength;
}

/// <summary>
/// Turns a polyline into camera-facing triangles: one quad per segment, mitred corners (limited) or
/// round ones, optional round caps, a closing segment for loops. Width and colour follow the distance
/// along the line; a segment is cut at every gradient stop it passes, so each stop's colour shows
/// even on a long straight segment. A line whose points all coincide becomes a round dot of the start
/// width. Buffers grow to the largest line seen and are reused, so building allocates nothing in
/// steady state.
/// </summary>
internal sealed class LineStrip
{
    const float MinSegment = 1e-6f;
    const float MiterLimit = 4f; // times the half width, beyond which a sharp corner is clipped

    Vector3[] points = new Vector3[16];
    float[] along = new float[16];
    Vector3[] sides = new Vector3[16];
    Vector3[] offsets = new Vector3[16];
    float[] signs = new float[16];
    LineVertex[] tris = new LineVertex[96];
    int pointCount, vertexCount;
    StripStyle style;
    float uScale = 1f;

    /// <summary>Triangle list: three vertices per triangle.</summary>
    public ReadOnlySpan<LineVertex> Triangles => new(tris, 0, vertexCount);

    public void Clear() { pointCount = 0; vertexCount = 0; }

    /// <summary>Adds a point, dropping it when it repeats the previous one.</summary>
    public void Add(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return;
        if (pointCount > 0 && Vector3.DistanceSquared(points[pointCount - 1], p) < MinSegment * MinSegment) return;
        Grow(ref points, pointCount + 1);
        points[pointCount++] = p;
    }

    public void Build(float startWidth, float endWidth, Color startColor, Color endColor, bool loop, int cornerVertices, int capVertices, in Facing facing) =>
        Build(new StripStyle
        {
            StartWidth = startWidth, EndWidth = endWidth, StartColor = startColor, EndColor = endColor, Tint = Color.White,
            Loop = loop, CornerVertices = cornerVertices, CapVertices = capVertices,
        }, facing);

    public void Build(in StripStyle look, in Facing facing)
    {
        style = look;
        float startWidth = look.StartWidth, endWidth = look.EndWidth;
        var loop = look.Loop;
        int cornerVertices = look.CornerVertices, capVertices = look.CapVertices;
        vertexCount = 0;
        var n = pointCount;
        if (loop && n > 2 && Vector3.DistanceSquared(points[n - 1], points[0]) < MinSegment * MinSegment) n--;
        if (n == 1) { Dot(points[0], 0.5f * startWidth, Math.Max(16, 2 * (capVertices + 1)), ColorAt(0f), facing); return; }
        if (n < 2) return;
        if (n == 2) loop = false; // a loop of two points is the same segment twice
        var segments = loop ? n : n - 1;
        Grow(ref along, n + 1);
        Grow(ref sides, segments);
        Grow(ref offsets, n);
        Grow(ref signs, n);

        along[0] = 0f;
        for (var i = 1; i <= segments; i++) along[i] = along[i - 1] + Vector3.Distance(points[i - 1], points[i % n]);
        var total = along[segments];
        if (!(total > 0f)) return;
        uScale = look.TileLength > 0f && float.IsFinite(look.TileLength) ? look.TileLength : total;

        for (var k = 0; k < segments; k++)
        {
            var a = points[k]; var b = points[(k + 1) % n];
            var dir = Vector3.Normalize(b - a);
            var side = Vector3.Cross(dir, facing.ToEye((a + b) * 0.5f));
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(dir, facing.Up);
            if (side.LengthSquared() < 1e-12f) side = k > 0 ? sides[k - 1] : Vector3.Cross(dir, Vector3.UnitX);
            sides[k] = Vector3.Normalize(side);
        }

        // Per point: the mitre offset (toward +side) and, where the corner is joined by a fan (round
        // corners, or a bevel when the mitre would be too long), the side the turn opens to. A sign of
        // ±2 marks a corner so tight that the inner mitre would run past a neighbouring segment.
        for (var i = 0; i < n; i++)
        {
            var half = 0.5f * Lerp(startWidth, endWidth, along[i] / total);
            var hasPrev = loop || i > 0; var hasNext = loop || i < n - 1;
            var next = sides[hasNext ? i % segments : i - 1];
            signs[i] = 0f;
            if (!hasPrev || !hasNext) { offsets[i] = next * half; continue; }
            var prev = sides[(i - 1 + segments) % segments];
            var mid = prev + next;
            if (mid.LengthSquared() < 1e-8f) { offsets[i] = next * half; continue; }
            mid = Vector3.Normalize(mid);
            var cos = Vector3.Dot(mid, next);
            var length = half / MathF.Max(cos, 1e-4f);
            offsets[i] = mid * length;
            if (cornerVertices == 0 && length <= MiterLimit * half) continue;
            // The gap opens on the side the line turns away from.
            var sign = Vector3.Dot(Vector3.Normalize(points[(i + 1) % n] - points[i]), prev) > 0f ? -1f : 1f;
            var reach = MathF.Sqrt(MathF.Max(0f, length * length - half * half));
            var ks = (i - 1 + segments) % segments; var kn = i % segments;
            var shortest = MathF.Min(along[ks + 1] - along[ks], along[kn + 1] - along[kn]);
            signs[i] = reach <= shortest ? sign : 2f * sign;
        }

        for (var k = 0; k < segments; k++)
        {
            var i0 = k; var i1 = (k + 1) % n;
            var t0 = along[k] / total; var t1 = along[k + 1] / total;
            var s0 = sides[k] * (0.5f * Lerp(startWidth, endWidth, t0));
            var s1 = sides[k] * (0.5f * Lerp(startWidth, endWidth, t1));
            End(points[i0], offsets[i0], s0, signs[i0], out var a0, out var b0);
            End(points[i1], offsets[i1], s1, signs[i1], out var a1, out var b1);
            float u0 = along[k] / uScale, u1 = along[k + 1] / uScale;
            // Cut the quad at each gradient stop inside it, so the stop's colour is drawn where it lies.
            var from = 0f;
            if (look.Gradient is { } g && t1 > t0)
            {
                var stops = g.Stops;
                for (var j = 0; j < stops.Count; j++)
                {
                    var ts = stops[j].Time;
                    if (ts <= t0 || ts >= t1) continue;
                    var to = (ts - t0) / (t1 - t0);
                    if (to <= from) continue;
                    Piece(a0, b0, a1, b1, t0, t1, u0, u1, from, to);
                    from = to;
                }
            }
            Piece(a0, b0, a1, b1, t0, t1, u0, u1, from, 1f);
        }

        for (var i = 0; i < n; i++)
        {
            var prev = sides[(i - 1 + segments) % segments];
            var next = sides[i % segments];
            var sign = signs[i];
            if (sign == 0f) continue;
            var tight = MathF.Abs(sign) > 1.5f;
            sign = MathF.Sign(sign);
            var t = along[i] / total;
            var half = 0.5f * Lerp(startWidth, endWidth, t);
            var color = ColorAt(t);
            var p = points[i];
            var u = along[i] / uScale;
            // The fan lies on the side the turn opens to: v 0 on the +side edge, 1 on the other.
            var rim = new Vector2(u, sign > 0f ? 0f : 1f);
            var centre = new Vector2(u, 0.5f);
            // The segments' ends meet at the inner mitre point, not at the corner: fill the kite
            // between them, then the round wedge outside.
            if (!tight)
            {
                var inner = p - offsets[i] * sign;
                var innerUv = new Vector2(u, 1f - rim.Y);
                Triangle(p, color, centre, inner, color, innerUv, p + prev * (sign * half), color, rim);
                Triangle(p, color, centre, inner, color, innerUv, p + next * (sign * half), color, rim);
            }
            Arc(p, prev * sign, next * sign, half, cornerVertices, color, facing.ToEye(p), centre, rim);
        }

        if (!loop && capVertices > 0)
        {
            var d0 = Vector3.Normalize(points[1] - points[0]);
            HalfDisc(points[0], sides[0], -d0, 0.5f * startWidth, capVertices, ColorAt(0f), 0f, -1f);
            var d1 = Vector3.Normalize(points[n - 1] - points[n - 2]);
            HalfDisc(points[n - 1], sides[segments - 1], d1, 0.5f * endWidth, capVertices, ColorAt(1f), total / uScale, 1f);
        }
    }

    Color ColorAt(float t) => (style.Gradient?.Evaluate(t) ?? Color.Lerp(style.StartColor, style.EndColor, t)) * style.Tint;

    // The part of a segment's quad from fraction f0 to f1 of its length.
    void Piece(Vector3 a0, Vector3 b0, Vector3 a1, Vector3 b1, float t0, float t1, float u0, float u1, float f0, float f1)
    {
        var ta = t0 + (t1 - t0) * f0; var tb = t0 + (t1 - t0) * f1;
        var ua = u0 + (u1 - u0) * f0; var ub = u0 + (u1 - u0) * f1;
        var ca = ColorAt(ta); var cb = ColorAt(tb);
        var pa = Vector3.Lerp(a0, a1, f0); var pb = Vector3.Lerp(b0, b1, f0);
        var qa = Vector3.Lerp(a0, a1, f1); var qb = Vector3.Lerp(b0, b1, f1);
        Triangle(pa, ca, new(ua, 0f), pb, ca, new(ua, 1f), qa, cb, new(ub, 0f));
        Triangle(pb, ca, new(ua, 1f), qb, cb, new(ub, 1f), qa, cb, new(ub, 0f));
    }

    // A disc facing the eye: what a tap without movement leaves.
    void Dot(Vector3 centre, float radius, int steps, Color color, in Facing facing)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return;
        var toEye = facing.ToEye(centre);
        toEye = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : -Vector3.UnitZ;
        var x = Vector3.Cross(facing.Up, toEye);
        if (x.LengthSquared() < 1e-12f) x = Vector3.Cross(Vector3.UnitX, toEye);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(toEye, x);
        var prev = centre + x * radius;
        var prevUv = new Vector2(1f, 0.5f);
        for (var s = 1; s <= steps; s++)
        {
            var phi = MathF.Tau * s / steps;
            float c = MathF.Cos(phi), sn = MathF.Sin(phi);
            var cur = centre + (x * c + y * sn) * radius;
            var curUv = new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * sn);
            Triangle(centre, color, new(0.5f, 0.5f), prev, color, prevUv, cur, color, curUv);
            prev = cur; prevUv = curUv;
        }
    }

    // A segment's two vertices at one of its points. Sharp joins share the mitre on both sides; a
    // round join keeps the segment's own square edge on the outside (the fan fills the wedge) and
    // the mitre on the inside, so translucent lines do not overlap themselves.
    static void End(Vector3 p, Vector3 miter, Vector3 own, float sign, out Vector3 plus, out Vector3 minus)
    {
        if (MathF.Abs(sign) > 1.5f) { plus = p + own; minus = p - own; }
        else if (sign > 0f) { plus = p + own; minus = p - miter; }
        else if (sign < 0f) { plus = p + miter; minus = p - own; }
        else { plus = p + miter; minus = p - miter; }
    }

    // Fan from the corner sweeping from one side vector to the other (the shorter way round).
    void Arc(Vector3 centre, Vector3 from, Vector3 to, float radius, int steps, Color color, Vector3 toEye, Vector2 centreUv, Vector2 rimUv)
    {
        var cos = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(cos);
        if (angle < 1e-4f) return;
        var axis = Vector3.Cross(from, to);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.Normalize(toEye);
        var prev = centre + from * radius;
        for (var s = 1; s <= steps + 1; s++)
        {
            var q = Quaternion.CreateFromAxisAngle(axis, angle * s / (steps + 1));
            var cur = centre + Vector3.Transform(from, q) * radius;
            Triangle(centre, color, centreUv, prev, color, rimUv, cur, color, rimUv);
            prev = cur;
        }
    }

    // Half disc on an end: from +side through the outward direction to −side. The texture runs on
    // past the end by the cap's reach (direction ±1 along u).
    void HalfDisc(Vector3 centre, Vector3 side, Vector3 outward, float radius, int steps, Color color, float u, float uDirection)
    {
        var prev = centre + side * radius;
        var prevUv = new Vector2(u, 0f);
        for (var s = 1; s <= steps + 1; s++)
        {
            var phi = MathF.PI * s / (steps + 1);
            float c = MathF.Cos(phi), sn = MathF.Sin(phi);
            var cur = centre + (side * c + outward * sn) * radius;
            var curUv = new Vector2(u + uDirection * sn * radius / uScale, 0.5f - 0.5f * c);
            Triangle(centre, color, new(u, 0.5f), prev, color, prevUv, cur, color, curUv);
            prev = cur; prevUv = curUv;
        }
    }

    void Triangle(Vector3 a, Color ca, Vector2 ua, Vector3 b, Color cb, Vector2 ub, Vector3 c, Color cc, Vector2 uc)
    {
        Grow(ref tris, vertexCount + 3);
        tris[vertexCount++] = new LineVertex { Position = a, Color = ca, Uv = ua };
        tris[vertexCount++] = new LineVertex { Position = b, Color = cb, Uv = ub };
        tris[vertexCount++] = new LineVertex { Position = c, Color = cc, Uv = uc };
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
