/*
 * Checks what the physics world answers to rays, cast one at a time and in batches. Each test
 * builds its own PhysicsRig, and many cast without stepping the scene, which also shows that new
 * colliders can be hit at once. The single-ray tests cover the nearest hit, range, layers,
 * triggers, mesh edges and unusable input. The batch tests share the layout built by Field, and
 * the main one takes the single cast as its reference, comparing the batch with it ray by ray.
 */
using System.Numerics;
using Brimble.Engine.Physics;

namespace Brimble.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void A_ray_reports_the_nearest_collider_with_point_normal_and_distance()
    {
        using var rig = new PhysicsRig();
        // Added before the nearer box, so that the order of adding cannot give the right answer by
        // chance.
        rig.Box("far", new Vector3(0, 0, 10), Vector3.One);
        rig.Box("near", new Vector3(0, 0, 5), Vector3.One);
        // Its surface is 4 away, closer than the near box's 4.5, so a cast that also looked
        // backwards would report it.
        rig.Sphere("behind", new Vector3(0, 0, -5), 1f);

        // The direction is 2 long, yet the distance expected is 4.5 and not 2.25: distances are in
        // world units, whatever the direction's length.
        Assert.True(rig.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), 100f, out var hit));

        Assert.Equal("near", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(hit.GameObject.GetComponent<Collider>(), hit.Collider);

        Assert.True(rig.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), 100f, out var back));
        Assert.Equal("behind", back.GameObject.Name);
        Assert.Equal(4f, back.Distance, 4);
        Assert.Equal(Vector3.UnitZ, back.Normal);
    }

    /// <summary>
    /// The wall's near face stands at z 5 - 0.5 = 4.5, so 4.4 falls just short and 4.6 just reaches
    /// it.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void A_ray_stops_at_its_maximum_distance(float maxDistance, bool hits)
    {
        using var rig = new PhysicsRig();
        rig.Box("wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.Equal(hits, rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, out _));
    }

    /// <summary>
    /// Bit n of the mask lets layer n through. The near box is on layer 3 and the far one keeps its
    /// default layer, so clearing bit 3 makes the ray pass through to the far box, and bit 5 alone
    /// matches neither. A null name means no hit.
    /// </summary>
    [Theory]
    [InlineData(~0, "near")]
    [InlineData(~(1 << 3), "far")]
    [InlineData(1 << 3, "near")]
    [InlineData(1 << 5, null)]
    public void A_ray_only_sees_the_layers_of_its_mask(int mask, string? expected)
    {
        using var rig = new PhysicsRig();
        rig.Box("near", new Vector3(0, 0, 5), Vector3.One).Layer = 3;
        rig.Box("far", new Vector3(0, 0, 10), Vector3.One);

        bool hit = rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var result, mask);

        Assert.Equal(expected is not null, hit);
        if (hit) Assert.Equal(expected, result.GameObject.Name);
    }

    [Fact]
    public void Triggers_are_seen_only_when_asked_for()
    {
        using var rig = new PhysicsRig();
        rig.Box("checkpoint", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        rig.Box("ground", new Vector3(0, 0, 8), Vector3.One);

        // Without hitTriggers the ray passes through the checkpoint, although it is nearer, and
        // goes on to the solid box.
        Assert.True(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out var solid));
        Assert.Equal("ground", solid.GameObject.Name);
        Assert.True(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out var any, hitTriggers: true));
        Assert.Equal("checkpoint", any.GameObject.Name);
        Assert.Equal(2.5f, any.Distance, 4);
    }

    [Fact]
    public void A_ray_hits_moving_balls_and_not_the_ball_it_starts_in()
    {
        using var rig = new PhysicsRig();
        rig.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = rig.Ball(new Vector3(2, 0.5f, 0));
        // Lets the world simulate the ball before it is looked for. It starts at its resting
        // height, so its top should stay near y 1, and the distance is compared to one decimal
        // only.
        rig.Run(0.5f);

        Assert.True(rig.Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(ball.GameObject, hit.GameObject);
        Assert.Same(ball, hit.Rigidbody);
        Assert.Equal(4f, hit.Distance, 1); // from y 5 to the top of the ball

        // Starts at the ball's centre. The sphere around the origin is not reported, so the floor
        // below is the first hit.
        Assert.True(rig.Physics.Raycast(new Vector3(2, 0.5f, 0), -Vector3.UnitY, 10f, out var fromInside));
        Assert.Equal("floor", fromInside.GameObject.Name);
    }

    /// <summary>
    /// The turns are about Y only and the scales positive, so the ground keeps facing up in each
    /// case, as the check of the normal needs. The last case scales X and Z unequally, which
    /// stretches the triangles.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> GridPlacements => new()
    {
        { "plain", Vector3.Zero, Vector3.Zero, Vector3.One },
        { "moved and turned", new Vector3(3.3f, -1.7f, 12.1f), new Vector3(0, 37, 0), Vector3.One },
        { "scaled", new Vector3(-2f, 0.25f, 1f), new Vector3(0, 90, 0), new Vector3(2.5f, 1f, 0.75f) },
    };

    [Theory]
    [MemberData(nameof(GridPlacements))]
    public void Rays_through_the_shared_corners_and_edges_of_a_mesh_grid_all_hit_it(string placement, Vector3 position, Vector3 euler, Vector3 scale)
    {
        // The name only tells the cases apart in the test results; the discard counts as a use of
        // the parameter.
        _ = placement;
        using var rig = new PhysicsRig();
        const float size = 8f;
        const int cells = 8;
        var ground = rig.GridMesh("ground", position, size, cells);
        ground.Transform.EulerAngles = euler;
        ground.Transform.LocalScale = scale;
        var toWorld = ground.Transform.LocalToWorldMatrix;
        float step = size / cells;

        var targets = new List<Vector3>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                // The same formula as in MakeGrid, so in local space these points fall on the
                // mesh's own vertices.
                var corner = new Vector3(-size / 2 + x * step, 0, -size / 2 + z * step);
                targets.Add(corner);                                         // a shared corner
                if (x < cells) targets.Add(corner + new Vector3(step / 2, 0, 0)); // an edge along X
                if (z < cells) targets.Add(corner + new Vector3(0, 0, step / 2)); // an edge along Z
                // The middle of a square lies on the edge its two triangles share. With the others
                // this makes 81 + 72 + 72 + 64 = 289 targets, each hit from two directions.
                if (x < cells && z < cells) targets.Add(corner + new Vector3(step / 2, 0, step / 2)); // a diagonal
            }

        // Must have unit length, since the origin is set back by 6 times the direction and the hit
        // is expected at a distance of 6.
        var slant = Vector3.Normalize(new Vector3(0.3f, -1f, -0.2f));
        int misses = 0;
        foreach (var local in targets)
        {
            var target = Vector3.Transform(local, toWorld);
            foreach (var dir in new[] { -Vector3.UnitY, slant })
            {
                var origin = target - dir * 6f;
                // A hit on another object or at the wrong distance counts as a miss too. Misses
                // are counted and not asserted one by one, so a failure shows how many rays
                // slipped through.
                if (!rig.Physics.Raycast(origin, dir, 20f, out var hit) || hit.GameObject != ground || MathF.Abs(hit.Distance - 6f) > 1e-3f)
                    misses++;
                else
                    Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.999f);
            }
        }
        Assert.Equal(0, misses);
    }

    [Fact]
    public void A_mesh_is_hit_from_its_front_only()
    {
        using var rig = new PhysicsRig();
        rig.GridMesh("ground", Vector3.Zero, 4f, 2);
        // Both rays pass through the same point inside a triangle, so only the side they come from
        // differs.
        Assert.True(rig.Physics.Raycast(new Vector3(0.3f, 2, 0.2f), -Vector3.UnitY, 5f, out _));
        Assert.False(rig.Physics.Raycast(new Vector3(0.3f, -2, 0.2f), Vector3.UnitY, 5f, out _));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void A_ray_without_a_direction_hits_nothing(float d)
    {
        using var rig = new PhysicsRig();
        rig.Box("box", Vector3.Zero, new Vector3(10, 10, 10));
        // Neither a zero nor a NaN vector can be normalised to a direction. The answer must be no
        // hit, not an exception or a hit with NaN in it.
        Assert.False(rig.Physics.Raycast(new Vector3(0, 20, 0), new Vector3(d, d, d), 100f, out _));
        // This direction is good and the box's top is 15 below the origin, so the NaN distance
        // alone is what must turn the ray away.
        Assert.False(rig.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, float.NaN, out _));
    }
}

public class RaycastBatchTests
{
    /// <summary>A small field like a platform's: a mesh ground, rotated walls of boxes, a sphere, a trigger and a ball.</summary>
    private static PhysicsRig Field()
    {
        var rig = new PhysicsRig();
        rig.GridMesh("ground", new Vector3(0f, 0f, 0f), 10f, 8);
        for (int i = 0; i < 6; i++)
        {
            // Each wall is set further along X and Z and turned 0.4 radians more than the last, up
            // to 2 radians, so rays meet boxes that are not aligned to the axes.
            var wall = rig.Box("wall " + i, new Vector3(-4f + 1.6f * i, 0.5f, 3f + 0.3f * i), new Vector3(1.2f, 1f, 0.4f));
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * i);
        }
        rig.Sphere("stone", new Vector3(2f, 0.6f, -2f), 0.8f);
        rig.Box("checkpoint", new Vector3(-2f, 0.3f, -2f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        // The only object put on layer 6, so the batch test can leave out the ball alone with the
        // mask ~(1 << 6).
        rig.Ball(new Vector3(0f, 0.5f, 0f)).GameObject.Layer = 6;
        rig.Run(0.1f);
        return rig;
    }

    [Fact]
    public void A_batch_answers_every_ray_as_a_single_cast_would_to_the_bit()
    {
        using var rig = Field();
        // A fixed seed gives the same rays on each run, so a failure can be repeated.
        var random = new Random(5);
        var rays = new List<Ray>();
        for (int i = 0; i < 700; i++)
        {
            // Mostly straight down over the field, some slanted, some that miss everything.
            var origin = new Vector3(random.NextSingle() * 14f - 7f, 6f, random.NextSingle() * 14f - 7f);
            var direction = i % 5 == 0 ? new Vector3(random.NextSingle() - 0.5f, -1f, random.NextSingle() - 0.5f) : -Vector3.UnitY;
            rays.Add(new Ray(origin, direction));
        }
        foreach (int mask in new[] { ~0, ~(1 << 6) })
        {
            var hits = new RaycastHit[rays.Count];
            var found = new bool[rays.Count];
            rig.Physics.Raycast(rays, 20f, hits, found, mask);
            int met = 0;
            for (int i = 0; i < rays.Count; i++)
            {
                bool single = rig.Physics.Raycast(rays[i], 20f, out var one, mask);
                Assert.Equal(single, found[i]);
                // Without a hit only the found flag is compared; the batch's entry in hits is not
                // looked at.
                if (!single) continue;
                met++;
                Assert.Same(one.Collider, hits[i].Collider);
                Assert.Equal(one.Point, hits[i].Point);
                Assert.Equal(one.Normal, hits[i].Normal);
                Assert.Equal(one.Distance, hits[i].Distance);
            }
            // Guards against a comparison made of misses. The ground covers 10 × 10 of the 14 × 14
            // the origins are spread over, about half, so some 357 of the 700 rays should hit.
            Assert.InRange(met, 300, rays.Count);
        }
    }

    [Fact]
    public void A_batch_sees_walls_where_code_has_just_put_them_and_never_triggers()
    {
        using var rig = Field();
        var wall = rig.Scene.Find("wall 0")!;
        // Moved after Field has run its steps and with no step before the batch, so the batch
        // itself has to take in the new place. The wall's top is at y 1, hence the distance of 5
        // from y 6.
        wall.Transform.Position = new Vector3(5f, 0.5f, 5f);
        wall.Transform.Rotation = Quaternion.Identity;
        // The second ray goes down through the checkpoint, a trigger, and must report the ground
        // beneath it.
        var rays = new List<Ray> { new(new Vector3(5f, 6f, 5f), -Vector3.UnitY), new(new Vector3(-2f, 6f, -2f), -Vector3.UnitY) };
        var hits = new RaycastHit[2];
        var found = new bool[2];

        rig.Physics.Raycast(rays, 20f, hits, found);

        Assert.True(found[0]);
        Assert.Equal("wall 0", hits[0].GameObject.Name);
        Assert.Equal(5f, hits[0].Distance, 4);
        Assert.True(found[1]);
        Assert.Equal("ground", hits[1].GameObject.Name);
    }

    [Fact]
    public void A_batch_needs_room_for_its_answers()
    {
        using var rig = Field();
        var rays = new List<Ray> { new(Vector3.UnitY, -Vector3.UnitY), new(Vector3.UnitY, -Vector3.UnitY) };
        // Two rays with room for two flags but only one hit, so it is the hits array that is too
        // short.
        Assert.Throws<ArgumentException>(() => rig.Physics.Raycast(rays, 20f, new RaycastHit[1], new bool[2]));
    }
}
