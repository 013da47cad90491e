using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Brimble.Engine.Physics;

/// <summary>
/// One Jitter2 body and what it stands for: a rigid body with the colliders attached to it,
/// or a single static collider.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld world;
    private readonly Action<Arbiter> onBegin, onEnd;

    public PhysicsBody(PhysicsWorld world, RigidBody body, Rigidbody? owner, Transform frame)
    {
        this.world = world;
        Body = body;
        Owner = owner;
        Frame = frame;
        body.Tag = this;
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
    }

    public RigidBody Body { get; }
    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }
    /// <summary>The transform whose position and rotation the body takes (scale is baked into the shapes).</summary>
    public Transform Frame { get; }
    public readonly List<Collider> Colliders = new();
    /// <summary>Where the body was last put from its transform or written back to it.</summary>
    /// <summary>The body's velocities as the step began, after the game's forces: how fast it came at what it meets in the step.</summary>
    public Vector3 StepStartVelocity, StepStartAngularVelocity;

    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    public bool IsDynamic => Owner is { IsKinematic: false };

    /// <summary>The collider that owns a shape of this body, or null.</summary>
    public Collider? ColliderOf(ulong shapeId)
    {
        if (Colliders.Count == 1) return Colliders[0];
        foreach (var c in Colliders)
            foreach (var s in c.Shapes)
                if (s.ShapeId == shapeId) return c;
        return null;
    }

    public Collider? ColliderOf(RigidBodyShape shape) => Colliders.Count == 1 ? Colliders[0] : ColliderOf(shape.ShapeId);

    public void Unsubscribe()
    {
        Body.BeginCollide -= onBegin;
        Body.EndCollide -= onEnd;
    }

    // Every body of the world listens, so each contact pair is handled once: by its first body.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter.Body1, Body)) world.ContactBegan(arbiter);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter.Body1, Body)) world.ContactEnded(arbiter);
    }
}
