using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>Ground outlines: made from their shape definition, offset outwards for the rim, and tested for points.</summary>
public static class PlatformOutline
{
    /// <summary>The outline of a shape, turning counter-clockwise in (x, z).</summary>
    public static List<Vector2> Of(PlatformShapeDefinition shape)
    {
        var points = shape.kind switch
        {
            PlatformShapeKind.Circle => Circle(shape.radius, shape.segments),
            PlatformShapeKind.RoundedRect => RoundedRect(shape.size, shape.radius, shape.segments),
            _ => new List<Vector2>(shape.points),
        };
        if (points.Count >= 3 && PolygonTriangulator.SignedArea(points) < 0f) points.Reverse();
        return points;
    }

    public static List<Vector2> Circle(float radius, int segments)
    {
        var list = new List<Vector2>(segments);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return list;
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
