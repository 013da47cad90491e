using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// An element's rectangle in its own unscaled units (<see cref="Local"/>) and the map from those
/// units to the canvas: canvas = local * <see cref="Scale"/> + <see cref="Offset"/>.
/// </summary>
public readonly record struct UiFrame(UiRect Local, Vector2 Scale, Vector2 Offset)
{
    public Vector2 ToCanvas(Vector2 local) => local * Scale + Offset;

    public Vector2 ToLocal(Vector2 canvas) => new(
        Scale.X != 0f ? (canvas.X - Offset.X) / Scale.X : 0f,
        Scale.Y != 0f ? (canvas.Y - Offset.Y) / Scale.Y : 0f);

    /// <summary>The rectangle in canvas units, with a positive size even when a scale is negative.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var a = ToCanvas(new Vector2(Local.X, Local.Y));
            var b = ToCanvas(new Vector2(Local.X + Local.Width, Local.Y + Local.Height));
            return new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }
}
