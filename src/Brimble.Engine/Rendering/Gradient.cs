namespace Brimble.Engine.Rendering;

/// <summary>
/// Colours along 0..1: colour keys and alpha keys, each sorted by time. Before the first key
/// and after the last the end keys hold; a gradient with no keys is opaque white.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [];
    private GradientAlphaKey[] alphaKeys = [];

    public Gradient() { }

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey>? alphaKeys = null)
    {
        SetKeys(colorKeys, alphaKeys ?? [new GradientAlphaKey(1f, 0f)]);
    }

    /// <summary>A blend from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color from, Color to) => new(
        [new GradientColorKey(from, 0f), new GradientColorKey(to, 1f)],
        [new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f)]);

    /// <summary>Colours spread evenly from 0 to 1, each with its own alpha.</summary>
    public static Gradient Evenly(params Color[] colors)
    {
        if (colors.Length == 0) return new Gradient();
        var c = new GradientColorKey[colors.Length];
        var a = new GradientAlphaKey[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            float t = colors.Length == 1 ? 0f : (float)i / (colors.Length - 1);
            c[i] = new GradientColorKey(colors[i], t);
            a[i] = new GradientAlphaKey(colors[i].A, t);
        }
        return new Gradient(c, a);
    }

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>Replaces the keys; times are clamped to 0..1 and sorted (keys of equal time keep their order).</summary>
    public void SetKeys(IEnumerable<GradientColorKey> colors, IEnumerable<GradientAlphaKey> alphas)
    {
        colorKeys = colors.Select(k => k with { Time = MathUtil.Clamp01(k.Time) }).OrderBy(k => k.Time).ToArray();
        alphaKeys = alphas.Select(k => k with { Time = MathUtil.Clamp01(k.Time) }).OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1).</summary>
    public Color Evaluate(float time)
    {
        float t = float.IsNaN(time) ? 0f : MathUtil.Clamp01(time);
        var rgb = EvaluateColor(t);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        if (colorKeys.Length == 0) return Color.White;
        if (t <= colorKeys[0].Time) return colorKeys[0].Color;
        for (int i = 1; i < colorKeys.Length; i++)
        {
            var b = colorKeys[i];
            if (t > b.Time) continue;
            if (Mode == GradientMode.Fixed) return b.Color;
            var a = colorKeys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
        }
        return colorKeys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        if (alphaKeys.Length == 0) return 1f;
        if (t <= alphaKeys[0].Time) return alphaKeys[0].Alpha;
        for (int i = 1; i < alphaKeys.Length; i++)
        {
            var b = alphaKeys[i];
            if (t > b.Time) continue;
            if (Mode == GradientMode.Fixed) return b.Alpha;
            var a = alphaKeys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
        }
        return alphaKeys[^1].Alpha;
    }
}
