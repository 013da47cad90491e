using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// A platform's ground seen from above as a white picture on a clear background (holes clear
/// too), anti-aliased at its edge; for faces on the screens. Drawn by scan lines
/// (<see cref="PolygonCoverage"/>), about a millisecond a picture.
/// </summary>
public static class PlatformSilhouette
{
    /// <summary>
    /// The ground of <paramref name="variant"/> drawn into a square of <paramref name="pixels"/>,
    /// fitted with a little margin (world +z up the picture, as the camera shows it).
    /// </summary>
    public static Sprite Of(PlatformVariantDefinition variant, int pixels = 128, string? name = null)
    {
        var ground = PlatformGround.Of(variant.shape);
        float half = 0f;
        foreach (var p in ground.Outline) half = MathF.Max(half, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        half = MathF.Max(half, 1f) * 1.06f;
        float pixelsPerUnit = pixels / (2f * half);
        var rings = new List<IReadOnlyList<Vector2>> { ToPixels(ground.Outline, half, pixelsPerUnit) };
        foreach (var hole in ground.Holes) rings.Add(ToPixels(hole, half, pixelsPerUnit));
        var cover = new float[pixels * pixels];
        PolygonCoverage.Fill(cover, pixels, pixels, rings);

        var texture = new Texture2D(pixels, pixels, name ?? "Silhouette " + variant.name) { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        var px = texture.Pixels;
        for (int i = 0; i < cover.Length; i++)
        {
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
            px[i * 4 + 3] = (byte)MathF.Round(Math.Clamp(cover[i], 0f, 1f) * 255f);
        }
        texture.MarkModified();
        return new Sprite(texture, null, Vector4.Zero, 1f, texture.Name);
    }

    private static List<Vector2> ToPixels(IReadOnlyList<Vector2> ring, float half, float pixelsPerUnit)
    {
        var list = new List<Vector2>(ring.Count);
        foreach (var p in ring) list.Add((p + new Vector2(half)) * pixelsPerUnit);
        return list;
    }
}
