/*
 * Throws on bad input and otherwise returns the value to use, so a check can sit inside an
 * assignment; the sequence check only throws.
 */
namespace Brimble.Engine.Tweening;

/// <summary>Argument checks shared by the handles, with messages that say what was wrong.</summary>
internal static class TweenChecks
{
    internal static float Time(float value, string name)
    {
        // The negated test also catches NaN, which "value < 0f" would let through.
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Must be a finite number of seconds, 0 or more.");
        return value;
    }

    internal static float Scale(float value)
    {
        // 0 passes and holds the playhead still, since TweenCore.Update multiplies the frame's
        // time by the scale.
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "A time scale must be finite and 0 or more.");
        return value;
    }

    internal static int Loops(int loops)
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Use -1 to loop for ever, or a count of 1 or more.");
        // 0 becomes 1, as a count of 0 would make TweenCore.FullDuration 0 for any Duration; -1
        // passes unchanged.
        return loops == 0 ? 1 : loops;
    }

    internal static void NotInSequence(TweenCore c, string what)
    {
        if (c.Parent is not null)
            throw new InvalidOperationException($"The {what} of a tween inside a sequence can't change: set it before adding the tween.");
    }

    internal static IValueTween<T> Values<T>(TweenCore c) =>
        c as IValueTween<T> ?? throw new InvalidOperationException(
            $"This tween does not animate a value of type {typeof(T).Name}.");
}
