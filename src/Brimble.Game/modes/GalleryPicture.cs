using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// A gallery item's picture, drawn from its platform as a player leaves it: the ground seen from
/// above, painted all over in broad bands of its colour pack's paints, inside its rim (and its
/// blocks) in a deep shade of the pack's background, on a clear square. Drawn on the processor
/// by scan lines (<see cref="PolygonCoverage"/>), so it needs no window and costs about a
/// millisecond; an item draws its picture once and keeps it.
/// </summary>
public static class GalleryPicture
{
    /// <summary>Pixels across a picture.</summary>
    public const int Pixels = 160;

    /// <summary>How far the rim reaches round the ground when the platform gives no width, world units.</summary>
    public const float DefaultRimWidth = 0.6f;

    /// <summary>Paint bands across the picture, and how far they lean, degrees.</summary>
    public const int Bands = 5;
    public const float BandDegrees = 35f;

    /// <summary>The picture of <paramref name="variant"/> in <paramref name="colors"/>'s paints (its own ground colour when the pack has none).</summary>
    public static Sprite Of(PlatformVariantDefinition variant, ColorPack? colors, string name)
    {
        ArgumentNullException.ThrowIfNull(variant);
        var ground = PlatformGround.Of(variant.shape);
        float rimWidth = variant.rim.width > 0f ? variant.rim.width : DefaultRimWidth;
        var rim = PlatformOutline.Offset(ground.Outline, rimWidth);

        // The square round the rim, with a hair of margin, world +z up the picture.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in rim)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        float side = MathF.Max(max.X - min.X, max.Y - min.Y) * 1.04f;
        var middle = (min + max) / 2f;

        var rimCells = new float[Pixels * Pixels];
        PolygonCoverage.Fill(rimCells, Pixels, Pixels, [ToPixels(rim, middle, side)], nonZero: true);
        var groundRings = new List<IReadOnlyList<Vector2>> { ToPixels(ground.Outline, middle, side) };
        foreach (var hole in ground.Holes) groundRings.Add(ToPixels(hole, middle, side));
        var groundCells = new float[Pixels * Pixels];
        PolygonCoverage.Fill(groundCells, Pixels, Pixels, groundRings);
        // Open holes show through; blocks stand in the rim's colour.
        var openCells = new float[Pixels * Pixels];
        var open = new List<IReadOnlyList<Vector2>>();
        for (int i = 0; i < ground.Holes.Count; i++)
            if (ground.Open[i]) open.Add(ToPixels(ground.Holes[i], middle, side));
        if (open.Count > 0) PolygonCoverage.Fill(openCells, Pixels, Pixels, open);

        var paints = Paints(colors, variant.groundColor);
        var rimColor = RimColor(colors);
        var texture = new Texture2D(Pixels, Pixels, name) { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        var px = texture.Pixels;
        float lean = BandDegrees * MathF.PI / 180f;
        var across = new Vector2(MathF.Cos(lean), MathF.Sin(lean));
        for (int y = 0; y < Pixels; y++)
            for (int x = 0; x < Pixels; x++)
            {
                int i = y * Pixels + x;
                float rimA = MathF.Max(0f, rimCells[i] - openCells[i]);
                float groundA = groundCells[i];
                if (rimA <= 0f && groundA <= 0f) continue;
                // Soft-edged bands of paint across the ground.
                float t = Vector2.Dot(new Vector2(x, y) / Pixels, across) * Bands;
                int band = (int)MathF.Floor(t);
                float f = t - band;
                var a = paints[Mod(band, paints.Length)];
                var b = paints[Mod(band + 1, paints.Length)];
                var paint = f > 0.9f ? Color.Lerp(a, b, (f - 0.9f) / 0.1f) : a;
                var c = Color.Lerp(rimColor, paint, groundA / MathF.Max(1e-3f, MathF.Max(rimA, groundA)));
                float alpha = MathF.Max(rimA, groundA);
                int j = i * 4;
                px[j] = ToByte(c.R);
                px[j + 1] = ToByte(c.G);
                px[j + 2] = ToByte(c.B);
                px[j + 3] = ToByte(alpha);
            }
        texture.MarkModified();
        return new Sprite(texture, name: name);
    }

    /// <summary>The pack's paints, or the platform's own ground colour without a pack.</summary>
    private static Color[] Paints(ColorPack? colors, Color groundColor)
    {
        if (colors is { ballPaintMaterials.Count: > 0 }) return colors.ballPaintMaterials.Select(m => m.Color with { A = 1f }).ToArray();
        return [groundColor with { A = 1f }];
    }

    /// <summary>The rim: the pack's background colour, deepened until it stands well apart from the paints.</summary>
    public static Color RimColor(ColorPack? colors)
    {
        var background = colors?.backgroundMaterial.Color ?? new Color(0.35f, 0.38f, 0.55f);
        return new Color(background.R * 0.42f, background.G * 0.42f, background.B * 0.48f, 1f);
    }

    private static List<Vector2> ToPixels(IReadOnlyList<Vector2> ring, Vector2 middle, float side)
    {
        var list = new List<Vector2>(ring.Count);
        foreach (var p in ring) list.Add(((p - middle) / side + new Vector2(0.5f)) * Pixels);
        return list;
    }

    private static int Mod(int v, int n) => ((v % n) + n) % n;

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
