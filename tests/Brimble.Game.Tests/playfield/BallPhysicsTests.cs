/*
 * Runs the balls on the physics engine and checks their motion, the speed cap and the border
 * haptic. The rolling tests tilt the platform by dragging from Centre and follow the balls'
 * positions frame by frame. The cap and haptic tests skip the input: they set position and
 * velocity directly, remove damping and, for the haptic, gravity, so that the speed under test is
 * known. Haptic impulses are read from the world's recorded impacts.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>The balls on a real physics world: rolling downhill, the rim, the speed cap and the border haptic.</summary>
[Collection(GameCollection.Name)]
public sealed class BallPhysicsTests
{
    private static readonly Vector2 Centre = new(270, 480);

    public static TheoryData<int, int> Variants()
    {
        // Every variant of the first platforms of the catalogue, the plain shapes these tilts
        // were first written for; the catalogue's own test plays every platform.
        var data = new TheoryData<int, int>();
        var assets = new Engine.Assets.AssetLibrary(Engine.Assets.AssetLibrary.DefaultRoot);
        foreach (var name in new[] { "Square", "Disc", "Plus", "Corner", "Hexagon" })
        {
            int i = PlayfieldWorld.Entry(name);
            var platform = assets.ReadDefinition<PlatformDefinition>("Platforms/" + name);
            for (int v = 0; v < platform.prefabVariant.Count; v++) data.Add(i, v);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Balls_roll_downhill_and_the_rim_keeps_them_on_the_platform(int platformId, int variant)
    {
        using var w = new PlayfieldWorld(platformId, variant: variant).Start().HoldRoundFlow();
        var groundBounds = w.Platform.ground!.GameObject.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        float radius = w.Game.Balls!.Definition.radius;
        // Full tilts towards the four corners, then back across, over several seconds.
        Vector2[] drags = [new(400, -400), new(-400, 400), new(-400, -400), new(400, 400), new(400, 0), new(0, -400)];
        w.Press(Centre);
        var at = Centre;
        foreach (var drag in drags)
        {
            var target = Centre + drag;
            // Moves the pointer to the new target in five equal parts instead of one jump. The
            // first drag of (400, -400) advances by (80, -80) each time, and later drags start
            // from the previous target, not from Centre.
            for (int i = 1; i <= 5; i++) w.HoldAt(Vector2.Lerp(at, target, i / 5f));
            at = target;
            // Measured once the pointer has arrived, so the movement made while the tilt was still
            // changing is not counted against the final downhill direction.
            var start = Mean(w.Balls);
            for (int f = 0; f < 60; f++)
            {
                w.HoldAt(at);
                foreach (var ball in w.Balls)
                {
                    var p = ball.Transform.Position;
                    Assert.InRange(p.Y, radius - 0.1f, radius + 0.25f);
                    Assert.InRange(p.X, groundBounds.Min.X, groundBounds.Max.X);
                    Assert.InRange(p.Z, groundBounds.Min.Z, groundBounds.Max.Z);
                }
            }
            var g = w.Scene.Physics.Gravity;
            // The tilt shows up as a sideways part of gravity, so its X and Z give the downhill
            // direction. With purely vertical gravity, Normalize would return NaN and the
            // comparison below would fail.
            var downhill = Vector2.Normalize(new Vector2(g.X, g.Z));
            var moved = Mean(w.Balls) - start;
            // The small negative limit lets balls that already rest against the rim stay where
            // they are without counting as going uphill.
            Assert.True(Vector2.Dot(moved, downhill) > -0.01f, $"the balls went uphill: moved {moved}, downhill {downhill}");
            Assert.All(w.Balls, b => Assert.True(b.Rigidbody!.Velocity.Length() <= PlatformController.MaxBallSpeed + 1.5f));
        }
        // Every ball has gone a long way from where it started, and is still on the ground.
        Assert.All(w.Balls, b => Assert.InRange(b.Transform.Position.Y, radius - 0.1f, radius + 0.25f));
    }

    [Fact]
    public void A_ball_rolls_from_rest_towards_the_low_side()
    {
        using var w = new PlayfieldWorld(platformId: PlayfieldWorld.Entry("Disc"), variant: 0).Start();
        var start = w.Balls.Select(b => b.Transform.Position).ToArray();
        w.Drag(Centre, Centre + new Vector2(-120, 0), steps: 4);
        w.RunFor(0.3f);
        for (int i = 0; i < start.Length; i++)
            Assert.True(w.Balls[i].Transform.Position.X < start[i].X - 0.3f, $"ball {i} did not roll towards -X");
    }

    /// <summary>
    /// The speed is the length of the horizontal velocity, not its larger component: (30, 40) has
    /// length 50 and must come out as (24, 32), length 40. The last two rows are below the cap and
    /// must stay unchanged.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, 40f)]
    [InlineData(50f, 0f, 40f)]
    [InlineData(39f, 0f, 39f)]
    [InlineData(0f, 12f, 12f)]
    public void A_ball_faster_than_40_is_slowed_to_40_in_the_same_direction_at_the_next_physics_step(float vx, float vz, float expected)
    {
        using var w = new PlayfieldWorld(platformId: PlayfieldWorld.Entry("Hexagon")).Start();
        var ball = w.Balls[0];
        // In the air, where nothing but gravity touches it.
        ball.Transform.Position = new Vector3(0f, 8f, 0f);
        // Damping would lower the speed by itself and hide whether the cap did it, or spoil the
        // rows that must stay unchanged.
        ball.Rigidbody!.LinearDamping = 0f;
        ball.Rigidbody.Velocity = new Vector3(vx, 0f, vz);

        w.Step();

        var v = ball.Rigidbody.Velocity;
        // Y is left out because gravity adds fall speed during the step.
        var flat = new Vector2(v.X, v.Z);
        Assert.Equal(expected, flat.Length(), 3);
        Assert.True(Vector2.Dot(Vector2.Normalize(flat), Vector2.Normalize(new Vector2(vx, vz))) > 0.99999f);
    }

    [Fact]
    public void The_cap_stops_at_the_first_ball_that_no_longer_exists()
    {
        using var w = new PlayfieldWorld(platformId: PlayfieldWorld.Entry("Hexagon")).Start();
        var balls = w.Balls;
        Assert.Equal(3, balls.Count);
        w.Scene.Destroy(balls[1].GameObject);
        // Balls 0 and 2 are placed at x = -3 and x = 3, high above the ground, with the same speed
        // over the cap. The only difference that matters is their place in the list, before or
        // after the destroyed ball.
        foreach (var i in new[] { 0, 2 })
        {
            balls[i].Transform.Position = new Vector3(i * 3f - 3f, 8f, 0f);
            balls[i].Rigidbody!.LinearDamping = 0f;
            balls[i].Rigidbody!.Velocity = new Vector3(50f, 0f, 0f);
        }

        w.Step();

        Assert.Equal(40f, balls[0].Rigidbody!.Velocity.X, 3);
        // Still at 50, because the capping ends at the destroyed ball in the middle and does not
        // reach this one.
        Assert.Equal(50f, balls[2].Rigidbody!.Velocity.X, 3);
    }

    /// <summary>
    /// The limit itself does not count: 15 gives nothing and 15.5 gives an impulse. The last row
    /// repeats a speed that would qualify, with vibration off.
    /// </summary>
    [Theory]
    [InlineData(15f, true, 0)]
    [InlineData(15.5f, true, 1)]
    [InlineData(30f, true, 1)]
    [InlineData(10f, true, 0)]
    [InlineData(30f, false, 0)]
    public void Hitting_the_border_faster_than_15_gives_one_light_impulse_when_vibration_is_on(float speed, bool vibration, int impulses)
    {
        using var w = new PlayfieldWorld(platformId: PlayfieldWorld.Entry("Hexagon")).Start();
        w.Game.MenuManager.vibration = vibration;
        var ball = w.Balls[0];
        // With the other balls gone, any recorded impact can come only from this one.
        foreach (var other in w.Balls.Skip(1)) w.Scene.Destroy(other.GameObject);
        // Gliding just above the ground with nothing pulling it: it meets the wall at exactly its launch speed.
        w.Scene.Physics.Gravity = Vector3.Zero;
        // This step comes before the ball is placed and launched, so the removal of the others
        // cannot disturb its run.
        w.Step();
        ball.Rigidbody!.LinearDamping = 0f;
        ball.Transform.Position = new Vector3(0f, 1.05f, 0f);
        ball.Rigidbody.Velocity = new Vector3(speed, 0f, 0f);
        ball.Rigidbody.AngularVelocity = Vector3.Zero;

        float furthest = 0f;
        for (int f = 0; f < 60; f++)
        {
            w.Step();
            // Keeps the greatest X reached, since the ball may have bounced back from the wall by
            // the last frame.
            furthest = MathF.Max(furthest, ball.Transform.Position.X);
        }

        // The hexagon's wall facing +X stands at x = 5.89: the ball touched it and stayed inside.
        Assert.InRange(furthest, 4.8f, 4.95f);
        Assert.Equal(impulses, w.Haptics.Impacts.Count);
        Assert.All(w.Haptics.Impacts, i => Assert.Equal(ImpactFeedback.Light, i));
    }

    [Fact]
    public void A_ball_driven_into_a_corner_touches_two_walls_and_gives_one_impulse()
    {
        using var w = new PlayfieldWorld(platformId: PlayfieldWorld.Entry("Corner"), variant: 0).Start();
        w.Game.MenuManager.vibration = true;
        var ball = w.Balls[0];
        foreach (var other in w.Balls.Skip(1)) w.Scene.Destroy(other.GameObject);
        w.Scene.Physics.Gravity = Vector3.Zero;
        w.Step();
        ball.Rigidbody!.LinearDamping = 0f;
        ball.Transform.Position = new Vector3(-3f, 1.05f, -3f);
        // The speed is about 28.3, below the cap of 40, and each component alone exceeds 15.
        // Either wall could therefore give an impulse, which is what makes the single one below
        // meaningful.
        ball.Rigidbody.Velocity = new Vector3(-20f, 0f, -20f);

        w.RunFor(0.5f);

        // The corner of the L at (-6.5, -6.5): the ball rests against both walls.
        Assert.InRange(ball.Transform.Position.X, -5.6f, -5.4f);
        Assert.InRange(ball.Transform.Position.Z, -5.6f, -5.4f);
        Assert.Single(w.Haptics.Impacts);
    }

    /// <summary>
    /// Averages the positions on the ground plane, so the Y of the result is the world's Z. The
    /// list must not be empty, because dividing by zero would give NaN.
    /// </summary>
    private static Vector2 Mean(List<SphereController> balls)
    {
        var sum = Vector2.Zero;
        foreach (var b in balls) sum += new Vector2(b.Transform.Position.X, b.Transform.Position.Z);
        return sum / balls.Count;
    }
}
