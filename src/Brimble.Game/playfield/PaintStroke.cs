using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// The paint between where a ball was in the last frame and where it is now. The paint camera
/// draws a ball's paint once a frame, so a ball that rolls further in one frame than its paint is
/// wide (a slow frame holding several physics steps) would leave bare ground between two spots
/// of paint, over checkpoints it took on the way. A flat band as wide as the paint joins the two
/// places. It lies on the paint layer under the ball's paint mesh, so it shows and hides with it
/// and wears its material. A move no ball can make in one frame (a ball put somewhere) is not joined.
/// </summary>
public sealed class PaintStroke : Component
{
    /// <summary>The ball whose way is painted.</summary>
    public Transform? ball;

    /// <summary>The ball's paint mesh, whose material the band wears.</summary>
    public MeshRenderer? paint;

    /// <summary>How wide the band is: the paint's diameter, in world units.</summary>
    public float width;

    private MeshRenderer? band;
    private Vector3 last;
    private bool started;

    protected override void Awake() => band = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (!ball.Alive() || band is null) return;
        var now = ball!.Position;
        if (!started)
        {
            started = true;
            last = now;
        }
        var way = new Vector2(now.X - last.X, now.Z - last.Z);
        float length = way.Length();
        // The cap's speed over the frame, with room for a knock: anything longer is not rolling.
        float longest = PlatformController.MaxBallSpeed * 1.5f * MathF.Max(Time.FrameDeltaTime, Time.FixedDeltaTime) + width;
        bool join = length > 1e-3f && length <= longest && width > 0f;
        band.Enabled = join;
        if (join)
        {
            var t = Transform;
            t.Position = (now + last) * 0.5f;
            t.Rotation = Transform.LookRotation(new Vector3(way.X, 0f, way.Y) / length, Vector3.UnitY);
            var parentScale = t.Parent?.LossyScale ?? Vector3.One;
            t.LocalScale = new Vector3(width / Scale(parentScale.X), 1f, length / Scale(parentScale.Z));
            if (paint is not null && !ReferenceEquals(band.SharedMaterial, paint.SharedMaterial)) band.SharedMaterial = paint.SharedMaterial;
        }
        last = now;
    }

    private static float Scale(float s) => MathF.Abs(s) > 1e-6f ? s : 1f;
}
