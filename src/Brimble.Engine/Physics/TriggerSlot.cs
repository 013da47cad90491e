using System.Numerics;

namespace Brimble.Engine.Physics;

/// <summary>A trigger filed in a grid column, with a copy of its bounds so that a query reads them in a row.</summary>
internal readonly record struct TriggerSlot(Collider Trigger, Vector3 Min, Vector3 Max);
