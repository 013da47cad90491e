using System.Numerics;
using Jitter2;

namespace Brimble.Engine.Physics;

/// <summary>
/// The physics of one scene (reach it as <see cref="Scene.Physics"/>), stepped with the scene's
/// fixed step after the components' fixed updates. One step:
/// <list type="number">
/// <item>bodies follow transforms that code moved since the last step, and new colliders join;</item>
/// <item>constant forces and the forces asked for since the last step are applied;</item>
/// <item>the simulation advances;</item>
/// <item>simulated bodies write their position and rotation back to their transforms;</item>
/// <item>contacts that began are told (<see cref="ICollisionEnterHandler"/>);</item>
/// <item>trigger overlaps that began or ended are told (<see cref="ITriggerEnterHandler"/>, <see cref="ITriggerExitHandler"/>).</item>
/// </list>
/// Callbacks may destroy or switch off anything, the calling objects included: what leaves the
/// world is not told anything more.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World world;
    private readonly List<PhysicsBody> rigidBodies = new();
    private readonly List<Rigidbody> pendingRigidbodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<PhysicsNode> dirtyNodes = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> movers = new();
    private readonly List<ConstantForce> constantForces = new();
    private readonly TriggerGrid grid;
    private readonly SphereReachFilter reachFilter = new();
    private readonly SweepChooser sweeps = new();
    private Vector3 gravity = DefaultGravity;
    private float dampingStep = -1f;
    private int nextColliderId;
    private int stepStamp;
    private bool disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        world = new World
        {
            AllowDeactivation = true,
            Gravity = DefaultGravity.ToJitter(),
            NarrowPhaseFilter = new FlatMeshContactFilter(),
            BroadPhaseFilter = reachFilter,
            // Jitter2 meets the pairs of touching shapes in the order of a hash set that is seeded
            // afresh in every process (System.HashCode); its deterministic solver puts the contacts
            // in an order of its own, so that a run repeats itself from one process to the next.
            SolveMode = SolveMode.Deterministic,
            // In that order a crowd of balls pressed by a full tilt into a rim's corner needs two
            // more passes than the default six to hold the front ball out of the corner.
            SolverIterations = (8, 4),
            // Each pass of continuous collision sweeps every swept body again, and once one pass
            // finds an impact the next passes all run: at Jitter2's four, a ball flying at a wall
            // cost four sweeps of every swept ball in that step. Two find the first impact and the
            // one its answer leads to (the second wall of a corner, the ball behind); what a third
            // would find the contacts of the next step hold out.
            CcdIterations = 2,
        };
        grid = new TriggerGrid(2f);
    }

    public Scene Scene { get; }

    /// <summary>The pull on every body that uses gravity. Setting it wakes every sleeping simulated body.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            gravity = value;
            if (disposed) return;
            world.Gravity = value.ToJitter();
            foreach (var pb in rigidBodies)
                if (pb.IsDynamic && !pb.Body.IsActive) pb.Body.SetActivationState(true);
        }
    }

    /// <summary>Steps the simulation on Jitter2's worker threads. Off by default: the game's worlds are small.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Sub-steps per physics step (1 or more); more are steadier and slower.</summary>
    public int Substeps
    {
        get => world.SubstepCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "At least one sub-step is needed.");
            world.SubstepCount = value;
        }
    }

    /// <summary>Side of the trigger grid's columns in world units (2 by default); a few balls across works best.</summary>
    public float TriggerCellSize
    {
        get => grid.CellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The trigger cell size must be a finite number above 0.");
            grid.Rebuild(value, triggers);
        }
    }

    /// <summary>Rigid bodies in the world.</summary>
    public int RigidbodyCount => rigidBodies.Count;

    /// <summary>Trigger colliders in the world.</summary>
    public int TriggerCount => triggers.Count;

    /// <summary>The colliders of the world that are not triggers.</summary>
    public int SolidColliderCount { get; private set; }

    /// <summary>Set while a simulated body writes its pose to its transform, so that its own watcher ignores the change.</summary>
    internal PhysicsNode? WritingBack { get; private set; }

    void IFixedStepSystem.FixedStep(float deltaTime) => Step(deltaTime);

    /// <summary>Runs one physics step of <paramref name="deltaTime"/> seconds (the scene does this each fixed step).</summary>
    public void Step(float deltaTime)
    {
        if (disposed || !(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        SyncTransforms();
        ApplyForces(deltaTime);
        ChooseSweeps(deltaTime);
        RecordStepStartVelocities();
        reachFilter.StepTime = deltaTime;
        try
        {
            world.Step(deltaTime, MultiThreaded);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            collisionEvents.Clear();
            Log.Error("Physics: the simulation step failed and was skipped", e);
            return;
        }
        ExpireContacts();
        WriteBack();
        DispatchCollisions();
        SyncTransforms();
        FindTriggerOverlaps();
        DispatchTriggers();
    }

    /// <summary>
    /// Brings the world up to date with the scene now: new colliders and bodies join, and
    /// bodies and triggers go where code has put their transforms. Steps and ray casts do this
    /// by themselves.
    /// </summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        for (int round = 0; round < 4; round++)
        {
            if (pendingRigidbodies.Count > 0) JoinPendingRigidbodies();
            if (pendingColliders.Count > 0) JoinPendingColliders();
            if (dirtyNodes.Count > 0) FollowMovedNodes();
            if (pendingRigidbodies.Count == 0 && pendingColliders.Count == 0 && dirtyNodes.Count == 0) return;
        }
    }

    /// <summary>Frees the simulation's memory. The world does nothing afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    // ---- body settings ----

    private static void SetMass(PhysicsBody pb)
    {
        try
        {
            pb.Body.SetMassInertia(pb.Owner!.Mass);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Physics: the mass of '{pb.Owner!.GameObject.Name}' could not be set", e);
        }
    }

    private static void SetMaterial(PhysicsBody pb, PhysicsMaterial material)
    {
        pb.Body.Friction = material.Friction;
        pb.Body.Restitution = material.Restitution;
    }

    private static void SetDamping(PhysicsBody pb, float dt)
    {
        if (pb.Owner is not { } rb) return;
        pb.Body.Damping = (StepFactor(rb.LinearDamping, dt), StepFactor(rb.AngularDamping, dt));
    }

    /// <summary>The share of speed lost in one step for a per-second damping rate.</summary>
    private static float StepFactor(float perSecond, float dt) => perSecond * dt / (1f + perSecond * dt);

    // ---- the step ----

    private void ApplyForces(float dt)
    {
        if (dt != dampingStep)
        {
            dampingStep = dt;
            foreach (var pb in rigidBodies) SetDamping(pb, dt);
        }
        for (int i = 0; i < constantForces.Count; i++)
        {
            var cf = constantForces[i];
            var force = cf.Force;
            if (force == Vector3.Zero) continue;
            var comps = cf.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Rigidbody { Body: not null, IsKinematic: false } rb) continue;
                rb.PendingAcceleration += force / rb.Mass;
                break;
            }
        }
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var rb = pb.Owner!;
            var dv = rb.PendingVelocityChange + rb.PendingAcceleration * dt;
            rb.PendingVelocityChange = rb.PendingAcceleration = Vector3.Zero;
            if (dv == Vector3.Zero || !pb.IsDynamic) continue;
            var body = pb.Body;
            if (!body.IsActive) body.SetActivationState(true);
            body.Velocity = (body.Velocity.ToNumerics() + dv).ToJitter();
        }
    }

    /// <summary>
    /// Keeps each moving body's velocities as the step begins. A contact that begins in the step
    /// is told with these: by then the solver (a sweep in particular, which stops the body before
    /// it touches) may already have taken most of the approach speed away.
    /// </summary>
    private void RecordStepStartVelocities()
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            pb.StepStartVelocity = pb.Body.Velocity.ToNumerics();
            pb.StepStartAngularVelocity = pb.Body.AngularVelocity.ToNumerics();
        }
    }

    /// <summary>Of the bodies that ask for continuous collision, sweeps in this step those that could sink into something without it.</summary>
    private void ChooseSweeps(float dt)
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var body = pb.Body;
            bool sweep = pb.Owner is { ContinuousCollision: true } && pb.IsDynamic && body.IsActive && sweeps.NeedsSweep(world, body, dt);
            if (body.EnableCcd != sweep) body.EnableCcd = sweep;
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            if (!pb.IsDynamic || !pb.Body.IsActive) continue;
            var position = pb.Body.Position.ToNumerics();
            var rotation = Quaternion.Normalize(pb.Body.Orientation.ToNumerics());
            var node = NodeIfAny(pb.Frame.GameObject);
            WritingBack = node;
            try
            {
                pb.Frame.SetPositionAndRotation(position, rotation);
            }
            finally
            {
                WritingBack = null;
            }
            pb.SyncedPosition = position;
            pb.SyncedRotation = rotation;
            // Triggers on the body's own object were not told of the move by their watcher.
            if (node is null) continue;
            for (int k = 0; k < node.Colliders.Count; k++)
                if (node.Colliders[k].State == ColliderState.Trigger) FollowTransform(node.Colliders[k]);
        }
    }

    // ---- helpers ----

    /// <summary>Switched on, on an active object, and not destroyed (what <see cref="Component.IsActiveAndEnabled"/> tells, without walking the parents).</summary>
    private static bool IsLive(Component c) => c.EnabledCalled && !c.IsDestroyed;
}
