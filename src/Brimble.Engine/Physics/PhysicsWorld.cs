using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Steps for which two colliders that stopped touching still count as touching. A ball
    /// rolling over a mesh passes from triangle to triangle, and each triangle is a contact
    /// of its own; the gap between two of them must not read as a new impact.
    /// </summary>
    private const int ContactGraceSteps = 3;

    private readonly World world;
    private readonly List<PhysicsBody> rigidBodies = new();
    private readonly List<Rigidbody> pendingRigidbodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<PhysicsNode> dirtyNodes = new();
    private readonly List<PhysicsNode> dirtyBatch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> movers = new();
    private readonly List<ConstantForce> constantForces = new();
    private readonly TriggerGrid grid;
    private readonly SphereReachFilter reachFilter = new();
    private readonly SweepChooser sweeps = new();
    private readonly Dictionary<long, ContactState> contacts = new();

    // Sized for a round in play (a ball among a few dozen checkpoints), so that play does not grow them.
    private readonly List<CollisionEvent> collisionEvents = new(16);
    private readonly List<TriggerEvent> triggerEvents = new(64);
    private readonly List<Collider> overlapScratch = new(64);
    private readonly List<IDynamicTreeProxy> rayCandidates = new();
    private Vector3 gravity = DefaultGravity;
    private float dampingStep = -1f;
    private int nextColliderId;
    private int stepStamp;
    /// <summary>Pairs whose last contact ended and that wait out the grace (or a little more).</summary>
    private int endedContacts;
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

    /// <summary>
    /// Casts a ray and reports the nearest collider it meets within <paramref name="maxDistance"/>
    /// on an object whose layer is in <paramref name="layerMask"/>. Triggers count only with
    /// <paramref name="hitTriggers"/>. A ray starting inside a solid does not hit that solid,
    /// and mesh triangles are hit from their front only; rays through shared edges and corners
    /// of a mesh hit it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        if (disposed || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        float length = direction.Length();
        if (!float.IsFinite(length) || length < 1e-12f) return false;
        var dir = direction / length;
        SyncTransforms();

        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;

        rayCandidates.Clear();
        var collector = new ProxyCollector(rayCandidates);
        var jo = origin.ToJitter();
        var jd = dir.ToJitter();
        world.DynamicTree.Query(ref collector, in jo, in jd);
        for (int i = 0; i < rayCandidates.Count; i++)
        {
            if (rayCandidates[i] is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody pb) continue;
            var box = shape.WorldBoundingBox;
            if (!Geometry.RayAabb(origin, dir, box.Min.ToNumerics(), box.Max.ToNumerics(), out float enter) || enter > best) continue;
            var collider = pb.ColliderOf(shape);
            if (collider is null || !InMask(collider, layerMask)) continue;
            float t;
            Vector3 n;
            if (shape is TriangleShape triangle)
            {
                triangle.GetWorldVertices(out var a, out var b, out var c);
                if (!Geometry.RayTriangle(origin, dir, a.ToNumerics(), b.ToNumerics(), c.ToNumerics(), out t, out n)) continue;
            }
            else
            {
                collider.UpdateWorldShape();
                if (!collider.RaycastWorld(origin, dir, out t, out n)) continue;
            }
            if (t > best) continue;
            best = t;
            bestCollider = collider;
            bestNormal = n;
        }
        rayCandidates.Clear();

        if (hitTriggers)
        {
            foreach (var trigger in triggers)
            {
                if (!InMask(trigger, layerMask)) continue;
                if (!Geometry.RayAabb(origin, dir, trigger.BoundsMin, trigger.BoundsMax, out float enter) || enter > best) continue;
                if (!trigger.RaycastWorld(origin, dir, out float t, out var n) || t > best) continue;
                best = t;
                bestCollider = trigger;
                bestNormal = n;
            }
        }

        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, origin + dir * best, bestNormal, best);
        return true;
    }

    /// <summary>Casts <paramref name="ray"/> (for example one a camera makes through a screen point); see the other overload.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, out hit, layerMask, hitTriggers);

    /// <summary>Frees the simulation's memory. The world does nothing afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    // ---- joining and leaving ----

    internal void Enqueue(Collider c)
    {
        if (disposed) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++nextColliderId;
        if (c.State != ColliderState.None) return;
        c.State = ColliderState.Pending;
        NodeOf(c.GameObject).Colliders.Add(c);
        pendingColliders.Add(c);
    }

    internal void Enqueue(Rigidbody rb)
    {
        if (disposed) return;
        rb.World = this;
        if (rb.Body is not null || rb.Pending) return;
        rb.Pending = true;
        NodeOf(rb.GameObject).Rigidbody = rb;
        pendingRigidbodies.Add(rb);
    }

    internal void Add(ConstantForce force)
    {
        if (disposed || force.Index >= 0) return;
        force.World = this;
        force.Index = constantForces.Count;
        constantForces.Add(force);
    }

    internal void Remove(ConstantForce force)
    {
        int i = force.Index;
        if (i < 0) return;
        int last = constantForces.Count - 1;
        constantForces[i] = constantForces[last];
        constantForces[i].Index = i;
        constantForces.RemoveAt(last);
        force.Index = -1;
    }

    /// <summary>Takes a collider out of the world at once.</summary>
    internal void Remove(Collider c)
    {
        if (c.State == ColliderState.None) return;
        Detach(c);
        c.State = ColliderState.None;
        if (NodeIfAny(c.GameObject) is { } node)
        {
            node.Colliders.Remove(c);
            ReleaseIfEmpty(node);
        }
    }

    /// <summary>Takes a rigid body out of the world at once; its colliders that stay switched on become static (or join a rigid body further up).</summary>
    internal void Remove(Rigidbody rb)
    {
        rb.Pending = false;
        if (rb.Body is { } pb)
        {
            if (!rb.IsKinematic) rb.KeepMotion(pb.Body.Velocity.ToNumerics(), pb.Body.AngularVelocity.ToNumerics());
            for (int i = pb.Colliders.Count - 1; i >= 0; i--)
            {
                var c = pb.Colliders[i];
                Remove(c);
                if (!c.IsDestroyed && c.IsActiveAndEnabled) Enqueue(c);
            }
            // Triggers below it hand their callbacks to another rigid body, or to none.
            foreach (var t in triggers)
                if (t.TriggerRigidbody == rb) t.TriggerRigidbody = null;
            rigidBodies.Remove(pb);
            pb.Unsubscribe();
            world.Remove(pb.Body);
            rb.Body = null;
            // Colliders without shapes (meshes) may now become static.
            RequeueInert(rb.GameObject);
        }
        rb.PendingVelocityChange = rb.PendingAcceleration = Vector3.Zero;
        if (NodeIfAny(rb.GameObject) is { } node && node.Rigidbody == rb)
        {
            node.Rigidbody = null;
            ReleaseIfEmpty(node);
        }
    }

    /// <summary>The scene destroyed an object: everything of its subtree leaves the world now, not at the end of the frame.</summary>
    internal void ObjectDestroyed(GameObject go)
    {
        RemoveSubtree(go, rigidbodies: false);
        RemoveSubtree(go, rigidbodies: true);
    }

    internal void ComponentDestroyed(Component c)
    {
        switch (c)
        {
            case Collider collider: Remove(collider); break;
            case Rigidbody rb: Remove(rb); break;
            case ConstantForce force: Remove(force); break;
        }
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.State is ColliderState.None or ColliderState.Pending) return;
        Remove(c);
        if (!c.IsDestroyed && c.IsActiveAndEnabled) Enqueue(c);
    }

    internal void RigidbodyChanged(Rigidbody rb)
    {
        if (rb.Body is null) return;
        Remove(rb);
        if (!rb.IsDestroyed && rb.IsActiveAndEnabled) Enqueue(rb);
    }

    internal void MassChanged(Rigidbody rb)
    {
        if (rb.Body is { IsDynamic: true } pb) SetMass(pb);
    }

    internal void DampingChanged(Rigidbody rb)
    {
        if (rb.Body is { } pb && dampingStep > 0f) SetDamping(pb, dampingStep);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.Body is { } pb && pb.Colliders.Count > 0 && pb.Colliders[0] == c) SetMaterial(pb, c.Material);
    }

    internal void NodeMoved(PhysicsNode node) => dirtyNodes.Add(node);

    private void RemoveSubtree(GameObject go, bool rigidbodies)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (rigidbodies)
            {
                if (c is Rigidbody rb) Remove(rb);
            }
            else if (c is Collider collider) Remove(collider);
            else if (c is ConstantForce force) Remove(force);
        }
        foreach (var child in go.Transform.Children) RemoveSubtree(child.GameObject, rigidbodies);
    }

    private void RequeueInert(GameObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: false))
            if (c.State == ColliderState.Inert && c.World == this) ColliderChanged(c);
    }

    private PhysicsNode NodeOf(GameObject go)
    {
        var t = go.Transform;
        if (t.Observer is PhysicsNode node && node.World == this)
        {
            // A node released when its object was switched off is taken up again as it is.
            node.Released = false;
            return node;
        }
        node = new PhysicsNode(this, t);
        t.Observer = node;
        return node;
    }

    private PhysicsNode? NodeIfAny(GameObject go) =>
        go.Transform.Observer is PhysicsNode { Released: false } node && node.World == this ? node : null;

    private static void ReleaseIfEmpty(PhysicsNode node)
    {
        if (!node.IsEmpty) return;
        // It stays on its transform, ignoring its moves, so that an object switched off and on
        // again (a hidden checkpoint used again) finds it there instead of making a new one.
        node.Released = true;
    }

    private void JoinPendingRigidbodies()
    {
        for (int i = 0; i < pendingRigidbodies.Count; i++)
        {
            var rb = pendingRigidbodies[i];
            if (!rb.Pending) continue;
            rb.Pending = false;
            if (rb.IsDestroyed || !rb.IsActiveAndEnabled)
            {
                if (NodeIfAny(rb.GameObject) is { } node && node.Rigidbody == rb)
                {
                    node.Rigidbody = null;
                    ReleaseIfEmpty(node);
                }
                continue;
            }
            CreateRigidbodyBody(rb);
        }
        pendingRigidbodies.Clear();
    }

    private void CreateRigidbodyBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        var pb = new PhysicsBody(this, body, rb, rb.Transform);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        PlaceBody(pb);
        body.AffectedByGravity = rb.UseGravity;
        SetMaterial(pb, PhysicsMaterial.Default);
        if (dampingStep > 0f) SetDamping(pb, dampingStep);
        rb.Body = pb;
        rigidBodies.Add(pb);
        if (!rb.IsKinematic)
        {
            SetMass(pb);
            body.Velocity = rb.StoredVelocity.ToJitter();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJitter();
        }
        // Colliders already in the world below this body now move with it.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(includeInactive: false))
        {
            if (c.World != this || c.State is ColliderState.None or ColliderState.Pending) continue;
            if (FindRigidbody(c) == rb) ColliderChanged(c);
        }
    }

    private void JoinPendingColliders()
    {
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            if (c.State != ColliderState.Pending) continue;
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                Remove(c);
                continue;
            }
            Join(c);
        }
        pendingColliders.Clear();
    }

    private void Join(Collider c)
    {
        if (c.IsTrigger)
        {
            c.TriggerRigidbody = FindRigidbody(c);
            c.UpdateWorldShape();
            grid.Insert(c);
            c.TriggerIndex = triggers.Count;
            triggers.Add(c);
            c.State = ColliderState.Trigger;
            return;
        }
        var rb = FindRigidbody(c);
        if (rb?.Body is { } owner)
        {
            if (!rb.IsKinematic && !c.CanBeSimulated)
            {
                Log.Info($"Physics: the mesh collider of '{c.GameObject.Name}' is left out: a mesh can only be static, kinematic or a trigger.");
                c.State = ColliderState.Inert;
                return;
            }
            AttachShapes(c, owner);
            c.State = ColliderState.Attached;
            if (c.CanBeSimulated)
            {
                c.MoverIndex = movers.Count;
                movers.Add(c);
            }
        }
        else
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            var pb = new PhysicsBody(this, body, null, c.Transform);
            PlaceBody(pb);
            AttachShapes(c, pb);
            c.State = ColliderState.Static;
        }
        SolidColliderCount++;
    }

    private void AttachShapes(Collider c, PhysicsBody pb)
    {
        var toBody = ToBody(c, pb);
        c.Shapes.Clear();
        try
        {
            c.CreateShapes(toBody, c.Shapes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Physics: the shape of {c} could not be built and is left out", e);
            c.Shapes.Clear();
        }
        c.BuiltToBody = toBody;
        c.Body = pb;
        pb.Colliders.Add(c);
        foreach (var s in c.Shapes) pb.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
        if (pb.Colliders[0] == c) SetMaterial(pb, c.Material);
        if (pb.IsDynamic) SetMass(pb);
    }

    /// <summary>Takes a collider's shapes (or trigger volume) out of the simulation, with its contacts and overlaps.</summary>
    private void Detach(Collider c)
    {
        switch (c.State)
        {
            case ColliderState.Trigger:
                grid.Remove(c);
                int i = c.TriggerIndex, last = triggers.Count - 1;
                triggers[i] = triggers[last];
                triggers[i].TriggerIndex = i;
                triggers.RemoveAt(last);
                c.TriggerIndex = -1;
                c.TriggerRigidbody = null;
                break;
            case ColliderState.Static when c.Body is { } pb:
                pb.Colliders.Remove(c);
                pb.Unsubscribe();
                world.Remove(pb.Body);
                SolidColliderCount--;
                break;
            case ColliderState.Attached when c.Body is { } pb:
                foreach (var s in c.Shapes) pb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                pb.Colliders.Remove(c);
                if (pb.IsDynamic) SetMass(pb);
                if (pb.Colliders.Count > 0) SetMaterial(pb, pb.Colliders[0].Material);
                if (c.MoverIndex >= 0)
                {
                    int m = c.MoverIndex, lastMover = movers.Count - 1;
                    movers[m] = movers[lastMover];
                    movers[m].MoverIndex = m;
                    movers.RemoveAt(lastMover);
                    c.MoverIndex = -1;
                }
                SolidColliderCount--;
                break;
        }
        // A trigger has no shapes in the simulation, so it never had a contact.
        if (c.State != ColliderState.Trigger) PurgeContacts(c.Id);
        c.Shapes.Clear();
        c.Body = null;
        PurgeTriggerPairs(c);
    }

    private void PurgeContacts(int id)
    {
        if (contacts.Count == 0) return;
        foreach (var key in contacts.Keys)
            if ((int)(key >> 32) == id || (int)key == id) contacts.Remove(key);
    }

    /// <summary>Forgets the pairs that have not touched for longer than the grace.</summary>
    private void ExpireContacts()
    {
        if (endedContacts == 0) return;
        endedContacts = 0;
        foreach (var (key, state) in contacts)
        {
            if (state.Count > 0) continue;
            if (stepStamp - state.EndedAtStep > ContactGraceSteps) contacts.Remove(key);
            else endedContacts++;
        }
    }

    /// <summary>Forgets the overlaps of a collider that leaves: a trigger leaves every mover's list, a mover its own.</summary>
    private void PurgeTriggerPairs(Collider c)
    {
        if (c.State == ColliderState.Trigger)
        {
            foreach (var mover in movers)
                if (mover.Touching is { } touching && IndexOfReference(touching, c) is var i and >= 0) touching.RemoveAt(i);
        }
        c.Touching?.Clear();
        c.Nearby?.Clear();
        c.NearbyVersion = -1;
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Body: not null } rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    // ---- following transforms ----

    private void FollowMovedNodes()
    {
        dirtyBatch.Clear();
        dirtyBatch.AddRange(dirtyNodes);
        dirtyNodes.Clear();
        foreach (var node in dirtyBatch)
        {
            node.Dirty = false;
            if (node.Released) continue;
            if (node.Rigidbody?.Body is { } pb) FollowTransform(pb);
            colliderScratch.Clear();
            colliderScratch.AddRange(node.Colliders);
            foreach (var c in colliderScratch) FollowTransform(c);
        }
        dirtyBatch.Clear();
        colliderScratch.Clear();
    }

    private void FollowTransform(PhysicsBody pb)
    {
        var t = pb.Frame;
        var position = t.Position;
        var rotation = t.Rotation;
        if (position == pb.SyncedPosition && rotation == pb.SyncedRotation) return;
        pb.Body.Position = position.ToJitter();
        pb.Body.Orientation = rotation.ToJitter();
        pb.SyncedPosition = position;
        pb.SyncedRotation = rotation;
    }

    private void FollowTransform(Collider c)
    {
        switch (c.State)
        {
            case ColliderState.Trigger:
                c.TriggerRigidbody = FindRigidbody(c);
                c.UpdateWorldShape();
                grid.Update(c);
                break;
            case ColliderState.Static when c.Body is { } pb:
                if (FindRigidbody(c) is not null || !SameMatrix(ToBody(c, pb), c.BuiltToBody)) ColliderChanged(c);
                else FollowTransform(pb);
                break;
            case ColliderState.Attached when c.Body is { Owner: { } owner } pb:
                if (FindRigidbody(c) != owner || !SameMatrix(ToBody(c, pb), c.BuiltToBody)) ColliderChanged(c);
                break;
            case ColliderState.Inert:
                if (FindRigidbody(c) is not { IsKinematic: false }) ColliderChanged(c);
                break;
        }
    }

    private static Matrix4x4 ToBody(Collider c, PhysicsBody pb)
    {
        var frame = pb.Frame;
        var bodyToWorld = Matrix4x4.CreateFromQuaternion(frame.Rotation) * Matrix4x4.CreateTranslation(frame.Position);
        Matrix4x4.Invert(bodyToWorld, out var worldToBody);
        return c.Transform.LocalToWorldMatrix * worldToBody;
    }

    private static bool SameMatrix(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tolerance = 1e-4f;
        var d = a - b;
        return MathF.Abs(d.M11) < tolerance && MathF.Abs(d.M12) < tolerance && MathF.Abs(d.M13) < tolerance &&
               MathF.Abs(d.M21) < tolerance && MathF.Abs(d.M22) < tolerance && MathF.Abs(d.M23) < tolerance &&
               MathF.Abs(d.M31) < tolerance && MathF.Abs(d.M32) < tolerance && MathF.Abs(d.M33) < tolerance &&
               MathF.Abs(d.M41) < tolerance && MathF.Abs(d.M42) < tolerance && MathF.Abs(d.M43) < tolerance;
    }

    private static void PlaceBody(PhysicsBody pb)
    {
        var position = pb.Frame.Position;
        var rotation = pb.Frame.Rotation;
        pb.Body.Position = position.ToJitter();
        pb.Body.Orientation = rotation.ToJitter();
        pb.SyncedPosition = position;
        pb.SyncedRotation = rotation;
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

    // ---- contacts ----

    internal void ContactBegan(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody pb1 || arbiter.Body2.Tag is not PhysicsBody pb2) return;
        ref var data = ref arbiter.Handle.Data;
        var c1 = pb1.ColliderOf(data.Key.Key1);
        var c2 = pb2.ColliderOf(data.Key.Key2);
        if (c1 is null || c2 is null || c1 == c2) return;
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, PairKey(c1.Id, c2.Id), out bool known);
        state.Count++;
        // Still touching through another contact, or back within the grace: no new impact.
        if (known && (state.Count > 1 || stepStamp - state.EndedAtStep <= ContactGraceSteps)) return;

        ContactData.Contact contact = data.Contact0;
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0) contact = data.Contact1;
            else if ((mask & ContactData.MaskContact2) != 0) contact = data.Contact2;
            else if ((mask & ContactData.MaskContact3) != 0) contact = data.Contact3;
        }
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var r1 = contact.RelativePosition1.ToNumerics();
        var r2 = contact.RelativePosition2.ToNumerics();
        var v1 = ApproachVelocity(pb1, r1);
        var v2 = ApproachVelocity(pb2, r2);
        var point = b1.Position.ToNumerics() + r1;
        var normal = contact.Normal.ToNumerics();
        float nl = normal.Length();
        normal = nl > 1e-12f ? normal / nl : Vector3.UnitY;
        collisionEvents.Add(new CollisionEvent(c1, c2, v2 - v1, point, normal));
    }

    /// <summary>The velocity of a body's contact point as the step began (a still or kinematic body: as it is now).</summary>
    private static Vector3 ApproachVelocity(PhysicsBody pb, Vector3 r) =>
        pb.IsDynamic
            ? pb.StepStartVelocity + Vector3.Cross(pb.StepStartAngularVelocity, r)
            : pb.Body.Velocity.ToNumerics() + Vector3.Cross(pb.Body.AngularVelocity.ToNumerics(), r);

    internal void ContactEnded(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody pb1 || arbiter.Body2.Tag is not PhysicsBody pb2) return;
        ref var data = ref arbiter.Handle.Data;
        var c1 = pb1.ColliderOf(data.Key.Key1);
        var c2 = pb2.ColliderOf(data.Key.Key2);
        if (c1 is null || c2 is null) return;
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(contacts, PairKey(c1.Id, c2.Id));
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state)) return;
        if (--state.Count <= 0)
        {
            state.Count = 0;
            state.EndedAtStep = stepStamp;
            endedContacts++;
        }
    }

    private void DispatchCollisions()
    {
        if (collisionEvents.Count == 0) return;
        for (int i = 0; i < collisionEvents.Count; i++)
        {
            var e = collisionEvents[i];
            if (IsSolid(e.A) && IsSolid(e.B))
                Deliver(e.A, new Collision(e.A, e.B, e.RelativeVelocity, e.Point, -e.Normal));
            if (IsSolid(e.A) && IsSolid(e.B))
                Deliver(e.B, new Collision(e.B, e.A, -e.RelativeVelocity, e.Point, e.Normal));
        }
        collisionEvents.Clear();
    }

    private static bool IsSolid(Collider c) => c.State is ColliderState.Static or ColliderState.Attached && !c.IsDestroyed;

    private static void Deliver(Collider self, in Collision collision)
    {
        var go = self.GameObject;
        DeliverTo(go, collision);
        if (self.AttachedRigidbody is { } rb && rb.GameObject != go && IsSolid(self)) DeliverTo(rb.GameObject, collision);
    }

    private static void DeliverTo(GameObject go, in Collision collision)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICollisionEnterHandler handler || !IsLive(comps[i])) continue;
            try
            {
                handler.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                Log.Error($"OnCollisionEnter of {comps[i]} failed", e);
            }
        }
    }

    // ---- triggers ----

    private void FindTriggerOverlaps()
    {
        stepStamp++;
        for (int i = 0; i < movers.Count; i++)
        {
            var mover = movers[i];
            var touching = mover.Touching ??= new List<Collider>(16);
            if (triggers.Count == 0 && touching.Count == 0) continue;
            mover.UpdateWorldShape();
            var min = mover.BoundsMin;
            var max = mover.BoundsMax;

            // The triggers near the mover, looked up again only when it leaves the margin around the last look.
            var nearby = mover.Nearby ??= new List<TriggerSlot>(64);
            if (mover.NearbyVersion != grid.Version || !Inside(min, max, mover.NearbyMin, mover.NearbyMax))
            {
                var margin = new Vector3(MathF.Max(0.05f, 0.25f * MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z))));
                mover.NearbyMin = min - margin;
                mover.NearbyMax = max + margin;
                mover.NearbyVersion = grid.Version;
                nearby.Clear();
                grid.Query(mover.NearbyMin, mover.NearbyMax, nearby);
            }

            var ball = mover as SphereCollider;
            var ballCenter = ball?.WorldCenter ?? default;
            float ballRadius = ball?.WorldRadius ?? 0f;
            overlapScratch.Clear();
            var slots = CollectionsMarshal.AsSpan(nearby);
            for (int k = 0; k < slots.Length; k++)
            {
                ref var slot = ref slots[k];
                // Taken out of the world since the look-up.
                if (slot.Trigger.State != ColliderState.Trigger) continue;
                bool overlaps;
                // The common case, a ball in an unturned box, is settled by the slot alone.
                if (ball is not null && slot.IsBox) overlaps = Geometry.SphereAabb(ballCenter, ballRadius, slot.Min, slot.Max);
                else overlaps = Geometry.AabbOverlap(min, max, slot.Min, slot.Max) && mover.OverlapsTrigger(slot.Trigger);
                if (overlaps) overlapScratch.Add(slot.Trigger);
            }

            foreach (var trigger in overlapScratch)
                if (!HasReference(touching, trigger)) triggerEvents.Add(new TriggerEvent(mover, trigger, Enter: true));
            foreach (var trigger in touching)
                if (!HasReference(overlapScratch, trigger)) triggerEvents.Add(new TriggerEvent(mover, trigger, Enter: false));
            touching.Clear();
            touching.AddRange(overlapScratch);
        }
        overlapScratch.Clear();
    }

    private static bool HasReference(List<Collider> list, Collider c) => IndexOfReference(list, c) >= 0;

    private static int IndexOfReference(List<Collider> list, Collider c)
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i], c)) return i;
        return -1;
    }

    private static bool Inside(Vector3 min, Vector3 max, Vector3 outerMin, Vector3 outerMax) =>
        min.X >= outerMin.X && min.Y >= outerMin.Y && min.Z >= outerMin.Z &&
        max.X <= outerMax.X && max.Y <= outerMax.Y && max.Z <= outerMax.Z;

    private void DispatchTriggers()
    {
        if (triggerEvents.Count == 0) return;
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            if (InTriggerPair(e)) TellTrigger(e.Trigger, e.Mover, e.Enter);
            if (InTriggerPair(e)) TellTrigger(e.Mover, e.Trigger, e.Enter);
        }
        triggerEvents.Clear();
    }

    private static bool InTriggerPair(in TriggerEvent e) =>
        e.Trigger.State == ColliderState.Trigger && !e.Trigger.IsDestroyed &&
        e.Mover.State == ColliderState.Attached && !e.Mover.IsDestroyed;

    private static void TellTrigger(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        TellTriggerTo(go, other, enter);
        var rb = self.AttachedRigidbody;
        if (rb is not null && rb.GameObject != go && !self.IsDestroyed && self.State != ColliderState.None) TellTriggerTo(rb.GameObject, other, enter);
    }

    private static void TellTriggerTo(GameObject go, Collider other, bool enter)
    {
        var comps = go.Components;
        for (int i = 1; i < comps.Count; i++) // 0 is the transform
        {
            var c = comps[i];
            try
            {
                if (enter)
                {
                    if (c is ITriggerEnterHandler h && IsLive(c)) h.OnTriggerEnter(other);
                }
                else if (c is ITriggerExitHandler h && IsLive(c)) h.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {c} failed", e);
            }
        }
    }

    // ---- helpers ----

    /// <summary>Switched on, on an active object, and not destroyed (what <see cref="Component.IsActiveAndEnabled"/> tells, without walking the parents).</summary>
    private static bool IsLive(Component c) => c.EnabledCalled && !c.IsDestroyed;

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;
}
