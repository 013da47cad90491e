using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brimble.Engine.Physics;

/// <summary>
/// Decides, step by step, which of the bodies that ask for continuous collision are swept in
/// the coming step. Sweeping is what stops a fast ball sinking into a wall for a step (or
/// passing a thin one), and it is by far the dearest part of a step: every pair of the body
/// is swept, several times, the ground it rolls on included. A ball needs it only in a step
/// that could carry it deeper than a small tolerance into something: where, ahead of it, a
/// shape lies closer than the distance it closes on that shape in the step, with a quarter
/// more for what forces add within the step. Rolling on
/// the ground closes on nothing; flying at a wall does; resting against one, the contact is
/// there already. A body that is not one sphere is always swept while it asks to be.
/// </summary>
internal sealed class SweepChooser
{
    /// <summary>Depth, in world units and as a share of the radius, that one step may sink a ball into something.</summary>
    private const float ToleranceUnits = 0.01f, ToleranceOfRadius = 0.01f;

    /// <summary>How many times over a step's closing distance a gap must be to be left unswept: room for what forces add within the step (gravity and a ball's push add well under a tenth at play speeds).</summary>
    private const float Safety = 1.25f;

    private readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>Whether <paramref name="body"/> should be swept in a step of <paramref name="dt"/> seconds.</summary>
    public bool NeedsSweep(World world, RigidBody body, float dt)
    {
        var shapes = body.Shapes;
        if (shapes.Count != 1 || !FlatMeshContactFilter.SphereOf(shapes[0], out var jc, out float radius)) return true;
        var velocity = body.Velocity.ToNumerics();
        float speed = velocity.Length();
        if (!float.IsFinite(speed)) return true;
        float tolerance = ToleranceUnits + ToleranceOfRadius * radius;
        // Too slow to sink in by the tolerance whatever lies ahead.
        if (Safety * speed * dt <= tolerance) return false;

        var center = jc.ToNumerics();
        var reach = new Vector3(radius + Safety * speed * dt + tolerance);
        var box = new JBoundingBox((center - reach).ToJitter(), (center + reach).ToJitter());
        candidates.Clear();
        var collector = new ProxyCollector(candidates);
        world.DynamicTree.Query(ref collector, in box);
        bool needed = false;
        for (int i = 0; i < candidates.Count && !needed; i++)
        {
            if (candidates[i] is not RigidBodyShape other || other.RigidBody is not { } otherBody || ReferenceEquals(otherBody, body)) continue;
            needed = Closes(center, radius, velocity, other, otherBody, dt, tolerance);
        }
        candidates.Clear();
        return needed;
    }

    /// <summary>Whether, without a sweep, the sphere could end the step more than the tolerance into <paramref name="other"/>.</summary>
    private static bool Closes(Vector3 center, float radius, Vector3 velocity, RigidBodyShape other, RigidBody otherBody, float dt, float tolerance)
    {
        Vector3 nearest;
        var relative = velocity;
        float otherRadius = 0f;
        if (otherBody.MotionType == MotionType.Static)
        {
            switch (other)
            {
                case TriangleShape triangle:
                    triangle.GetWorldVertices(out var a, out var b, out var c);
                    nearest = Geometry.ClosestPointOnTriangle(center, a.ToNumerics(), b.ToNumerics(), c.ToNumerics());
                    break;
                default:
                    if (!BoxShapes.BoxOf(other, out var boxCenter, out var rotation, out var half)) return true;
                    nearest = ClosestPointOnBox(center, boxCenter, rotation, half);
                    break;
            }
        }
        else if (FlatMeshContactFilter.SphereOf(other, out var oc, out otherRadius))
        {
            nearest = oc.ToNumerics();
            relative -= otherBody.Velocity.ToNumerics();
        }
        else
        {
            return true;
        }

        var toward = nearest - center;
        float distance = toward.Length();
        float gap = distance - radius - otherRadius;
        // Touching already: the contact holds it out, and a sweep finds nothing more.
        if (gap <= 0f) return false;
        float closing = Vector3.Dot(relative, toward / distance) * dt;
        if (!(Safety * closing - gap > tolerance)) return false;
        // Over a coplanar neighbour the ball meets that neighbour, not this triangle: a ball
        // rolling fast over flat ground would otherwise close on the edge of the triangle ahead
        // of it in every step.
        return other is not TriangleShape ground || !FlatMeshContactFilter.CarriedByNeighbour(ground, center.ToJitter());
    }

    private static Vector3 ClosestPointOnBox(Vector3 p, Vector3 center, Quaternion rotation, Vector3 half)
    {
        var local = Vector3.Transform(p - center, Quaternion.Conjugate(rotation));
        return center + Vector3.Transform(Vector3.Clamp(local, -half, half), rotation);
    }
}
