/*
 * Checks that the physics world keeps up with what code does to the scene between steps: parents
 * moved, objects hidden, shown or destroyed, colliders changed, rigid bodies added or taken away.
 * Each test builds its own rig and makes its changes, mostly after some steps have let the world
 * take in the objects. It then asks the world at once, through rays and counters, or runs further
 * steps and looks at where bodies come to rest. The recorders keep the collisions and trigger
 * entries reported, so that a repeated or missing event shows up.
 */
using System.Numerics;
using Brimble.Engine.Physics;

namespace Brimble.Engine.Tests.Physics;

public class TransformSyncTests
{
    [Fact]
    public void A_static_platform_moved_by_code_carries_its_colliders()
    {
        using var rig = new PhysicsRig();
        var platform = new GameObject(rig.Scene, "platform");
        var ground = rig.GridMesh("ground", Vector3.Zero, 6f, 6, platform.Transform);
        // Its inner face is at x 3.25 - 0.25 = 3, so once the platform stands at 50 a ray along X
        // must meet it at 53.
        rig.Box("borderCollider", new Vector3(3.25f, 0.5f, 0), new Vector3(0.5f, 1, 6), platform.Transform);
        rig.Run(PhysicsRig.Step);

        // Only the parent is moved; the ground and the border must follow through the hierarchy.
        platform.Transform.Position = new Vector3(50, 0, 0);

        // Seen at once by a ray, before any step...
        Assert.False(rig.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 20f, out _));
        Assert.True(rig.Physics.Raycast(new Vector3(50, 5, 0), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(ground, hit.GameObject);
        Assert.Equal(5f, hit.Distance, 4);
        // Runs at y 0.5, above the flat ground, so the border is what it can meet.
        Assert.True(rig.Physics.Raycast(new Vector3(40, 0.5f, 0), Vector3.UnitX, 20f, out var border));
        Assert.Equal(new Vector3(53f, 0.5f, 0), border.Point);

        // ...and by the simulation: a ball dropped there lands on it.
        var ball = rig.Ball(new Vector3(50.5f, 2f, 0.5f));
        // Time enough to fall from y 2 and come to rest, with the centre one radius, 0.5, above
        // the ground.
        rig.Run(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Balls_riding_a_platform_that_slides_in_stay_on_it_and_land_once()
    {
        using var rig = new PhysicsRig();
        var platform = new GameObject(rig.Scene, "platform");
        // Set before the children are made: they are placed in world space, so the ground ends up
        // at the platform's own origin and the balls 2 to either side.
        platform.Transform.Position = new Vector3(50, 0, 0);
        var ground = rig.GridMesh("ground", platform.Transform.Position, 10f, 10, platform.Transform);
        var groundLog = ground.AddComponent<CollisionRecorder>();
        var balls = new[]
        {
            rig.Ball(new Vector3(48, 0.5f, 1), parent: platform.Transform),
            rig.Ball(new Vector3(52, 0.5f, -1), parent: platform.Transform),
        };
        // The balls settle first, so that their landings are recorded before the slide begins.
        rig.Run(1f);

        // Slide in over half a second, moved by code every frame, as a tween would.
        float lowest = float.PositiveInfinity;
        for (int frame = 1; frame <= 30; frame++)
        {
            // Goes from 50 to 0 in 30 equal moves of about 1.67, each more than a ball's width of
            // 1. A ball that did not travel with its parent would soon be left behind.
            platform.Transform.Position = new Vector3(50f * (1f - frame / 30f), 0, 0);
            rig.Run(PhysicsRig.Step);
            foreach (var b in balls) lowest = MathF.Min(lowest, b.Transform.Position.Y);
        }
        rig.Run(1f);

        // A resting ball's centre is at 0.5. The lowest height is taken over each frame of the
        // slide, since a ball could sink and be pushed out again before the end.
        Assert.True(lowest > 0.3f, $"a ball sank to {lowest} during the slide");
        Assert.InRange(balls[0].Transform.Position.X, -2.6f, -1.4f);
        Assert.InRange(balls[1].Transform.Position.X, 1.4f, 2.6f);
        foreach (var b in balls) Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);
        // One entry for each ball, from its first landing: the slide must not break the contact
        // and report it anew.
        Assert.Equal(2, groundLog.Collisions.Count);
    }

    [Fact]
    public void Destroyed_hidden_and_switched_off_colliders_leave_the_world_at_once()
    {
        using var rig = new PhysicsRig();
        // The four boxes stand in a row along Z, each hiding the next from a ray at the origin, so
        // the first name hit tells which have left the world.
        var destroyed = rig.Box("destroyed", new Vector3(0, 0, 2), Vector3.One);
        var hidden = rig.Box("hidden", new Vector3(0, 0, 4), Vector3.One);
        var switchedOff = rig.Box("switched off", new Vector3(0, 0, 6), Vector3.One);
        rig.Box("last", new Vector3(0, 0, 8), Vector3.One);
        rig.Run(PhysicsRig.Step);
        // Casts afresh at each call, and no step is run between the removals, so each of them must
        // take effect at once.
        string FirstHit() => rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var h) ? h.GameObject.Name : "";

        Assert.Equal("destroyed", FirstHit());
        rig.Scene.Destroy(destroyed);
        Assert.Equal("hidden", FirstHit());
        hidden.SetActive(false);
        Assert.Equal("switched off", FirstHit());
        switchedOff.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal("last", FirstHit());

        hidden.SetActive(true);
        Assert.Equal("hidden", FirstHit());
        // Shown again, the box is found before the step and must still be found after it, when the
        // world has taken it back in.
        rig.Run(PhysicsRig.Step);
        Assert.Equal("hidden", FirstHit());
        // The box shown again and the last one; the destroyed and the disabled box no longer
        // count.
        Assert.Equal(2, rig.Physics.SolidColliderCount);
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("solid")]
    [InlineData("ball")]
    public void Switching_an_object_off_and_on_many_times_between_steps_queues_it_once_and_it_joins_once(string kind)
    {
        using var rig = new PhysicsRig();
        rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = rig.Ball(new Vector3(0, 0.5f, 0));
        var checkpoint = rig.Box("checkpoint", new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1.2f, 1.2f), trigger: true);
        // Stands at x 4, clear of the checkpoint, which reaches only to x 0.6, so switching the
        // crate cannot cause a trigger entry.
        var crate = rig.Box("crate", new Vector3(4, 0.5f, 0), Vector3.One);
        var log = checkpoint.AddComponent<TriggerRecorder>();
        var go = kind switch { "trigger" => checkpoint, "solid" => crate, _ => ball.GameObject };
        rig.Run(0.1f);
        // The ball rests inside the checkpoint from the start, which gives one entry before any
        // switching.
        Assert.Single(log.Entered);
        // Taken before the switching and compared afterwards, so a collider or body that joined
        // twice or was lost shows in one of the three.
        var counts = (rig.Physics.SolidColliderCount, rig.Physics.TriggerCount, rig.Physics.RigidbodyCount);

        // As a round laid again and again without a step in between hides and shows its checkpoints.
        for (int i = 0; i < 10_000; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }

        // A ball waits with its collider and its body.
        Assert.Equal(kind == "ball" ? 2 : 1, rig.Physics.WaitingToJoin);
        // The step is what empties the queue and lets the waiting objects join.
        rig.Run(0.1f);
        Assert.Equal(0, rig.Physics.WaitingToJoin);
        Assert.Equal(counts, (rig.Physics.SolidColliderCount, rig.Physics.TriggerCount, rig.Physics.RigidbodyCount));
        Assert.True(rig.Physics.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, 10f, out var h) && h.GameObject == crate);
        // The ball rests in the checkpoint: when either came back, it was entered once more, not once a switch.
        Assert.Equal(kind == "solid" ? 1 : 2, log.Entered.Count);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_hidden_moved_and_shown_again_is_where_its_transform_now_is(bool trigger)
    {
        using var rig = new PhysicsRig();
        rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = rig.Ball(new Vector3(0, 0.5f, 0));
        var box = rig.Box("box", new Vector3(6, 0.5f, 6), Vector3.One, trigger: trigger);
        var log = box.AddComponent<TriggerRecorder>();
        rig.Run(0.1f);

        for (int round = 0; round < 3; round++)
        {
            box.SetActive(false);
            // The places are x -6, 0 and 6 at z -6, all clear of the ball at the origin, so no
            // entry may be recorded in these rounds.
            var place = new Vector3(-6 + 6 * round, 0.5f, -6);
            box.Transform.Position = place;
            // Steps run while the box is hidden, so the world passes through them without it and
            // must use the new transform when it is shown.
            rig.Run(0.1f);
            box.SetActive(true);

            // Triggers are included so that the same ray serves both cases. It is cast before any
            // step follows the showing.
            bool hit = rig.Physics.Raycast(place + new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var h, hitTriggers: true);
            Assert.True(hit);
            Assert.Same(box, h.GameObject);
        }
        Assert.Empty(log.Entered);
        // What follows is about trigger entries, which a solid box does not report.
        if (!trigger) return;

        // Shown again over the resting ball, the trigger reports it there.
        box.SetActive(false);
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.SetActive(true);
        rig.Run(0.1f);
        // Assert.Single fails unless there is exactly one entry and returns it, so this checks
        // both the count and which collider came in.
        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(log.Entered));
    }

    [Fact]
    public void A_destroyed_ball_stops_at_once_and_its_collisions_are_not_told()
    {
        using var rig = new PhysicsRig();
        var floorLog = rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).AddComponent<CollisionRecorder>();
        // Starts with its underside 0.2 above the floor, so it is still falling when destroyed.
        // Left alone it would land within the second that follows.
        var ball = rig.Ball(new Vector3(0, 0.7f, 0));
        rig.Run(PhysicsRig.Step);

        rig.Scene.Destroy(ball.GameObject);
        // Read before the next step: the body must be gone as soon as its object is destroyed.
        Assert.Equal(0, rig.Physics.RigidbodyCount);
        rig.Run(1f);

        Assert.Empty(floorLog.Collisions);
    }

    [Fact]
    public void Changing_a_collider_rebuilds_it()
    {
        using var rig = new PhysicsRig();
        var box = rig.Box("box", new Vector3(0, 0, 5), Vector3.One).GetComponent<BoxCollider>()!;
        // Puts the box into the world in its first form. No step follows, so each change below has
        // to reach the next ray by itself.
        rig.Run(PhysicsRig.Step);

        // The front face moves from 4.5 to 5 - 1.5 = 3.5.
        box.Size = new Vector3(3, 3, 3);
        Assert.True(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var bigger));
        Assert.Equal(3.5f, bigger.Distance, 4);

        // Adds to the object's position: the centre is now at z 7 and the front face at 7 - 1.5 =
        // 5.5.
        box.Center = new Vector3(0, 0, 2);
        Assert.True(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var shifted));
        Assert.Equal(5.5f, shifted.Distance, 4);

        box.Transform.LocalScale = new Vector3(1, 1, 2);
        Assert.True(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var scaled));
        Assert.Equal(6f, scaled.Distance, 4); // centre at z 5 + 2 × 2, half depth 3

        // The box stays where it was but turns from solid to trigger, so a plain ray now passes
        // through it.
        box.IsTrigger = true;
        Assert.False(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _));
        Assert.True(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _, hitTriggers: true));
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_rigid_body_above_it()
    {
        using var rig = new PhysicsRig();
        rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var body = new GameObject(rig.Scene, "body");
        body.Transform.Position = new Vector3(0, 3, 0);
        var rb = body.AddComponent<Rigidbody>();
        // The body has no collider of its own, only this child's. The sphere's lowest point is 1 +
        // 0.5 = 1.5 below the body, which is the height the body should come to rest at.
        rig.Sphere("wheel", new Vector3(0, 3, 0), 0.5f, body.Transform).GetComponent<SphereCollider>()!.Center = new Vector3(0, -1, 0);

        rig.Run(2f);

        // The child's sphere (one unit below the body) rests on the floor.
        Assert.InRange(rb.Transform.Position.Y, 1.45f, 1.55f);
        // The one taken off is the floor, which leaves the child's sphere, counted once.
        Assert.Equal(1, rig.Physics.SolidColliderCount - 1);
    }

    [Fact]
    public void A_rigid_body_added_or_removed_at_run_time_takes_over_or_gives_back_its_colliders()
    {
        using var rig = new PhysicsRig();
        rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = rig.Box("crate", new Vector3(0, 4, 0), Vector3.One);
        rig.Run(0.5f);
        // Half a second without a rigid body must not move the crate at all, so the position is
        // compared exactly.
        Assert.Equal(new Vector3(0, 4, 0), crate.Transform.Position);

        var rb = crate.AddComponent<Rigidbody>();
        rig.Run(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Same(rb, crate.GetComponent<Collider>()!.AttachedRigidbody);

        // Destroys the component and not the object: the crate and its collider stay in the scene
        // and must go back to standing without a body.
        rig.Scene.Destroy(rb);
        Assert.Null(crate.GetComponent<Collider>()!.AttachedRigidbody);
        rig.Run(0.5f);
        Assert.Equal(0, rig.Physics.RigidbodyCount);
        // The collider must still be found where the crate came to rest, its top near y 1, hence a
        // distance of about 4 from y 5.
        Assert.True(rig.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(crate, hit.GameObject);
        Assert.Equal(4f, hit.Distance, 1);
    }
}
