/*
 * Checks that PolygonCoverage.Fill turns closed outlines into per-pixel coverage from 0 to 1. Each
 * test hands it a row-by-row float grid and a set of rings, then reads single cells and the sum of
 * the grid, which is the covered area in pixels. Circle supplies the round rings, and its turning
 * direction matters only once the non-zero rule is asked for.
 */
using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class PolygonCoverageTests
{
    /// <summary>
    /// Angles grow from 0 to just under a full turn, so the first point is not repeated at the end.
    /// Clockwise negates the angle, which reverses the order of the points but keeps the shape.
    /// </summary>
    private static IReadOnlyList<Vector2> Circle(Vector2 centre, float radius, int points, bool clockwise = false) =>
        Enumerable.Range(0, points)
            .Select(i => (clockwise ? -1f : 1f) * MathF.Tau * i / points)
            .Select(a => centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius).ToList();

    [Theory]
    // A hole turning either way is left out.
    [InlineData(false)]
    [InlineData(true)]
    public void A_ring_covers_its_area_with_soft_edges_and_leaves_its_hole_empty(bool holeClockwise)
    {
        const int size = 64;
        var cells = new float[size * size];
        var centre = new Vector2(32f, 32f);
        PolygonCoverage.Fill(cells, size, size, [Circle(centre, 28f, 256), Circle(centre, 12f, 256, holeClockwise)]);

        float area = cells.Sum();
        // Pi * (784 - 144) is about 2010.6 pixels. The 1% leeway takes in the 256-sided rings,
        // whose area is slightly below that of true circles.
        float expected = MathF.PI * (28f * 28f - 12f * 12f);
        Assert.InRange(area, expected * 0.99f, expected * 1.01f);
        Assert.Equal(0f, cells[32 * size + 32]);          // the hole's middle
        Assert.Equal(1f, cells[32 * size + 32 + 20]);     // well inside the ring
        Assert.Equal(0f, cells[0]);                        // outside
        // Along the outer edge some pixels are only partly covered.
        Assert.Contains(cells, c => c is > 0.2f and < 0.8f);
        Assert.All(cells, c => Assert.InRange(c, 0f, 1f));
    }

    [Fact]
    public void By_the_non_zero_rule_a_hole_turning_with_its_outline_is_covered_and_one_turning_against_it_is_not()
    {
        const int size = 64;
        var centre = new Vector2(32f, 32f);
        var against = new float[size * size];
        var with = new float[size * size];
        PolygonCoverage.Fill(against, size, size, [Circle(centre, 28f, 256), Circle(centre, 12f, 256, clockwise: true)], nonZero: true);
        PolygonCoverage.Fill(with, size, size, [Circle(centre, 28f, 256), Circle(centre, 12f, 256)], nonZero: true);

        Assert.Equal(0f, against[32 * size + 32]);
        Assert.Equal(1f, with[32 * size + 32]);
        Assert.InRange(with.Sum(), MathF.PI * 28f * 28f * 0.99f, MathF.PI * 28f * 28f * 1.01f);
    }

    [Fact]
    public void An_outline_reaching_past_the_grid_is_cut_at_its_edges()
    {
        var cells = new float[10 * 10];
        PolygonCoverage.Fill(cells, 10, 10, [[new(-5f, -5f), new(15f, -5f), new(15f, 5.5f), new(-5f, 5.5f)]]);

        // Cut to the grid, the rectangle is 10 wide and 5.5 high, so the sum is 55 and row 5 is
        // half covered.
        Assert.Equal(55f, cells.Sum(), 3);
        Assert.Equal(0.5f, cells[5 * 10 + 3], 3);
    }
}
