/*
 * Takes one plan at a time through Design, which works on a copy and so leaves the catalogue's
 * shape as it was. The ground is built afresh from the shape after each change, because every
 * measurement is taken on the resulting outline and not on the shape's own numbers. Bounds, Fits
 * and Balls do the measuring, and a plan that fails throws instead of giving a poorer platform.
 * The colour counter is the only state that passes from one call to the next, so the order of
 * calls decides the colours.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Game;

namespace Brimble.Catalog;

/// <summary>
/// Turns a planned variant into its definition: scaled to its span when one is asked, centred,
/// shrunk until the whole platform with its rim is in the main camera's picture and on the paint
/// camera's square, its numbers rounded as they are written, and its balls placed as far apart as
/// the ground allows, clear of every wall and booster.
/// </summary>
internal sealed class Designer(Camera mainCamera, float paintHalfSize, float ballRadius)
{
    /// <summary>
    /// Rim sizes are in world units, while Margin is a share of the picture: 0.015 keeps 1.5
    /// percent free at each side.
    /// </summary>
    private const float RimWidth = 0.6f, RimHeight = 1.8f, Margin = 0.015f;

    private static readonly Color[] GroundColors =
    [
        new(0.969f, 0.961f, 0.941f), new(0.961f, 0.969f, 0.980f), new(0.980f, 0.965f, 0.937f), new(0.953f, 0.969f, 0.949f),
        new(0.973f, 0.953f, 0.965f), new(0.949f, 0.961f, 0.976f), new(0.984f, 0.973f, 0.945f),
    ];

    private static readonly Color[] RimColors =
    [
        Color.White, Color.White, new(1f, 0.957f, 0.878f), Color.White, new(0.918f, 0.957f, 1f), Color.White, new(0.945f, 1f, 0.937f), new(1f, 0.937f, 0.961f),
    ];

    /// <summary>The ground and rim of a variant with boosters: its own warm pair, outside the cycle, so adding one leaves the other variants' colours as they were.</summary>
    private static readonly Color BoosterGround = new(0.976f, 0.957f, 0.925f), BoosterRim = new(1f, 0.925f, 0.886f);

    /// <summary>
    /// Moves on only after a finished design without boosters. With 7 grounds and 8 rims the same
    /// pair returns after 56 such designs.
    /// </summary>
    private int colour;

    public PlatformVariantDefinition Design(VariantPlan plan)
    {
        var shape = Shapes.Copy(plan.Shape);
        if (plan.Span is float span)
        {
            var (min, max) = Bounds(PlatformGround.Of(shape).Outline);
            var extent = max - min;
            shape = Shapes.Scaled(shape, span / MathF.Max(extent.X, extent.Y));
        }
        var bounds = Bounds(PlatformGround.Of(shape).Outline);
        // Centres by the bounding box, not by area. This must come before the fitting loop, since
        // Fits measures distances from the origin.
        shape.offset -= (bounds.Min + bounds.Max) * 0.5f;
        for (int tries = 0; !Fits(PlatformGround.Of(shape)); tries++)
        {
            // Allows 41 shrinks of 3 percent, down to about 0.29 of the size, before giving up.
            if (tries > 40) throw new InvalidOperationException($"{plan.Name} cannot be made to fit the picture.");
            shape = Shapes.Scaled(shape, 0.97f);
        }
        // Rounding comes before the final ground is built, so the problem check, the boosters and
        // the balls all work with the numbers that will be written.
        shape = Rounded(shape);
        var ground = PlatformGround.Of(shape);
        if (ground.Problem(RimWidth) is { } problem) throw new InvalidOperationException($"{plan.Name}: {problem}.");

        var boosters = (plan.Boosters ?? []).Select(b => new BoosterDefinition { kind = b.kind, position = b.position }).ToList();
        var v = new PlatformVariantDefinition
        {
            name = plan.Name,
            shape = shape,
            thickness = 1f,
            groundColor = boosters.Count > 0 ? BoosterGround : GroundColors[colour % GroundColors.Length],
            rim = new RimDefinition { height = RimHeight, width = RimWidth, color = boosters.Count > 0 ? BoosterRim : RimColors[colour % RimColors.Length] },
            balls = Balls(ground, plan.Balls, plan.Name, boosters),
            boosters = boosters,
        };
        PlatformBuilder.CheckBoosters(v, ground, plan.Name, ballRadius);
        if (boosters.Count == 0) colour++;
        return v;
    }

    private bool Fits(PlatformGround ground)
    {
        foreach (var p in ground.Outline)
            if (MathF.Abs(p.X) > paintHalfSize - RimWidth - 0.1f || MathF.Abs(p.Y) > paintHalfSize - RimWidth - 0.1f) return false;
        // Tests the rim's outer edge at its foot and at its top, as the two heights land on
        // different places in the picture.
        foreach (var p in PlatformOutline.Offset(ground.Outline, RimWidth))
            foreach (float y in new[] { 0f, RimHeight })
            {
                var v = mainCamera.WorldToViewportPoint(new Vector3(p.X, y, p.Y));
                if (v.X < Margin || v.X > 1f - Margin || v.Y < Margin || v.Y > 1f - Margin) return false;
            }
        return true;
    }

    /// <summary>Balls spread over the ground: the most open spot first, then each as far from the others as it can be.</summary>
    private List<Vector2> Balls(PlatformGround ground, int count, string name, List<BoosterDefinition> boosters)
    {
        var (min, max) = Bounds(ground.Outline);
        var candidates = new List<(Vector2 P, float Clear)>();
        for (float z = min.Y; z <= max.Y; z += 0.2f)
            for (float x = min.X; x <= max.X; x += 0.2f)
            {
                // Rounding to one decimal puts the places on tidy coordinates, but can push a
                // point off the ground, so the test follows it.
                var p = new Vector2(MathF.Round(x, 1), MathF.Round(z, 1));
                if (!ground.Contains(p)) continue;
                if (boosters.Any(b => Vector2.Distance(b.position, p) < PlatformBuilder.BoosterReach(b.kind, withRoom: false) + ballRadius + 0.4f)) continue;
                float clear = ground.DistanceToEdge(p);
                if (clear >= ballRadius + 0.5f) candidates.Add((p, clear));
            }
        if (candidates.Count == 0) throw new InvalidOperationException($"{name}: no room for a ball.");
        float best = candidates.Max(c => c.Clear);
        // Tries roomy places first and settles for tighter ones. With a ball radius of 1 the
        // clearances are 2.1, 1.8 and 1.5, the first lowered to the best found so that it always
        // has a candidate.
        foreach (float wanted in new[] { MathF.Min(ballRadius + 1.1f, best), ballRadius + 0.8f, ballRadius + 0.5f })
        {
            var open = candidates.Where(c => c.Clear >= wanted).ToList();
            if (open.Count == 0) continue;
            var mostOpen = open.MaxBy(c => c.Clear).P;
            // A second start, at the place farthest from the most open one, can succeed where the
            // first leaves too little room.
            foreach (var first in new[] { mostOpen, open.MaxBy(c => Vector2.Distance(c.P, mostOpen)).P })
            {
                var chosen = new List<Vector2> { first };
                while (chosen.Count < count)
                {
                    // Picks the place whose nearest chosen ball is farthest away. Clearance weighs
                    // only a twentieth, so it mostly settles near ties.
                    var next = open.MaxBy(c => chosen.Min(b => Vector2.Distance(b, c.P)) + c.Clear * 0.05f);
                    // Even the best remaining place is too close: with radius 1, centres must be
                    // at least 2.3 apart.
                    if (chosen.Min(b => Vector2.Distance(b, next.P)) < 2f * ballRadius + 0.3f) break;
                    chosen.Add(next.P);
                }
                if (chosen.Count == count) return chosen;
            }
        }
        throw new InvalidOperationException($"{name}: no room for {count} balls (best clearance {best}, {candidates.Count} places, ground from {min} to {max}, area {ground.Area}).");
    }

    private static (Vector2 Min, Vector2 Max) Bounds(IEnumerable<Vector2> points)
    {
        // Starts from reversed extremes so the first point replaces both; with no points they
        // would stay reversed.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Every length rounded to the three decimals it is written with.</summary>
    private static PlatformShapeDefinition Rounded(PlatformShapeDefinition s)
    {
        static float R(float v) => (float)PlatformWriter.Round(v);
        static Vector2 R2(Vector2 v) => new(R(v.X), R(v.Y));
        var c = Shapes.Copy(s);
        c.points = s.points.Select(R2).ToList();
        c.radius = R(s.radius);
        c.innerRadius = R(s.innerRadius);
        c.size = R2(s.size);
        c.width = R(s.width);
        c.amplitude = R(s.amplitude);
        c.sweep = R(s.sweep);
        c.cornerRadius = R(s.cornerRadius);
        c.angle = R(s.angle);
        c.offset = R2(s.offset);
        c.parts = s.parts.Select(Rounded).ToList();
        c.holes = s.holes.Select(h => new PlatformHoleDefinition { open = h.open, shape = Rounded(h.shape) }).ToList();
        return c;
    }
}
