namespace Brimble.Engine.Physics;

/// <summary>
/// The physics' view of one game object that has colliders or a rigid body: it watches the
/// object's transform and marks the object for a sync when the world placement changes.
/// </summary>
internal sealed class PhysicsNode : ITransformObserver
{
    public PhysicsNode(PhysicsWorld world, Transform transform)
    {
        World = world;
        Transform = transform;
    }

    public PhysicsWorld World { get; }
    public Transform Transform { get; }
    public readonly List<Collider> Colliders = new();
    public Rigidbody? Rigidbody;
    public bool Dirty;
    public bool Released;

    public bool IsEmpty => Colliders.Count == 0 && Rigidbody is null;

    public void TransformChanged(Transform transform)
    {
        if (Dirty || Released || ReferenceEquals(World.WritingBack, this)) return;
        Dirty = true;
        World.NodeMoved(this);
    }
}
