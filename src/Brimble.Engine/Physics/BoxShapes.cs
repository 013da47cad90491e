using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brimble.Engine.Physics;

/// <summary>
/// Boxes as the engine builds them, in world space: a plain box, or one moved off its body's
/// centre without a turn or a scale of its own. A box collider whose body stands a hair away from
/// it (the rounding of placing a wall under a moved platform) is built as the second kind, and
/// the gap and reach tests of the balls must know it for the box it is.
/// </summary>
internal static class BoxShapes
{
    public static bool BoxOf(RigidBodyShape shape, out Vector3 center, out Quaternion rotation, out Vector3 half)
    {
        center = default;
        rotation = Quaternion.Identity;
        half = default;
        if (shape.RigidBody is not { } body) return false;
        switch (shape)
        {
            case BoxShape box:
                center = body.Position.ToNumerics();
                half = box.Size.ToNumerics() * 0.5f;
                break;
            case TransformedShape { OriginalShape: BoxShape box } moved when FlatMeshContactFilter.IsIdentity(moved.Transformation):
                center = (body.Position + Jitter2.LinearMath.JVector.Transform(moved.Translation, body.Orientation)).ToNumerics();
                half = box.Size.ToNumerics() * 0.5f;
                break;
            default:
                return false;
        }
        rotation = body.Orientation.ToNumerics();
        return true;
    }
}
