using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>The colour it was born with.</summary>
    public Color StartColor;

    /// <summary>The size it was born with, in world units.</summary>
    public float StartSize;

    /// <summary>How long it lives in all, in seconds.</summary>
    public float Lifetime;

    /// <summary>How long it has lived, in seconds.</summary>
    public float Age;

    /// <summary>Its age as a share of its lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathF.Min(Age / Lifetime, 1f) : 1f;

    public readonly float RemainingLifetime => MathF.Max(Lifetime - Age, 0f);
}
