using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Where a 3D coin flying into the coin counter lands. The counter's coin target is a rectangle
/// of a screen canvas, with no place in the 3D world; this gives it one for each flight: a frame,
/// child of the target, kept every frame at the world point that shows in the middle of the
/// target's rectangle, at a chosen distance in front of the main camera, turned the way the
/// camera looks, and scaled so that a coin model at <see cref="LandingScale"/> in it covers the
/// rectangle on screen. A coin moved under its frame keeping its world place and then tweened to
/// the frame's local origin and to that scale thus ends exactly on the counter's coin, where the
/// canvas, drawn over the 3D picture, takes it over.
/// <para>The landing point is nearer the camera than the coin starts
/// (<see cref="DepthShare"/> of its distance): the coin comes towards the player as it goes, so
/// nothing on the play field hides it, and its way across the screen keeps pace with the move
/// instead of waiting for the last moment, as it would on its way to a point just in front of the camera.</para>
/// </summary>
public sealed class CoinFlightTarget : Component
{
    /// <summary>The local scale at which a coin in a frame covers the target on screen.</summary>
    public const float LandingScale = 8f;

    /// <summary>The landing point's distance from the camera, as a share of the coin's at the start.</summary>
    public const float DepthShare = 0.7f;

    private readonly List<(Transform Frame, float Depth)> frames = new();
    private RectTransform? rect;

    /// <summary>The frames of the flights now on their way.</summary>
    public int Flights
    {
        get
        {
            frames.RemoveAll(static f => !f.Frame.Alive());
            return frames.Count;
        }
    }

    /// <summary>
    /// A landing frame under <paramref name="target"/> for a coin now at <paramref name="from"/>,
    /// placed for this frame's camera and screen; it follows them until it is destroyed. The
    /// target gets its <see cref="CoinFlightTarget"/> on first use.
    /// </summary>
    public static Transform FrameFor(RectTransform target, Vector3 from)
    {
        ArgumentNullException.ThrowIfNull(target);
        var landing = target.GameObject.GetComponent<CoinFlightTarget>() ?? target.GameObject.AddComponent<CoinFlightTarget>();
        var camera = RenderWorld.Of(landing.Scene).MainCamera;
        float near = camera?.NearClipPlane ?? 0.3f;
        float start = camera is null ? 10f : camera.WorldToViewportPoint(from).Z;
        float depth = MathF.Max(start * DepthShare, near + 1f);
        var frame = new GameObject(landing.Scene, "Coin Flight Frame", landing.Transform).Transform;
        landing.frames.Add((frame, depth));
        landing.Place(frame, depth);
        return frame;
    }

    protected override void LateUpdate()
    {
        for (int i = frames.Count - 1; i >= 0; i--)
        {
            var (frame, depth) = frames[i];
            if (frame.Alive()) Place(frame, depth);
            else frames.RemoveAt(i);
        }
    }

    /// <summary>Puts a frame where the target shows, <paramref name="depth"/> in front of the main camera, for the camera and the screen as they are now.</summary>
    private void Place(Transform frame, float depth)
    {
        rect ??= GameObject.GetComponent<RectTransform>();
        var camera = RenderWorld.Of(Scene).MainCamera;
        if (rect is null || camera is null || !ScreenSpace.TryWorldPoint(rect, depth, out var point, out float perUnit)) return;

        var r = rect.CanvasRect();
        float width = MathF.Min(r.Width, r.Height) * perUnit;
        float scale = width / (LandingScale * 2f * CoinModel.Radius);

        frame.Position = point;
        frame.Rotation = camera.Transform.Rotation;
        var parentScale = Transform.LossyScale;
        frame.LocalScale = new Vector3(Over(scale, parentScale.X), Over(scale, parentScale.Y), Over(scale, parentScale.Z));
    }

    private static float Over(float value, float by) => MathF.Abs(by) > 1e-6f ? value / by : value;
}
