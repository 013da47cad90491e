/*
 * Checks what collision callbacks report and whether borders hold a ball. CollisionRecorder
 * components, put on one or both objects, collect the contacts while PhysicsRig runs, and the
 * tests then read their lists. The first two tests look at the content and number of the reports,
 * the last two at balls driven into borders. Where a ball is given a velocity, one step is run
 * first and the velocity is set after it.
 */
using System.Numerics;
using Brimble.Engine.Physics;

namespace Brimble.Engine.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void Landing_tells_both_sides_once_with_the_other_object_and_the_impact_speed(string floorKind)
    {
        using var rig = new PhysicsRig();
        // Both floors have their top at height 0, so one set of expected values serves both.
        var floor = floorKind == "box"
            ? rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20))
            : rig.GridMesh("floor", Vector3.Zero, 20f, 10);
        floor.Tag = "Ground";
        var floorLog = floor.AddComponent<CollisionRecorder>();
        var ball = rig.Ball(new Vector3(0.3f, 3f, 0.2f));
        var ballLog = ball.AddComponent<CollisionRecorder>();

        rig.Run(2f);

        // The ball lies on the floor for the rest of the two seconds, yet only the landing may be
        // reported.
        var hit = Assert.Single(ballLog.Collisions);
        Assert.Equal("floor", hit.GameObject.Name);
        Assert.Equal("Ground", hit.GameObject.Tag);
        // The floor has no Rigidbody, so there is none to report; the floor's own report below
        // does carry the ball's.
        Assert.Null(hit.Rigidbody);
        // Dropped 2.5 units to the floor: sqrt(2 g h) = 7.0.
        Assert.InRange(hit.ImpactSpeed, 6.6f, 7.5f);
        // The normal points towards the object that receives the report: up for the ball, down for
        // the floor.
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"the ball's normal should point up, it is {hit.Normal}");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        Assert.InRange(hit.Point.X, 0.2f, 0.4f);

        var seen = Assert.Single(floorLog.Collisions);
        Assert.Equal("ball", seen.GameObject.Name);
        Assert.Equal("Ball", seen.GameObject.Tag);
        Assert.Same(ball, seen.Rigidbody);
        Assert.Equal(hit.ImpactSpeed, seen.ImpactSpeed, 3);
        Assert.True(Vector3.Dot(seen.Normal, -Vector3.UnitY) > 0.99f);

        // By the time the callback runs, the transform shows where the body is.
        var (transformAt, bodyAt) = Assert.Single(ballLog.PositionsSeen);
        Assert.Equal(bodyAt, transformAt);
    }

    [Fact]
    public void Rolling_across_the_triangles_of_one_mesh_is_one_contact()
    {
        using var rig = new PhysicsRig();
        var log = rig.GridMesh("ground", Vector3.Zero, 20f, 20).AddComponent<CollisionRecorder>();
        var ball = rig.Ball(new Vector3(-8f, 0.5f, 0.3f));
        rig.Run(PhysicsRig.Step);
        ball.Velocity = new Vector3(6, 0, 0);
        // Matches rolling without slipping: 12 radians per second × radius 0.5 = 6 units per
        // second, and a negative turn about Z goes with movement towards +X. The ball therefore
        // does not skid at the start.
        ball.AngularVelocity = new Vector3(0, 0, -12);

        rig.Run(2f);

        // 6 units per second for 2 seconds would take it from -8 to about 4; past 2 it has crossed
        // some ten squares of the grid.
        Assert.True(ball.Transform.Position.X > 2f, "the ball should have rolled over many triangles");
        Assert.Single(log.Collisions);
    }

    [Fact]
    public void A_rimmed_platform_keeps_a_ball_on_it_and_the_border_is_heard_by_name()
    {
        using var rig = new PhysicsRig();
        var platform = new GameObject(rig.Scene, "platform");
        rig.GridMesh("ground", Vector3.Zero, 10f, 10, platform.Transform);
        // Rims two ball diameters high: under these forces a ball that meets a rim at speed climbs it a little.
        const float h = 5f;
        // The centre lies half the rim's thickness outside h, which puts the inner face exactly at
        // 5.
        rig.Box("borderCollider", new Vector3(h + 0.25f, 1f, 0), new Vector3(0.5f, 2, 10), platform.Transform);
        rig.Box("borderCollider", new Vector3(-h - 0.25f, 1f, 0), new Vector3(0.5f, 2, 10), platform.Transform);
        // These two are 11 long, 5.5 to each side, so they also close the corners beyond the other
        // pair.
        rig.Box("borderCollider", new Vector3(0, 1f, h + 0.25f), new Vector3(11, 2, 0.5f), platform.Transform);
        rig.Box("borderCollider", new Vector3(0, 1f, -h - 0.25f), new Vector3(11, 2, 0.5f), platform.Transform);
        var ball = rig.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<CollisionRecorder>();
        var force = ball.AddComponent<ConstantForce>();

        // Tilt hard towards +X and +Z, then the other way.
        var tilt = Quaternion.CreateFromYawPitchRoll(0f, 20f * MathF.PI / 180f, 20f * MathF.PI / 180f);
        rig.Physics.Gravity = Vector3.Transform(new Vector3(0, -9.81f, 0), tilt);
        // The push is tied to gravity, so it has to be worked out again after each change of tilt:
        // 15 times gravity sideways, but only a twelfth of it downwards.
        force.Force = new Vector3(rig.Physics.Gravity.X * 15f, rig.Physics.Gravity.Y / 12f, rig.Physics.Gravity.Z * 15f);
        float maxX = 0f;
        // Run one step at a time so that the furthest reach is caught even if the ball bounces
        // back; 240 steps are 4 seconds.
        for (int i = 0; i < 240; i++)
        {
            rig.Run(PhysicsRig.Step);
            maxX = MathF.Max(maxX, ball.Transform.Position.X);
        }
        rig.Physics.Gravity = Vector3.Transform(new Vector3(0, -9.81f, 0), Quaternion.Conjugate(tilt));
        force.Force = new Vector3(rig.Physics.Gravity.X * 15f, rig.Physics.Gravity.Y / 12f, rig.Physics.Gravity.Z * 15f);
        rig.Run(4f);

        var p = ball.Transform.Position;
        Assert.True(maxX > 3.5f, "the ball should have reached the +X border");
        Assert.InRange(maxX, 0f, h); // pressed into the border by the steep tilt, never past it
        // Touching the -X rim puts the centre at -5 + 0.5 = -4.5; the lower bound allows 0.05 of
        // pressing in.
        Assert.InRange(p.X, -h + 0.45f, -3f);
        Assert.InRange(p.Y, 0.4f, 0.6f);
        Assert.True(log.CountWith("borderCollider") >= 2, "the ball should have hit the borders");
        Assert.Contains(log.Collisions, c => c.GameObject.Name == "borderCollider" && c.ImpactSpeed > 5f);
    }

    /// <summary>
    /// The second case shows that the setup is a real test: without continuous collision the ball
    /// does pass the border.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Continuous_collision_stops_a_fast_ball_at_a_thin_border(bool continuous, bool staysInside)
    {
        using var rig = new PhysicsRig();
        rig.GridMesh("ground", Vector3.Zero, 40f, 8);
        rig.Box("borderCollider", new Vector3(5.1f, 0.5f, 0), new Vector3(0.2f, 1, 10));
        var ball = rig.Ball(new Vector3(0, 0.5f, 0));
        ball.ContinuousCollision = continuous;
        rig.Run(PhysicsRig.Step);
        // Without gravity the ball keeps its height and cannot drop past the border's lower edge
        // once it is off the ground.
        ball.UseGravity = false;
        ball.Velocity = new Vector3(90, 0, 0); // 1.5 units a step: more than the ball and the border together

        rig.Run(0.5f);

        // The near face is at 5.1 - 0.1 = 5. Unhindered, the ball would be about 45 units away by
        // now, so the two outcomes lie far apart.
        Assert.Equal(staysInside, ball.Transform.Position.X < 5f);
    }
}
