using System.Numerics;
using Raylib_cs;
using Quietbox.Platform;
using PImage = Quietbox.Platform.Image;

namespace Quietbox.Desktop;

/// <summary>
/// Screen-overlay canvases, each walked depth-first in hierarchy order (children over parents,
/// later siblings over earlier). Canvas rects (reference units, y up) map onto the view in pixels.
/// </summary>
internal sealed class CanvasDrawer
{
    readonly SpriteTextures textures;
    readonly Paint paint;
    readonly TextPainter text;
    readonly ScissorStack scissors = new();
    float sx, sy, viewHeight;
    bool world;
    Quaternion rootInverse = Quaternion.Identity;
    float rootScale = 1f;

    public CanvasDrawer(SpriteTextures textures, Paint paint, TextPainter text)
    {
        this.textures = textures;
        this.paint = paint;
        this.text = text;
    }

    public void Draw(List<SceneWalk.Item<Canvas>> canvases, int viewWidth, int viewHeight, float canvasScale)
    {
        sx = viewWidth / ScreenInfo.ReferenceWidth;
        sy = viewHeight / ScreenInfo.ReferenceHeight;
        this.viewHeight = viewHeight;
        scissors.Reset(viewWidth, viewHeight);
        world = false;
        rootInverse = Quaternion.Identity;
        for (var i = 0; i < canvases.Count; i++) Visit(canvases[i].Component.SceneObject, canvasScale);
        scissors.EndAll();
    }

    /// <summary>
    /// A world-space canvas in the current camera pass: canvas units (origin at the root's pivot) go
    /// through the root's transform. Drawn as in the overlay (y down), so the model-view flips y back.
    /// Scroll clips are screen rectangles and do not apply here.
    /// </summary>
    public unsafe void DrawWorld(Canvas canvas, in Matrix4x4 view)
    {
        var root = canvas.Transform;
        var model = Matrix4x4.CreateScale(1f, -1f, 1f) * root.LocalToWorld * view;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&model.M11);
        sx = 1f; sy = 1f; viewHeight = 0f;
        world = true;
        rootInverse = Quaternion.Inverse(root.Rotation);
        // The root's own scale is in the matrix; sizes below it count from the root.
        var ls = root.LossyScale.Y;
        rootScale = float.IsFinite(ls) && MathF.Abs(ls) > 1e-12f ? MathF.Abs(ls) : 1f;
        Visit(canvas.SceneObject, 1f);
        world = false;
        rootInverse = Quaternion.Identity;
        rootScale = 1f;
        Rlgl.DrawRenderBatchActive();
        var v = view;
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&v.M11);
    }

    void Visit(SceneObject o, float canvasScale)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt is not null)
        {
            // A scroll view's viewport clips what lies under it; the UI kit gives each object its clip.
            var clipped = !world && rt.HasClip && scissors.Push(ToPixels(rt.ClipRect));
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || !c.Enabled) continue;
                if (c is PImage img) DrawImage(img, rt, canvasScale);
                else if (c is Text t) DrawText(t, rt, canvasScale);
            }
            if (clipped) scissors.Pop();
        }
        var tr = o.Transform;
        for (var i = 0; i < tr.ChildCount; i++) Visit(tr.GetChild(i).Owner, canvasScale);
    }

    Rectangle ToPixels((Vector2 min, Vector2 size) r) =>
        new(r.min.X * sx, viewHeight - (r.min.Y + r.size.Y) * sy, r.size.X * sx, r.size.Y * sy);

    float RotationZ(Quietbox.Platform.Transform t)
    {
        var q = rootInverse * t.Rotation;
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        return Euler.FromQuaternion(q).Z;
    }

    void DrawImage(PImage img, RectTransform rt, float canvasScale)
    {
        // The pressed look of buttons (tint and a slight shrink) comes with the draw rect and tint.
        var color = img.Color * img.Tint;
        if (color.a <= 0f) return;
        var rect = ToPixels(rt.DrawRect);
        if (!(rect.Width > 0f) || !(rect.Height > 0f) || !float.IsFinite(rect.X) || !float.IsFinite(rect.Y)) return;
        // Canvas rotation is counter-clockwise with y up; on the y-down view it is clockwise-negative.
        var rotation = -RotationZ(rt.Transform);
        var pivot = rt.Pivot;
        var sprite = img.Sprite;
        var tint = Paint.Premultiplied(color);
        var fill = img.FillMethod;
        var amount = fill == FillMethod.None ? 1f : img.FillAmount;
        if (amount <= 0f) return;

        if (sprite is null)
        {
            var origin = new Vector2(pivot.X * rect.Width, (1f - pivot.Y) * rect.Height);
            switch (fill)
            {
                case FillMethod.Radial360 when amount < 1f:
                    Quads.Radial(Paint.White, new Rectangle(0, 0, 1, 1), rect, origin, rotation, amount, tint);
                    return;
                case FillMethod.Horizontal when amount < 1f:
                    rect.Width *= amount;
                    break;
                case FillMethod.Vertical when amount < 1f:
                    var cut = rect.Height * (1f - amount);
                    rect.Y += cut; rect.Height -= cut; origin.Y -= cut;
                    break;
            }
            paint.FillRect(rect.X, rect.Y, rect.Width, rect.Height, img.CornerRadius * canvasScale * rt.DrawScale, tint, origin, rotation);
            return;
        }

        if (img.PreserveAspect && sprite.Width > 0f && sprite.Height > 0f)
        {
            var aspect = sprite.Width / sprite.Height;
            var fitW = Math.Min(rect.Width, rect.Height * aspect);
            var fitH = fitW / aspect;
            // Keep the fitted picture on the rect's pivot so rotation still turns about the same point.
            var px = rect.X + pivot.X * rect.Width; var py = rect.Y + (1f - pivot.Y) * rect.Height;
            rect = new Rectangle(px - pivot.X * fitW, py - (1f - pivot.Y) * fitH, fitW, fitH);
        }
        if (!textures.TryGet(sprite, rect.Width, rect.Height, out var tex)) return;
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var o = new Vector2(pivot.X * rect.Width, (1f - pivot.Y) * rect.Height);
        switch (fill)
        {
            case FillMethod.Radial360 when amount < 1f:
                Quads.Radial(tex, src, rect, o, rotation, amount, tint);
                return;
            case FillMethod.Horizontal when amount < 1f:
                rect.Width *= amount; src.Width *= amount;
                break;
            case FillMethod.Vertical when amount < 1f:
                var cut = rect.Height * (1f - amount);
                rect.Y += cut; rect.Height -= cut; o.Y -= cut;
                var srcCut = src.Height * (1f - amount);
                src.Y += srcCut; src.Height -= srcCut;
                break;
        }
        Raylib.DrawTexturePro(tex, src, new Rectangle(rect.X + o.X, rect.Y + o.Y, rect.Width, rect.Height), o, rotation, tint);
    }

    void DrawText(Text t, RectTransform rt, float canvasScale)
    {
        var rect = ToPixels(rt.DrawRect);
        if (!float.IsFinite(rect.X) || !float.IsFinite(rect.Y)) return;
        var scale = rt.Transform.LossyScale.Y / rootScale * rt.DrawScale;
        if (!float.IsFinite(scale) || scale <= 0f) scale = 1f;
        text.Draw(t.Value, rect.X, rect.Y, rect.Width, rect.Height, t.FontSize * canvasScale * scale, t.Color, t.Alignment, t.Bold, t.Wrap, t.LineSpacing);
    }
}
