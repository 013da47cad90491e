using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>
/// Cuts a simple polygon, possibly with holes, into triangles (ear clipping, holes joined to
/// the outline by bridges). The outline and the holes may be given in either turning direction.
/// </summary>
public static class PolygonTriangulator
{
    private const float Epsilon = 1e-9f;

    /// <summary>
    /// Returns index triples into the combined point list (the outline's points first, then each
    /// hole's points in order); every triangle turns counter-clockwise (positive signed area).
    /// Throws when the outline has fewer than three distinct points.
    /// </summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>>? holes = null)
    {
        var points = new List<Vector2>(outline);
        var outer = Ring(points, 0, outline.Count);
        if (outer.Count < 3) throw new ArgumentException("A polygon needs at least three distinct points.", nameof(outline));
        if (SignedArea(points, outer) < 0f) outer.Reverse();

        var holeRings = new List<List<int>>();
        if (holes is not null)
        {
            foreach (var hole in holes)
            {
                int start = points.Count;
                points.AddRange(hole);
                var ring = Ring(points, start, hole.Count);
                if (ring.Count < 3) continue;
                if (SignedArea(points, ring) > 0f) ring.Reverse();
                holeRings.Add(ring);
            }
        }

        // Join the holes from the rightmost one inwards so that bridges never cross.
        holeRings.Sort((a, b) => MaxX(points, b).CompareTo(MaxX(points, a)));
        foreach (var hole in holeRings) Bridge(points, outer, hole);

        return Clip(points, outer);
    }

    /// <summary>Twice the signed area of a closed point list; positive when it turns counter-clockwise.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        float sum = 0f;
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            sum += p.X * q.Y - q.X * p.Y;
        }
        return sum;
    }

    private static List<int> Ring(List<Vector2> points, int start, int count)
    {
        var ring = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            int index = start + i;
            if (ring.Count > 0 && Vector2.DistanceSquared(points[ring[^1]], points[index]) < Epsilon) continue;
            ring.Add(index);
        }
        while (ring.Count > 1 && Vector2.DistanceSquared(points[ring[0]], points[ring[^1]]) < Epsilon) ring.RemoveAt(ring.Count - 1);
        return ring;
    }

    private static float SignedArea(List<Vector2> points, List<int> ring)
    {
        float sum = 0f;
        for (int i = 0; i < ring.Count; i++)
        {
            var p = points[ring[i]];
            var q = points[ring[(i + 1) % ring.Count]];
            sum += p.X * q.Y - q.X * p.Y;
        }
        return sum;
    }

    private static float MaxX(List<Vector2> points, List<int> ring)
    {
        float m = float.MinValue;
        foreach (int i in ring) m = MathF.Max(m, points[i].X);
        return m;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Splices a clockwise hole into the counter-clockwise outline through a bridge from its rightmost point.</summary>
    private static void Bridge(List<Vector2> points, List<int> outer, List<int> hole)
    {
        int mPos = 0;
        for (int i = 1; i < hole.Count; i++)
        {
            var p = points[hole[i]];
            var best = points[hole[mPos]];
            if (p.X > best.X || (p.X == best.X && p.Y < best.Y)) mPos = i;
        }
        var m = points[hole[mPos]];

        // The nearest edge of the outline met by the ray from M towards +x.
        int visible = -1;
        float bestX = float.MaxValue;
        for (int i = 0; i < outer.Count; i++)
        {
            var a = points[outer[i]];
            var b = points[outer[(i + 1) % outer.Count]];
            if ((a.Y > m.Y) == (b.Y > m.Y)) continue;
            float x = a.X + (m.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
            if (x < m.X - Epsilon || x >= bestX) continue;
            bestX = x;
            visible = a.X > b.X ? i : (i + 1) % outer.Count;
            if (MathF.Abs(a.Y - m.Y) < Epsilon && a.X >= m.X) visible = i;
            else if (MathF.Abs(b.Y - m.Y) < Epsilon && b.X >= m.X) visible = (i + 1) % outer.Count;
        }
        if (visible < 0) throw new ArgumentException("A hole lies outside the outline of the polygon.");

        // A reflex vertex inside the triangle (M, hit point, candidate) hides the candidate; take the one closest in angle.
        var hit = new Vector2(bestX, m.Y);
        var candidate = points[outer[visible]];
        if (Vector2.DistanceSquared(candidate, hit) > Epsilon)
        {
            float bestAngle = float.MaxValue, bestDistance = float.MaxValue;
            int chosen = visible;
            for (int i = 0; i < outer.Count; i++)
            {
                if (i == visible) continue;
                var p = points[outer[i]];
                var prev = points[outer[(i - 1 + outer.Count) % outer.Count]];
                var next = points[outer[(i + 1) % outer.Count]];
                if (Cross(prev, p, next) > 0f) continue; // convex vertices cannot hide the candidate
                if (!InTriangle(m, hit, candidate, p)) continue;
                var d = p - m;
                float angle = MathF.Abs(MathF.Atan2(d.Y, d.X));
                float distance = d.LengthSquared();
                if (angle < bestAngle || (angle == bestAngle && distance < bestDistance))
                {
                    bestAngle = angle;
                    bestDistance = distance;
                    chosen = i;
                }
            }
            visible = chosen;
        }

        // After earlier holes the outline passes some points twice (at either end of each
        // bridge): take the copy whose corner opens towards M, so that the new bridge leaves
        // from the right side of the old one.
        var target = points[outer[visible]];
        for (int k = 0; k < outer.Count; k++)
        {
            if (!Same(points[outer[k]], target)) continue;
            var before = points[outer[(k - 1 + outer.Count) % outer.Count]];
            var after = points[outer[(k + 1) % outer.Count]];
            if (CornerOpensTowards(before, target, after, m))
            {
                visible = k;
                break;
            }
        }

        var splice = new List<int>(hole.Count + 2);
        for (int i = 0; i <= hole.Count; i++) splice.Add(hole[(mPos + i) % hole.Count]);
        splice.Add(outer[visible]);
        outer.InsertRange(visible + 1, splice);
    }

    /// <summary>True when the direction from corner v towards p lies inside the polygon's angle at v (between the edges prev → v and v → next of a counter-clockwise ring).</summary>
    private static bool CornerOpensTowards(Vector2 prev, Vector2 v, Vector2 next, Vector2 p)
    {
        bool leftOfIn = Cross(prev, v, p) > 0f, leftOfOut = Cross(v, next, p) > 0f;
        return Cross(prev, v, next) > 0f ? leftOfIn && leftOfOut : leftOfIn || leftOfOut;
    }

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        bool hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    private static int[] Clip(List<Vector2> points, List<int> ring)
    {
        var result = new List<int>((ring.Count - 2) * 3);
        var work = new List<int>(ring);
        while (work.Count > 3)
        {
            int n = work.Count;
            int ear = -1;
            for (int i = 0; i < n && ear < 0; i++)
            {
                var a = points[work[(i - 1 + n) % n]];
                var b = points[work[i]];
                var c = points[work[(i + 1) % n]];
                if (Cross(a, b, c) <= Epsilon) continue;
                bool empty = true;
                for (int j = 0; j < n && empty; j++)
                {
                    var p = points[work[j]];
                    if (Same(p, a) || Same(p, b) || Same(p, c)) continue;
                    if (InTriangle(a, b, c, p)) empty = false;
                }
                if (empty) ear = i;
            }

            if (ear < 0)
            {
                // Nothing clean is left (collinear or self-touching points): drop the flattest corner.
                float flattest = float.MaxValue;
                for (int i = 0; i < n; i++)
                {
                    float cr = MathF.Abs(Cross(points[work[(i - 1 + n) % n]], points[work[i]], points[work[(i + 1) % n]]));
                    if (cr < flattest) { flattest = cr; ear = i; }
                }
                var fa = points[work[(ear - 1 + n) % n]];
                var fb = points[work[ear]];
                var fc = points[work[(ear + 1) % n]];
                if (Cross(fa, fb, fc) > Epsilon) Emit(result, work, ear);
                work.RemoveAt(ear);
                continue;
            }

            Emit(result, work, ear);
            work.RemoveAt(ear);
        }
        if (work.Count == 3 && Cross(points[work[0]], points[work[1]], points[work[2]]) > Epsilon)
        {
            result.Add(work[0]);
            result.Add(work[1]);
            result.Add(work[2]);
        }
        return result.ToArray();
    }

    private static void Emit(List<int> result, List<int> work, int i)
    {
        int n = work.Count;
        result.Add(work[(i - 1 + n) % n]);
        result.Add(work[i]);
        result.Add(work[(i + 1) % n]);
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < Epsilon;
}
