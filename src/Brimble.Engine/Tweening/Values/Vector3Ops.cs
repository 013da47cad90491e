/*
 * Supplies componentwise Vector3 arithmetic to value tweens, holding no state.
 */
using System.Numerics;

namespace Brimble.Engine.Tweening;

internal readonly struct Vector3Ops : IValueOps<Vector3>
{
    /// <summary>
    /// At t = 1 float rounding can leave the result slightly off b.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Relative(Vector3 start, Vector3 change) => start + change;
    public static Vector3 Increment(Vector3 value, Vector3 start, Vector3 end, int loops) => value + (end - start) * loops;
}
