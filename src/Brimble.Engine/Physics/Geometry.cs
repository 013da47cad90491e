using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimble.Engine.Physics;

/// <summary>
/// Exact ray and overlap tests on world-space primitives. Ray directions are unit vectors;
/// a ray that starts inside a solid does not hit it. Triangles are one-sided: their front
/// is the side towards which (b − a) × (c − a) points, and rays only meet the front.
/// </summary>
internal static class Geometry
{
    /// <summary>Slack on the barycentric edge tests, so that rays through shared edges and corners hit.</summary>
    private const float EdgeSlack = 1e-5f;

    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return false;
        float b = Vector3.Dot(m, dir);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        normal = Vector3.Normalize(origin + dir * t - center);
        return true;
    }

    /// <summary>A ray against a box of half extents <paramref name="half"/> turned by <paramref name="rotation"/> about its centre.</summary>
    public static bool RayBox(Vector3 origin, Vector3 dir, Vector3 center, Quaternion rotation, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(origin - center, inv);
        var d = Vector3.Transform(dir, inv);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv_d = 1f / di;
            float t1 = (-hi - oi) * inv_d, t2 = (hi - oi) * inv_d;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = s; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // Inside the box, or the box lies behind the ray.
        if (axis < 0 || tEnter < 0f || tExit < 0f) return false;
        t = tEnter;
        var n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(n, rotation);
        return true;
    }

    /// <summary>A ray against the front of one triangle, edges and corners included.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0 exactly when the ray runs against the front normal e1 × e2.
        if (det <= 1e-12f) return false;
        float invDet = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * invDet;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * invDet;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        // The distance from the triangle's plane rather than from the barycentric solution: on a
        // long thin triangle the small determinant would magnify rounding (a ray straight down onto
        // level ground would stop a few thousandths above it).
        // (n · dir is −det, negative here.)
        var n = Vector3.Cross(e1, e2);
        t = Vector3.Dot(n, a - origin) / Vector3.Dot(n, dir);
        if (t < 0f) return false;
        normal = Vector3.Normalize(n);
        return true;
    }

    /// <summary>Entry distance of a ray into an axis-aligned box (0 when it starts inside), or false when it misses.</summary>
    public static bool RayAabb(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, out float tEnter)
    {
        tEnter = 0f;
        float tExit = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(origin, i), di = Get(dir, i), lo = Get(min, i), hi = Get(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    public static bool SphereSphere(Vector3 c1, float r1, Vector3 c2, float r2)
    {
        float r = r1 + r2;
        return Vector3.DistanceSquared(c1, c2) <= r * r;
    }

    public static bool SphereAabb(Vector3 c, float r, Vector3 min, Vector3 max)
    {
        var closest = Vector3.Clamp(c, min, max);
        return Vector3.DistanceSquared(c, closest) <= r * r;
    }

    public static bool SphereBox(Vector3 c, float r, Vector3 center, Quaternion rotation, Vector3 half)
    {
        var local = Vector3.Transform(c - center, Quaternion.Conjugate(rotation));
        var closest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, closest) <= r * r;
    }

    public static bool SphereTriangle(Vector3 c, float r, Vector3 a, Vector3 b, Vector3 t)
    {
        var p = ClosestPointOnTriangle(c, a, b, t);
        return Vector3.DistanceSquared(c, p) <= r * r;
    }

    public static bool AabbOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X &&
        minA.Y <= maxB.Y && maxA.Y >= minB.Y &&
        minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    /// <summary>World bounds of a turned box.</summary>
    public static void BoxBounds(Vector3 center, Quaternion rotation, Vector3 half, out Vector3 min, out Vector3 max)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        min = center - extent;
        max = center + extent;
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>The largest axis scale of a matrix (for radii under non-uniform scale).</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        var s = MathUtil.LossyScale(m);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
