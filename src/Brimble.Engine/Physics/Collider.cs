using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Brimble.Engine.Physics;

/// <summary>
/// A solid shape or a trigger volume of a game object. Without a <see cref="Rigidbody"/> on its
/// object or a parent it is static: it stays where its transform puts it and follows the
/// transform when code moves it. With one, it moves with that body. A trigger does not block
/// anything; it reports when a collider moving with a rigid body enters or leaves it.
/// Switching the collider off, hiding or destroying its object takes it out of the world at once.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest radius or side kept, so that a zero size stays a valid (tiny) shape.</summary>
    internal const float MinimumSize = 1e-4f;

    private bool isTrigger;
    private PhysicsMaterial material = PhysicsMaterial.Default;

    internal PhysicsWorld? World;
    internal int Id;
    internal ColliderState State;
    /// <summary>In the world's list of colliders waiting to join (once, however often it was switched off and on).</summary>
    internal bool Queued;
    /// <summary>The body carrying this collider's shapes (its own static body, or its rigid body's).</summary>
    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = new();
    /// <summary>The collider's local-to-body matrix when its shapes were built.</summary>
    internal Matrix4x4 BuiltToBody;
    /// <summary>For triggers: the rigid body whose object also hears the trigger's callbacks.</summary>
    internal Rigidbody? TriggerRigidbody;

    // World-space bounds of the last world shape update (triggers and moving colliders).
    internal Vector3 BoundsMin, BoundsMax;
    internal int TriggerIndex = -1, MoverIndex = -1;
    internal GridRange Cells;
    internal bool InLargeList;
    // For a collider moving with a rigid body: the triggers it overlaps, and those near it at the last grid look-up.
    internal List<Collider>? Touching;
    internal List<TriggerSlot>? Nearby;
    internal Vector3 NearbyMin, NearbyMax;
    internal int NearbyVersion = -1;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction and bounce of the surface.</summary>
    public PhysicsMaterial Material
    {
        get => material;
        set
        {
            material = value;
            World?.MaterialChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => State switch
    {
        ColliderState.Attached => Body?.Owner,
        ColliderState.Trigger => TriggerRigidbody is { Body: not null } rb ? rb : null,
        _ => null,
    };

    protected internal sealed override void OnEnable() => Scene.Physics.Enqueue(this);

    protected internal sealed override void OnDisable() => World?.Remove(this);

    /// <summary>Rebuilds the collider in the world after a change of its shape.</summary>
    internal void ShapeChanged() => World?.ColliderChanged(this);

    /// <summary>Adds the collider's Jitter2 shapes, placed by <paramref name="toBody"/> (collider local space to body space).</summary>
    internal abstract void CreateShapes(in Matrix4x4 toBody, List<RigidBodyShape> into);

    /// <summary>Recomputes the world-space shape and <see cref="BoundsMin"/>/<see cref="BoundsMax"/> from the transform.</summary>
    internal abstract void UpdateWorldShape();

    /// <summary>The nearest front hit of a unit ray on the world shape of the last update.</summary>
    internal abstract bool RaycastWorld(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);

    internal abstract bool OverlapsSphere(Vector3 center, float radius);

    internal abstract bool OverlapsBox(Vector3 center, Quaternion rotation, Vector3 halfExtents);

    /// <summary>For a moving collider: whether its world shape overlaps the trigger's.</summary>
    internal abstract bool OverlapsTrigger(Collider trigger);

    /// <summary>Whether this kind of collider can move with a simulated (non-kinematic) body.</summary>
    internal virtual bool CanBeSimulated => true;
}
