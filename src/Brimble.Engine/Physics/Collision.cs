using System.Numerics;

namespace Brimble.Engine.Physics;

/// <summary>
/// What one side of a new contact is told: the other collider and its object, how fast the
/// two met, and where. Each side gets its own view, with the normal and the relative velocity
/// seen from that side.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider self, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other collider's object (its Name and Tag tell what was hit).</summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The rigid body the other collider moves with, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; }
    /// <summary>Velocity of the other side relative to this one at the contact point, just before impact.</summary>
    public Vector3 RelativeVelocity { get; }
    /// <summary>The speed at which the two met: the length of <see cref="RelativeVelocity"/>.</summary>
    public float ImpactSpeed => RelativeVelocity.Length();
    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>The unit contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
}
