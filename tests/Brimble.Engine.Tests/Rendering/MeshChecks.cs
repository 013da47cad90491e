using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

/// <summary>Geometry facts about meshes that the tests compare with the expected shapes.</summary>
internal static class MeshChecks
{
    /// <summary>Signed volume by the divergence theorem; positive when the triangles face outwards.</summary>
    public static float Volume(Mesh m)
    {
        double v = 0;
        var p = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]])) / 6.0;
        return (float)v;
    }

    public static Vector3 FaceNormal(Mesh m, int triangle)
    {
        var p = m.Vertices;
        var t = m.Triangles;
        int i = triangle * 3;
        return Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
    }

    public static Vector3 Centroid(Mesh m, int triangle)
    {
        var p = m.Vertices;
        var t = m.Triangles;
        int i = triangle * 3;
        return (p[t[i]] + p[t[i + 1]] + p[t[i + 2]]) / 3f;
    }

    /// <summary>
    /// Closed and consistently wound: every edge, matched by position (seams may duplicate
    /// vertices), is crossed once in each direction.
    /// </summary>
    public static void AssertClosedAndConsistent(Mesh m)
    {
        var directed = new Dictionary<((long, long, long) a, (long, long, long) b), int>();
        var p = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var key = (Key(p[t[i + e]]), Key(p[t[i + (e + 1) % 3]]));
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((a, b), n) in directed)
        {
            Assert.NotEqual(a, b);
            Assert.True(directed.GetValueOrDefault((b, a)) == n, $"edge {a}->{b} is crossed {n} times but the other way {directed.GetValueOrDefault((b, a))} times");
        }
    }

    public static float TriangleArea2D(IReadOnlyList<Vector2> pts, int a, int b, int c) =>
        ((pts[b].X - pts[a].X) * (pts[c].Y - pts[a].Y) - (pts[b].Y - pts[a].Y) * (pts[c].X - pts[a].X)) * 0.5f;

    private static (long, long, long) Key(Vector3 v) =>
        ((long)MathF.Round(v.X * 1e4f), (long)MathF.Round(v.Y * 1e4f), (long)MathF.Round(v.Z * 1e4f));
}
