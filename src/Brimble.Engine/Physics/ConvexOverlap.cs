/*
 * Builds temporary convex shapes from world-space values and hands them with their poses to the
 * narrow phase for a yes-or-no answer; nothing is kept between calls, and MeshCollider culls by
 * bounds before asking about each triangle.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Brimble.Engine.Physics;

/// <summary>Overlap tests of boxes against boxes and triangles, through Jitter2's convex narrow phase.</summary>
internal static class ConvexOverlap
{
    public static bool BoxBox(Vector3 centerA, Quaternion rotationA, Vector3 halfA, Vector3 centerB, Quaternion rotationB, Vector3 halfB)
    {
        // A half extent below Collider.MinimumSize is raised to it on that axis alone, so a
        // thinner box is tested as larger than given.
        var a = SupportPrimitives.CreateBox(Vector3.Max(halfA, new Vector3(Collider.MinimumSize)).ToJitter());
        var b = SupportPrimitives.CreateBox(Vector3.Max(halfB, new Vector3(Collider.MinimumSize)).ToJitter());
        var qa = rotationA.ToJitter();
        var qb = rotationB.ToJitter();
        var pa = centerA.ToJitter();
        var pb = centerB.ToJitter();
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    public static bool BoxTriangle(Vector3 center, Quaternion rotation, Vector3 half, Vector3 ta, Vector3 tb, Vector3 tc)
    {
        var box = SupportPrimitives.CreateBox(Vector3.Max(half, new Vector3(Collider.MinimumSize)).ToJitter());
        var triangle = new TriangleSupport(ta.ToJitter(), tb.ToJitter(), tc.ToJitter());
        var qa = rotation.ToJitter();
        // The corners already hold world positions, so the triangle takes the identity pose; any
        // other would displace it.
        var qb = JQuaternion.Identity;
        var pa = center.ToJitter();
        var pb = JVector.Zero;
        return NarrowPhase.Overlap(in box, in triangle, in qa, in qb, in pa, in pb);
    }
}
