using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// Draws the effect motifs as white shapes on transparent (the particle colour tints them),
/// each pixel covered in proportion to how many of its 4 x 4 sample points fall inside the
/// shape. The textures never change once made and are shared by every ball.
/// </summary>
public static class EffectMotifs
{
    public const int Size = 64;

    private static readonly Lock gate = new();
    private static readonly Dictionary<EffectMotif, Texture2D> cache = new();

    public static Texture2D Texture(EffectMotif motif)
    {
        lock (gate)
        {
            if (cache.TryGetValue(motif, out var t)) return t;
            t = Draw(motif);
            cache[motif] = t;
            return t;
        }
    }

    private static Texture2D Draw(EffectMotif motif)
    {
        var t = new Texture2D(Size, Size, "Motif " + motif) { WrapMode = TextureWrapMode.Clamp };
        const int n = 4;
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                float covered = 0f;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        // Sample points in -1..1 each way, y up.
                        float x = ((px + (sx + 0.5f) / n) / Size) * 2f - 1f;
                        float y = ((py + (sy + 0.5f) / n) / Size) * 2f - 1f;
                        covered += Coverage(motif, x, y);
                    }
                t.Pixels[(py * Size + px) * 4 + 0] = 255;
                t.Pixels[(py * Size + px) * 4 + 1] = 255;
                t.Pixels[(py * Size + px) * 4 + 2] = 255;
                t.Pixels[(py * Size + px) * 4 + 3] = (byte)MathF.Round(covered / (n * n) * 255f);
            }
        }
        t.MarkModified();
        return t;
    }

    /// <summary>How opaque the motif is at (x, y), both in -1..1.</summary>
    public static float Coverage(EffectMotif motif, float x, float y)
    {
        switch (motif)
        {
            case EffectMotif.Dot:
                return x * x + y * y <= 0.8f * 0.8f ? 1f : 0f;
            case EffectMotif.Dollar:
                return Dollar(x, y) ? 1f : 0f;
            case EffectMotif.Coin:
            {
                float r = MathF.Sqrt(x * x + y * y);
                if (r > 0.85f) return 0f;
                return MathF.Abs(r - 0.62f) < 0.07f ? 0.45f : 1f;
            }
            case EffectMotif.Heart:
            {
                // The classic heart curve, scaled to fill the square.
                float hx = x * 1.25f, hy = y * 1.25f + 0.15f;
                float a = hx * hx + hy * hy - 1f;
                return a * a * a - hx * hx * hy * hy * hy <= 0f ? 1f : 0f;
            }
            case EffectMotif.Leaf:
            {
                // Two overlapping discs make a pointed leaf, turned 45 degrees, with a short stem.
                float u = (x + y) * 0.7071f, v = (y - x) * 0.7071f;
                bool blade = (u * u + (v - 0.55f) * (v - 0.55f) <= 1.05f) && (u * u + (v + 0.55f) * (v + 0.55f) <= 1.05f) && MathF.Abs(u) < 0.85f;
                bool stem = v > -0.08f && v < 0.08f && u < -0.6f && u > -0.95f;
                return blade || stem ? 1f : 0f;
            }
            case EffectMotif.Star:
                return Star(x, y) ? 1f : 0f;
            case EffectMotif.Confetti:
            {
                const float c = 0.9397f, s = 0.3420f; // turned by 20 degrees
                float u = x * c - y * s, v = x * s + y * c;
                return MathF.Abs(u) <= 0.5f && MathF.Abs(v) <= 0.32f ? 1f : 0f;
            }
            case EffectMotif.Ring:
            {
                float r = MathF.Sqrt(x * x + y * y);
                return r >= 0.55f && r <= 0.85f ? 1f : 0f;
            }
            case EffectMotif.Blade:
            {
                // A tall thin blade leaning to one side as it rises.
                float t = (y + 0.9f) / 1.8f;
                if (t < 0f || t > 1f) return 0f;
                float centre = 0.25f * t * t;
                float half = 0.16f * (1f - t) + 0.01f;
                return MathF.Abs(x - centre) <= half ? 1f : 0f;
            }
            case EffectMotif.Streak:
            {
                float across = 1f - MathF.Abs(y) / 0.45f;
                return across > 0f && x > -0.95f ? MathUtil.Clamp01(across * 2f) * MathUtil.Clamp01((x + 1f) * 0.8f) : 0f;
            }
            default:
                return 0f;
        }
    }

    private static bool Dollar(float x, float y)
    {
        bool bar = MathF.Abs(x) <= 0.07f && MathF.Abs(y) <= 0.9f;
        // An S of two open rings: the upper one open to the lower right, the lower one to the upper left.
        bool upper = Ring(x, y - 0.33f, 0.33f, 0.1f) && !(x > 0.05f && y < 0.33f && y > 0.12f);
        bool lower = Ring(x, y + 0.33f, 0.33f, 0.1f) && !(x < -0.05f && y > -0.33f && y < -0.12f);
        return bar || upper || lower;
    }

    private static bool Ring(float x, float y, float radius, float halfWidth) =>
        MathF.Abs(MathF.Sqrt(x * x + y * y) - radius) <= halfWidth;

    private static bool Star(float x, float y)
    {
        // Point-in-polygon over the ten corners of a five-pointed star.
        Span<float> px = stackalloc float[10];
        Span<float> py = stackalloc float[10];
        for (int i = 0; i < 10; i++)
        {
            float r = (i & 1) == 0 ? 0.95f : 0.4f;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            px[i] = r * MathF.Cos(a);
            py[i] = r * MathF.Sin(a) - 0.05f;
        }
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            if ((py[i] > y) != (py[j] > y) && x < (px[j] - px[i]) * (y - py[i]) / (py[j] - py[i]) + px[i]) inside = !inside;
        }
        return inside;
    }
}
