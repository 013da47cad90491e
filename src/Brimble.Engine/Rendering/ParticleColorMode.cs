namespace Brimble.Engine.Rendering;

public enum ParticleColorMode
{
    /// <summary>One colour for every particle.</summary>
    Color,

    /// <summary>A random blend between two colours, per particle.</summary>
    TwoColors,

    /// <summary>The gradient at the emitter's point in its cycle (0 at the start of the duration, 1 at its end).</summary>
    Gradient,

    /// <summary>The gradient at a random point, drawn anew for every particle.</summary>
    RandomColor,
}
