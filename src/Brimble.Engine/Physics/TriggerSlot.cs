using System.Numerics;

namespace Brimble.Engine.Physics;

/// <summary>
/// A trigger filed in a grid column, with copies of what a query needs (its bounds, its first
/// column, whether its bounds are its exact shape) so that a query reads them in a row.
/// </summary>
internal readonly record struct TriggerSlot(Collider Trigger, Vector3 Min, Vector3 Max, int X0, int Z0, bool IsBox)
{
    public static TriggerSlot Of(Collider trigger, in GridRange range) =>
        new(trigger, trigger.BoundsMin, trigger.BoundsMax, range.X0, range.Z0, trigger is BoxCollider { WorldAxisAligned: true });
}
