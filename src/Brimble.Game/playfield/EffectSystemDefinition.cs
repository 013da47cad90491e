using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>One particle system of a legendary ball effect: the motif it stamps into the paint, and how it emits.</summary>
public sealed class EffectSystemDefinition
{
    public EffectMotif motif;
    public ParticleShapeType shape = ParticleShapeType.Sphere;

    /// <summary>The emitter's radius, as a share of the ball's radius.</summary>
    public float radius = 0.7f;

    /// <summary>Start colours: each particle a random blend of the first and last.</summary>
    public List<Color> colors = new() { Color.White };

    /// <summary>Particles per second.</summary>
    public float rate = 12f;

    /// <summary>Start size range in world units.</summary>
    public Vector2 size = new(0.5f, 0.8f);

    /// <summary>Lifetime range in seconds.</summary>
    public Vector2 lifetime = new(0.4f, 0.7f);

    /// <summary>Start speed range in units per second.</summary>
    public Vector2 speed = new(0f, 0.2f);
}
