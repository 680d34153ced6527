using Raylib_cs;

namespace Quietbox.Desktop;

/// <summary>Nested clip rectangles in view pixels; each level is the intersection with the one outside it.</summary>
internal sealed class ScissorStack
{
    readonly Rectangle[] stack = new Rectangle[16];
    int depth;
    int width, height;

    public void Reset(int viewWidth, int viewHeight)
    {
        depth = 0;
        width = viewWidth;
        height = viewHeight;
    }

    /// <summary>False when nesting is too deep (the child then draws unclipped by this level).</summary>
    public bool Push(Rectangle r)
    {
        if (depth == stack.Length) return false;
        var outer = depth == 0 ? new Rectangle(0, 0, width, height) : stack[depth - 1];
        var x0 = Math.Max(outer.X, r.X); var y0 = Math.Max(outer.Y, r.Y);
        var x1 = Math.Min(outer.X + outer.Width, r.X + r.Width); var y1 = Math.Min(outer.Y + outer.Height, r.Y + r.Height);
        var clipped = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        stack[depth++] = clipped;
        Apply(clipped);
        return true;
    }

    public void Pop()
    {
        if (depth == 0) return;
        depth--;
        if (depth == 0) Raylib.EndScissorMode();
        else Apply(stack[depth - 1]);
    }

    public void EndAll()
    {
        if (depth > 0) Raylib.EndScissorMode();
        depth = 0;
    }

    static void Apply(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
}
