/*
 * Supplies componentwise Vector4 arithmetic to value tweens, with progress left unclamped.
 */
using System.Numerics;

namespace Brimble.Engine.Tweening;

internal readonly struct Vector4Ops : IValueOps<Vector4>
{
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public static Vector4 Relative(Vector4 start, Vector4 change) => start + change;
    /// <summary>
    /// A loops of 0 adds nothing, so the first loop shows the plain interpolation.
    /// </summary>
    public static Vector4 Increment(Vector4 value, Vector4 start, Vector4 end, int loops) => value + (end - start) * loops;
}
