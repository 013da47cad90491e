/*
 * Checks the geometry and hierarchy of transforms: Euler angle order, world placement through
 * parents, reparenting, the scene's root list, turning, looking and path lookup. Each test builds
 * its own scene and compares the results with vectors worked out by hand, mostly through Near,
 * which allows for float error. The numbers assume that Forward is +Z at no rotation and that 90
 * degrees about Y turn +Z to +X.
 */
using System.Numerics;
using Brimble.Engine;

namespace Brimble.Engine.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each component, and a
    /// failure prints both vectors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // A rotation about a single axis turns the basis as the right-hand rule says.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    // Z is applied first, then X, then Y: (1,0,0) -Z90-> (0,1,0) -X90-> (0,0,1) -Y90-> (1,0,0).
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]
    // (0,0,1) -Z90-> (0,0,1) -X90-> (0,-1,0) -Y90-> (0,-1,0).
    [InlineData(90, 90, 90, 0, 0, 1, 0, -1, 0)]
    public void Euler_angles_are_degrees_applied_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var q = MathUtil.Euler(x, y, z);
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(340, 45, 5)]
    [InlineData(0, 270, 180)]
    [InlineData(89, 0, 0)]
    public void Euler_angles_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);
        var q2 = MathUtil.Euler(back);
        // A quaternion and its negative are the same rotation, hence the absolute value. Rotations
        // are compared and not angles, because different angle triples can describe one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{back} is not the rotation ({x},{y},{z})");
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f);
    }

    [Fact]
    public void World_placement_follows_the_parent_chain()
    {
        var s = new Engine.Scene();
        var parent = new GameObject(s, "p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject(s, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // (0,0,1) scaled by 2 -> (0,0,2), turned 90 about Y -> (2,0,0), moved -> (12,0,0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Moving the parent later moves the child (no stale cache).
        parent.Transform.Position = new Vector3(0, 5, 0);
        // The child's offset from its parent is still (2,0,0), now added to (0,5,0).
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        // Setting the child's world position writes the matching local position.
        child.Transform.Position = new Vector3(0, 5, -4);
        // The world offset (0,0,-4) is turned back by 90 about Y to (4,0,0), then divided by the
        // scale of 2.
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        Near(new Vector3(0, 5, -4), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_placement()
    {
        var s = new Engine.Scene();
        var a = new GameObject(s, "a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = MathUtil.Euler(0, 0, 45);
        var b = new GameObject(s, "b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.Rotation = MathUtil.Euler(30, 0, 0);

        // Keeping the world placement means new local values are worked out against a, which is
        // moved and turned by 45 degrees. Position and rotation are both checked, since either
        // could be lost alone.
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(30, 0, 0), b.Transform.Rotation)) > 0.9999f);

        var c = new GameObject(s, "c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local values are kept instead, so c jumps to wherever a's placement carries
        // (1,0,0).
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        Near(a.Transform.TransformPoint(new Vector3(1, 0, 0)), c.Transform.Position);

        b.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // Freed from its parent, b is a root again, while c still hangs under a and must not be
        // listed.
        Assert.Contains(b, s.RootObjects);
        Assert.DoesNotContain(c, s.RootObjects);
    }

    [Fact]
    public void Only_parenting_changes_the_roots_and_a_destroyed_root_never_comes_back()
    {
        var s = new Engine.Scene();
        s.Begin();
        var a = new GameObject(s, "a");
        var holder = new GameObject(s, "holder");
        var child = new GameObject(s, "child", holder.Transform);
        var b = new GameObject(s, "b");
        // Roots stand in creation order, and child is absent because it was born under holder.
        GameObject[] roots = [a, holder, b];
        Assert.Equal(roots, s.RootObjects);

        // Child and parent are switched in a mixed order, so activation passes through states
        // where the two disagree. None of them may add, drop or reorder a root.
        child.SetActive(false);
        holder.SetActive(false);
        child.SetActive(true);
        holder.SetActive(true);
        Assert.Equal(roots, s.RootObjects);

        // A freed child joins at the end of the list, not at the place of its former parent, and
        // leaves the list again once parented.
        child.Transform.SetParent(null);
        Assert.Equal([a, holder, b, child], s.RootObjects);
        child.Transform.SetParent(holder.Transform);
        Assert.Equal(roots, s.RootObjects);

        // Destroyed and gone at the end of the frame, it stays gone when it is switched on or off.
        s.Destroy(a);
        s.Step(0.01f);
        a.SetActive(false);
        a.SetActive(true);
        Assert.Equal([holder, b], s.RootObjects);
    }

    [Fact]
    public void An_object_cannot_be_parented_under_its_own_descendant()
    {
        var s = new Engine.Scene();
        var a = new GameObject(s, "a");
        var b = new GameObject(s, "b", a.Transform);
        // Accepting this would close the parent chain into a loop with no root. The refusal must
        // also leave the hierarchy as it was, so a still has no parent.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Null(a.Transform.Parent);
    }

    [Fact]
    public void Rotating_about_a_world_point_moves_and_turns()
    {
        var s = new Engine.Scene();
        var cam = new GameObject(s, "cam");
        cam.Transform.Position = new Vector3(0, 10, -10);
        // The offset from the point keeps its height, and its -10 along Z turns to -10 along X.
        // The camera turns by the same angle, so its forward goes from +Z to +X.
        cam.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(-10, 10, 0), cam.Transform.Position);
        Near(new Vector3(1, 0, 0), cam.Transform.Forward);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var s = new Engine.Scene();
        var cam = new GameObject(s, "cam");
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), cam.Transform.Forward);
        // Forward alone leaves the roll open. Up must not be flipped, and a level Right along +X
        // rules out any tilt.
        Assert.True(cam.Transform.Up.Y > 0);
        Near(new Vector3(1, 0, 0), cam.Transform.Right);
    }

    [Fact]
    public void Find_follows_a_path_of_names_and_skips_destroyed_children()
    {
        var s = new Engine.Scene();
        var root = new GameObject(s, "root");
        var panel = new GameObject(s, "Panel", root.Transform);
        var title = new GameObject(s, "Title", panel.Transform);
        Assert.Same(title.Transform, root.Transform.Find("Panel/Title"));
        Assert.Null(root.Transform.Find("Panel/Nope"));
        // No frame is stepped before the next lookup, so a destroyed child must be hidden from
        // Find at once and not only at the end of the frame.
        s.Destroy(title);
        Assert.Null(root.Transform.Find("Panel/Title"));
    }
}
