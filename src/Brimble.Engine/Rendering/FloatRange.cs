namespace Brimble.Engine.Rendering;

/// <summary>A number drawn uniformly from <see cref="Min"/> to <see cref="Max"/>, both ends possible; equal ends make a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    /// <summary>The value at <paramref name="t"/> from 0 (Min) to 1 (Max).</summary>
    public float Lerp(float t) => Min + (Max - Min) * t;
}
