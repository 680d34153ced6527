using System.Numerics;

namespace Quietbox.Platform;

/// <summary>Sees every input event a host pushes (screen pixels), to write a replay of a live session.</summary>
public interface IInputRecorder
{
    /// <summary>One pushed event; for a wheel, <paramref name="screen"/> is (0, the turn in screen pixels);
    /// for a gamepad button <paramref name="touchId"/> is the <see cref="GamepadButton"/> and <paramref name="keyDown"/> its state,
    /// for a gamepad axis <paramref name="touchId"/> is the <see cref="GamepadAxis"/> and <paramref name="screen"/> is (value, 0).</summary>
    void Record(ReplayKind kind, Vector2 screen, int touchId, TouchPhase phase, Key key, bool keyDown);
}

/// <summary>
/// Writes pushed events as replay lines, stamped with the frame they are delivered in. Each line is
/// flushed as it is written; a write that fails is logged once and the session goes on unrecorded.
/// </summary>
public sealed class ReplayRecorder : IInputRecorder, IDisposable
{
    readonly Engine engine;
    readonly TextWriter writer;
    bool failed;

    public ReplayRecorder(Engine engine, string path)
        : this(engine, new LineFile(path, append: false))
    {
    }

    /// <summary>Records into <paramref name="writer"/>, which the recorder then owns.</summary>
    public ReplayRecorder(Engine engine, TextWriter writer)
    {
        this.engine = engine;
        this.writer = writer;
        if (writer is LineFile lf) lf.Failed = Fail;
        Write("# Quietbox replay: FRAME down|move|up X Y, FRAME touch ID PHASE X Y, FRAME key NAME down|up, FRAME wheel DY, FRAME gamepad BUTTON down|up, FRAME gamepad axis NAME VALUE");
    }

    void Write(string line)
    {
        if (failed) return;
        try { writer.WriteLine(line); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { Fail(ex.Message); }
    }

    void Fail(string why)
    {
        if (failed) return;
        failed = true;
        engine.Log.Warn($"The recording can no longer be written ({why}); the rest of this session is not recorded.");
    }

    public void Record(ReplayKind kind, Vector2 screen, int touchId, TouchPhase phase, Key key, bool keyDown)
    {
        // Events pushed now are folded in by the next frame, whose index is the current frame count.
        var frame = engine.Time.FrameCount;
        if (kind is ReplayKind.GamepadButton or ReplayKind.GamepadAxis)
        {
            Write((kind == ReplayKind.GamepadButton
                ? new ReplayEvent(frame, kind, 0, 0, KeyDown: keyDown, Button: (GamepadButton)touchId)
                : new ReplayEvent(frame, kind, screen.X, 0, Axis: (GamepadAxis)touchId)).Format());
            return;
        }
        var r = kind == ReplayKind.Wheel
            ? new Vector2(0f, screen.Y / engine.Screen.CanvasScale)
            : engine.Screen.ToReferenceTopLeft(screen);
        var e = new ReplayEvent(frame, kind, r.X, r.Y, touchId, phase, key, keyDown);
        Write(e.Format());
    }

    public void Dispose()
    {
        try
        {
            if (!failed) writer.Flush();
            writer.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { Fail(ex.Message); }
    }
}
