/*
 * Moves Vector2 tweens along a straight line, both components sharing one eased progress.
 */
using System.Numerics;

namespace Brimble.Engine.Tweening;

internal readonly struct Vector2Ops : IValueOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Relative(Vector2 start, Vector2 change) => start + change;
    /// <summary>
    /// From (0, 0) to (4, 2), loop 3 adds (12, 6).
    /// </summary>
    public static Vector2 Increment(Vector2 value, Vector2 start, Vector2 end, int loops) => value + (end - start) * loops;
}
