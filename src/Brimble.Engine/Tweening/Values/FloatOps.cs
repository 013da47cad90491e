/*
 * Gives value tweens their plain float arithmetic.
 */
namespace Brimble.Engine.Tweening;

internal readonly struct FloatOps : IValueOps<float>
{
    /// <summary>
    /// Unclamped: from 10 to 20, t = 1.1 gives 21.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Relative(float start, float change) => start + change;
    public static float Increment(float value, float start, float end, int loops) => value + (end - start) * loops;
}
