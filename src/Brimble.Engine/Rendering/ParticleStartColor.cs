/*
 * Pairs a colour mode with the colours or gradient that mode needs; the factories fill all four
 * fields, and Evaluate reads only those its mode uses.
 */
namespace Brimble.Engine.Rendering;

/// <summary>How a new particle's colour is chosen (see <see cref="ParticleColorMode"/>).</summary>
public readonly record struct ParticleStartColor(ParticleColorMode Mode, Color ColorA, Color ColorB, Gradient? Gradient)
{
    public static ParticleStartColor Constant(Color color) => new(ParticleColorMode.Color, color, color, null);
    /// <summary>
    /// The random number is the blend position: 0 gives a, 0.25 lies a quarter of the way to b.
    /// </summary>
    public static ParticleStartColor Between(Color a, Color b) => new(ParticleColorMode.TwoColors, a, b, null);
    /// <summary>
    /// Ignores the random number, so particles born at the same cycle time match. The gradient is
    /// held by reference, so a later SetKeys on it changes these colours too.
    /// </summary>
    public static ParticleStartColor OverCycle(Gradient gradient) => new(ParticleColorMode.Gradient, Color.White, Color.White, gradient);
    /// <summary>
    /// Ignores the cycle time; the random number is the gradient position.
    /// </summary>
    public static ParticleStartColor RandomFrom(Gradient gradient) => new(ParticleColorMode.RandomColor, Color.White, Color.White, gradient);

    public static implicit operator ParticleStartColor(Color color) => Constant(color);

    /// <summary>The colour for a particle born at <paramref name="cycleTime"/> (0..1), with <paramref name="random"/> in 0..1.</summary>
    public Color Evaluate(float cycleTime, float random) => Mode switch
    {
        ParticleColorMode.TwoColors => Color.Lerp(ColorA, ColorB, random),
        ParticleColorMode.Gradient => Gradient?.Evaluate(cycleTime) ?? Color.White,
        ParticleColorMode.RandomColor => Gradient?.Evaluate(random) ?? Color.White,
        _ => ColorA,
    };
}
