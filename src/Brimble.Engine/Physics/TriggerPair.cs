namespace Brimble.Engine.Physics;

/// <summary>A moving collider overlapping a trigger, and the step that last saw it.</summary>
internal struct TriggerPair(Collider mover, Collider trigger, int stamp)
{
    public readonly Collider Mover = mover;
    public readonly Collider Trigger = trigger;
    public int Stamp = stamp;
}
