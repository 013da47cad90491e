/*
 * Compares, in each physics step, the triggers every mover is inside now with those it was inside
 * before, and reports the differences as enter and exit events. FindTriggerOverlaps only queues
 * them in triggerEvents, and DispatchTriggers runs the handlers afterwards, when the walk over the
 * movers has ended. Between steps each mover carries its own state: Touching holds its last
 * overlaps, Nearby the grid's last answer. PurgeTriggerPairs wipes that state for a collider that
 * leaves, and queues no exit event for it.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Brimble.Engine.Physics;

// Trigger overlaps: which triggers each moving collider is inside, and telling the overlaps that began or ended.
public sealed partial class PhysicsWorld
{
    // Sized for a round in play (a ball among a few dozen checkpoints), so that play does not grow them.
    private readonly List<TriggerEvent> triggerEvents = new(64);
    /// <summary>
    /// Shared by all movers in turn, so its content is valid only within one turn of the loop.
    /// </summary>
    private readonly List<Collider> overlapScratch = new(64);

    private void FindTriggerOverlaps()
    {
        stepStamp++;
        for (int i = 0; i < movers.Count; i++)
        {
            var mover = movers[i];
            var touching = mover.Touching ??= new List<Collider>(16);
            // With no triggers left, a mover that still remembers overlaps goes on, so that the
            // comparison below can end them.
            if (triggers.Count == 0 && touching.Count == 0) continue;
            mover.UpdateWorldShape();
            var min = mover.BoundsMin;
            var max = mover.BoundsMax;

            // The triggers near the mover, looked up again only when it leaves the margin around the last look.
            var nearby = mover.Nearby ??= new List<TriggerSlot>(64);
            if (mover.NearbyVersion != grid.Version || !Inside(min, max, mover.NearbyMin, mover.NearbyMax))
            {
                // A quarter of the longest side, at least 0.05: a ball of radius 0.5 is 1 across,
                // so it can move 0.25 along an axis before the next look-up.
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
            // The span and the refs into it hold only while nearby does not grow; the loop adds to
            // overlapScratch alone.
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

            // With A and B in touching and B and C in overlapScratch, C enters, A exits and B
            // stays silent.
            foreach (var trigger in overlapScratch)
                if (!HasReference(touching, trigger)) triggerEvents.Add(new TriggerEvent(mover, trigger, Enter: true));
            foreach (var trigger in touching)
                if (!HasReference(overlapScratch, trigger)) triggerEvents.Add(new TriggerEvent(mover, trigger, Enter: false));
            // Copied rather than swapped, because the next mover clears overlapScratch.
            touching.Clear();
            touching.AddRange(overlapScratch);
        }
        overlapScratch.Clear();
    }

    private static bool HasReference(List<Collider> list, Collider c) => IndexOfReference(list, c) >= 0;

    private static int IndexOfReference(List<Collider> list, Collider c)
    {
        // A linear scan by identity; the lists hold only the few overlaps of one mover.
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
        // Indexed with Count read afresh, since a handler that changes the list would make a
        // foreach throw.
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            if (InTriggerPair(e)) TellTrigger(e.Trigger, e.Mover, e.Enter);
            // Checked again because the handlers just run may have destroyed or switched off
            // either collider.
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
        // A collider on a child object also tells the object of its rigid body. The same object is
        // not told twice, and self is tested again because its own handlers have just run.
        var rb = self.AttachedRigidbody;
        if (rb is not null && rb.GameObject != go && !self.IsDestroyed && self.State != ColliderState.None) TellTriggerTo(rb.GameObject, other, enter);
    }

    private static void TellTriggerTo(GameObject go, Collider other, bool enter)
    {
        var comps = go.Components;
        for (int i = 1; i < comps.Count; i++) // 0 is the transform
        {
            var c = comps[i];
            // The try sits inside the loop, so one failing handler does not keep the event from
            // the components after it.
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

    /// <summary>Forgets the overlaps of a collider that leaves: a trigger leaves every mover's list, a mover its own.</summary>
    private void PurgeTriggerPairs(Collider c)
    {
        // Must run while State still says Trigger, or the movers keep the collider in their lists.
        if (c.State == ColliderState.Trigger)
        {
            foreach (var mover in movers)
                if (mover.Touching is { } touching && IndexOfReference(touching, c) is var i and >= 0) touching.RemoveAt(i);
        }
        c.Touching?.Clear();
        c.Nearby?.Clear();
        // Reset along with Nearby: an emptied list under a matching version would pass for "no
        // triggers near".
        c.NearbyVersion = -1;
    }
}
