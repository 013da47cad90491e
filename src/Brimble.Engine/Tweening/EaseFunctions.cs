/*
 * Turns linear tween progress into eased progress, as pure arithmetic with no state between calls.
 * Evaluate answers the two commonest curves itself and hands the others to the switch in
 * EvaluateAny, which leans on Square for powers and OutBounce for the three bounce curves.
 * Progress is not clamped on entry: polynomial curves extrapolate outside 0..1, while the
 * exponential, circular and elastic ones guard the ends where their formulas need it.
 */
using System.Runtime.CompilerServices;

namespace Brimble.Engine.Tweening;

/// <summary>Evaluates the <see cref="Ease"/> curves: 0 maps to 0 and 1 to 1; Back and Elastic overshoot in between.</summary>
public static class EaseFunctions
{
    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Sets the depth of the overshoot: with 1.70158, OutBack peaks near 1.1 at about t = 0.58.
    /// </summary>
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so that InBack ends at BackC3 - BackC1 = 1.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>The eased progress for linear progress <paramref name="t"/> (normally 0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t)
    {
        // The default ease and linear are most tweens of a frame: no table jump for them.
        if (ease == Ease.OutQuad) return t * (2f - t);
        if (ease == Ease.Linear) return t;
        return EvaluateAny(ease, t);
    }

    /// <summary>
    /// Covers every Ease member, including the two Evaluate has already answered, so it is also
    /// correct when called alone.
    /// </summary>
    private static float EvaluateAny(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The second half mirrors the first through u = 2 - 2t, which falls from 1 to 0: t =
            // 0.75 gives u = 0.5 and 1 - 0.25 / 2 = 0.875. Both halves give 0.5 at the middle, so
            // there is no jump.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { float u = -2f * t + 2f; return t < 0.5f ? 4f * t * t * t : 1f - u * u * u / 2f; }
            case Ease.InQuart: return Square(t * t);
            case Ease.OutQuart: { float u = 1f - t; return 1f - Square(u * u); }
            case Ease.InOutQuart: { float u = -2f * t + 2f; return t < 0.5f ? 8f * Square(t * t) : 1f - Square(u * u) / 2f; }
            case Ease.InQuint: return Square(t * t) * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - Square(u * u) * u; }
            case Ease.InOutQuint: { float u = -2f * t + 2f; return t < 0.5f ? 16f * Square(t * t) * t : 1f - Square(u * u) * u / 2f; }
            // The power alone would start at 2^-10, about 0.001, so the guard makes the start
            // exactly 0.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Max keeps a t slightly past 1 from taking the root of a negative number, which would
            // give NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - Square(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Square(2f * t)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Square(-2f * t + 2f))) + 1f) / 2f;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + BackC3 * u * u * u + BackC1 * u * u; }
            case Ease.InOutBack:
                return t < 0.5f
                    ? Square(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Square(2f * t - 2f) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f;
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            // The 11.125 offset puts the sine at -1 when t = 0.5, so both halves meet at 0.5.
            case Ease.InOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half runs a full bounce at double speed and half height: t = 0.25 gives (1 -
            // OutBounce(0.5)) / 2 = (1 - 0.765625) / 2, about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float Square(float x) => x * x;

    private static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first arc reaches 1 at t = 1 / d1. Each later arc is the same
        // parabola, shifted to its own midpoint and raised so that it touches 1 at both ends;
        // changing one constant alone breaks the joins.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
