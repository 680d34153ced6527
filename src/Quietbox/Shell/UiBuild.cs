using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Shell;

/// <summary>
/// Small builders for scene user interfaces. Positions are reference-canvas units (1080×1920, y up)
/// relative to an anchor point of the parent given as fractions (0,0 bottom-left, 1,1 top-right).
/// </summary>
public static class UiBuild
{
    /// <summary>How much a button grows under the pointer: a hover that reads on dark and light grounds alike.</summary>
    public const float HoverScale = 1.04f;

    /// <summary>A screen-overlay canvas spanning the reference canvas.</summary>
    public static SceneObject Canvas(Scene s, string name, int sortingOrder = 0)
    {
        var o = s.Create(name);
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var o = parent.Scene.Create(name, parent);
        o.AddComponent<RectTransform>().At(anchor, size, position, pivot);
        return o;
    }

    public static SceneObject Stretch(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = parent.Scene.Create(name, parent);
        o.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return o;
    }

    public static Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 position = default, Color? color = null, bool raycast = false)
    {
        var o = Rect(parent, name, anchor, size, position);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Fill(SceneObject parent, string name, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var o = Stretch(parent, name);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 position = default,
        float fontSize = 48, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = Rect(parent, name, anchor, size, position);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? Palette.Cream;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A button drawn by a sprite; <paramref name="onClick"/> is bound to its click.</summary>
    public static Button Button(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 position, Action? onClick, Color? color = null)
    {
        var o = Rect(parent, name, anchor, size, position);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = true;
        var b = o.AddComponent<Button>();
        b.HighlightedScale = HoverScale;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A pill button with a caption.</summary>
    public static Button Pill(SceneObject parent, string name, string caption, string art, Vector2 anchor, Vector2 size, Vector2 position, Action? onClick, Color? textColor = null)
    {
        var b = Button(parent, name, Shared.Art.Get(art), anchor, size, position, onClick);
        var t = Label(b.SceneObject, "Caption", caption, new Vector2(0.5f, 0.5f), size, new Vector2(0, 6), size.Y * 0.34f, textColor ?? Palette.TextDark, bold: true);
        t.Wrap = false;
        return b;
    }

    /// <summary>
    /// A button whose face sits over a focus glow: the root takes the pointer and the state tint goes
    /// to the face, so the glow stays behind it. <paramref name="glowInset"/> keeps the glow inside
    /// the button's rectangle (a scroll view clips what is outside); <paramref name="glowRadius"/>
    /// rounds it like the art.
    /// </summary>
    public static Button FocusButton(SceneObject parent, string name, Sprite? face, Vector2 anchor, Vector2 size, Vector2 position,
        Action? onClick, float glowInset, float glowRadius)
    {
        var o = Rect(parent, name, anchor, size, position);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var glow = Stretch(o, "Focus", glowInset, glowInset, glowInset, glowInset).AddComponent<Image>();
        glow.CornerRadius = glowRadius;
        glow.RaycastTarget = false;
        var faceImage = Fill(o, "Face", face, face is null ? Color.Clear : null);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = faceImage;
        b.HighlightedScale = HoverScale;
        // The glow says "selected"; a darker face on top of it would read as "pressed".
        b.SelectedColor = Color.White;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        var halo = o.AddComponent<FocusHalo>();
        halo.Owner = b;
        halo.Glow = glow;
        return b;
    }

    /// <summary>A pill button with a caption and a focus glow.</summary>
    public static Button FocusPill(SceneObject parent, string name, string caption, string art, Vector2 anchor, Vector2 size, Vector2 position,
        Action? onClick, Color? textColor = null)
    {
        var b = FocusButton(parent, name, Shared.Art.Get(art), anchor, size, position, onClick, 4f, size.Y * 0.45f);
        // The art's pill sits a little above the middle of its picture (the shadow is below).
        var t = Label(b.SceneObject, "Caption", caption, new Vector2(0.5f, 0.5f), size, new Vector2(0, size.Y * 0.04f), size.Y * 0.32f, textColor ?? Palette.TextDark, bold: true);
        t.Wrap = false;
        return b;
    }
}
