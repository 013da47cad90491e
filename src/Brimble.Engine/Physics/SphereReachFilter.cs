using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Brimble.Engine.Physics;

/// <summary>
/// Drops, before they are tested for contact, the pairs of a moving sphere and a static
/// triangle or box that the sphere cannot reach within the coming step. The dynamic tree pairs
/// shapes by their bounds, grown by their speed: a ball on a ground of long, thin triangles
/// overlaps the bounds of dozens of them while it touches one or two, and every pair costs a
/// full contact test (and a sweep, with continuous collision). The exact gap between sphere
/// and triangle or box is far cheaper. A pair is kept while that gap is within a slack, and for
/// a swept sphere within the distance it can travel in the step (twice its speed times the
/// step) plus that slack: an unswept pair makes a contact only where the shapes overlap, a
/// swept one where they meet within the step, so no contact that could matter is lost. On flat
/// ground a sphere meets only the triangle right below it; the pairs with the triangles round
/// it, whose contacts would be dropped once found (<see cref="FlatMeshContactFilter"/>), are
/// dropped here instead: a ball near a vertex where dozens of long triangles meet costs one test.
/// </summary>
internal sealed class SphereReachFilter : IBroadPhaseFilter
{
    /// <summary>Slack beyond the travel of a step, in world units, and as a share of the sphere's radius.</summary>
    private const float SlackUnits = 0.02f, SlackOfRadius = 0.02f;

    /// <summary>The length of the coming step, set by the world before it steps.</summary>
    public float StepTime { get; set; } = 1f / 60f;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (FlatMeshContactFilter.SphereOf(a, out var center, out float radius)) return MayTouch(a, center, radius, b);
        if (FlatMeshContactFilter.SphereOf(b, out center, out radius)) return MayTouch(b, center, radius, a);
        return true;
    }

    private bool MayTouch(RigidBodyShape sphere, Jitter2.LinearMath.JVector center, float radius, RigidBodyShape other)
    {
        if (other.RigidBody is not { } body || body.MotionType != MotionType.Static) return true;
        if (sphere.RigidBody is not { } ball) return true;
        float speed = ball.Velocity.Length();
        // A sphere off its body's centre also swings round with the body's spin.
        if (sphere is TransformedShape moved) speed += ball.AngularVelocity.Length() * moved.Translation.Length();
        if (!float.IsFinite(speed)) return true;
        // Unswept, a pair only makes a contact where the shapes overlap at the start of the step.
        float travel = ball.EnableCcd ? 2f * speed * StepTime : 0f;
        float reach = radius + travel + SlackUnits + SlackOfRadius * radius;
        var c = center.ToNumerics();
        switch (other)
        {
            case TriangleShape triangle:
            {
                triangle.GetWorldVertices(out var ta, out var tb, out var tc);
                return Geometry.SphereTriangle(c, reach, ta.ToNumerics(), tb.ToNumerics(), tc.ToNumerics()) &&
                       !FlatMeshContactFilter.CarriedByNeighbour(triangle, center);
            }
            default:
                return !BoxShapes.BoxOf(other, out var boxCenter, out var rotation, out var half) ||
                       Geometry.SphereBox(c, reach, boxCenter, rotation, half);
        }
    }
}
