using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is, where it went down, and what it pressed.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer in pixels of the game view, origin top left, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the last frame, in view pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in view pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer that took it (the graphic hit), or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The canvas of that graphic, or null.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The object that received the press (its down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object the pointer is over whose enter handler ran last.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>True while a drag is running; a press that became a drag gives no click.</summary>
    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>The mouse wheel this frame, in notches; positive when turned away from the player (scroll up).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The size of the game view in pixels at this event.</summary>
    public Vector2 ViewSize { get; internal set; }

    /// <summary>The pointer in units of <paramref name="canvas"/>, y up.</summary>
    public Vector2 CanvasPosition(Canvas canvas) => canvas.ScreenToCanvas(Position, ViewSize);

    /// <summary>The frame's movement in units of <paramref name="canvas"/>, y up.</summary>
    public Vector2 CanvasDelta(Canvas canvas)
    {
        float s = canvas.ScaleFor(ViewSize);
        return s > 0f ? new Vector2(Delta.X / s, -Delta.Y / s) : Vector2.Zero;
    }
}
