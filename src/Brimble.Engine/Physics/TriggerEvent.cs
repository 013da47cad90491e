namespace Brimble.Engine.Physics;

/// <summary>A trigger overlap that began or ended during a step, waiting to be told.</summary>
internal readonly record struct TriggerEvent(Collider Mover, Collider Trigger, bool Enter);
