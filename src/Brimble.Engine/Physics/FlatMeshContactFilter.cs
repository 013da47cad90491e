using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brimble.Engine.Physics;

/// <summary>
/// Contacts with mesh triangles. A contact whose point lies away from any edge where the
/// surface bends or ends is a contact with flat ground: it takes the triangle's own normal,
/// and a ball touches it right below its centre, on the one triangle under that point (the
/// others let it go). Without this a ball that lands on the seam between two coplanar
/// triangles gets a sideways push and a spin, and rolls away on level ground. Every other
/// contact goes through Jitter2's internal-edge filter.
/// <para>
/// Which triangle a point lies over is told by its distance from each edge, in world units,
/// with a slack of <see cref="InsideSlack"/>: a point on a seam lies over both triangles, so
/// one of them always carries the ball. (Weights of the corners would not do: on the long thin
/// triangles of a platform's ground their rounding is larger than any slack in those units, and
/// a ball resting on such a seam was let go by both triangles and sank through the ground.)
/// </para>
/// </summary>
internal sealed class FlatMeshContactFilter : INarrowPhaseFilter
{
    /// <summary>Neighbouring triangles this close in direction (cosine of about 1°) make one flat surface.</summary>
    private const float FlatCosine = 0.99985f;
    /// <summary>A contact point this close to an edge (world units) lies on that edge.</summary>
    private const float EdgeDistance = 0.005f;
    /// <summary>How far beyond an edge (world units) a point still lies over the triangle: far above the rounding of the edge test, far below anything a ball feels.</summary>
    internal const float InsideSlack = 1e-4f;

    private readonly TriangleEdgeCollisionFilter edges = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var triangleA = shapeA as TriangleShape;
        var triangleB = shapeB as TriangleShape;
        if ((triangleA is null) == (triangleB is null)) return true;
        var shape = triangleA ?? triangleB!;
        if (shape.RigidBody is not { } body) return true;
        bool triangleFirst = triangleA is not null;
        var mesh = shape.Mesh;
        var triangle = mesh.Indices[shape.Index];
        // The contact normal points from the first shape to the second.
        var front = JVector.Transform(triangle.Normal, body.Data.Orientation);
        var faceNormal = triangleFirst ? front : -front;
        shape.GetWorldVertices(out var a, out var b, out var c);

        var point = triangleFirst ? pointA : pointB;
        if (JVector.Dot(normal, faceNormal) <= 0f || !FlatAround(point, a, b, c, triangle, mesh))
            return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);

        var other = triangleFirst ? shapeB : shapeA;
        if (!SphereOf(other, out var center, out float radius))
        {
            penetration *= JVector.Dot(normal, faceNormal);
            normal = faceNormal;
            return true;
        }

        // The ball's lowest point towards the triangle, and where it lies over the triangle's plane.
        var lowest = center - front * radius;
        float depth = JVector.Dot(a - lowest, front);
        var onPlane = lowest + front * depth;
        Off(onPlane, a, b, c, front, out bool offA, out bool offB, out bool offC);
        if (offA || offB || offC)
        {
            // Over a coplanar neighbour, which carries the contact; at a bend or a border, Jitter2 decides.
            bool flatBeyond =
                (!offA || IsFlat(triangle.NeighborA, triangle.Normal, mesh)) &&
                (!offB || IsFlat(triangle.NeighborB, triangle.Normal, mesh)) &&
                (!offC || IsFlat(triangle.NeighborC, triangle.Normal, mesh));
            if (flatBeyond) return false;
            return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }

        if (triangleFirst)
        {
            pointA = onPlane;
            pointB = lowest;
        }
        else
        {
            pointA = lowest;
            pointB = onPlane;
        }
        normal = faceNormal;
        penetration = depth;
        return true;
    }

    /// <summary>
    /// Whether a sphere over the front of a mesh triangle touches it only through a coplanar
    /// neighbour: the point right below the sphere's centre lies off the triangle, and only
    /// across edges the triangle shares with neighbours in its own plane. The contact of such a
    /// pair is dropped once found (the neighbour carries it), so the pair need not be tested at all.
    /// </summary>
    internal static bool CarriedByNeighbour(TriangleShape shape, in JVector center)
    {
        if (shape.RigidBody is not { } body) return false;
        var mesh = shape.Mesh;
        var triangle = mesh.Indices[shape.Index];
        var front = JVector.Transform(triangle.Normal, body.Data.Orientation);
        shape.GetWorldVertices(out var a, out var b, out var c);
        float height = JVector.Dot(center - a, front);
        if (height <= 0f) return false;
        var below = center - front * height;
        Off(below, a, b, c, front, out bool offA, out bool offB, out bool offC);
        if (!offA && !offB && !offC) return false;
        return (!offA || IsFlat(triangle.NeighborA, triangle.Normal, mesh)) &&
               (!offB || IsFlat(triangle.NeighborB, triangle.Normal, mesh)) &&
               (!offC || IsFlat(triangle.NeighborC, triangle.Normal, mesh));
    }

    /// <summary>A sphere shape as the engine builds it (plain, or moved off its body's centre), in world space.</summary>
    internal static bool SphereOf(RigidBodyShape shape, out JVector center, out float radius)
    {
        center = default;
        radius = 0f;
        if (shape.RigidBody is not RigidBody body) return false;
        switch (shape)
        {
            case SphereShape sphere:
                center = body.Position;
                radius = sphere.Radius;
                return true;
            case TransformedShape { OriginalShape: SphereShape sphere } moved when IsIdentity(moved.Transformation):
                center = body.Position + JVector.Transform(moved.Translation, body.Orientation);
                radius = sphere.Radius;
                return true;
            default:
                return false;
        }
    }

    internal static bool IsIdentity(in JMatrix m) =>
        m.M11 == 1f && m.M22 == 1f && m.M33 == 1f &&
        m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;

    /// <summary>True when every edge the point lies on is shared with a coplanar triangle.</summary>
    private static bool FlatAround(in JVector p, in JVector a, in JVector b, in JVector c, in TriangleMesh.Triangle triangle, TriangleMesh mesh) =>
        // Edge a-b borders neighbour C, a-c neighbour B, b-c neighbour A.
        (Far(p, a, b) || IsFlat(triangle.NeighborC, triangle.Normal, mesh)) &&
        (Far(p, a, c) || IsFlat(triangle.NeighborB, triangle.Normal, mesh)) &&
        (Far(p, b, c) || IsFlat(triangle.NeighborA, triangle.Normal, mesh));

    private static bool Far(in JVector p, in JVector e0, in JVector e1)
    {
        var edge = e1 - e0;
        var rel = p - e0;
        float lengthSquared = edge.LengthSquared();
        float t = lengthSquared > 1e-20f ? Math.Clamp(JVector.Dot(rel, edge) / lengthSquared, 0f, 1f) : 0f;
        return (rel - edge * t).LengthSquared() > EdgeDistance * EdgeDistance;
    }

    private static bool IsFlat(int neighbour, in JVector ownNormal, TriangleMesh mesh) =>
        neighbour >= 0 && JVector.Dot(mesh.Indices[neighbour].Normal, ownNormal) >= FlatCosine;

    /// <summary>
    /// Whether a point of the triangle's plane lies beyond each of its edges by more than
    /// <see cref="InsideSlack"/>: <paramref name="offA"/> beyond b–c (the edge opposite a, shared
    /// with neighbour A), <paramref name="offB"/> beyond c–a, <paramref name="offC"/> beyond a–b.
    /// A triangle too thin to tell counts the point beyond all three.
    /// </summary>
    internal static void Off(in JVector p, in JVector a, in JVector b, in JVector c, in JVector front, out bool offA, out bool offB, out bool offC)
    {
        offA = Beyond(p, b, c, front);
        offB = Beyond(p, c, a, front);
        offC = Beyond(p, a, b, front);
    }

    /// <summary>The point lies outside the edge from <paramref name="e0"/> to <paramref name="e1"/> (corners run counter-clockwise seen from the front) by more than the slack.</summary>
    private static bool Beyond(in JVector p, in JVector e0, in JVector e1, in JVector front)
    {
        var edge = e1 - e0;
        float length = edge.Length();
        if (!(length > 1e-12f)) return true;
        // Positive on the triangle's side of the edge, in world units.
        float inside = JVector.Dot(JVector.Cross(edge, p - e0), front) / length;
        return !(inside >= -InsideSlack);
    }
}
