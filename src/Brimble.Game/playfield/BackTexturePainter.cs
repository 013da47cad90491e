using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Draws background textures. Each motif is a function of the position inside its cell that
/// repeats from cell to cell, and a texture holds a whole number of cells along each side,
/// so the right edge runs on into the left one and the top into the bottom: the background's
/// scroll by whole texture units shows no seam. Motifs that shift every other row (or, for the
/// checkerboard, alternate cells) repeat only every second cell and need an even count.
/// </summary>
public static class BackTexturePainter
{
    /// <summary>Makes both versions of a background texture; a bad definition throws <see cref="AssetException"/>.</summary>
    public static BackTexture Build(BackTextureDefinition definition, string path, AssetLibrary _)
    {
        Check(definition, path);
        return new BackTexture
        {
            name = path,
            textureDark = Paint(definition, definition.darkColor, path + " (dark)"),
            textureLight = Paint(definition, definition.lightColor, path + " (light)"),
            tiling = definition.tiling,
            offset = definition.offset,
            moveOnlyUp = definition.moveOnlyUp,
        };
    }

    /// <summary>Whether a motif repeats only every second cell.</summary>
    public static bool NeedsEvenRepeats(BackTexturePattern pattern) =>
        pattern is BackTexturePattern.Dots or BackTexturePattern.Triangles or BackTexturePattern.Checks;

    /// <summary>Draws one version of the texture: <paramref name="color"/> where the motif is, transparent elsewhere.</summary>
    public static Texture2D Paint(BackTextureDefinition d, Color color, string name)
    {
        var texture = new Texture2D(d.size, d.size, name) { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Bilinear };
        int n = d.repeats;
        // Half a pixel of soft edge, in cell units: the same in every cell and at every size.
        float aa = 0.75f * n / d.size;
        float w = Math.Clamp(d.weight, 0.02f, 1f);
        texture.Generate((u, v) =>
        {
            float coverage = 1f - SmoothStep(-aa, aa, Distance(d.pattern, u * n, v * n, w));
            return color.WithAlpha(color.A * coverage);
        });
        return texture;
    }

    /// <summary>Signed distance, in cell units, from a point (cell coordinates) to the motif: negative inside.</summary>
    public static float Distance(BackTexturePattern pattern, float cu, float cv, float w)
    {
        float row = MathF.Floor(cv);
        float fv = cv - row;
        float fu = Frac(cu);
        float shifted = Frac(cu + (((int)row & 1) == 1 ? 0.5f : 0f));
        switch (pattern)
        {
            case BackTexturePattern.Dots:
            {
                float dx = shifted - 0.5f, dy = fv - 0.5f;
                return MathF.Sqrt(dx * dx + dy * dy) - 0.45f * w;
            }
            case BackTexturePattern.Stripes:
                return Band(Frac(cu + cv), w);
            case BackTexturePattern.Waves:
                return Band(Frac(cv + 0.18f * MathF.Sin(MathF.Tau * cu)), w * 0.8f);
            case BackTexturePattern.Zigzag:
                return Band(Frac(cv + 0.35f * MathF.Abs(2f * fu - 1f)), w * 0.7f);
            case BackTexturePattern.Triangles:
            {
                // An upright triangle: apex at the top, base near the bottom, scaled by the weight.
                float s = 0.4f * MathF.Max(w, 0.1f) + 0.1f;
                float x = shifted - 0.5f, y = fv - 0.5f;
                float bottom = -s - y;
                float side = (MathF.Abs(x) * 2f + y - s) / MathF.Sqrt(5f);
                return MathF.Max(bottom, side);
            }
            case BackTexturePattern.Checks:
            {
                float cell = MathF.Floor(cu) + row;
                bool filled = ((int)cell & 1) == 0;
                float edge = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
                return filled ? -edge : edge;
            }
            case BackTexturePattern.Rings:
            {
                float dx = fu - 0.5f, dy = fv - 0.5f;
                return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 0.3f) - 0.12f * w;
            }
            case BackTexturePattern.Crosses:
            {
                float x = MathF.Abs(fu - 0.5f), y = MathF.Abs(fv - 0.5f);
                float arm = 0.34f, thick = 0.1f * w + 0.03f;
                float a = MathF.Max(x - arm, y - thick), b = MathF.Max(x - thick, y - arm);
                return MathF.Min(a, b);
            }
            case BackTexturePattern.Diamonds:
                return (MathF.Abs(fu - 0.5f) + MathF.Abs(fv - 0.5f)) - 0.45f * w;
            default:
                return 1f;
        }
    }

    private static void Check(BackTextureDefinition d, string path)
    {
        if (!Enum.IsDefined(d.pattern)) throw new AssetException($"Background texture '{path}': unknown pattern {(int)d.pattern}.");
        if (d.size is < 8 or > 2048) throw new AssetException($"Background texture '{path}': size {d.size} is outside 8 to 2048 pixels.");
        if (d.repeats < 1 || d.size % d.repeats != 0)
            throw new AssetException($"Background texture '{path}': {d.repeats} repeats do not divide the size {d.size}, so the texture would show a seam.");
        if (NeedsEvenRepeats(d.pattern) && d.repeats % 2 != 0)
            throw new AssetException($"Background texture '{path}': the {d.pattern} pattern repeats every second cell and needs an even number of repeats, not {d.repeats}.");
        if (!(d.weight > 0f && d.weight <= 1f)) throw new AssetException($"Background texture '{path}': weight {d.weight} is outside (0, 1].");
        if (!(d.tiling.X > 0f && d.tiling.Y > 0f)) throw new AssetException($"Background texture '{path}': tiling {d.tiling} must be positive.");
    }

    /// <summary>Distance from a stripe of width <paramref name="w"/> centred at 0.5 of a repeating coordinate.</summary>
    private static float Band(float t, float w) => MathF.Abs(t - 0.5f) - 0.5f * w;

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float SmoothStep(float a, float b, float x)
    {
        float t = MathUtil.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }
}
