using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game.Tests.playfield;

/// <summary>The band of paint that joins a ball's places from one drawn frame to the next.</summary>
[Collection(GameCollection.Name)]
public sealed class PaintStrokeTests
{
    [Fact]
    public void A_ball_that_rolls_further_in_one_frame_than_its_paint_is_wide_is_painted_all_the_way_and_one_put_elsewhere_is_not()
    {
        using var w = new PlayfieldWorld().Start().HoldRoundFlow();
        var ball = w.Balls[0];
        var stroke = ball.GameObject.GetComponentInChildren<PaintStroke>()!;
        var band = stroke.GetComponent<Engine.Rendering.MeshRenderer>()!;
        float paintRadius = w.Game.Balls!.PaintRadius;
        w.Step(3);
        Assert.False(band.Enabled, "a ball at rest is joined to itself");

        // A slow frame: a tenth of a second, six physics steps, at 30 units a second.
        var from = ball.Transform.Position;
        ball.Rigidbody!.Velocity = new Vector3(30f, 0f, 0f);
        w.Host.Step(0.1f);
        var to = ball.Transform.Position;
        float moved = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
        Assert.True(moved > 2f * paintRadius, $"the ball moved only {moved:0.00}, less than its paint is wide");

        Assert.True(band.Enabled);
        Assert.Equal(Layers.Paint, band.GameObject.Layer);
        Assert.Same(ball.ballPaintRenderer!.SharedMaterial, band.SharedMaterial);
        var t = stroke.Transform;
        Assert.True(Vector3.Distance((from + to) / 2f, t.Position) < 1e-3f, $"the band's middle is at {t.Position}, the way's at {(from + to) / 2f}");
        var size = t.LossyScale;
        Assert.Equal(2f * paintRadius, size.X, 3);
        Assert.Equal(moved, size.Z, 3);
        var along = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        Assert.True(Vector3.Dot(along, Vector3.Normalize(to - from)) > 0.999f, $"the band runs along {along}");

        // Put somewhere by hand, not rolled there: nothing joins the two places.
        ball.Rigidbody.Velocity = Vector3.Zero;
        ball.Transform.Position = new Vector3(4f, 1f, 4f);
        w.Step();
        Assert.False(band.Enabled);
    }
}
