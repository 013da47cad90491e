/*
 * Does the arithmetic of colour tweens channel by channel, alpha included, adding no clamp of its
 * own.
 */
namespace Brimble.Engine.Tweening;

internal readonly struct ColorOps : IValueOps<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    public static Color Relative(Color start, Color change) =>
        new(start.R + change.R, start.G + change.G, start.B + change.B, start.A + change.A);

    /// <summary>
    /// With red going from 0.2 to 0.5 and loops 2, a value of 0.3 becomes 0.9.
    /// </summary>
    public static Color Increment(Color value, Color start, Color end, int loops) =>
        new(value.R + (end.R - start.R) * loops, value.G + (end.G - start.G) * loops,
            value.B + (end.B - start.B) * loops, value.A + (end.A - start.A) * loops);
}
