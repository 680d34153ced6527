using System.Numerics;
using Quietbox.Platform;

namespace Quietbox.Toys.ChalkBoard;

/// <summary>
/// The chalk board: each press starts a stroke cloned from the chosen brush, and the stroke keeps
/// every point the finger passes. A brush chosen mid-stroke applies from the next stroke; a wipe
/// removes every stroke, and a finger still held after a wipe draws nothing until it is lifted.
/// </summary>
public sealed class DrawScript : Component
{
    public Camera? m_camera;
    public Template? brushWhite, brushRainbow, brushRed, brushYellow, brushPink, brushBlue, brushGreen, brushEraser;
    public Template? currentBrush;
    public LineRenderer? currentLineRenderer;
    public Vector2 lastPos;

    /// <summary>The keyboard's chalk, polled at the start of each drawing step (none: mouse and touch only).</summary>
    public ChalkKeys? keys;
    /// <summary>The scratch of chalk on slate, louder while the stroke moves.</summary>
    public AudioSource? scratch;
    /// <summary>The swish of the sponge across the board.</summary>
    public AudioSource? wipeSound;

    /// <summary>A wipe ended the stroke in progress: the held finger draws again only after a new press.</summary>
    bool waitForPress;
    readonly List<LineRenderer> lines = new();
    float scratchLevel;

    /// <summary>Room reserved in each new stroke, so a stroke of ordinary length grows without allocating.</summary>
    const int StrokeCapacity = 256;

    protected override void OnStart() => currentBrush = brushWhite;

    public void SelectBrush(string color)
    {
        currentBrush = color switch
        {
            "white" => brushWhite,
            "rainbow" => brushRainbow,
            "red" => brushRed,
            "yellow" => brushYellow,
            "pink" => brushPink,
            "blue" => brushBlue,
            "green" => brushGreen,
            "eraser" => brushEraser,
            _ => brushWhite,
        };
    }

    public void EraseAllLines()
    {
        lines.Clear();
        Scene.FindObjectsOfType(lines, includeInactive: true);
        foreach (var line in lines) Destroy(line.SceneObject);
        lines.Clear();
        if (currentLineRenderer is not null) waitForPress = true;
        currentLineRenderer = null;
        wipeSound?.Play();
    }

    protected override void OnFrame() => Draw();

    void Draw()
    {
        var down = Input.PointerDown;
        var held = Input.PointerHeld;
        var world = Vector2.Zero;
        var moved = 0f;
        var keyDown = false;
        var keyWorld = Vector2.Zero;
        var keyHeld = keys is not null && keys.Poll(out keyDown, out keyWorld);
        if (held && m_camera is not null)
        {
            world = ToWorld(Input.PointerPosition);
        }
        else if (keyHeld)
        {
            // The keyboard's chalk draws only while no finger does.
            down = keyDown;
            held = true;
            world = keyWorld;
        }

        if (down)
        {
            waitForPress = false;
            CreateBrush(world);
        }
        if (held && !waitForPress)
        {
            if (currentLineRenderer is { IsDestroyed: true }) currentLineRenderer = null;
            if (Vector2.DistanceSquared(world, lastPos) >= 1e-10f)
            {
                moved = Vector2.Distance(world, lastPos);
                if (currentLineRenderer is not null) AddAPoint(world);
                lastPos = world;
            }
        }
        if (!held)
        {
            currentLineRenderer = null;
            waitForPress = false;
        }
        if (Input.GetKeyDown(Key.R)) EraseAllLines();
        Scratch(down ? 0f : moved);
    }

    void CreateBrush(Vector2 world)
    {
        if (currentBrush is null) return;
        var stroke = currentBrush.Instantiate(Scene, null);
        currentLineRenderer = stroke.GetComponent<LineRenderer>();
        if (currentLineRenderer is null) return;
        currentLineRenderer.EnsureCapacity(StrokeCapacity);
        var p = new Vector3(world.X, world.Y, 0f);
        currentLineRenderer.SetPosition(0, p);
        currentLineRenderer.SetPosition(1, p);
    }

    void AddAPoint(Vector2 pointPos)
    {
        var line = currentLineRenderer!;
        line.PositionCount++;
        line.SetPosition(line.PositionCount - 1, new Vector3(pointPos.X, pointPos.Y, 0f));
    }

    Vector2 ToWorld(Vector2 screen)
    {
        var w = m_camera!.ScreenToWorldPoint(new Vector3(screen, -m_camera.Transform.Position.Z));
        return float.IsFinite(w.X) && float.IsFinite(w.Y) ? new Vector2(w.X, w.Y) : lastPos;
    }

    /// <summary>The scratch follows how far the chalk moved this frame, easing in and out so it never clicks.</summary>
    void Scratch(float moved)
    {
        if (scratch is null) return;
        var dt = Time.DeltaTime;
        var speed = dt > 0f ? moved / dt : 0f;
        var target = currentLineRenderer is not null ? Math.Clamp(speed / 9f, 0f, 1f) : 0f;
        var rate = target > scratchLevel ? 18f : 7f;
        scratchLevel += (target - scratchLevel) * Math.Clamp(rate * dt, 0f, 1f);
        if (scratchLevel < 0.002f && target == 0f) scratchLevel = 0f;
        scratch.Volume = 0.5f * scratchLevel;
        scratch.Pitch = 0.9f + 0.25f * scratchLevel;
    }
}
