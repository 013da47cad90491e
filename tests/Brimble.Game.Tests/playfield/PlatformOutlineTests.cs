/*
 * Compares the outlines made from shape definitions with areas, bounds and distances worked out by
 * hand. Kinds supplies one row per case with its closed-form area and bounding box, and one theory
 * puts each row through PlatformOutline.Of and the polygon checks. The other tests cover what the
 * rows do not: holes that follow their shape through a turn and a move, and the arcs that replace
 * sharp corners. It is all plain geometry, with no scene or game running, so the tests share no
 * state.
 */
using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>The ground outlines each shape kind makes: the right size and area, turning counter-clockwise, never crossing themselves.</summary>
public sealed class PlatformOutlineTests
{
    private static PlatformShapeDefinition Shape(PlatformShapeKind kind, Action<PlatformShapeDefinition> set)
    {
        var s = new PlatformShapeDefinition { kind = kind };
        set(s);
        return s;
    }

    /// <summary>
    /// Each row holds a name for the messages, the shape, its expected area, and the lowest and
    /// highest corner of its bounding box. Curved kinds use many segments so that the polygon comes
    /// close to the true curve.
    /// </summary>
    public static TheoryData<string, PlatformShapeDefinition, float, Vector2, Vector2> Kinds()
    {
        // For radius r and distance d the overlap is 2r² acos(d / 2r) - (d / 2) √(4r² - d²). With
        // r = 4 and d = 6 that is about 7.25, so the union covers about 100.53 - 7.25 = 93.28.
        float lens = 2f * 16f * MathF.Acos(3f / 4f) - 3f * MathF.Sqrt(64f - 36f); // where two discs of radius 4, 6 apart, overlap
        // Some areas worked out: the cross is 48 + 40 less the shared 16, so 72. The flower's
        // radius swings by 1 about 6, which gives π(36 + ½). The arc is half a ring, 10π, plus two
        // half discs of radius 1 as ends; those ends are why its box starts at y = -1.
        return new()
        {
            { "circle", Shape(PlatformShapeKind.Circle, s => { s.radius = 5f; s.segments = 200; }), MathF.PI * 25f, new(-5, -5), new(5, 5) },
            { "rounded rectangle", Shape(PlatformShapeKind.RoundedRect, s => { s.size = new(10, 6); s.radius = 2f; s.segments = 50; }), 60f - (4f - MathF.PI) * 4f, new(-5, -3), new(5, 3) },
            { "ellipse", Shape(PlatformShapeKind.Ellipse, s => { s.size = new(10, 6); s.segments = 200; }), MathF.PI * 15f, new(-5, -3), new(5, 3) },
            { "hexagon", Shape(PlatformShapeKind.RegularPolygon, s => { s.sides = 6; s.radius = 4f; }), 1.5f * MathF.Sqrt(3f) * 16f, new(-2f * MathF.Sqrt(3f), -4), new(2f * MathF.Sqrt(3f), 4) },
            { "square star", Shape(PlatformShapeKind.Star, s => { s.sides = 4; s.radius = 6f; s.innerRadius = 3f * MathF.Sqrt(2f); }), 4f * 6f * 3f * MathF.Sqrt(2f) * MathF.Sin(MathF.PI / 4f), new(-6, -6), new(6, 6) },
            { "cross", Shape(PlatformShapeKind.Cross, s => { s.size = new(12, 10); s.width = 4f; }), 12f * 4f + 10f * 4f - 16f, new(-6, -5), new(6, 5) },
            { "flower", Shape(PlatformShapeKind.Flower, s => { s.sides = 4; s.radius = 7f; s.innerRadius = 5f; s.segments = 400; }), MathF.PI * (36f + 0.5f), new(-7, -7), new(7, 7) },
            { "wave", Shape(PlatformShapeKind.Wave, s => { s.size = new(12, 4); s.amplitude = 1f; s.sides = 2; s.segments = 200; }), 48f + MathF.PI * 4f, new(-8, -3), new(8, 3) },
            { "arc", Shape(PlatformShapeKind.Arc, s => { s.radius = 6f; s.innerRadius = 4f; s.sweep = 180f; s.segments = 200; }), MathF.PI * 10f + MathF.PI, new(-6, -1), new(6, 6) },
            { "two discs", Shape(PlatformShapeKind.Union, s => s.parts = [Shape(PlatformShapeKind.Circle, c => { c.radius = 4f; c.segments = 400; c.offset = new(-3, 0); }), Shape(PlatformShapeKind.Circle, c => { c.radius = 4f; c.segments = 400; c.offset = new(3, 0); })]), 2f * MathF.PI * 16f - lens, new(-7, -4), new(7, 4) },
        };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_makes_a_simple_counter_clockwise_outline_of_its_size_and_area(string name, PlatformShapeDefinition shape, float area, Vector2 min, Vector2 max)
    {
        var outline = PlatformOutline.Of(shape);

        // A positive signed area means counter-clockwise. The function returns twice the area,
        // which is why it is halved before the comparison, where 1 % is allowed for curves cut
        // into straight segments.
        Assert.True(PolygonTriangulator.SignedArea(outline) > 0f, $"{name} turns clockwise");
        Assert.False(PlatformOutline.SelfIntersects(outline), $"{name} crosses itself");
        Assert.Equal(area, PolygonTriangulator.SignedArea(outline) * 0.5f, area * 0.01f);
        var lo = new Vector2(outline.Min(p => p.X), outline.Min(p => p.Y));
        var hi = new Vector2(outline.Max(p => p.X), outline.Max(p => p.Y));
        Assert.True(Vector2.Distance(lo, min) < 0.05f && Vector2.Distance(hi, max) < 0.05f, $"{name} spans {lo} to {hi}, not {min} to {max}");
        // The remainder joins the last point to the first, so the closing edge is measured too.
        // The factor 0.999 lets an edge of exactly the shortest length pass despite rounding.
        for (int i = 0; i < outline.Count; i++)
            Assert.True(Vector2.Distance(outline[i], outline[(i + 1) % outline.Count]) >= PlatformOutline.ShortestEdge * 0.999f, $"{name} has a sliver of an edge");
    }

    [Fact]
    public void Turning_and_moving_a_shape_moves_its_holes_with_it()
    {
        var shape = Shape(PlatformShapeKind.RoundedRect, s => { s.size = new(10, 6); s.radius = 1f; });
        shape.holes.Add(new PlatformHoleDefinition { shape = Shape(PlatformShapeKind.Circle, c => { c.radius = 1f; c.offset = new(3, 0); }) });
        // The turn is applied about the shape's own origin before the move; the other order would
        // put the hole somewhere else.
        shape.angle = 90f;
        shape.offset = new Vector2(1, 2);

        var ground = PlatformGround.Of(shape);

        // The hole's centre (3, 0) turned a quarter turn is (0, 3), then moved to (1, 5).
        Assert.False(ground.Contains(new Vector2(1, 5)));
        // Taken back through the move and the turn, this point is (-2, 0) in the unturned
        // rectangle: inside it and well away from the hole.
        Assert.True(ground.Contains(new Vector2(1, 0)));
        // Holes run clockwise, against the outline, so their signed area is negative.
        Assert.True(PolygonTriangulator.SignedArea(ground.Holes[0]) < 0f);
        Assert.Equal(6f, ground.Outline.Max(p => p.X) - ground.Outline.Min(p => p.X), 3);
        // The hole's circle comes down to (1, 4), 1 away, while the nearest outer side is 3 away.
        // The distance therefore has to take holes into account.
        Assert.Equal(1f, ground.DistanceToEdge(new Vector2(1, 3)), 2);
        // The rounded corners take away 4 - π and the hole takes away π, so the exact area is 60 -
        // 4 = 56. One decimal is asked for because the curves are polygons.
        Assert.Equal(6f * 10f - (4f - MathF.PI) - MathF.PI, ground.Area, 1);
    }

    [Theory]
    [InlineData(90f, 2f)]
    [InlineData(60f, 1f)]
    [InlineData(120f, 1.5f)]
    public void Rounded_corners_are_arcs_of_the_radius_touching_both_sides(float degrees, float radius)
    {
        // A corner at the origin between a side along −x and a side at the angle given.
        float a = degrees * MathF.PI / 180f;
        // Sides 20 long leave the roundings of the other two corners far from the one under test.
        var far = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 20f;
        var shape = new PlatformShapeDefinition { kind = PlatformShapeKind.Polygon, points = [new(20, 0), far, Vector2.Zero], cornerRadius = radius };
        var rounded = PlatformOutline.Of(shape);

        // The arc's centre lies on the bisector, a radius from both sides; every arc point is a radius from it.
        var bisector = new Vector2(MathF.Cos(a / 2f), MathF.Sin(a / 2f));
        // For 90 degrees and radius 2 the distance is 2 / sin 45° = 2.83, which puts the centre at
        // (2, 2), 2 away from both sides.
        var centre = bisector * (radius / MathF.Sin(a / 2f));
        // The arc meets each side at radius / tan(half the angle) from the corner, 2 in the 90
        // degree case. Points no farther than that belong to this arc; the 0.01 keeps its two end
        // points in.
        var near = rounded.Where(p => p.Length() < radius / MathF.Tan(a / 2f) + 0.01f).ToList();
        // Two touching points alone would be a straight cut, so at least one more has to lie
        // between them.
        Assert.True(near.Count >= 3);
        Assert.All(near, p => Assert.Equal(radius, Vector2.Distance(p, centre), 3));
        Assert.DoesNotContain(rounded, p => p.Length() < 1e-3f);
    }
}
