using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>A platform's ground seen from above as a white picture on a clear background (holes clear too), its edge smoothed over a pixel; for faces on the screens.</summary>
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
        var texture = new Texture2D(pixels, pixels, name ?? "Silhouette " + variant.name) { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        float unitsPerPixel = 2f * half / pixels;
        var px = texture.Pixels;
        for (int y = 0; y < pixels; y++)
            for (int x = 0; x < pixels; x++)
            {
                var p = new Vector2((x + 0.5f) * unitsPerPixel - half, (y + 0.5f) * unitsPerPixel - half);
                float d = ground.DistanceToEdge(p);
                float signed = ground.Contains(p) ? d : -d;
                float a = Math.Clamp(signed / unitsPerPixel + 0.5f, 0f, 1f);
                int i = (y * pixels + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        texture.MarkModified();
        return new Sprite(texture, null, Vector4.Zero, 1f, texture.Name);
    }
}
