namespace Brimble.Engine.UI;

/// <summary>
/// How well a text reads against what is behind it, as the web's accessibility guidelines count
/// it: the ratio of the lighter colour's relative luminance to the darker one's, each plus 0.05,
/// from 1 (the same colour) to 21 (black on white). A text must reach <see cref="MinimumText"/>.
/// Colours are taken as the renderer shows them: their components are sRGB values, and a
/// translucent colour lies over what is beneath it as the renderer blends it (in those values).
/// </summary>
public static class Contrast
{
    /// <summary>The least ratio a text must reach against its background.</summary>
    public const float MinimumText = 4.5f;

    /// <summary>The relative luminance of an opaque colour, from 0 (black) to 1 (white); its alpha is ignored.</summary>
    public static float Luminance(Color c) =>
        0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>The contrast ratio of two opaque colours, from 1 to 21, the same either way round.</summary>
    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The ratio of <paramref name="text"/>, which may be translucent, over <paramref name="background"/> (taken as opaque: lay a translucent one over what is beneath it first, with <see cref="Over"/>).</summary>
    public static float OfText(Color text, Color background)
    {
        var opaque = background with { A = 1f };
        return Ratio(Over(text, opaque), opaque);
    }

    /// <summary>Whether <paramref name="text"/> reaches <see cref="MinimumText"/> over <paramref name="background"/>.</summary>
    public static bool Readable(Color text, Color background) => OfText(text, background) >= MinimumText;

    /// <summary><paramref name="top"/> blended over <paramref name="beneath"/> as the renderer draws it; opaque when <paramref name="beneath"/> is.</summary>
    public static Color Over(Color top, Color beneath)
    {
        float a = Math.Clamp(top.A, 0f, 1f);
        return new Color(
            top.R * a + beneath.R * (1f - a),
            top.G * a + beneath.G * (1f - a),
            top.B * a + beneath.B * (1f - a),
            a + beneath.A * (1f - a));
    }

    /// <summary>
    /// Of <paramref name="candidates"/>, the one that reads best over <paramref name="background"/>
    /// (the first of equals): the ink for a text whose background changes, such as the play field's
    /// colour theme. Each candidate keeps its own alpha.
    /// </summary>
    public static Color BestOn(Color background, params ReadOnlySpan<Color> candidates)
    {
        if (candidates.IsEmpty) throw new ArgumentException("At least one candidate colour is needed.", nameof(candidates));
        var best = candidates[0];
        float bestRatio = OfText(best, background);
        for (int i = 1; i < candidates.Length; i++)
        {
            float r = OfText(candidates[i], background);
            if (r > bestRatio)
            {
                best = candidates[i];
                bestRatio = r;
            }
        }
        return best;
    }

    private static float Linear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
