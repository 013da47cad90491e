using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.UI.Sprites;

/// <summary>One shape of a generated picture: its distance function in design units and its grey level (1 white).</summary>
internal readonly record struct SdfLayer(Func<Vector2, float> Distance, float Shade = 1f);

/// <summary>
/// Paints distance-field shapes into a texture, anti-aliased over one pixel: each layer is
/// laid over the ones before it. The rows of a large picture are painted on several threads
/// (<see cref="PixelRows"/>): a layer's distance function must change nothing. The colour channels hold the shapes' greys even where the
/// picture is transparent, so filtering never darkens the edges.
/// </summary>
internal static class SpriteRasterizer
{
    /// <summary>
    /// A <paramref name="pixels"/>-wide texture of a <paramref name="design"/>-wide design space (y up), <paramref name="height"/> pixels high (square by default),
    /// painted when it is first wanted (<see cref="Texture2D.Deferred"/>).
    /// </summary>
    public static Texture2D Render(string name, int pixels, float design, IReadOnlyList<SdfLayer> layers, int? height = null, FilterMode filter = FilterMode.Trilinear)
    {
        int w = pixels, h = height ?? pixels;
        var t = Texture2D.Deferred(w, h, name, px => Paint(px, w, h, design, layers));
        t.WrapMode = TextureWrapMode.Clamp;
        t.FilterMode = filter;
        return t;
    }

    private static void Paint(byte[] px, int w, int h, float design, IReadOnlyList<SdfLayer> layers)
    {
        float unitsPerPixel = design / w;
        PixelRows.For(w, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2((x + 0.5f) * unitsPerPixel, (y + 0.5f) * unitsPerPixel);
                float a = 0f, grey = 0f, nearestShade = layers.Count > 0 ? layers[0].Shade : 1f, nearest = float.MaxValue;
                for (int l = 0; l < layers.Count; l++)
                {
                    var layer = layers[l];
                    float d = layer.Distance(p);
                    if (d < nearest) { nearest = d; nearestShade = layer.Shade; }
                    float cover = Coverage(d / unitsPerPixel);
                    if (cover <= 0f) continue;
                    // Premultiplied "over".
                    grey = layer.Shade * cover + grey * (1f - cover);
                    a = cover + a * (1f - cover);
                }
                float g = a > 1e-4f ? grey / a : nearestShade;
                int i = (y * w + x) * 4;
                byte gb = (byte)MathF.Round(Math.Clamp(g, 0f, 1f) * 255f);
                px[i] = px[i + 1] = px[i + 2] = gb;
                px[i + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
            }
        });
    }

    /// <summary>The share of a pixel covered by a shape whose edge is <paramref name="d"/> pixels away (negative inside).</summary>
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);
}
