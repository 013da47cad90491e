using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brimble.Engine.Physics;

/// <summary>
/// A triangle mesh in the object's local space, scaled, turned and moved with the object. Each
/// triangle is solid from its front: the side towards which (b − a) × (c − a) points, which is
/// the side from which its corners a, b, c run counter-clockwise. Rays meet fronts only.
/// A mesh is for static colliders, kinematic bodies and triggers; on a simulated rigid body
/// it is left out (with a log line). Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Vector3[] worldTriangles = [];

    /// <summary>The mesh's corners, in local space.</summary>
    public ReadOnlySpan<Vector3> Vertices => vertices;

    /// <summary>Three corner indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>Sets the mesh (both arrays are copied).</summary>
    /// <exception cref="ArgumentException">The indices do not come in threes, point outside the vertices, or a vertex is not finite.</exception>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> triangleIndices)
    {
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException($"A mesh needs three indices per triangle; got {triangleIndices.Length}.", nameof(triangleIndices));
        for (int i = 0; i < meshVertices.Length; i++)
        {
            var v = meshVertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException($"Mesh vertex {i} is not finite: {v}.", nameof(meshVertices));
        }
        for (int i = 0; i < triangleIndices.Length; i++)
        {
            int index = triangleIndices[i];
            if ((uint)index >= (uint)meshVertices.Length)
                throw new ArgumentException($"Triangle index {i} is {index}, outside the {meshVertices.Length} vertices.", nameof(triangleIndices));
        }
        vertices = meshVertices.ToArray();
        triangles = triangleIndices.ToArray();
        ShapeChanged();
    }

    internal override bool CanBeSimulated => false;

    internal override void CreateShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (triangles.Length == 0) return;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = Vector3.Transform(vertices[i], toBody).ToJitter();
        var kept = new List<int>(triangles.Length);
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var a = placed[triangles[i]].ToNumerics();
            var b = placed[triangles[i + 1]].ToNumerics();
            var c = placed[triangles[i + 2]].ToNumerics();
            if (Vector3.Cross(b - a, c - a).LengthSquared() <= 1e-20f) continue;
            kept.Add(triangles[i]);
            kept.Add(triangles[i + 1]);
            kept.Add(triangles[i + 2]);
        }
        if (kept.Count == 0) return;
        var mesh = new TriangleMesh(placed, kept.ToArray(), ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    internal override void UpdateWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        if (worldTriangles.Length != triangles.Length) worldTriangles = new Vector3[triangles.Length];
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < triangles.Length; i++)
        {
            var p = Vector3.Transform(vertices[triangles[i]], m);
            worldTriangles[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (triangles.Length == 0) min = max = Transform.Position;
        BoundsMin = min;
        BoundsMax = max;
    }

    internal override bool RaycastWorld(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        bool hit = false;
        for (int i = 0; i < worldTriangles.Length; i += 3)
        {
            if (Geometry.RayTriangle(origin, direction, worldTriangles[i], worldTriangles[i + 1], worldTriangles[i + 2], out float t, out var n) && t < distance)
            {
                distance = t;
                normal = n;
                hit = true;
            }
        }
        return hit;
    }

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        if (!Geometry.SphereAabb(center, radius, BoundsMin, BoundsMax)) return false;
        for (int i = 0; i < worldTriangles.Length; i += 3)
            if (Geometry.SphereTriangle(center, radius, worldTriangles[i], worldTriangles[i + 1], worldTriangles[i + 2])) return true;
        return false;
    }

    internal override bool OverlapsBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Geometry.BoxBounds(center, rotation, halfExtents, out var boxMin, out var boxMax);
        if (!Geometry.AabbOverlap(boxMin, boxMax, BoundsMin, BoundsMax)) return false;
        for (int i = 0; i < worldTriangles.Length; i += 3)
        {
            var a = worldTriangles[i];
            var b = worldTriangles[i + 1];
            var c = worldTriangles[i + 2];
            if (!Geometry.AabbOverlap(boxMin, boxMax, Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)))) continue;
            if (ConvexOverlap.BoxTriangle(center, rotation, halfExtents, a, b, c)) return true;
        }
        return false;
    }

    // A mesh never moves with a simulated body, so it is never the moving side of a trigger test.
    internal override bool OverlapsTrigger(Collider trigger) => false;
}
