/*
 * Moves colliders, rigid bodies and constant forces in and out of the Jitter2 world. Entering
 * takes two steps for colliders and rigid bodies: Enqueue marks and lists them, and the
 * JoinPending methods later build bodies and shapes from their values at that moment. Leaving
 * happens at once, and a change that needs a rebuild is a Remove followed by an Enqueue. A
 * collider's State says which stage it is in and therefore what Detach must undo. Triggers, movers
 * and constant forces carry their own list index, which must match their slot whenever those lists
 * change.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Brimble.Engine.Physics;

// Joining and leaving: colliders, rigid bodies and constant forces enter the world and leave it.
public sealed partial class PhysicsWorld
{
    /// <summary>Colliders and rigid bodies in the lists of those waiting to join at the next sync.</summary>
    internal int WaitingToJoin => pendingColliders.Count + pendingRigidbodies.Count;

    internal void Enqueue(Collider c)
    {
        if (disposed) return;
        c.World = this;
        // Zero means no id yet, so ids start at 1. A collider keeps its id when it leaves and
        // rejoins; the contact pairs are keyed by it.
        if (c.Id == 0) c.Id = ++nextColliderId;
        if (c.State != ColliderState.None) return;
        c.State = ColliderState.Pending;
        // The check on State above lets a collider through only from None, so the node never lists
        // it twice.
        NodeOf(c.GameObject).Colliders.Add(c);
        // Switched off and on again before it joined: it is in the list already.
        if (c.Queued) return;
        c.Queued = true;
        pendingColliders.Add(c);
    }

    internal void Enqueue(Rigidbody rb)
    {
        if (disposed) return;
        rb.World = this;
        if (rb.Body is not null || rb.Pending) return;
        rb.Pending = true;
        NodeOf(rb.GameObject).Rigidbody = rb;
        // Remove clears Pending but leaves the list entry, so Queued can still be true here;
        // adding again would list the body twice.
        if (rb.Queued) return;
        rb.Queued = true;
        pendingRigidbodies.Add(rb);
    }

    internal void Add(ConstantForce force)
    {
        // An index of zero or more means the force is already listed.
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
        // The last force fills the gap, so removal shifts nothing: with four forces, removing
        // index 1 moves index 3 to slot 1. If the force is itself the last, these lines write it
        // onto itself, which is why its index becomes -1 only at the end.
        constantForces[i] = constantForces[last];
        constantForces[i].Index = i;
        constantForces.RemoveAt(last);
        force.Index = -1;
    }

    /// <summary>Takes a collider out of the world at once.</summary>
    internal void Remove(Collider c)
    {
        if (c.State == ColliderState.None) return;
        // Detach chooses its work by State, so State is reset only afterwards. A collider still
        // pending keeps its list entry, which the next join skips.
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
            // Read while the Jitter2 body still exists; a kinematic body's velocity is not kept.
            if (!rb.IsKinematic) rb.KeepMotion(pb.Body.Velocity.ToNumerics(), pb.Body.AngularVelocity.ToNumerics());
            // Runs backwards because Remove takes each collider out of this same list. Those
            // queued again join later, when this rigid body has no Body and FindRigidbody passes
            // it over.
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
        // Another rigid body may have taken the node's slot since, and that one must stay.
        if (NodeIfAny(rb.GameObject) is { } node && node.Rigidbody == rb)
        {
            node.Rigidbody = null;
            ReleaseIfEmpty(node);
        }
    }

    /// <summary>The scene destroyed an object: everything of its subtree leaves the world now, not at the end of the frame.</summary>
    internal void ObjectDestroyed(GameObject go)
    {
        // Colliders go first: removing a rigid body queues its switched-on colliders again, so by
        // then it should have none left from this subtree.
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
        // Nothing is built yet in these states, and the join will read the current values.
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
        // A body has one material, that of its first collider; a change on any later collider has
        // no effect while the first remains.
        if (c.Body is { } pb && pb.Colliders.Count > 0 && pb.Colliders[0] == c) SetMaterial(pb, c.Material);
    }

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
        // A node that belongs to another world is not reused; a new one takes its place as the
        // transform's observer.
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
            rb.Queued = false;
            // Removed after it was queued; only the list entry was left.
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
        // Must be set before the search below, since FindRigidbody sees only rigid bodies that
        // have a Body.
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
            // Colliders with a nearer rigid body of their own are left alone. The others, static
            // until now or attached to a body further up, are queued again and attach to this one
            // when they join.
            if (FindRigidbody(c) == rb) ColliderChanged(c);
        }
    }

    private void JoinPendingColliders()
    {
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.Queued = false;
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
            // Null when no rigid body is on the object or above it.
            c.TriggerRigidbody = FindRigidbody(c);
            c.UpdateWorldShape();
            grid.Insert(c);
            c.TriggerIndex = triggers.Count;
            triggers.Add(c);
            c.State = ColliderState.Trigger;
            return;
        }
        var rb = FindRigidbody(c);
        // A rigid body that has not joined yet is not found, so its collider becomes static here
        // and is queued again once CreateRigidbodyBody runs.
        if (rb?.Body is { } owner)
        {
            if (!rb.IsKinematic && !c.CanBeSimulated)
            {
                Log.Info($"Physics: the mesh collider of '{c.GameObject.Name}' is left out: a mesh can only be static, kinematic or a trigger.");
                // An inert collider has no shapes or body but stays on its node, so a move or the
                // removal of the rigid body can queue it for another try.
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
            // Each static collider gets a body of its own without an owner, so Detach can remove
            // the whole body with it.
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            var pb = new PhysicsBody(this, body, null, c.Transform);
            PlaceBody(pb);
            AttachShapes(c, pb);
            c.State = ColliderState.Static;
        }
        // Counts attached and static colliders only; triggers and inert ones have returned above,
        // matching the two decrements in Detach.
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
            // Drops shapes made before the failure. The collider still joins, without shapes, and
            // is counted as solid.
            c.Shapes.Clear();
        }
        // FollowTransform compares against this matrix to tell whether the collider has moved
        // relative to its body and needs a rebuild.
        c.BuiltToBody = toBody;
        c.Body = pb;
        pb.Colliders.Add(c);
        // Preserve leaves mass and inertia untouched for each shape; SetMass below does it once
        // for a dynamic body.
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
                // Same swap with the last entry as for constant forces, so the index is cleared
                // only after the moved trigger has received its new one.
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
                // The removed collider may have been the first, so the material is taken from
                // whichever is first now.
                if (pb.Colliders.Count > 0) SetMaterial(pb, pb.Colliders[0].Material);
                // Only colliders that can be simulated were listed as movers; a mesh on a
                // kinematic body has no slot to give up.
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

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        // Starts at the collider's own object and climbs, so the nearest wins: with rigid bodies
        // on both parent and grandparent, the parent's is returned.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Body: not null } rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }
}
