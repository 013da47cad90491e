/*
 * Runs PolygonTriangulator.Triangulate over a table of outlines with and without holes and checks
 * the triangles it returns as index triples. The main test first compares areas, then throws
 * sample points at each shape and counts the triangles holding them, using Inside for triangles
 * and Contains for the polygon itself. Square, Circle and Star build the table's outlines and
 * holes.
 */
using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class PolygonTriangulatorTests
{
    /// <summary>
    /// Each row is a name for failure messages, an outline and its holes. Outlines come in both
    /// turning directions, and the holes turn the same way as their outlines, so the triangulator
    /// has to cope with either winding. Stacked and gridded holes share coordinates, which gives
    /// several equally placed candidates when holes are joined to the outline.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[][]> Shapes => new()
    {
        { "triangle", [new(0, 0), new(1, 0), new(0, 1)], [] },
        { "L", [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)], [] },
        { "U clockwise", [new(0, 0), new(0, 3), new(1, 3), new(1, 1), new(2, 1), new(2, 3), new(3, 3), new(3, 0)], [] },
        { "star", Star(5, 2f, 0.8f), [] },
        { "comb", [new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)], [] },
        { "square with a hole", [new(0, 0), new(4, 0), new(4, 4), new(0, 4)], [[new(1, 1), new(3, 1), new(3, 3), new(1, 3)]] },
        { "bar with two holes", [new(0, 0), new(6, 0), new(6, 2), new(0, 2)], [[new(1, 0.5f), new(2, 0.5f), new(2, 1.5f), new(1, 1.5f)], [new(4, 0.5f), new(5, 0.5f), new(5, 1.5f), new(4, 1.5f)]] },
        { "ring", Star(24, 3f, 3f), [Star(24, 1.5f, 1.5f)] },
        { "holes stacked one above another", [new(0, 0), new(14, 0), new(14, 14), new(0, 14)], [Square(10, 3, 1), Square(10, 11, 1)] },
        { "four round holes in a grid", Star(32, 7.5f, 7.5f), [Circle(-3.5f, -3.5f, 1.3f), Circle(3.5f, -3.5f, 1.3f), Circle(-3.5f, 3.5f, 1.3f), Circle(3.5f, 3.5f, 1.3f)] },
        { "three holes in a column", [new(0, 0), new(6, 0), new(6, 16), new(0, 16)], [Square(3, 3, 1), Square(3, 8, 1), Square(3, 13, 1)] },
        { "collinear points", [new(0, 0), new(1, 0), new(2, 0), new(2, 1), new(2, 2), new(0, 2)], [] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_cover_the_polygon_exactly_once_and_all_turn_counter_clockwise(string name, Vector2[] outline, Vector2[][] holes)
    {
        var tris = PolygonTriangulator.Triangulate(outline, holes);
        // The returned indices count through the outline first and then through the holes in the
        // order given, so the points must be joined in that same order to look them up.
        var all = outline.Concat(holes.SelectMany(h => h)).ToList();

        Assert.True(tris.Length % 3 == 0, name);
        float sum = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The area is signed: a positive value means the corners turn counter-clockwise, and
            // zero means a flat triangle.
            float a = MeshChecks.TriangleArea2D(all, tris[i], tris[i + 1], tris[i + 2]);
            Assert.True(a > 0f, $"{name}: triangle {i / 3} turns clockwise or is flat");
            sum += a;
        }
        // SignedArea gives twice the area, with a sign for the direction, hence the absolute value
        // and the half. The square with a hole gives 16 - 4 = 12.
        float expected = MathF.Abs(PolygonTriangulator.SignedArea(outline)) * 0.5f
                         - holes.Sum(h => MathF.Abs(PolygonTriangulator.SignedArea(h)) * 0.5f);
        Assert.Equal(expected, sum, 3);

        // Equal area alone would let overlaps hide gaps: check sample points are covered exactly once.
        var rnd = new Random(7);
        // Samples are spread over the bounding box, so some fall in notches, holes and corners
        // outside the shape as well as inside it. The fixed seed makes a failure repeatable.
        var min = new Vector2(all.Min(p => p.X), all.Min(p => p.Y));
        var max = new Vector2(all.Max(p => p.X), all.Max(p => p.Y));
        for (int s = 0; s < 400; s++)
        {
            var q = min + (max - min) * new Vector2((float)rnd.NextDouble(), (float)rnd.NextDouble());
            // Two counts keep rounding on shared edges from failing the test. A point on an edge
            // between two triangles is strictly inside neither but touches both, so overlaps are
            // judged by the strict count and gaps by the touching one.
            int strictly = 0, touching = 0;
            for (int i = 0; i < tris.Length; i += 3)
            {
                if (Inside(all[tris[i]], all[tris[i + 1]], all[tris[i + 2]], q, 1e-5f)) strictly++;
                if (Inside(all[tris[i]], all[tris[i + 1]], all[tris[i + 2]], q, -1e-5f)) touching++;
            }
            bool inPolygon = Contains(outline, q) && !holes.Any(h => Contains(h, q));
            Assert.True(strictly <= 1, $"{name}: triangles overlap at {q}");
            if (inPolygon) Assert.True(touching >= 1, $"{name}: a gap at {q}");
            else Assert.True(strictly == 0, $"{name}: a triangle reaches outside the polygon at {q}");
        }
    }

    [Fact]
    public void Fewer_than_three_distinct_points_are_refused()
    {
        // Three points are given, but the last two are equal, so only two distinct ones remain.
        Assert.Throws<ArgumentException>(() => PolygonTriangulator.Triangulate([new(0, 0), new(1, 1), new(1, 1)]));
    }

    private static Vector2[] Square(float x, float y, float half) => [new(x - half, y - half), new(x + half, y - half), new(x + half, y + half), new(x - half, y + half)];

    private static Vector2[] Circle(float x, float y, float radius)
    {
        var list = new Vector2[20];
        for (int i = 0; i < list.Length; i++) list[i] = new Vector2(x + radius * MathF.Cos(MathF.Tau * i / list.Length), y + radius * MathF.Sin(MathF.Tau * i / list.Length));
        return list;
    }

    /// <summary>
    /// Corners alternate between the outer and the inner radius, starting on the positive X axis
    /// and turning counter-clockwise. Star(5, 2, 0.8) has ten corners, 36 degrees apart; equal
    /// radii give a regular polygon.
    /// </summary>
    private static Vector2[] Star(int points, float outer, float inner)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI * i / points;
            list.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        // "ring" uses equal radii, so drop the doubled points of a circle.
        return list.Distinct().ToArray();
    }

    /// <summary>
    /// Needs a counter-clockwise triangle, where a point inside lies to the left of all three
    /// edges. The margin is compared with a cross product, not a distance: a positive one shrinks
    /// the triangle slightly and a negative one lets points just outside count.
    /// </summary>
    private static bool Inside(Vector2 a, Vector2 b, Vector2 c, Vector2 p, float margin)
    {
        static float Cr(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        return Cr(a, b, p) > margin && Cr(b, c, p) > margin && Cr(c, a, p) > margin;
    }

    /// <summary>
    /// Counts the edges crossed by a ray going right from the point; an odd count means inside. It
    /// works for either winding.
    /// </summary>
    private static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            // An edge counts only if its ends lie on different sides of the point's height, with
            // an end at that very height taken as below. A corner shared by two edges is therefore
            // not counted twice, and horizontal edges are skipped before the division by their
            // zero height.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
