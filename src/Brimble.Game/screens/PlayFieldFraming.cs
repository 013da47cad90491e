using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Frames the play field into the free room of a screen: the part of the picture the platforms
/// can take (<see cref="playFieldSpan"/>) is shrunk and moved by the main camera's lens, never
/// moving the camera, until it fits between <see cref="band"/>'s edges on the screen's canvas.
/// <see cref="weight"/> blends from the unframed picture of play (0) to the framed one (1); the
/// start screen's opening runs it up and its closing back down. The lens is set every frame after
/// the tweens, so a resized window stays framed.
/// </summary>
public sealed class PlayFieldFraming : Component
{
    /// <summary>The camera whose lens frames the picture.</summary>
    public Camera? mainCamera;

    /// <summary>The canvas the band is measured on.</summary>
    public Canvas? canvas;

    /// <summary>The free room, in canvas units: x its lower edge over the canvas's bottom, y its upper edge under the canvas's top (so it holds at any UI scale).</summary>
    public Vector2 band;

    /// <summary>The part of the unframed picture's height the platforms take, in viewport heights from the bottom.</summary>
    public Vector2 playFieldSpan = new(0.205f, 0.745f);

    /// <summary>0: the picture as in play; 1: framed into the band.</summary>
    public float weight;

    /// <summary>The lens that frames the play field into the band on a view of <paramref name="viewSize"/> pixels: its zoom (never above 1) and vertical shift.</summary>
    public (float Zoom, float Shift) Framed(Vector2 viewSize)
    {
        if (!canvas.Alive() || viewSize.X <= 0f || viewSize.Y <= 0f) return (1f, 0f);
        // The band's edges as viewport heights from the bottom of the view.
        float bottom = 1f - canvas!.CanvasToScreen(new Vector2(0f, band.X), viewSize).Y / viewSize.Y;
        float top = 1f - canvas.CanvasToScreen(new Vector2(0f, canvas.LayoutSize.Y - band.Y), viewSize).Y / viewSize.Y;
        float span = playFieldSpan.Y - playFieldSpan.X;
        if (span <= 0f || top <= bottom) return (1f, 0f);
        float zoom = MathF.Min(1f, (top - bottom) / span);
        // The lens maps v to (v - 0.5) * zoom + 0.5 + shift: the middle of the span lands on the middle of the band.
        float shift = (bottom + top) / 2f - ((playFieldSpan.X + playFieldSpan.Y) / 2f - 0.5f) * zoom - 0.5f;
        return (zoom, shift);
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Sets the camera's lens for the current weight.</summary>
    public void Apply()
    {
        if (!mainCamera.Alive()) return;
        float w = Math.Clamp(weight, 0f, 1f);
        if (w <= 0f)
        {
            mainCamera!.LensZoom = 1f;
            mainCamera.LensShift = Vector2.Zero;
            return;
        }
        var (zoom, shift) = Framed(mainCamera!.PixelSize);
        mainCamera.LensZoom = 1f + (zoom - 1f) * w;
        mainCamera.LensShift = new Vector2(0f, shift * w);
    }
}
