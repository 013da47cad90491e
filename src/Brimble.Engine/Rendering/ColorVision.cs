using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>The colour visions the paint is checked for: the usual one, and the three common deficiencies.</summary>
public enum ColorVisionDeficiency
{
    /// <summary>Trichromatic vision: the colour as it is.</summary>
    None,

    /// <summary>No red (long-wave) cones.</summary>
    Protanopia,

    /// <summary>No green (middle-wave) cones.</summary>
    Deuteranopia,

    /// <summary>No blue (short-wave) cones.</summary>
    Tritanopia,
}

/// <summary>
/// How colours look to the common colour-vision deficiencies, and how far apart two colours are
/// for every one of them. A deficiency is simulated with the matrices of Machado, Oliveira and
/// Fernandes (2009) at full severity, applied to linear RGB; a distance is the CIE 1976 ΔE*ab
/// between the two colours in CIELAB (D65), so about 2 is just noticeable and tens are plainly
/// different. <see cref="SafeShade"/> finds how far a colour must be darkened to stay apart from
/// a background for everyone, keeping its hue.
/// </summary>
public static class ColorVision
{
    /// <summary>The least distance, for every vision, that counts as clearly distinguishable paint on its ground.</summary>
    public const float MinimumDistance = 25f;

    /// <summary>Every vision checked, the usual one first.</summary>
    public static readonly ColorVisionDeficiency[] All =
        [ColorVisionDeficiency.None, ColorVisionDeficiency.Protanopia, ColorVisionDeficiency.Deuteranopia, ColorVisionDeficiency.Tritanopia];

    private static readonly Matrix4x4 Protan = Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f);
    private static readonly Matrix4x4 Deutan = Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f);
    private static readonly Matrix4x4 Tritan = Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f);

    /// <summary>How <paramref name="color"/> (sRGB, alpha ignored and kept) looks with <paramref name="vision"/>.</summary>
    public static Color Simulate(Color color, ColorVisionDeficiency vision)
    {
        if (vision == ColorVisionDeficiency.None) return color;
        var m = vision switch
        {
            ColorVisionDeficiency.Protanopia => Protan,
            ColorVisionDeficiency.Deuteranopia => Deutan,
            _ => Tritan,
        };
        var lin = new Vector3(ToLinear(color.R), ToLinear(color.G), ToLinear(color.B));
        float r = m.M11 * lin.X + m.M12 * lin.Y + m.M13 * lin.Z;
        float g = m.M21 * lin.X + m.M22 * lin.Y + m.M23 * lin.Z;
        float b = m.M31 * lin.X + m.M32 * lin.Y + m.M33 * lin.Z;
        return new Color(ToSrgb(r), ToSrgb(g), ToSrgb(b), color.A);
    }

    /// <summary>The CIE 1976 distance of two colours as <paramref name="vision"/> sees them.</summary>
    public static float Distance(Color a, Color b, ColorVisionDeficiency vision = ColorVisionDeficiency.None) =>
        Vector3.Distance(Lab(Simulate(a, vision)), Lab(Simulate(b, vision)));

    /// <summary>The smallest distance of two colours over every vision of <see cref="All"/>.</summary>
    public static float WorstDistance(Color a, Color b)
    {
        float worst = float.PositiveInfinity;
        foreach (var v in All) worst = MathF.Min(worst, Distance(a, b, v));
        return worst;
    }

    /// <summary>
    /// The factor (1 or less) that darkens <paramref name="color"/> enough for it to stay at least
    /// <paramref name="minimum"/> from <paramref name="background"/> for every vision: 1 when it
    /// already does, otherwise the first of a fine descending series that reaches it (or that
    /// comes furthest, when none does).
    /// </summary>
    public static float SafeShade(Color color, Color background, float minimum = MinimumDistance)
    {
        float best = 1f, bestDistance = WorstDistance(color, background);
        if (bestDistance >= minimum) return 1f;
        for (float k = 0.98f; k >= 0.2f; k -= 0.02f)
        {
            float d = WorstDistance(Shade(color, k), background);
            if (d >= minimum) return k;
            if (d > bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best;
    }

    /// <summary><paramref name="color"/> darkened by <paramref name="factor"/> in linear light (its hue and alpha kept).</summary>
    public static Color Shade(Color color, float factor) =>
        new(ToSrgb(ToLinear(color.R) * factor), ToSrgb(ToLinear(color.G) * factor), ToSrgb(ToLinear(color.B) * factor), color.A);

    /// <summary>CIELAB (L*, a*, b*) of an sRGB colour, D65 white.</summary>
    public static Vector3 Lab(Color c)
    {
        float r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));

        static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : (24389f / 27f * t + 16f) / 116f;
    }

    private static float ToLinear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    private static float ToSrgb(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
    }

    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, b, c, 0f, d, e, f, 0f, g, h, i, 0f, 0f, 0f, 0f, 1f);
}
