using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>Ground outlines: made from their shape definition, offset outwards for the rim, and tested for points.</summary>
public static class PlatformOutline
{
    /// <summary>A bend gentler than this many degrees is left as it is by corner rounding.</summary>
    public const float GentleBendDegrees = 10f;

    /// <summary>
    /// The outline of a shape, turning counter-clockwise in (x, z): made from its kind, its corners
    /// rounded, then turned and moved. Its holes are not part of it (see <see cref="PlatformGround"/>).
    /// Throws <see cref="ArgumentException"/> with a plain message for a shape that cannot be made.
    /// </summary>
    public static List<Vector2> Of(PlatformShapeDefinition shape)
    {
        var points = Local(shape);
        return Place(points, shape.angle, shape.offset);
    }

    /// <summary>The outline in the shape's own frame (rounded, not yet turned or moved), counter-clockwise.</summary>
    public static List<Vector2> Local(PlatformShapeDefinition shape)
    {
        var points = shape.kind switch
        {
            PlatformShapeKind.Polygon => new List<Vector2>(shape.points),
            PlatformShapeKind.Circle => Circle(shape.radius, shape.segments),
            PlatformShapeKind.RoundedRect => RoundedRect(shape.size, shape.radius, shape.segments),
            PlatformShapeKind.Ellipse => Ellipse(shape.size, shape.segments),
            PlatformShapeKind.RegularPolygon => RegularPolygon(shape.sides, shape.radius),
            PlatformShapeKind.Star => Star(shape.sides, shape.radius, shape.innerRadius),
            PlatformShapeKind.Flower => Flower(shape.sides, shape.radius, shape.innerRadius, shape.segments),
            PlatformShapeKind.Heart => Heart(shape.size, shape.segments),
            PlatformShapeKind.Cross => Cross(shape.size, shape.width),
            PlatformShapeKind.Wave => Wave(shape.size, shape.amplitude, shape.sides, shape.segments),
            PlatformShapeKind.Arc => Arc(shape.radius, shape.innerRadius, shape.sweep, shape.segments),
            PlatformShapeKind.Union => Union(shape.parts.Select(Of).ToList()),
            _ => throw new ArgumentException($"{(int)shape.kind} is not a kind of shape."),
        };
        if (points.Count >= 3 && PolygonTriangulator.SignedArea(points) < 0f) points.Reverse();
        if (shape.cornerRadius > 0f && points.Count >= 3) points = RoundCorners(points, shape.cornerRadius);
        return WithoutShortEdges(points);
    }

    /// <summary>Edges shorter than this are merged into their neighbours.</summary>
    public const float ShortestEdge = 0.05f;

    /// <summary>
    /// The outline without corners closer than <see cref="ShortestEdge"/> to the corner before
    /// them: slivers of edges (where parts of a union cross near a corner, say) would give the
    /// rim's walls no room.
    /// </summary>
    public static List<Vector2> WithoutShortEdges(List<Vector2> points)
    {
        if (points.Count < 4) return points;
        var kept = new List<Vector2>(points.Count) { points[0] };
        for (int i = 1; i < points.Count; i++)
            if (Vector2.Distance(kept[^1], points[i]) >= ShortestEdge) kept.Add(points[i]);
        while (kept.Count > 3 && Vector2.Distance(kept[^1], kept[0]) < ShortestEdge) kept.RemoveAt(kept.Count - 1);
        return kept;
    }

    /// <summary>Points turned by <paramref name="degrees"/> (from +x towards +z) and then moved by <paramref name="offset"/>.</summary>
    public static List<Vector2> Place(List<Vector2> points, float degrees, Vector2 offset)
    {
        if (degrees == 0f && offset == Vector2.Zero) return points;
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var list = new List<Vector2>(points.Count);
        foreach (var p in points) list.Add(new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c) + offset);
        return list;
    }

    public static List<Vector2> Circle(float radius, int segments)
    {
        if (segments < 3 || !(radius > 0f)) throw new ArgumentException("A circle needs a positive radius and at least 3 segments.");
        var list = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return list;
    }

    public static List<Vector2> Ellipse(Vector2 size, int segments)
    {
        if (segments < 8 || !(size.X > 0f) || !(size.Y > 0f)) throw new ArgumentException("An ellipse needs a positive size and at least 8 segments.");
        var list = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            list.Add(new Vector2(MathF.Cos(a) * size.X * 0.5f, MathF.Sin(a) * size.Y * 0.5f));
        }
        return list;
    }

    public static List<Vector2> RegularPolygon(int sides, float radius)
    {
        if (sides < 3 || !(radius > 0f)) throw new ArgumentException("A regular polygon needs a positive radius and at least 3 sides.");
        var list = new List<Vector2>(sides);
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.PI / 2f + MathF.Tau * i / sides;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return list;
    }

    public static List<Vector2> Star(int tips, float radius, float innerRadius)
    {
        if (tips < 3 || !(innerRadius > 0f) || !(radius > innerRadius)) throw new ArgumentException("A star needs at least 3 points and a radius above its positive inner radius.");
        var list = new List<Vector2>(tips * 2);
        for (int i = 0; i < tips * 2; i++)
        {
            float a = MathF.PI / 2f + MathF.PI * i / tips;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? radius : innerRadius));
        }
        return list;
    }

    public static List<Vector2> Flower(int petals, float radius, float innerRadius, int segments)
    {
        if (petals < 2 || !(innerRadius > 0f) || !(radius > innerRadius) || segments < petals * 6)
            throw new ArgumentException("A flower needs at least 2 petals, a radius above its positive inner radius and at least 6 segments a petal.");
        float mid = (radius + innerRadius) * 0.5f, swing = (radius - innerRadius) * 0.5f;
        var list = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.Tau * i / segments;
            float r = mid + swing * MathF.Cos(petals * t);
            float a = MathF.PI / 2f + t;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return list;
    }

    /// <summary>
    /// A heart: a square standing on one corner (the point, rounded) with a half disc on each of
    /// its two upper sides; the two half discs meet in the cleft. Scaled to fill its size.
    /// </summary>
    public static List<Vector2> Heart(Vector2 size, int segments)
    {
        if (!(size.X > 0f) || !(size.Y > 0f) || segments < 8) throw new ArgumentException("A heart needs a positive size and at least 8 segments.");
        // In units where the square's corners are (0, -1), (1, 0), (0, 1) and (-1, 0).
        float r = MathF.Sqrt(0.5f);
        var list = new List<Vector2>();
        // The point, rounded with a radius of a fifth of the square's half diagonal.
        const float tip = 0.2f;
        var tipCentre = new Vector2(0f, -1f + tip * MathF.Sqrt(2f));
        for (int i = 0; i <= 6; i++)
        {
            float a = (-135f + 90f * i / 6f) * MathF.PI / 180f;
            list.Add(tipCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * tip);
        }
        AddArc(list, new Vector2(0.5f, 0.5f), r, -45f, 135f, segments);
        AddArc(list, new Vector2(-0.5f, 0.5f), r, 45f, 225f, segments);
        float top = 0.5f + r;
        var result = new List<Vector2>(list.Count);
        foreach (var p in list)
        {
            float x = p.X / top * size.X * 0.5f;
            float z = ((p.Y + 1f) / (top + 1f) - 0.5f) * size.Y;
            var q = new Vector2(x, z);
            if (result.Count == 0 || Vector2.DistanceSquared(result[^1], q) > 1e-8f) result.Add(q);
        }
        if (Vector2.DistanceSquared(result[0], result[^1]) <= 1e-8f) result.RemoveAt(result.Count - 1);
        return result;
    }

    public static List<Vector2> Cross(Vector2 size, float armWidth)
    {
        float w = armWidth * 0.5f, x = size.X * 0.5f, z = size.Y * 0.5f;
        if (!(w > 0f) || !(x > w) || !(z > w)) throw new ArgumentException("A cross needs arms narrower than its size and of positive width.");
        return
        [
            new(w, -z), new(w, -w), new(x, -w), new(x, w), new(w, w), new(w, z),
            new(-w, z), new(-w, w), new(-x, w), new(-x, -w), new(-w, -w), new(-w, -z),
        ];
    }

    public static List<Vector2> Wave(Vector2 size, float amplitude, int waves, int segments)
    {
        float length = size.X, half = size.Y * 0.5f;
        if (!(length > 0f) || !(half > 0f) || waves < 1 || segments < waves * 8 || amplitude < 0f)
            throw new ArgumentException("A wave needs a positive size, at least one wave of 8 segments and an amplitude of 0 or more.");
        float Swing(float x) => amplitude * MathF.Sin(MathF.Tau * waves * (x / length + 0.5f));
        var list = new List<Vector2>(segments * 2 + 24);
        for (int i = 0; i <= segments; i++)
        {
            float x = -length * 0.5f + length * i / segments;
            list.Add(new Vector2(x, Swing(x) - half));
        }
        float end = length * 0.5f;
        AddArc(list, new Vector2(end, Swing(end)), half, -90f, 90f, 12, skipFirst: true, skipLast: true);
        for (int i = segments; i >= 0; i--)
        {
            float x = -length * 0.5f + length * i / segments;
            list.Add(new Vector2(x, Swing(x) + half));
        }
        AddArc(list, new Vector2(-end, Swing(-end)), half, 90f, 270f, 12, skipFirst: true, skipLast: true);
        return list;
    }

    public static List<Vector2> Arc(float radius, float innerRadius, float sweep, int segments)
    {
        float band = radius - innerRadius;
        if (!(innerRadius > 0f) || !(band > 0f) || segments < 4) throw new ArgumentException("An arc needs a radius above its positive inner radius and at least 4 segments.");
        float mid = (radius + innerRadius) * 0.5f;
        // The round ends reach past the sweep by their own radius; they must not meet.
        float capDegrees = 2f * MathF.Asin(MathF.Min(1f, band * 0.5f / mid)) * 180f / MathF.PI;
        if (!(sweep > 0f) || sweep + capDegrees >= 359f) throw new ArgumentException($"An arc's sweep of {sweep} degrees leaves no room between its round ends.");
        float from = 90f - sweep * 0.5f, to = 90f + sweep * 0.5f;
        var list = new List<Vector2>();
        AddArc(list, Vector2.Zero, radius, from, to, segments);
        var endCentre = Polar(to, mid);
        AddArc(list, endCentre, band * 0.5f, to, to + 180f, 12, skipFirst: true, skipLast: true);
        AddArc(list, Vector2.Zero, innerRadius, to, from, segments);
        var startCentre = Polar(from, mid);
        AddArc(list, startCentre, band * 0.5f, from + 180f, from + 360f, 12, skipFirst: true, skipLast: true);
        return list;
    }

    private static Vector2 Polar(float degrees, float radius)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>Points along a circle from one angle to another (degrees, either way), ends included unless skipped.</summary>
    private static void AddArc(List<Vector2> list, Vector2 centre, float radius, float fromDegrees, float toDegrees, int segments, bool skipFirst = false, bool skipLast = false)
    {
        for (int i = skipFirst ? 1 : 0; i <= (skipLast ? segments - 1 : segments); i++)
        {
            var p = centre + Polar(fromDegrees + (toDegrees - fromDegrees) * i / segments, radius);
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-10f) list.Add(p);
        }
    }

    /// <summary>
    /// Every corner of a counter-clockwise outline that bends by more than a gentle bend is
    /// replaced by a circular arc of <paramref name="radius"/> touching both of its sides; where a
    /// side is too short for that radius an outward corner gets a smaller arc, so that no two arcs
    /// overlap, and an inward corner stays sharp.
    /// </summary>
    public static List<Vector2> RoundCorners(List<Vector2> ccw, float radius)
    {
        int n = ccw.Count;
        var result = new List<Vector2>(n * 2);
        float gentle = GentleBendDegrees * MathF.PI / 180f;
        for (int i = 0; i < n; i++)
        {
            var prev = ccw[(i + n - 1) % n];
            var p = ccw[i];
            var next = ccw[(i + 1) % n];
            float lenIn = Vector2.Distance(prev, p), lenOut = Vector2.Distance(p, next);
            if (lenIn < 1e-6f || lenOut < 1e-6f)
            {
                Add(result, p);
                continue;
            }
            var u = (p - prev) / lenIn;
            var v = (next - p) / lenOut;
            float turn = MathF.Atan2(Cross(u, v), Vector2.Dot(u, v));
            if (MathF.Abs(turn) < gentle)
            {
                Add(result, p);
                continue;
            }
            float tanHalf = MathF.Tan(MathF.Abs(turn) * 0.5f);
            float reach = 0.5f * MathF.Min(lenIn, lenOut);
            // An inward corner too short-sided for the whole radius stays sharp: a tight inward
            // curve would fold the rim drawn round it.
            if (turn < 0f && radius * tanHalf > reach)
            {
                Add(result, p);
                continue;
            }
            float d = MathF.Min(radius * tanHalf, reach);
            float r = d / tanHalf;
            var t1 = p - u * d;
            var side = MathF.Sign(turn) * new Vector2(-u.Y, u.X);
            var centre = t1 + side * r;
            var start = t1 - centre;
            float a0 = MathF.Atan2(start.Y, start.X);
            int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(turn) / (15f * MathF.PI / 180f)));
            for (int k = 0; k <= steps; k++)
            {
                float a = a0 + turn * k / steps;
                Add(result, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        while (result.Count > 1 && Vector2.DistanceSquared(result[0], result[^1]) <= 1e-8f) result.RemoveAt(result.Count - 1);
        return result;

        static void Add(List<Vector2> list, Vector2 p)
        {
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-8f) list.Add(p);
        }
    }

    /// <summary>
    /// The outline round overlapping counter-clockwise polygons: the pieces of each one's edges
    /// that lie outside all the others, joined end to end. The parts must cross one another's
    /// edges (not merely share them) and make one piece without gaps enclosed between them.
    /// </summary>
    public static List<Vector2> Union(IReadOnlyList<List<Vector2>> polygons)
    {
        if (polygons.Count == 0) throw new ArgumentException("A union needs at least one part.");
        foreach (var p in polygons)
            if (p.Count < 3 || PolygonTriangulator.SignedArea(p) <= 0f) throw new ArgumentException("A part of a union has no area.");
        if (polygons.Count == 1) return new List<Vector2>(polygons[0]);

        // Where each edge is crossed: (position along the edge, point), the same point for both edges.
        var cuts = polygons.Select(p => Enumerable.Range(0, p.Count).Select(_ => new List<(float T, Vector2 P)>()).ToArray()).ToArray();
        for (int i = 0; i < polygons.Count; i++)
            for (int j = i + 1; j < polygons.Count; j++)
            {
                var a = polygons[i];
                var b = polygons[j];
                for (int ea = 0; ea < a.Count; ea++)
                {
                    var p0 = a[ea];
                    var p1 = a[(ea + 1) % a.Count];
                    for (int eb = 0; eb < b.Count; eb++)
                    {
                        var q0 = b[eb];
                        var q1 = b[(eb + 1) % b.Count];
                        if (!Crossing(p0, p1, q0, q1, out float t, out float s)) continue;
                        var x = p0 + (p1 - p0) * t;
                        cuts[i][ea].Add((t, x));
                        cuts[j][eb].Add((s, x));
                    }
                }
            }

        var pieces = new List<(Vector2 From, Vector2 To)>();
        for (int i = 0; i < polygons.Count; i++)
        {
            var poly = polygons[i];
            for (int e = 0; e < poly.Count; e++)
            {
                var stops = cuts[i][e];
                stops.Sort((x, y) => x.T.CompareTo(y.T));
                var from = poly[e];
                for (int k = 0; k <= stops.Count; k++)
                {
                    var to = k < stops.Count ? stops[k].P : poly[(e + 1) % poly.Count];
                    if (Vector2.DistanceSquared(from, to) > 1e-12f && !InsideAnyOther(polygons, i, (from + to) * 0.5f)) pieces.Add((from, to));
                    from = to;
                }
            }
        }

        var loops = new List<List<Vector2>>();
        var used = new bool[pieces.Count];
        for (int first = 0; first < pieces.Count; first++)
        {
            if (used[first]) continue;
            used[first] = true;
            var loop = new List<Vector2> { pieces[first].From };
            var at = pieces[first].To;
            while (Vector2.DistanceSquared(at, pieces[first].From) > 1e-6f)
            {
                int next = -1;
                float best = 1e-6f;
                for (int k = 0; k < pieces.Count; k++)
                {
                    if (used[k]) continue;
                    float d = Vector2.DistanceSquared(pieces[k].From, at);
                    if (d <= best)
                    {
                        best = d;
                        next = k;
                    }
                }
                if (next < 0) throw new ArgumentException("The parts of a union share edges or touch at a point; let them overlap.");
                used[next] = true;
                loop.Add(pieces[next].From);
                at = pieces[next].To;
            }
            if (loop.Count >= 3) loops.Add(loop);
        }

        var outer = loops.Where(l => PolygonTriangulator.SignedArea(l) > 0f).ToList();
        if (outer.Count != 1) throw new ArgumentException($"The parts of a union make {outer.Count} separate pieces; they must overlap into one.");
        if (loops.Count > 1) throw new ArgumentException("The parts of a union enclose a gap between them; make it a hole instead.");
        return outer[0];
    }

    private static bool InsideAnyOther(IReadOnlyList<List<Vector2>> polygons, int except, Vector2 p)
    {
        for (int i = 0; i < polygons.Count; i++)
            if (i != except && Contains(polygons[i], p)) return true;
        return false;
    }

    /// <summary>True when the segments p0-p1 and q0-q1 cross; t and s are the crossing's positions along each (0 to 1).</summary>
    private static bool Crossing(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1, out float t, out float s)
    {
        var r = p1 - p0;
        var d = q1 - q0;
        float denominator = Cross(r, d);
        t = s = 0f;
        if (MathF.Abs(denominator) < 1e-12f) return false;
        var w = q0 - p0;
        t = Cross(w, d) / denominator;
        s = Cross(w, r) / denominator;
        return t >= 0f && t <= 1f && s >= 0f && s <= 1f;
    }

    public static List<Vector2> RoundedRect(Vector2 size, float radius, int segments)
    {
        var half = size * 0.5f;
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var list = new List<Vector2>();
        Vector2[] centres = [new(half.X - r, half.Y - r), new(-half.X + r, half.Y - r), new(-half.X + r, -half.Y + r), new(half.X - r, -half.Y + r)];
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i <= segments; i++)
            {
                float a = (c + (float)i / segments) * MathF.PI / 2f;
                var p = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-8f) list.Add(p);
            }
        }
        if (Vector2.DistanceSquared(list[0], list[^1]) <= 1e-8f) list.RemoveAt(list.Count - 1);
        return list;
    }

    /// <summary>
    /// The outline moved outwards by <paramref name="width"/>: each corner goes out along the
    /// bisector of its two edges' normals far enough that both edges move by the width
    /// (sharp corners are cut at three widths).
    /// </summary>
    public static List<Vector2> Offset(IReadOnlyList<Vector2> ccw, float width)
    {
        int n = ccw.Count;
        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var prev = ccw[(i + n - 1) % n];
            var p = ccw[i];
            var next = ccw[(i + 1) % n];
            var n1 = OutwardNormal(prev, p);
            var n2 = OutwardNormal(p, next);
            var m = n1 + n2;
            m = m.LengthSquared() < 1e-12f ? n1 : Vector2.Normalize(m);
            float cos = Vector2.Dot(m, n1);
            float length = cos > 1f / 3f ? width / cos : width * 3f;
            result.Add(p + m * length);
        }
        return result;
    }

    /// <summary>The outward normal of the edge a → b of a counter-clockwise outline.</summary>
    public static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var n = new Vector2(d.Y, -d.X);
        return n.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(n);
    }

    public static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The distance from a point to the nearest edge of the outline.</summary>
    public static float DistanceToEdge(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>True when two edges that are not neighbours cross.</summary>
    public static bool SelfIntersects(IReadOnlyList<Vector2> polygon)
    {
        int n = polygon.Count;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue;
                var c = polygon[j];
                var d = polygon[(j + 1) % n];
                if (Cross(b - a, c - a) * Cross(b - a, d - a) < 0f && Cross(d - c, a - c) * Cross(d - c, b - c) < 0f) return true;
            }
        }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
