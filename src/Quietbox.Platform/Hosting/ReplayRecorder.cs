using System.Numerics;

namespace Quietbox.Platform;

/// <summary>Sees every input event a host pushes (screen pixels), to write a replay of a live session.</summary>
public interface IInputRecorder
{
    /// <summary>One pushed event; for a wheel, <paramref name="screen"/> is (0, the turn in screen pixels).</summary>
    void Record(ReplayKind kind, Vector2 screen, int touchId, TouchPhase phase, Key key, bool keyDown);
}

/// <summary>Writes pushed events as replay lines, stamped with the frame they are delivered in.</summary>
public sealed class ReplayRecorder : IInputRecorder, IDisposable
{
    readonly Engine engine;
    readonly TextWriter writer;

    public ReplayRecorder(Engine engine, string path)
    {
        this.engine = engine;
        writer = new StreamWriter(path, append: false) { AutoFlush = false };
        writer.WriteLine("# Quietbox replay: FRAME down|move|up X Y, FRAME touch ID PHASE X Y, FRAME key NAME down|up, FRAME wheel DY");
    }

    public void Record(ReplayKind kind, Vector2 screen, int touchId, TouchPhase phase, Key key, bool keyDown)
    {
        var r = kind == ReplayKind.Wheel
            ? new Vector2(0f, screen.Y / engine.Screen.CanvasScale)
            : engine.Screen.ToReferenceTopLeft(screen);
        // Events pushed now are folded in by the next frame, whose index is the current frame count.
        var e = new ReplayEvent(engine.Time.FrameCount, kind, r.X, r.Y, touchId, phase, key, keyDown);
        writer.WriteLine(e.Format());
    }

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }
}
