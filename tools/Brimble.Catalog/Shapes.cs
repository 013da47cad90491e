/*
 * Builds platform shape definitions in chained calls: a factory makes a new definition, and
 * extension methods then place, turn, round or pierce it. Those that set offset, angle, corner or
 * holes change the definition they are given and return that same object, so a definition used in
 * two places changes in both. Mirrored, Scaled and Copy return new definitions and leave their
 * source alone; the first two start from Copy, which is deep.
 */
using System.Numerics;
using Brimble.Game;

namespace Brimble.Catalog;

/// <summary>Short ways to write the platforms' shapes.</summary>
internal static class Shapes
{
    public static PlatformShapeDefinition Circle(float radius, int segments = 56) =>
        new() { kind = PlatformShapeKind.Circle, radius = radius, segments = segments };

    /// <summary>
    /// The corner goes into radius here, not cornerRadius, so a later Round call sets a different
    /// field.
    /// </summary>
    public static PlatformShapeDefinition RoundedRect(float width, float depth, float radius, int segments = 8) =>
        new() { kind = PlatformShapeKind.RoundedRect, size = new Vector2(width, depth), radius = radius, segments = segments };

    public static PlatformShapeDefinition Ellipse(float width, float depth, int segments = 60) =>
        new() { kind = PlatformShapeKind.Ellipse, size = new Vector2(width, depth), segments = segments };

    public static PlatformShapeDefinition Regular(int sides, float radius, float corner = 0f) =>
        new() { kind = PlatformShapeKind.RegularPolygon, sides = sides, radius = radius, cornerRadius = corner };

    public static PlatformShapeDefinition Star(int tips, float radius, float inner, float corner) =>
        new() { kind = PlatformShapeKind.Star, sides = tips, radius = radius, innerRadius = inner, cornerRadius = corner };

    /// <summary>
    /// With segments at 0 or below, the count follows the petals but never drops under 72: 4 petals
    /// give 72 (64 is too few), 6 give 96.
    /// </summary>
    public static PlatformShapeDefinition Flower(int petals, float radius, float inner, int segments = 0) =>
        new() { kind = PlatformShapeKind.Flower, sides = petals, radius = radius, innerRadius = inner, segments = segments > 0 ? segments : Math.Max(72, petals * 16) };

    public static PlatformShapeDefinition Heart(float width, float depth, int segments = 24) =>
        new() { kind = PlatformShapeKind.Heart, size = new Vector2(width, depth), segments = segments };

    /// <summary>
    /// The arm's thickness is stored in width, while size holds the whole extent.
    /// </summary>
    public static PlatformShapeDefinition Cross(float width, float depth, float arm, float corner) =>
        new() { kind = PlatformShapeKind.Cross, size = new Vector2(width, depth), width = arm, cornerRadius = corner };

    /// <summary>
    /// The number of waves travels in sides, the field other shapes use for corners, tips or
    /// petals.
    /// </summary>
    public static PlatformShapeDefinition Wave(float length, float width, float amplitude, int waves, int segments = 48) =>
        new() { kind = PlatformShapeKind.Wave, size = new Vector2(length, width), amplitude = amplitude, sides = waves, segments = segments };

    public static PlatformShapeDefinition Arc(float radius, float inner, float sweep, int segments = 40) =>
        new() { kind = PlatformShapeKind.Arc, radius = radius, innerRadius = inner, sweep = sweep, segments = segments };

    /// <summary>
    /// Takes the outline as a flat list of x, z pairs in order.
    /// </summary>
    public static PlatformShapeDefinition Polygon(float corner, params float[] xz)
    {
        var points = new List<Vector2>();
        // Stops before an unpaired last number, so five values give two points.
        for (int i = 0; i + 1 < xz.Length; i += 2) points.Add(new Vector2(xz[i], xz[i + 1]));
        return new PlatformShapeDefinition { kind = PlatformShapeKind.Polygon, points = points, cornerRadius = corner };
    }

    /// <summary>
    /// The list is new but the parts in it are the caller's own objects; changing one afterwards
    /// changes the union.
    /// </summary>
    public static PlatformShapeDefinition Union(params PlatformShapeDefinition[] parts) =>
        new() { kind = PlatformShapeKind.Union, parts = parts.ToList() };

    /// <summary>A capsule from one point to another, of a width.</summary>
    public static PlatformShapeDefinition Bar(Vector2 from, Vector2 to, float width)
    {
        var d = to - from;
        // The length gains one width because the rounded ends reach half a width past each point.
        // From (0,0) to (3,4) with width 2, the rectangle is 7 by 2 with corner radius 1.
        var bar = RoundedRect(d.Length() + width, width, width * 0.5f);
        // Angles are kept in degrees; the example above gives about 53.13.
        bar.angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // The rectangle is placed by its middle, here (1.5, 2).
        bar.offset = (from + to) * 0.5f;
        return bar;
    }

    /// <summary>
    /// Replaces the offset rather than adding to it, so calling this on a Bar discards the midpoint
    /// it worked out.
    /// </summary>
    public static PlatformShapeDefinition At(this PlatformShapeDefinition s, float x, float z)
    {
        s.offset = new Vector2(x, z);
        return s;
    }

    /// <summary>
    /// Sets the angle outright; two calls do not add up, and a Bar loses its direction.
    /// </summary>
    public static PlatformShapeDefinition Turn(this PlatformShapeDefinition s, float degrees)
    {
        s.angle = degrees;
        return s;
    }

    public static PlatformShapeDefinition Round(this PlatformShapeDefinition s, float corner)
    {
        s.cornerRadius = corner;
        return s;
    }

    /// <summary>A solid block standing on the ground.</summary>
    public static PlatformShapeDefinition Block(this PlatformShapeDefinition s, PlatformShapeDefinition block)
    {
        // The block is held by reference in the same list as the holes; only open tells the two
        // apart.
        s.holes.Add(new PlatformHoleDefinition { shape = block, open = false });
        return s;
    }

    /// <summary>An open hole through the ground.</summary>
    public static PlatformShapeDefinition Hole(this PlatformShapeDefinition s, PlatformShapeDefinition hole)
    {
        s.holes.Add(new PlatformHoleDefinition { shape = hole, open = true });
        return s;
    }

    /// <summary>A polygon mirrored left to right.</summary>
    public static PlatformShapeDefinition Mirrored(this PlatformShapeDefinition s)
    {
        var copy = Copy(s);
        // Negating X flips the winding of the outline, and reversing the order restores it. Only
        // the points are mirrored: offset, angle, parts and holes stay as copied.
        copy.points = s.points.Select(p => new Vector2(-p.X, p.Y)).Reverse().ToList();
        return copy;
    }

    /// <summary>The shape with every length multiplied by <paramref name="k"/> (counts and angles stay).</summary>
    public static PlatformShapeDefinition Scaled(PlatformShapeDefinition s, float k)
    {
        // The copy brings over what must not scale: kind, segments, sides, sweep and angle.
        var c = Copy(s);
        c.points = s.points.Select(p => p * k).ToList();
        c.radius = s.radius * k;
        c.innerRadius = s.innerRadius * k;
        c.size = s.size * k;
        c.width = s.width * k;
        c.amplitude = s.amplitude * k;
        c.cornerRadius = s.cornerRadius * k;
        c.offset = s.offset * k;
        // Parts and holes scale by the same factor at every depth, their offsets included, so they
        // keep their places relative to the whole.
        c.parts = s.parts.Select(p => Scaled(p, k)).ToList();
        c.holes = s.holes.Select(h => new PlatformHoleDefinition { open = h.open, shape = Scaled(h.shape, k) }).ToList();
        return c;
    }

    /// <summary>
    /// Copies parts and holes recursively, so nothing mutable is shared with the source. A field
    /// added to the definition must be added here too, or Copy, Mirrored and Scaled will all drop
    /// it.
    /// </summary>
    public static PlatformShapeDefinition Copy(PlatformShapeDefinition s) => new()
    {
        kind = s.kind,
        points = new List<Vector2>(s.points),
        radius = s.radius,
        innerRadius = s.innerRadius,
        size = s.size,
        segments = s.segments,
        sides = s.sides,
        width = s.width,
        amplitude = s.amplitude,
        sweep = s.sweep,
        cornerRadius = s.cornerRadius,
        angle = s.angle,
        offset = s.offset,
        parts = s.parts.Select(Copy).ToList(),
        holes = s.holes.Select(h => new PlatformHoleDefinition { open = h.open, shape = Copy(h.shape) }).ToList(),
    };
}
