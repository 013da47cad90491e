/*
 * Answers each support query with the triangle corner farthest along the given direction, and
 * offers the corners' mean as an interior point.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Brimble.Engine.Physics;

/// <summary>A world-space triangle as a support map, for convex overlap tests.</summary>
internal struct TriangleSupport(JVector a, JVector b, JVector c) : ISupportMappable
{
    private readonly JVector a = a, b = b, c = c;

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
        // Ties go to the earlier corner, so a zero direction gives a.
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    public readonly void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
}
