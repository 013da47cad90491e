using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game.Tests.playfield;

/// <summary>The band of paint that joins a ball's places from one drawn frame to the next.</summary>
[Collection(GameCollection.Name)]
public sealed class PaintStrokeTests
{
    [Fact]
    public void A_ball_that_rolls_and_bounces_further_in_one_frame_than_its_paint_is_wide_is_painted_all_the_way_and_one_put_elsewhere_is_not()
    {
        using var w = new PlayfieldWorld().Start().HoldRoundFlow();
        var ball = w.Balls[0];
        var stroke = ball.GameObject.GetComponentInChildren<PaintStroke>()!;
        float paintRadius = w.Game.Balls!.PaintRadius;
        w.Step(3);
        Assert.All(stroke.bands, b => Assert.False(b.Enabled, "a ball at rest has a band of paint"));

        // A slow frame: a third of a second, twenty physics steps, fast at a slant into a wall it then runs along.
        ball.Transform.Position = new Vector3(-2f, 1f, -4f);
        w.Step();
        var way = new List<Vector3> { ball.Transform.Position };
        var recorder = ball.GameObject.AddComponent<WayRecorder>();
        ball.Rigidbody!.Velocity = new Vector3(-40f, 0f, 30f);
        w.Host.Step(1f / 3f);
        way.AddRange(recorder.Places);
        var to = ball.Transform.Position;
        // Its way bends at the wall: a band straight from where it was to where it is would miss the bend.
        var chord = new Vector2(to.X - way[0].X, to.Z - way[0].Z);
        Assert.True(chord.Length() > 2f * paintRadius, $"the ball went only {chord.Length():0.00}, less than its paint is wide");
        var normal = Vector2.Normalize(new Vector2(-chord.Y, chord.X));
        float bend = way.Max(p => MathF.Abs(Vector2.Dot(new Vector2(p.X - way[0].X, p.Z - way[0].Z), normal)));
        Assert.True(bend > paintRadius, $"the ball's way bent only {bend:0.00} off the straight line");

        // Every place the ball passed lies under a band: the bounce is followed, not cut across.
        var shown = stroke.bands.Where(b => b.Enabled).ToList();
        Assert.InRange(shown.Count, 2, BallFactory.StrokeBands);
        Assert.All(shown, b =>
        {
            Assert.Equal(Layers.Paint, b.GameObject.Layer);
            Assert.Same(ball.ballPaintRenderer!.SharedMaterial, b.SharedMaterial);
            Assert.Equal(2f * paintRadius, b.Transform.LossyScale.X, 3);
        });
        // Each band starts with a round cap as wide as the paint, so a turn leaves no wedge bare.
        var capped = stroke.caps.Where(c => c.Enabled).ToList();
        Assert.Equal(shown.Count, capped.Count);
        Assert.All(shown, b => Assert.Contains(capped, c =>
            Vector3.Distance(c.Transform.Position, b.Transform.Position - Vector3.Transform(Vector3.UnitZ, b.Transform.Rotation) * b.Transform.LossyScale.Z / 2f) < 1e-2f));
        Assert.All(capped, c => Assert.Equal(paintRadius, c.GetComponent<Engine.Rendering.MeshFilter>()!.Mesh!.Bounds.Extents.X * c.Transform.LossyScale.X, 3));
        foreach (var place in way.Append(to))
            Assert.True(shown.Any(b => Under(b.Transform, place)), $"the ball passed {place} and no band lies there");

        // Put somewhere by hand, not rolled there: nothing joins the two places.
        var left = ball.Transform.Position;
        ball.Rigidbody.Velocity = Vector3.Zero;
        ball.Transform.Position = new Vector3(4f, 1f, -4f);
        w.Step();
        Assert.DoesNotContain(stroke.bands, b => b.Enabled && (Under(b.Transform, (left + ball.Transform.Position) / 2f) || b.Transform.LossyScale.Z > 1f));
    }

    /// <summary>Whether a place lies on a band (a unit square stretched along its forward), seen from above.</summary>
    private static bool Under(Transform band, Vector3 place)
    {
        var local = place - band.Position;
        var along = Vector3.Transform(Vector3.UnitZ, band.Rotation);
        var across = Vector3.Transform(Vector3.UnitX, band.Rotation);
        var size = band.LossyScale;
        return MathF.Abs(Vector3.Dot(local, along)) <= size.Z / 2f + 1e-3f && MathF.Abs(Vector3.Dot(local, across)) <= size.X / 2f + 1e-3f;
    }

    /// <summary>Notes the ball's place after every physics step.</summary>
    private sealed class WayRecorder : Component
    {
        public List<Vector3> Places { get; } = new();

        protected override void FixedUpdate() => Places.Add(Transform.Position);
    }
}
