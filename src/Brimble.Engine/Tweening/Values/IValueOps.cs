namespace Brimble.Engine.Tweening;

/// <summary>
/// Arithmetic a value tween needs for its value type. Implemented by small structs so that the
/// generic tween is specialised per type and the calls are inlined (no dispatch per frame).
/// </summary>
internal interface IValueOps<T>
{
    /// <summary>Interpolates without clamping <paramref name="t"/> (Back and Elastic overshoot).</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary>The end of a relative tween: <paramref name="change"/> applied to <paramref name="start"/>.</summary>
    static abstract T Relative(T start, T change);

    /// <summary>The value of an incremental loop: <paramref name="value"/> moved on by
    /// <paramref name="loops"/> times the change from <paramref name="start"/> to <paramref name="end"/>.</summary>
    static abstract T Increment(T value, T start, T end, int loops);
}
