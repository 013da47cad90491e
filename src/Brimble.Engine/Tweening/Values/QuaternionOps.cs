using System.Numerics;

namespace Brimble.Engine.Tweening;

/// <summary>
/// Rotations interpolate by spherical interpolation. A relative rotation tween turns by
/// <c>change</c> after its start rotation (<see cref="Quaternion.Concatenate"/>: start, then change);
/// an incremental loop turns once more by the start-to-end rotation per loop.
/// </summary>
internal readonly struct QuaternionOps : IValueOps<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    public static Quaternion Relative(Quaternion start, Quaternion change) =>
        Quaternion.Normalize(Quaternion.Concatenate(start, change));

    public static Quaternion Increment(Quaternion value, Quaternion start, Quaternion end, int loops)
    {
        // The per-loop turn d satisfies end = start followed by d.
        Quaternion d = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Inverse(start), end));
        float w = Math.Clamp(d.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f) return value;
        var axis = new Vector3(d.X / s, d.Y / s, d.Z / s);
        Quaternion turn = Quaternion.CreateFromAxisAngle(axis, angle * loops);
        return Quaternion.Normalize(Quaternion.Concatenate(value, turn));
    }
}
