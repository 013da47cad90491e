using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Between the screens' canvases and the 3D world: which canvas a screen element is laid out in,
/// and the world point that shows in the middle of an element at a given distance in front of the
/// main camera, for the camera and the view as they are now. 3D things that must line up with
/// the screens (coins flying into the counter, sparkles at a button, the bonus panel's coins) are
/// placed through it, so they stay on their element whatever the window's shape.
/// </summary>
public static class ScreenSpace
{
    /// <summary>The canvas whose space <paramref name="t"/> is laid out in: the nearest one at the root of a rect tree, or null.</summary>
    public static Canvas? RootCanvas(Transform t)
    {
        Canvas? nearest = null;
        for (var x = t; x is not null; x = x.Parent)
        {
            var canvas = x.GameObject.GetComponent<Canvas>();
            if (canvas is null) continue;
            nearest ??= canvas;
            if (x.GameObject.GetComponent<RectTransform>()?.ParentRect is null) return canvas;
        }
        return nearest;
    }

    /// <summary>
    /// The world point showing at the middle of <paramref name="rect"/>, <paramref name="depth"/>
    /// in front of the main camera, and how many world units one canvas unit spans at that
    /// distance. False (and nothing given) when there is no main camera or the element is on no canvas.
    /// </summary>
    public static bool TryWorldPoint(RectTransform rect, float depth, out Vector3 point, out float worldPerCanvasUnit)
    {
        point = default;
        worldPerCanvasUnit = 0f;
        var scene = rect.Scene;
        var camera = RenderWorld.Of(scene).MainCamera;
        var canvas = RootCanvas(rect.Transform);
        if (camera is null || canvas is null) return false;

        var view = scene.Input.ScreenSize;
        var r = rect.CanvasRect();
        var pixel = canvas.CanvasToScreen(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), view);
        var viewport = camera.ScreenToViewportPoint(pixel);
        point = camera.ViewportToWorldPoint(new Vector3(viewport, depth));

        // World units per pixel on the plane at that distance, times pixels per canvas unit.
        float viewHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * depth * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        worldPerCanvasUnit = canvas.ScaleFor(view) * viewHeight / MathF.Max(camera.PixelSize.Y, 1f);
        return true;
    }

    /// <summary>
    /// The rectangle of <paramref name="other"/> in the canvas units of <paramref name="mine"/>,
    /// through the view's pixels (the two may be on canvases of different UI scales); null when
    /// either is on no canvas.
    /// </summary>
    public static UiRect? RectIn(RectTransform other, Transform mine) => RectIn(other.CanvasRect(), other.Transform, mine);

    /// <summary>A rectangle <paramref name="o"/> in the canvas units of <paramref name="other"/>, in those of <paramref name="mine"/>.</summary>
    public static UiRect? RectIn(UiRect o, Transform other, Transform mine)
    {
        var own = RootCanvas(mine);
        var theirs = RootCanvas(other);
        if (own is null || theirs is null) return null;
        if (ReferenceEquals(own, theirs)) return o;
        var view = other.Scene.Input.ScreenSize;
        var a = own.ScreenToCanvas(theirs.CanvasToScreen(o.Min, view), view);
        var b = own.ScreenToCanvas(theirs.CanvasToScreen(o.Max, view), view);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
