/*
 * Drives trigger colliders through whole simulation runs and checks which enter and leave
 * callbacks arrive, how often and on which side. Each test builds its own PhysicsRig, places
 * triggers and bodies, and attaches a TriggerRecorder or SelfRemovingTrigger before the contact it
 * watches for. It then advances the rig and reads what those components gathered, together with
 * the physics world's trigger count, a raycast or the final positions.
 */
using System.Numerics;
using Brimble.Engine.Physics;

namespace Brimble.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Builds the gate in the shape named by the test data. An unknown name throws, so a misspelt
    /// case fails instead of testing another shape.
    /// </summary>
    private static GameObject MakeTrigger(PhysicsRig rig, string kind, Vector3 position)
    {
        switch (kind)
        {
            case "box": return rig.Box("gate", position, new Vector3(2, 0.5f, 2), trigger: true);
            case "sphere": return rig.Sphere("gate", position, 0.6f, trigger: true);
            case "mesh": return rig.GridMesh("gate", position, 2f, 2, trigger: true);
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Unlike MakeTrigger this does not reject unknown names: whatever is not "sphere" becomes a
    /// crate.
    /// </summary>
    private static Rigidbody MakeMover(PhysicsRig rig, string kind, Vector3 position)
    {
        var body = kind == "sphere" ? rig.Ball(position) : rig.Crate(position, new Vector3(0.8f, 0.8f, 0.8f));
        body.GameObject.Tag = "Ball";
        return body;
    }

    [Theory]
    [InlineData("sphere", "box")]
    [InlineData("sphere", "sphere")]
    [InlineData("sphere", "mesh")]
    [InlineData("box", "box")]
    [InlineData("box", "sphere")]
    [InlineData("box", "mesh")]
    public void A_body_falling_through_a_trigger_enters_and_leaves_it_once_and_both_sides_hear_it(string mover, string trigger)
    {
        using var rig = new PhysicsRig();
        rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var gate = MakeTrigger(rig, trigger, new Vector3(0, 3, 0));
        var gateLog = gate.AddComponent<TriggerRecorder>();
        var body = MakeMover(rig, mover, new Vector3(0.1f, 6, 0.1f));
        var bodyLog = body.AddComponent<TriggerRecorder>();

        // Only entries are checked after this first run. Exits wait for the second, so the test
        // does not depend on whether the body has already cleared the gate.
        rig.Run(1f);
        Assert.Single(gateLog.Entered);
        Assert.Same(body.GetComponent<Collider>(), gateLog.Entered[0]);
        Assert.Single(bodyLog.Entered);
        Assert.Same(gate.GetComponent<Collider>(), bodyLog.Entered[0]);

        rig.Run(2f);
        // It passed through without being stopped, left once, and never came back.
        Assert.True(body.Transform.Position.Y < 1f);
        // The recorder's lists cover both runs, so a single entry here also rules out a second one
        // after the first second.
        Assert.Single(gateLog.Entered);
        Assert.Single(gateLog.Exited);
        Assert.Single(bodyLog.Exited);
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_enters_it_once()
    {
        using var rig = new PhysicsRig();
        rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = rig.Box("zone", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true).AddComponent<TriggerRecorder>();
        // The ball (radius 0.5) starts at rest on the floor, whose top is at y 0, and already
        // inside the zone. The entry must therefore be reported without any crossing of the zone's
        // border.
        rig.Ball(new Vector3(0, 0.5f, 0));

        rig.Run(3f);

        Assert.Single(zone.Entered);
        Assert.Empty(zone.Exited);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_that_removes_itself_in_its_own_callback_is_gone_at_once(bool destroy)
    {
        using var rig = new PhysicsRig();
        rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var checkpoint = rig.Box("checkpoint", new Vector3(0, 0.3f, 0), new Vector3(1, 0.3f, 1), trigger: true);
        var taker = checkpoint.AddComponent<SelfRemovingTrigger>();
        // Set before the first step, because the callback that reads it runs during the
        // simulation. Both ways of removal must pass the same checks.
        taker.Destroy = destroy;
        var ball = rig.Ball(new Vector3(0, 3, 0));
        var ballLog = ball.AddComponent<TriggerRecorder>();

        // Stops as soon as the callback has run, so the checks below see the world right after the
        // removal and not some steps later.
        Assert.True(rig.RunUntil(() => taker.Entries > 0, 2f));
        Assert.Equal(0, rig.Physics.TriggerCount);
        // The ball is not told about a trigger that was gone before its turn came.
        Assert.Empty(ballLog.Entered);
        // The ray runs from x 3 to x -7 at the checkpoint's middle height, above the floor and
        // through the place where it stood. With hitTriggers on, a collider left behind in the ray
        // lookup would be hit.
        Assert.False(rig.Physics.Raycast(new Vector3(3, 0.3f, 0), -Vector3.UnitX, 10f, out _, hitTriggers: true));

        rig.Run(1f);
        Assert.Equal(1, taker.Entries);
        // The ball never heard of an entry, so it must not hear of an exit either.
        Assert.Empty(ballLog.Exited);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_ball_rolling_over_a_grid_of_checkpoints_takes_exactly_those_along_its_path()
    {
        using var rig = new PhysicsRig();
        // Cells smaller than the checkpoints, so that each checkpoint is filed in several.
        rig.Physics.TriggerCellSize = 0.35f;
        rig.GridMesh("ground", Vector3.Zero, 30f, 15);
        // Each checkpoint is 0.4 wide with a gap of 0.1 to the next. The 41 by 13 grid has its
        // centres from x -10 to 10 and from z -3 to 3.
        const float spacing = 0.5f, half = 0.2f;
        var checkpoints = new List<(GameObject Go, SelfRemovingTrigger Taker)>();
        for (int i = -20; i <= 20; i++)
            for (int k = -6; k <= 6; k++)
            {
                var go = rig.Box($"cp {i},{k}", new Vector3(i * spacing, 0.2f, k * spacing), new Vector3(2 * half, 0.2f, 2 * half), trigger: true);
                checkpoints.Add((go, go.AddComponent<SelfRemovingTrigger>()));
            }
        // Starts clear of the grid: the ball reaches x -10.5, and the first checkpoints begin at x
        // -10.2.
        var ball = rig.Ball(new Vector3(-11f, 0.5f, 0.1f));
        rig.Run(PhysicsRig.Step);
        // Already rolling (spin = speed / radius), so that friction does not slow it.
        ball.Velocity = new Vector3(8, 0, 0);
        // Speed 8 over radius 0.5 gives 16. The sign is negative because rolling towards +X turns
        // clockwise about Z, which leaves the contact point at rest on the ground.
        ball.AngularVelocity = new Vector3(0, 0, -16);

        rig.Run(3f);

        Assert.True(ball.Transform.Position.X > 10f, $"the ball should have crossed the grid, it is at {ball.Transform.Position}");
        foreach (var (go, taker) in checkpoints)
        {
            Assert.InRange(taker.Entries, 0, 1);
            float z = go.Transform.Position.Z;
            // The ball (radius 0.5, rolling at z 0.1) reaches down to y 0 and through the checkpoint's height,
            // so it overlaps every checkpoint whose square comes within its radius of the path.
            bool onPath = MathF.Abs(z - 0.1f) - half < 0.45f;
            // Distances within 0.05 of the radius are left unjudged, to allow for small drift.
            // With this spacing no checkpoint falls there: z -0.5 gives 0.6 - 0.2 = 0.4, on the
            // path, and z 1 gives 0.9 - 0.2 = 0.7, off it.
            bool offPath = MathF.Abs(z - 0.1f) - half > 0.55f;
            if (onPath) Assert.True(taker.Entries == 1, $"{go.Name} lies on the path and should be taken");
            if (offPath) Assert.True(taker.Entries == 0, $"{go.Name} lies off the path and should stay");
        }
        // Ties callbacks to removals: a trigger that vanished without its callback, or stayed
        // after it, would make the two counts differ.
        Assert.Equal(checkpoints.Count(c => c.Taker.Entries == 1), checkpoints.Count - rig.Physics.TriggerCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_moved_by_code_is_found_at_its_new_place(bool moveParent)
    {
        using var rig = new PhysicsRig();
        rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = rig.Ball(new Vector3(0, 0.5f, 0));
        var parent = new GameObject(rig.Scene, "holder");
        var zone = rig.Box("zone", new Vector3(8, 0.5f, 8), new Vector3(1, 1, 1), parent.Transform, trigger: true);
        var log = zone.AddComponent<TriggerRecorder>();
        // Steps the world with the zone still at its old place, so a lookup that kept that place
        // would miss the ball later.
        rig.Run(1f);
        Assert.Empty(log.Entered);

        // Both ways bring the zone to (0, 0.5, 0), around the resting ball. Moving the parent
        // shifts it by -8 in x and z without touching the zone's own transform.
        if (moveParent) parent.Transform.Position = new Vector3(-8, 0, -8);
        else zone.Transform.Position = Vector3.Zero + new Vector3(0, 0.5f, 0);
        rig.Run(0.1f);

        Assert.Single(log.Entered);
        Assert.Same(ball.GetComponent<Collider>(), log.Entered[0]);
    }
}
