using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Where a 3D coin flying into the coin counter lands. The counter's coin target is a rectangle
/// of a screen canvas, with no place in the 3D world; this gives it one: a frame, child of the
/// target, kept every frame at the world point that shows in the middle of the target's
/// rectangle, <see cref="Depth"/> in front of the main camera (nearer than anything on the play
/// field, so the coin is never hidden on its way), turned the way the camera looks, and scaled so
/// that a coin model at <see cref="LandingScale"/> in it covers the rectangle on screen. A coin
/// moved under the frame keeping its world place and then tweened to the frame's local origin
/// and to that scale thus ends exactly on the counter's coin, where the canvas, drawn over the
/// 3D picture, takes it over.
/// </summary>
public sealed class CoinFlightTarget : Component
{
    /// <summary>Distance in front of the main camera of the landing point.</summary>
    public const float Depth = 3f;

    /// <summary>The local scale at which a coin in the frame covers the target on screen.</summary>
    public const float LandingScale = 8f;

    private Transform? frame;
    private RectTransform? rect;

    /// <summary>The frame the flying coins move in; it follows the target from the first frame on.</summary>
    public Transform Frame
    {
        get
        {
            if (!frame.Alive())
            {
                frame = new GameObject(Scene, "Coin Flight Frame", Transform).Transform;
                Place();
            }
            return frame!;
        }
    }

    /// <summary>The landing frame of a coin target, placed for this frame's camera and screen (the target gets its <see cref="CoinFlightTarget"/> on first use).</summary>
    public static Transform FrameOf(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var landing = target.GameObject.GetComponent<CoinFlightTarget>() ?? target.GameObject.AddComponent<CoinFlightTarget>();
        var f = landing.Frame;
        landing.Place();
        return f;
    }

    protected override void LateUpdate() => Place();

    /// <summary>Puts the frame where the target shows, for the main camera and the screen as they are now.</summary>
    public void Place()
    {
        if (!frame.Alive()) return;
        rect ??= GameObject.GetComponent<RectTransform>();
        var camera = RenderWorld.Of(Scene).MainCamera;
        var canvas = RootCanvas();
        if (rect is null || camera is null || canvas is null) return;

        var view = Scene.Input.ScreenSize;
        var r = rect.CanvasRect();
        var pixel = canvas.CanvasToScreen(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), view);
        var viewport = camera.ScreenToViewportPoint(pixel);
        var point = camera.ViewportToWorldPoint(new Vector3(viewport, Depth));

        // World units per pixel on the plane of the landing point, then the coin's width there.
        float viewHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * Depth * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float pixels = MathF.Min(r.Width, r.Height) * canvas.ScaleFor(view);
        float width = pixels * viewHeight / MathF.Max(camera.PixelSize.Y, 1f);
        float scale = width / (LandingScale * 2f * CoinModel.Radius);

        var f = frame!;
        f.Position = point;
        f.Rotation = camera.Transform.Rotation;
        var parentScale = Transform.LossyScale;
        f.LocalScale = new Vector3(Over(scale, parentScale.X), Over(scale, parentScale.Y), Over(scale, parentScale.Z));
    }

    private Canvas? RootCanvas()
    {
        Canvas? root = null;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    private static float Over(float value, float by) => MathF.Abs(by) > 1e-6f ? value / by : value;
}
