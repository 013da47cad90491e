using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Brimble.Engine.Physics;

// Contacts: which pairs of colliders touch, and telling the ones that began (OnCollisionEnter).
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Steps for which two colliders that stopped touching still count as touching. A ball
    /// rolling over a mesh passes from triangle to triangle, and each triangle is a contact
    /// of its own; the gap between two of them must not read as a new impact.
    /// </summary>
    private const int ContactGraceSteps = 3;

    private readonly Dictionary<long, ContactState> contacts = new();
    // Sized for a round in play (a ball among a few dozen checkpoints), so that play does not grow it.
    private readonly List<CollisionEvent> collisionEvents = new(16);
    /// <summary>Pairs whose last contact ended and that wait out the grace (or a little more).</summary>
    private int endedContacts;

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

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
