using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Brimble.Engine.Physics;

// Ray casts against the simulation's shapes and the triggers.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> rayCandidates = new();

    /// <summary>
    /// Casts a ray and reports the nearest collider it meets within <paramref name="maxDistance"/>
    /// on an object whose layer is in <paramref name="layerMask"/>. Triggers count only with
    /// <paramref name="hitTriggers"/>. A ray starting inside a solid does not hit that solid,
    /// and mesh triangles are hit from their front only; rays through shared edges and corners
    /// of a mesh hit it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        if (disposed || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        float length = direction.Length();
        if (!float.IsFinite(length) || length < 1e-12f) return false;
        var dir = direction / length;
        SyncTransforms();

        float best = maxDistance;
        var bestCollider = CastSolids(origin, dir, layerMask, rayCandidates, updateShapes: true, ref best, out var bestNormal);
        rayCandidates.Clear();

        if (hitTriggers)
        {
            foreach (var trigger in triggers)
            {
                if (!InMask(trigger, layerMask)) continue;
                if (!Geometry.RayAabb(origin, dir, trigger.BoundsMin, trigger.BoundsMax, out float enter) || enter > best) continue;
                if (!trigger.RaycastWorld(origin, dir, out float t, out var n) || t > best) continue;
                best = t;
                bestCollider = trigger;
                bestNormal = n;
            }
        }

        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, origin + dir * best, bestNormal, best);
        return true;
    }

    /// <summary>
    /// The nearest solid collider in <paramref name="layerMask"/> that the unit ray meets before
    /// <paramref name="best"/>, which it lowers to that distance. Non-mesh colliders are tested
    /// against their world shape, brought up to date first when <paramref name="updateShapes"/>
    /// (a batch has done that for all of them beforehand).
    /// </summary>
    private Collider? CastSolids(Vector3 origin, Vector3 dir, int layerMask, List<IDynamicTreeProxy> candidates, bool updateShapes, ref float best, out Vector3 bestNormal)
    {
        Collider? bestCollider = null;
        bestNormal = default;
        candidates.Clear();
        var collector = new ProxyCollector(candidates);
        var jo = origin.ToJitter();
        var jd = dir.ToJitter();
        world.DynamicTree.Query(ref collector, in jo, in jd);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody pb) continue;
            var box = shape.WorldBoundingBox;
            if (!Geometry.RayAabb(origin, dir, box.Min.ToNumerics(), box.Max.ToNumerics(), out float enter) || enter > best) continue;
            var collider = pb.ColliderOf(shape);
            if (collider is null || !InMask(collider, layerMask)) continue;
            float t;
            Vector3 n;
            if (shape is TriangleShape triangle)
            {
                triangle.GetWorldVertices(out var a, out var b, out var c);
                if (!Geometry.RayTriangle(origin, dir, a.ToNumerics(), b.ToNumerics(), c.ToNumerics(), out t, out n)) continue;
            }
            else
            {
                if (updateShapes) collider.UpdateWorldShape();
                if (!collider.RaycastWorld(origin, dir, out t, out n)) continue;
            }
            if (t > best) continue;
            best = t;
            bestCollider = collider;
            bestNormal = n;
        }
        candidates.Clear();
        return bestCollider;
    }

    /// <summary>Rays a batch casts on one thread at a time.</summary>
    private const int RaysPerBatchPart = 64;

    /// <summary>
    /// Casts many rays at solid colliders in <paramref name="layerMask"/> (no triggers), each as
    /// <see cref="Raycast(Ray, float, out RaycastHit, int, bool)"/> would, on the machine's cores:
    /// <paramref name="found"/>[i] tells whether ray i met one, <paramref name="hits"/>[i] what it
    /// met. The world is brought up to date once, and nothing in it changes while the rays are cast.
    /// </summary>
    public void Raycast(IReadOnlyList<Ray> rays, float maxDistance, RaycastHit[] hits, bool[] found, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(rays);
        ArgumentNullException.ThrowIfNull(hits);
        ArgumentNullException.ThrowIfNull(found);
        int count = rays.Count;
        if (hits.Length < count || found.Length < count) throw new ArgumentException("The answers need room for every ray.");
        Array.Clear(found, 0, count);
        if (disposed || float.IsNaN(maxDistance) || maxDistance < 0f || count == 0) return;
        SyncTransforms();
        // The world shapes a single cast would bring up to date one by one, all of them now.
        foreach (var body in world.RigidBodies)
        {
            if (body.Tag is not PhysicsBody pb) continue;
            foreach (var c in pb.Colliders)
                if (c is not MeshCollider && InMask(c, layerMask)) c.UpdateWorldShape();
        }
        int parts = (count + RaysPerBatchPart - 1) / RaysPerBatchPart;
        Parallel.For(0, parts, () => new List<IDynamicTreeProxy>(), (part, _, candidates) =>
        {
            int end = Math.Min(count, (part + 1) * RaysPerBatchPart);
            for (int i = part * RaysPerBatchPart; i < end; i++)
            {
                // Checked and made unit exactly as a single cast does, so the answers are the same to the bit.
                var origin = rays[i].Origin;
                if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) continue;
                float length = rays[i].Direction.Length();
                if (!float.IsFinite(length) || length < 1e-12f) continue;
                var dir = rays[i].Direction / length;
                float best = maxDistance;
                if (CastSolids(origin, dir, layerMask, candidates, updateShapes: false, ref best, out var normal) is { } collider)
                {
                    hits[i] = new RaycastHit(collider, origin + dir * best, normal, best);
                    found[i] = true;
                }
            }
            return candidates;
        }, static _ => { });
    }

    /// <summary>Casts <paramref name="ray"/> (for example one a camera makes through a screen point); see the other overload.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, out hit, layerMask, hitTriggers);

    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;
}
