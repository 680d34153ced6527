using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.ChalkBoard;

/// <summary>
/// The keyboard's chalk: arrows move a chalk tip over the board, Space held draws with it, 1 to 8
/// choose the brushes in the tray's order (a gamepad's shoulder buttons step through them). The tip
/// shows only once the keyboard is used.
/// </summary>
public sealed class ChalkKeys : Component
{
    public DrawScript? draw;
    /// <summary>The chalk tip's marker on the board.</summary>
    public SpriteRenderer? tip;
    /// <summary>The brush names of keys 1 to 8.</summary>
    public string[] brushes = ["white", "rainbow", "red", "yellow", "pink", "blue", "green", "eraser"];
    /// <summary>World units a second the tip moves while an arrow is held.</summary>
    public float speed = 4.5f;
    /// <summary>Where the tip may go: the slate, in world units.</summary>
    public Vector2 min = new(-4.7f, -4.2f), max = new(4.7f, 7.5f);

    Vector2 at;
    bool used;

    static readonly Key[] Numbers = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8];

    protected override void OnStart()
    {
        at = (min + max) / 2f;
        Place();
    }

    /// <summary>One frame of the keyboard: true while Space holds the chalk to the board.</summary>
    public bool Poll(out bool down, out Vector2 world)
    {
        for (var i = 0; i < Numbers.Length && i < brushes.Length; i++)
            if (Input.GetKeyDown(Numbers[i])) draw?.SelectBrush(brushes[i]);
        var step = Input.GetGamepadButtonDown(GamepadButton.RightShoulder) ? 1 : Input.GetGamepadButtonDown(GamepadButton.LeftShoulder) ? -1 : 0;
        if (step != 0 && draw is not null && brushes.Length > 0)
        {
            var n = brushes.Length;
            draw.SelectBrush(brushes[((BrushIndex() + step) % n + n) % n]);
        }

        var dir = Vector2.Zero;
        if (Input.GetKey(Key.Left)) dir.X -= 1f;
        if (Input.GetKey(Key.Right)) dir.X += 1f;
        if (Input.GetKey(Key.Up)) dir.Y += 1f;
        if (Input.GetKey(Key.Down)) dir.Y -= 1f;
        var held = Input.GetKey(Key.Space);
        if (dir != Vector2.Zero || held) used = true;
        if (dir != Vector2.Zero)
            at = Vector2.Clamp(at + Vector2.Normalize(dir) * speed * Time.DeltaTime, min, max);
        Place();
        down = Input.GetKeyDown(Key.Space);
        world = at;
        return held;
    }

    // Where the brush in hand sits in the tray's order (a tray button may have chosen it).
    int BrushIndex()
    {
        for (var i = 0; i < brushes.Length; i++)
            if (draw is not null && BrushOf(brushes[i]) == draw.currentBrush) return i;
        return 0;
    }

    Template? BrushOf(string name) => name switch
    {
        "white" => draw?.brushWhite,
        "rainbow" => draw?.brushRainbow,
        "red" => draw?.brushRed,
        "yellow" => draw?.brushYellow,
        "pink" => draw?.brushPink,
        "blue" => draw?.brushBlue,
        "green" => draw?.brushGreen,
        "eraser" => draw?.brushEraser,
        _ => null,
    };

    void Place()
    {
        if (tip is null) return;
        tip.Transform.Position = new Vector3(at.X, at.Y, -0.5f);
        tip.Color = used ? Color.White : Color.White.WithAlpha(0f);
    }
}
