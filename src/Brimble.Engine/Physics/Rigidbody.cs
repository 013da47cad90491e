using System.Numerics;

namespace Brimble.Engine.Physics;

/// <summary>
/// Makes its object move under physics: gravity, forces and contacts move the body, and after
/// each physics step its position and rotation are written to the object's transform. The
/// colliders on the object and on its children (down to the next rigid body) move with it.
/// A kinematic body is moved only by code, through its transform, and pushes simulated bodies.
/// A resting body falls asleep after a while; a change of gravity, a force or
/// <see cref="WakeUp"/> wakes it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool continuousCollision;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private Vector3 velocity, angularVelocity;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal bool Pending;
    /// <summary>In the world's list of bodies waiting to join (once, however often it was switched off and on).</summary>
    internal bool Queued;
    // Pushes asked for since the last step: instant speed changes, and accelerations lasting one step.
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAcceleration;

    /// <summary>Mass in kilograms, more than 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a finite number above 0.");
            mass = value;
            World?.MassChanged(this);
        }
    }

    /// <summary>Linear velocity in units per second, world space.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Body.Velocity.ToNumerics() : velocity;
        set
        {
            CheckFinite(value, nameof(value));
            velocity = value;
            if (Body is { } b && !isKinematic) b.Body.Velocity = value.ToJitter();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Body.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            CheckFinite(value, nameof(value));
            angularVelocity = value;
            if (Body is { } b && !isKinematic) b.Body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>The body's world position (the transform's until the body has joined the world).</summary>
    public Vector3 Position => Body is { } b ? b.Body.Position.ToNumerics() : Transform.Position;

    public Quaternion Rotation => Body is { } b ? b.Body.Orientation.ToNumerics() : Transform.Rotation;

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is { } b) b.Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body ignores forces and contacts and goes where its transform is put.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            World?.RigidbodyChanged(this);
        }
    }

    /// <summary>
    /// Sweeps the body through each step that could otherwise carry it into a collider (sink it
    /// into a wall for a step, or through a thin one) instead of finding the contact only after.
    /// The world sweeps a ball only in the steps where it closes fast on something ahead; a body
    /// of other shapes in every step. Sweeping costs time.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set => continuousCollision = value;
    }

    /// <summary>Loss of linear speed, per second: each step the velocity is divided by 1 + damping × step.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            CheckDamping(value);
            linearDamping = value;
            World?.DampingChanged(this);
        }
    }

    /// <summary>Loss of spin, per second, like <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            CheckDamping(value);
            angularDamping = value;
            World?.DampingChanged(this);
        }
    }

    /// <summary>True while the body rests asleep.</summary>
    public bool IsSleeping => Body is { } b && !b.Body.IsActive;

    /// <summary>
    /// Pushes the body once, at the next physics step. <see cref="ForceMode.Force"/> and
    /// <see cref="ForceMode.Acceleration"/> act over that one step; the other modes change the
    /// speed at once. A kinematic body ignores forces. A sleeping body wakes.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / mass; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp()
    {
        if (Body is { } b && !isKinematic) b.Body.SetActivationState(true);
    }

    /// <summary>Puts the body to sleep at the next step (with the bodies touching it).</summary>
    public void Sleep()
    {
        if (Body is { } b) b.Body.SetActivationState(false);
    }

    protected internal override void OnEnable() => Scene.Physics.Enqueue(this);

    protected internal override void OnDisable() => World?.Remove(this);

    /// <summary>Keeps the body's motion while it is out of the world, so that it carries on when it comes back.</summary>
    internal void KeepMotion(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    private static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, "The vector must be finite.");
    }

    private static void CheckDamping(float value)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(nameof(value), value, "Damping must be a finite number of at least 0.");
    }
}
