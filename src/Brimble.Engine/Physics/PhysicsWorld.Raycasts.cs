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
        Collider? bestCollider = null;
        Vector3 bestNormal = default;

        rayCandidates.Clear();
        var collector = new ProxyCollector(rayCandidates);
        var jo = origin.ToJitter();
        var jd = dir.ToJitter();
        world.DynamicTree.Query(ref collector, in jo, in jd);
        for (int i = 0; i < rayCandidates.Count; i++)
        {
            if (rayCandidates[i] is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody pb) continue;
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
                collider.UpdateWorldShape();
                if (!collider.RaycastWorld(origin, dir, out t, out n)) continue;
            }
            if (t > best) continue;
            best = t;
            bestCollider = collider;
            bestNormal = n;
        }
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

    /// <summary>Casts <paramref name="ray"/> (for example one a camera makes through a screen point); see the other overload.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, out hit, layerMask, hitTriggers);

    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;
}
