/*
 * Keeps a ball in two forms: CreateShapes builds the simulation's shape in body space, while
 * UpdateWorldShape stores centre, radius and bounds in world space. The ray and overlap tests read
 * only those stored values, so UpdateWorldShape has to run after a move and before them.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brimble.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>, in the object's local space; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : CenteredCollider
{
    private float radius = 0.5f;

    internal Vector3 WorldCenter;
    internal float WorldRadius;

    public float Radius
    {
        get => radius;
        set
        {
            // The finite test also stops NaN, which the comparison with 0 would let through.
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere's radius must be a finite number of at least 0.");
            radius = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var c = Vector3.Transform(Center, toBody);
        // MinimumSize keeps the shape from vanishing at a radius or scale of 0; WorldRadius has no
        // such floor.
        float r = MathF.Max(radius * Geometry.MaxScale(toBody), MinimumSize);
        RigidBodyShape shape = new SphereShape(r);
        // A centre within a millionth of a unit of the body's origin counts as on it and needs no
        // offset wrapper.
        if (c.LengthSquared() > 1e-12f) shape = new TransformedShape(shape, c.ToJitter());
        into.Add(shape);
    }

    internal override void UpdateWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        WorldCenter = Vector3.Transform(Center, m);
        WorldRadius = radius * Geometry.MaxScale(m);
        var r = new Vector3(WorldRadius);
        BoundsMin = WorldCenter - r;
        BoundsMax = WorldCenter + r;
    }

    internal override bool RaycastWorld(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        Geometry.RaySphere(origin, direction, WorldCenter, WorldRadius, out distance, out normal);

    internal override bool OverlapsSphere(Vector3 c, float r) => Geometry.SphereSphere(WorldCenter, WorldRadius, c, r);

    internal override bool OverlapsBox(Vector3 c, Quaternion rotation, Vector3 halfExtents) =>
        Geometry.SphereBox(WorldCenter, WorldRadius, c, rotation, halfExtents);

    /// <summary>
    /// The trigger tests the ball against its own shape, so no case per trigger type is needed
    /// here.
    /// </summary>
    internal override bool OverlapsTrigger(Collider trigger) => trigger.OverlapsSphere(WorldCenter, WorldRadius);
}
