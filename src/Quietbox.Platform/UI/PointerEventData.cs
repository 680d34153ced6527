using System.Numerics;

namespace Quietbox.Platform;

/// <summary>
/// The pointer as an event handler sees it. One instance per finger (and one for hovering) is
/// reused for every event: read it in the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Reference-canvas units, origin bottom-left, y up.</summary>
    public Vector2 CanvasPosition { get; internal set; }
    /// <summary>Movement since the previous frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the press began, screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }
    public int PointerId { get; internal set; }
    /// <summary>A drag has begun for the current press.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>The object that took the press (null once a drag took it over).</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The topmost raycast graphic's object under the pointer.</summary>
    public SceneObject? Hovered { get; internal set; }
}
