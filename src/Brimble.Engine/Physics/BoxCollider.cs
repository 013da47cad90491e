/*
 * Keeps a box in two forms: a Jitter2 shape placed in body space, and a cached world-space box for
 * ray and overlap tests. CreateShapes builds the first; UpdateWorldShape fills the second from the
 * transform. The tests read the cache as it stands, so UpdateWorldShape must run before them and
 * again after a move or resize.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brimble.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full side lengths) around <see cref="Center"/>, in the object's local space, scaled and turned with the object.</summary>
public sealed class BoxCollider : CenteredCollider
{
    private Vector3 size = Vector3.One;

    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Vector3 WorldHalfExtents;
    internal bool WorldAxisAligned;

    public Vector3 Size
    {
        get => size;
        set
        {
            // Checked before the field is set, so a rejected value leaves the old size. Zero
            // passes: CreateShapes raises it to MinimumSize.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || value.X < 0f || value.Y < 0f || value.Z < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size must be finite and at least 0 on each axis.");
            size = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var c = Vector3.Transform(Center, toBody);
        var sized = Vector3.Max(size, new Vector3(MinimumSize));
        float scale = Geometry.MaxScale(toBody);
        // The largest off-diagonal term is near zero only if the matrix neither turns nor shears
        // the box.
        float offDiagonal = MathF.Max(
            MathF.Max(MathF.Abs(toBody.M12), MathF.Abs(toBody.M13)),
            MathF.Max(MathF.Max(MathF.Abs(toBody.M21), MathF.Abs(toBody.M23)), MathF.Max(MathF.Abs(toBody.M31), MathF.Abs(toBody.M32))));
        RigidBodyShape shape;
        if (offDiagonal <= 1e-6f * MathF.Max(scale, 1f))
        {
            // Only scaled along its own axes: a plain box of the scaled size.
            var scaled = Vector3.Max(sized * new Vector3(MathF.Abs(toBody.M11), MathF.Abs(toBody.M22), MathF.Abs(toBody.M33)), new Vector3(MinimumSize));
            shape = new BoxShape(scaled.ToJitter());
            if (c.LengthSquared() > 1e-12f) shape = new TransformedShape(shape, c.ToJitter());
        }
        else
        {
            // The unscaled box goes in here, because the matrix already carries the scale along
            // with the turn.
            shape = new TransformedShape(new BoxShape(sized.ToJitter()), c.ToJitter(), JitterMath.LinearToJitter(toBody));
        }
        into.Add(shape);
    }

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var m = t.LocalToWorldMatrix;
        WorldCenter = Vector3.Transform(Center, m);
        WorldRotation = t.Rotation;
        WorldHalfExtents = size * 0.5f * MathUtil.LossyScale(m);
        // W is the cosine of half the turn, and q and -q are the same rotation, hence Abs. A
        // quarter turn (W about 0.707) counts as not aligned.
        WorldAxisAligned = MathF.Abs(WorldRotation.W) >= 1f - 1e-7f;
        Geometry.BoxBounds(WorldCenter, WorldRotation, WorldHalfExtents, out BoundsMin, out BoundsMax);
    }

    internal override bool RaycastWorld(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        Geometry.RayBox(origin, direction, WorldCenter, WorldRotation, WorldHalfExtents, out distance, out normal);

    /// <summary>
    /// An unturned box fills its bounds, so the simpler test is enough.
    /// </summary>
    internal override bool OverlapsSphere(Vector3 c, float r) => WorldAxisAligned
        ? Geometry.SphereAabb(c, r, BoundsMin, BoundsMax)
        : Geometry.SphereBox(c, r, WorldCenter, WorldRotation, WorldHalfExtents);

    internal override bool OverlapsBox(Vector3 c, Quaternion rotation, Vector3 halfExtents) =>
        ConvexOverlap.BoxBox(WorldCenter, WorldRotation, WorldHalfExtents, c, rotation, halfExtents);

    /// <summary>
    /// The trigger's own type picks the test against this box.
    /// </summary>
    internal override bool OverlapsTrigger(Collider trigger) => trigger.OverlapsBox(WorldCenter, WorldRotation, WorldHalfExtents);
}
