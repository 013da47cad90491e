using System.Numerics;

namespace Brimble.Engine.Physics;

/// <summary>
/// A contact that began during a step, waiting to be told: <see cref="Normal"/> points from
/// <see cref="A"/> towards <see cref="B"/> and <see cref="RelativeVelocity"/> is B's velocity relative to A's.
/// </summary>
internal readonly record struct CollisionEvent(Collider A, Collider B, Vector3 RelativeVelocity, Vector3 Point, Vector3 Normal);
