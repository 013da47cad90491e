using System.Numerics;

namespace Brimble.Engine.Physics;

/// <summary>A collider of a simple shape placed at an offset from its object's origin.</summary>
public abstract class CenteredCollider : Collider
{
    private Vector3 center;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A collider's centre must be finite.");
            center = value;
            ShapeChanged();
        }
    }
}
