/*
 * Runs small physics scenes through PhysicsRig and checks where bodies end up: falling, resting,
 * sleeping, rolling and answering forces. A test builds a floor or a free body, advances time with
 * Run or RunUntil, and then compares position and velocity with values worked out by hand. Forces
 * and changed settings take effect in the steps that follow, so the order of setting, running and
 * asserting is part of each test. One test instead puts points along a seam directly to
 * FlatMeshContactFilter.
 */
using System.Numerics;
using Brimble.Engine.Physics;

namespace Brimble.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Each kind gives a floor 20 units wide with its top at height 0, so the same expected heights
    /// hold for all of them.
    /// </summary>
    private static void AddFloor(PhysicsRig rig, string kind)
    {
        switch (kind)
        {
            case "box":
                // The centre lies half the thickness down: -0.5 + 1 / 2 = 0 for the top.
                rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
                break;
            case "mesh":
                rig.GridMesh("floor", Vector3.Zero, 20f, 10);
                break;
            case "scaled mesh":
                // A 2-unit mesh stretched to 20 units by its transform.
                rig.GridMesh("floor", Vector3.Zero, 2f, 4).Transform.LocalScale = new Vector3(10, 1, 10);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    [InlineData("scaled mesh")]
    public void A_ball_falls_under_gravity_and_comes_to_rest_on_the_floor(string floor)
    {
        using var rig = new PhysicsRig();
        AddFloor(rig, floor);
        // Off-centre, so that the scaled mesh is only under the ball if its scale is applied.
        var ball = rig.Ball(new Vector3(6.3f, 3f, -4.2f));

        rig.Run(0.5f);
        // Free fall: 3 − ½ g t² ≈ 1.77 after half a second (the integrator runs a little ahead).
        Assert.InRange(ball.Transform.Position.Y, 1.6f, 1.85f);
        // g × t = 9.81 × 0.5 ≈ 4.9 downwards.
        Assert.InRange(ball.Velocity.Y, -5.2f, -4.6f);

        rig.Run(3f);
        var p = ball.Transform.Position;
        // At rest the centre is one radius, 0.5, above the floor; the range leaves room for a
        // slight sink or gap.
        Assert.InRange(p.Y, 0.45f, 0.52f);
        Assert.InRange(p.X, 6.2f, 6.4f);
        Assert.InRange(p.Z, -4.3f, -4.1f);
        Assert.True(ball.Velocity.Length() < 0.1f);
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]   // on the diagonal seam of a square
    [InlineData(2.0f, 2.0f)]   // on a corner shared by six triangles
    [InlineData(1.0f, 0.0f)]   // on a straight seam
    [InlineData(0.5f, 1.45f)]  // just off a seam
    [InlineData(6.3f, -4.2f)]  // near two seams
    public void A_ball_landing_on_the_seams_of_a_flat_mesh_stays_where_it_lands(float x, float z)
    {
        using var rig = new PhysicsRig();
        rig.GridMesh("floor", Vector3.Zero, 20f, 10);
        var ball = rig.Ball(new Vector3(x, 3f, z));

        rig.Run(3f);

        var p = ball.Transform.Position;
        // Only sideways movement counts. A seam treated as an edge would push the ball to one
        // side, although the surface is flat.
        Assert.True(new Vector2(p.X - x, p.Z - z).Length() < 0.02f, $"the ball drifted to {p}");
        Assert.InRange(p.Y, 0.48f, 0.51f);
    }

    [Fact]
    public void Every_point_of_the_seam_between_two_long_thin_triangles_lies_over_one_of_them()
    {
        // The middle of a 12 by 15.5 oval's ground: a seam 12 long between two slivers under 1
        // across, where a ball rests in the middle of the platform. Each triangle lets a ball go
        // that lies over the other; where both took it to lie over the other, a ball resting
        // there sank through the ground.
        using var rig = new PhysicsRig();
        var floor = new GameObject(rig.Scene, "floor");
        var mesh = floor.AddComponent<MeshCollider>();
        var a = new Vector3(5.9671316f, 0f, -0.81009334f);
        var b = new Vector3(-5.9671316f, 0f, 0.81009585f);
        // Both triangles use corners 0 and 1, which makes a to b their common edge.
        mesh.SetMesh([a, b, new(-5.868886f, 0f, 1.611315f), new(-6f, 0f, -6.7752654E-07f)], [0, 1, 2, 0, 3, 1]);
        rig.Run(PhysicsRig.Step);
        var triangles = mesh.Shapes.OfType<Jitter2.Collision.Shapes.TriangleShape>().ToList();
        Assert.Equal(2, triangles.Count);

        // A level unit vector at right angles to the seam, used to step just off it to either
        // side.
        var across = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitY));
        int dropped = 0;
        // 4001 points along the seam, each tried on the line and a millionth to both sides, where
        // rounding could make the two triangles disagree.
        for (int i = 0; i <= 4000; i++)
            foreach (float off in (float[])[-1e-6f, 0f, 1e-6f])
            {
                var centre = (Vector3.Lerp(a, b, i / 4000f) + across * off + Vector3.UnitY).ToJitter();
                // A point counts as dropped when both triangles leave it to the other, since
                // nothing would then hold the ball up.
                if (triangles.All(t => FlatMeshContactFilter.CarriedByNeighbour(t, centre))) dropped++;
            }
        Assert.Equal(0, dropped);
        // Almost the midpoint of the seam, with tiny offsets such as rounding leaves in a resting
        // ball's position.
        var middle = new Vector3(-8.3446497E-07f, 1f, 4.358591E-07f).ToJitter();
        Assert.Contains(triangles, t => !FlatMeshContactFilter.CarriedByNeighbour(t, middle));
    }

    [Fact]
    public void Tilting_gravity_wakes_a_sleeping_ball_and_it_rolls_downhill()
    {
        using var rig = new PhysicsRig();
        AddFloor(rig, "mesh");
        var ball = rig.Ball(new Vector3(0, 0.6f, 0));
        // The ball must really be asleep first, or the test would not show that changing gravity
        // wakes it.
        Assert.True(rig.RunUntil(() => ball.IsSleeping, 6f), "the ball should fall asleep on the floor");
        float x0 = ball.Transform.Position.X;

        // 20 degrees of tilt about Z, downhill towards +X.
        rig.Physics.Gravity = Vector3.Transform(new Vector3(0, -9.81f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f));
        rig.Run(1f);

        Assert.False(ball.IsSleeping);
        // A solid ball rolling without slipping gains 5/7 × g × sin 20° ≈ 2.4 a second, about 1.2
        // units in the first second, so 0.8 leaves a margin.
        Assert.True(ball.Transform.Position.X - x0 > 0.8f, $"the ball should roll towards +X, it is at {ball.Transform.Position}");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(ball.Transform.Position.Z, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 3f)]          // 6 / mass 2
    [InlineData(ForceMode.VelocityChange, 6f)]
    [InlineData(ForceMode.Force, 0.05f)]         // 6 / 2 × 1/60
    [InlineData(ForceMode.Acceleration, 0.1f)]   // 6 × 1/60
    public void A_force_is_applied_once_at_the_next_step(ForceMode mode, float expectedSpeed)
    {
        using var rig = new PhysicsRig();
        var ball = rig.Ball(Vector3.Zero);
        ball.Mass = 2f;
        ball.UseGravity = false;
        rig.Run(PhysicsRig.Step);

        ball.AddForce(new Vector3(6, 0, 0), mode);
        // AddForce only queues the push; the velocity stays as it was until a step runs.
        Assert.Equal(0f, ball.Velocity.X);
        rig.Run(PhysicsRig.Step);
        Assert.Equal(expectedSpeed, ball.Velocity.X, 3);

        rig.Run(10 * PhysicsRig.Step);
        // Ten more steps leave the speed unchanged, so the force was not applied again.
        Assert.Equal(expectedSpeed, ball.Velocity.X, 3);
        // 11 steps, not 10: the step that applies the force already moves the ball at the new
        // speed. For the impulse that is 3 × 11 / 60 = 0.55.
        Assert.Equal(expectedSpeed * 11 * PhysicsRig.Step, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void A_constant_force_pushes_every_step_and_follows_changes()
    {
        using var rig = new PhysicsRig();
        var ball = rig.Ball(Vector3.Zero);
        ball.Mass = 2f;
        ball.UseGravity = false;
        var force = ball.AddComponent<ConstantForce>();
        force.Force = new Vector3(0, 0, 4);

        rig.Run(1f);
        Assert.Equal(2f, ball.Velocity.Z, 2); // 4 / 2 over one second

        force.Force = new Vector3(0, 0, -4);
        rig.Run(1f);
        // The opposite force takes a second to cancel the 2 units per second gained before.
        Assert.Equal(0f, ball.Velocity.Z, 2);

        force.Enabled = false;
        ball.Velocity = new Vector3(0, 0, 1);
        rig.Run(1f);
        // A disabled component must stop pushing; with the force still acting, the speed would
        // fall to 1 - 2 = -1.
        Assert.Equal(1f, ball.Velocity.Z, 2);
    }

    [Fact]
    public void A_force_wakes_a_sleeping_body()
    {
        using var rig = new PhysicsRig();
        AddFloor(rig, "box");
        var ball = rig.Ball(new Vector3(0, 0.5f, 0));
        Assert.True(rig.RunUntil(() => ball.IsSleeping, 6f));

        // VelocityChange ignores mass, so the ball starts at 3 units per second and has a wide
        // margin over the 0.5 asked for after half a second.
        ball.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        rig.Run(0.5f);

        Assert.False(ball.IsSleeping);
        Assert.True(ball.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_goes_where_code_puts_it()
    {
        using var rig = new PhysicsRig();
        var body = rig.Crate(new Vector3(0, 5, 0), Vector3.One);
        body.IsKinematic = true;
        body.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        rig.Run(1f);
        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);

        body.Transform.Position = new Vector3(3, 1, 0);
        rig.Run(PhysicsRig.Step);
        // A position written to the transform must have reached the physics body after one step.
        Assert.Equal(new Vector3(3, 1, 0), body.Position);

        // Switched to simulated, it falls.
        body.IsKinematic = false;
        rig.Run(0.5f);
        // From height 1 it falls about 1.2 in half a second, to roughly -0.2, as no floor is in
        // the way.
        Assert.True(body.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Velocity_set_in_a_fixed_update_is_what_the_step_integrates()
    {
        using var rig = new PhysicsRig();
        var ball = rig.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(50, 0, 0);
        ball.AddComponent<SpeedCap>().Max = 40f;

        rig.Run(PhysicsRig.Step);

        Assert.Equal(40f, ball.Velocity.Length(), 3);
        // Shows that FixedUpdate runs before the step moves the ball: 40 / 60 ≈ 0.667, where the
        // uncapped speed would give 50 / 60 ≈ 0.833.
        Assert.Equal(40f / 60f, ball.Transform.Position.X, 3);
    }

    /// <summary>
    /// Limits the speed of the Rigidbody on its own object, which has to be there, and keeps the
    /// direction. A slower body is left alone, so with a Max of zero or more Normalize does not
    /// meet a zero vector.
    /// </summary>
    private sealed class SpeedCap : Component
    {
        public float Max;

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            var v = rb.Velocity;
            if (v.Length() > Max) rb.Velocity = Vector3.Normalize(v) * Max;
        }
    }
}
