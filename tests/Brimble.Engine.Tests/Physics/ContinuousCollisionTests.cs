using System.Numerics;
using Brimble.Engine.Physics;

namespace Brimble.Engine.Tests.Physics;

/// <summary>
/// Fast balls against walls and grounds: a ball that asks for continuous collision is swept only
/// in the steps where it closes fast on something, and the pairs it cannot touch are not tested,
/// yet it never sinks into a wall, never falls through a thin ground, and rolls over a ground of
/// long thin triangles as over any other.
/// </summary>
public class ContinuousCollisionTests
{
    /// <summary>The wall's box stands at its object's origin, or off it (its collider's centre moved, the object moved back).</summary>
    [Theory]
    [InlineData(8f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(40f, 0.4f)]
    [InlineData(40f, 2e-6f)]
    public void A_fast_ball_stops_at_the_face_of_a_wall_and_meets_it_once(float speed, float offCentre)
    {
        using var rig = new PhysicsRig();
        rig.GridMesh("ground", Vector3.Zero, 40f, 8);
        // The wall's inner face stands at x = 5.
        var wall = rig.Box("wall", new Vector3(5.3f - offCentre, 0.5f, 0), new Vector3(0.6f, 1, 10));
        wall.GetComponent<BoxCollider>()!.Center = new Vector3(offCentre, 0, 0);
        var ball = rig.Ball(new Vector3(-1f, 0.55f, 0));
        var log = ball.AddComponent<CollisionRecorder>();
        ball.ContinuousCollision = true;
        ball.LinearDamping = 0f;
        ball.UseGravity = false;
        rig.Run(PhysicsRig.Step);
        ball.Velocity = new Vector3(speed, 0, 0);

        float furthest = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            rig.Run(PhysicsRig.Step);
            furthest = MathF.Max(furthest, ball.Transform.Position.X);
        }

        // Touching at 4.5; a step without a sweep at these speeds would carry it 0.13 to 0.67 past.
        Assert.InRange(furthest, 4.45f, 4.53f);
        var hit = Assert.Single(log.Collisions, c => c.GameObject.Name == "wall");
        // Told at the speed it came in at, although the sweep stopped it before it touched.
        Assert.InRange(hit.ImpactSpeed, speed * 0.9f, speed * 1.1f);
    }

    /// <summary>
    /// Into a corner: the sweep stops the ball at the first wall, and its answer sends it on into
    /// the second within the same step, which a later pass of the sweep must find too.
    /// </summary>
    [Theory]
    [InlineData(20f, 45f)]
    [InlineData(40f, 45f)]
    [InlineData(40f, 30f)]
    [InlineData(40f, 60f)]
    public void A_fast_ball_driven_into_a_corner_sinks_into_neither_wall(float speed, float degrees)
    {
        using var rig = new PhysicsRig();
        rig.GridMesh("ground", Vector3.Zero, 40f, 8);
        // Inner faces at x = 5 and z = 5.
        rig.Box("wall x", new Vector3(5.3f, 0.5f, 0), new Vector3(0.6f, 1, 12));
        rig.Box("wall z", new Vector3(0, 0.5f, 5.3f), new Vector3(12, 1, 0.6f));
        var ball = rig.Ball(new Vector3(0.2f, 0.55f, 0.1f));
        ball.ContinuousCollision = true;
        ball.LinearDamping = 0f;
        ball.UseGravity = false;
        rig.Run(PhysicsRig.Step);
        float a = degrees * MathF.PI / 180f;
        ball.Velocity = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * speed;

        float furthestX = float.MinValue, furthestZ = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            rig.Run(PhysicsRig.Step);
            furthestX = MathF.Max(furthestX, ball.Transform.Position.X);
            furthestZ = MathF.Max(furthestZ, ball.Transform.Position.Z);
        }

        // Touching either wall at 4.5; unswept, one step would carry it up to 0.67 further.
        Assert.InRange(furthestX, 3f, 4.53f);
        Assert.InRange(furthestZ, 3f, 4.53f);
    }

    [Fact]
    public void A_ball_dropped_fast_onto_a_thin_ground_lands_on_it()
    {
        using var rig = new PhysicsRig();
        Fan(rig, "ground");
        var ball = rig.Ball(new Vector3(0.7f, 2.6f, -0.4f), radius: 0.3f);
        ball.ContinuousCollision = true;
        rig.Run(PhysicsRig.Step);
        // 0.75 units a step, more than the ball across: unswept, it would go from 0.35 above the ground to 0.4 below.
        ball.Velocity = new Vector3(0, -45f, 0);

        rig.Run(1f);

        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.35f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_rolls_straight_and_level_over_a_fan_of_long_thin_triangles(bool continuous)
    {
        using var rig = new PhysicsRig();
        Fan(rig, "ground");
        // Past the fan's point, where every triangle of the ground meets, over slivers a tenth of the ball across.
        var ball = rig.Ball(new Vector3(-5f, 0.5f, -5.4f));
        ball.ContinuousCollision = continuous;
        ball.LinearDamping = 0f;
        rig.Run(PhysicsRig.Step);
        ball.Velocity = new Vector3(9f, 0, 0);
        ball.AngularVelocity = new Vector3(0, 0, -18f);

        for (int i = 0; i < 60; i++)
        {
            rig.Run(PhysicsRig.Step);
            var p = ball.Transform.Position;
            Assert.InRange(p.Y, 0.48f, 0.52f);
            Assert.InRange(p.Z, -5.45f, -5.35f);
        }
        Assert.InRange(ball.Transform.Position.X, 3.5f, 4.1f);
        Assert.InRange(ball.Velocity.X, 8.5f, 9.1f);
    }

    /// <summary>
    /// A flat square ground of 12 across, centred on the origin, cut into one fan of 36 long thin
    /// triangles that all meet at the middle of its near side, (0, 0, −6).
    /// </summary>
    private static void Fan(PhysicsRig rig, string name)
    {
        // The point, then the outline from the near left corner up the left side, across the far side and down the right.
        var vertices = new List<Vector3> { new(0, 0, -6), new(-6, 0, -6) };
        const int perSide = 12;
        for (int i = 1; i <= perSide; i++) vertices.Add(new Vector3(-6, 0, -6 + 12f * i / perSide));
        for (int i = 1; i <= perSide; i++) vertices.Add(new Vector3(-6 + 12f * i / perSide, 0, 6));
        for (int i = 1; i <= perSide; i++) vertices.Add(new Vector3(6, 0, 6 - 12f * i / perSide));
        var triangles = new List<int>();
        // Wound as the grid's triangles are, facing up.
        for (int i = 1; i + 1 < vertices.Count; i++) triangles.AddRange([0, i, i + 1]);
        var go = new GameObject(rig.Scene, name);
        go.AddComponent<MeshCollider>().SetMesh(vertices.ToArray(), triangles.ToArray());
    }
}
