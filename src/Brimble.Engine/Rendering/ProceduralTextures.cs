namespace Brimble.Engine.Rendering;

/// <summary>Textures made from a formula, for effects and themes that need no image file.</summary>
public static class ProceduralTextures
{
    public static Texture2D Solid(Color color, int size = 4)
    {
        var t = new Texture2D(size, size, "Solid");
        t.Fill(color);
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> by <paramref name="cells"/> squares.</summary>
    public static Texture2D Checker(Color a, Color b, int size = 64, int cells = 8)
    {
        var t = new Texture2D(size, size, "Checker") { FilterMode = FilterMode.Point };
        t.Generate((u, v) => (((int)(u * cells) + (int)(v * cells)) & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>A white disc that fades to transparent at its rim: the usual particle.</summary>
    public static Texture2D SoftCircle(int size = 64, float hardness = 0.5f)
    {
        var t = new Texture2D(size, size, "SoftCircle") { WrapMode = TextureWrapMode.Clamp };
        float inner = MathUtil.Clamp01(hardness) * 0.999f;
        t.Generate((u, v) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
            float a = r <= inner ? 1f : 1f - MathUtil.Clamp01((r - inner) / (1f - inner));
            return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
        });
        return t;
    }

    /// <summary>A single soft diagonal band on black, for a shine that sweeps over a surface.</summary>
    public static Texture2D ShineBand(int size = 128, float width = 0.12f)
    {
        var t = new Texture2D(size, size, "ShineBand") { WrapMode = TextureWrapMode.Repeat };
        t.Generate((u, v) =>
        {
            float d = MathF.Abs(((u + v * 0.5f) % 1f) - 0.5f);
            float k = 1f - MathUtil.Clamp01(d / width);
            k = k * k * (3f - 2f * k);
            return new Color(k, k, k, 1f);
        });
        return t;
    }

    /// <summary>A repeating pattern of soft dots on transparent, for scrolling backgrounds.</summary>
    public static Texture2D Dots(Color dot, int size = 128, int perRow = 4, float radius = 0.12f)
    {
        var t = new Texture2D(size, size, "Dots") { WrapMode = TextureWrapMode.Repeat };
        t.Generate((u, v) =>
        {
            float cu = u * perRow, cv = v * perRow;
            // Every other row shifted by half a cell.
            if (((int)cv & 1) == 1) cu += 0.5f;
            float fx = cu - MathF.Floor(cu) - 0.5f, fy = cv - MathF.Floor(cv) - 0.5f;
            float r = MathF.Sqrt(fx * fx + fy * fy);
            float a = 1f - MathUtil.Clamp01((r - radius) / 0.04f);
            return dot.WithAlpha(dot.A * a);
        });
        return t;
    }

    /// <summary>A vertical blend from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture2D VerticalGradient(Color bottom, Color top, int height = 64)
    {
        var t = new Texture2D(1, height, "Gradient") { WrapMode = TextureWrapMode.Clamp };
        t.Generate((_, v) => Color.Lerp(bottom, top, v));
        return t;
    }
}
