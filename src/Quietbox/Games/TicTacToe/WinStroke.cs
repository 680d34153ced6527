using Quietbox.Platform;

namespace Quietbox.Games.TicTacToe;

/// <summary>
/// Draws the winning line's stroke across the board when it first shows. The game re-sets the
/// lines every frame (and may hide and show one within a frame), so this looks at what is shown
/// when the frame's steps are done rather than at enable events.
/// </summary>
public sealed class WinStroke : Component
{
    public Image?[] lines = [];
    public float seconds = 0.45f;

    bool[] shown = [];
    float[] progress = [];

    protected override void OnCreate()
    {
        shown = new bool[lines.Length];
        progress = new float[lines.Length];
    }

    protected override void OnLateFrame()
    {
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i] is not { } img) continue;
            var now = img.SceneObject.ActiveSelf;
            if (now && !shown[i]) progress[i] = 0f;
            shown[i] = now;
            if (!now) continue;
            progress[i] = seconds > 0f ? MathF.Min(1f, progress[i] + Time.DeltaTime / seconds) : 1f;
            img.FillAmount = ChalkReveal.EaseOut(progress[i]);
        }
    }
}
