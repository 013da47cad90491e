using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.UI.Sprites;

/// <summary>
/// The game's UI art, generated: rounded rectangles for nine-sliced panels and buttons, discs,
/// rings, stars, a coin and the screens' icons. All are white on transparent (the coin with
/// greys), so an image's colour tints them (the glow fades out from its middle); all are made at <see cref="PixelsPerUnit"/> texture
/// pixels per UI unit and anti-aliased, and each is made once and shared. A sprite's pixels are
/// painted when it is first drawn (or by <see cref="PaintAll"/>), not when a screen is composed.
/// </summary>
public static class UiSprites
{
    /// <summary>Texture pixels per UI unit of every generated sprite.</summary>
    public const float PixelsPerUnit = 2f;

    /// <summary>The natural size of an icon, in UI units.</summary>
    public const float IconSize = 128f;

    private static readonly Dictionary<string, Sprite> cache = new();
    private static readonly Lock gate = new();

    /// <summary>A rounded rectangle for nine-slicing: corners of <paramref name="radius"/> UI units keep their shape at any size.</summary>
    public static Sprite RoundedRect(float radius) =>
        Cached($"rounded:{Check(radius)}", () => Panel(radius, 0f, 0f, "RoundedRect"));

    /// <summary>The rim of a rounded rectangle, <paramref name="thickness"/> UI units wide, nine-sliced.</summary>
    public static Sprite RoundedRectOutline(float radius, float thickness) =>
        Cached($"outline:{Check(radius)}:{Check(thickness)}", () => Panel(radius, thickness, 0f, "RoundedRectOutline"));

    /// <summary>A rounded rectangle whose edge fades out over <paramref name="blur"/> UI units: a soft shadow or glow, nine-sliced.</summary>
    public static Sprite SoftRect(float radius, float blur) =>
        Cached($"soft:{Check(radius)}:{Check(blur)}", () => Panel(radius, 0f, blur, "SoftRect"));

    /// <summary>A filled circle <paramref name="diameter"/> UI units across.</summary>
    public static Sprite Disc(float diameter = 128f) =>
        Cached($"disc:{Check(diameter)}", () => Shape("Disc", diameter, [new(p => Sdf.Circle(p, new Vector2(50f), 49f))]));

    /// <summary>A circle's rim, <paramref name="thickness"/> UI units wide, <paramref name="diameter"/> across.</summary>
    public static Sprite Ring(float diameter = 128f, float thickness = 12f) =>
        Cached($"ring:{Check(diameter)}:{Check(thickness)}", () =>
        {
            float t = Math.Clamp(thickness / diameter * 100f, 0.5f, 49f);
            return Shape("Ring", diameter, [new(p => Sdf.Ring(p, new Vector2(50f), 49f - t / 2f, t))]);
        });

    /// <summary>A soft round glow <paramref name="diameter"/> UI units across: full in its middle, fading smoothly to nothing at its edge.</summary>
    public static Sprite Glow(float diameter = 128f) =>
        Cached($"glow:{Check(diameter)}", () =>
        {
            int px = Math.Max(4, (int)MathF.Ceiling(diameter * PixelsPerUnit));
            var texture = new Texture2D(px, px, "Glow") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
            texture.Generate((u, v) =>
            {
                float r = MathF.Min(1f, Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f);
                float k = 1f - r;
                return Color.White with { A = k * k * (3f - 2f * k) };
            });
            return new Sprite(texture, null, Vector4.Zero, px / diameter, "Glow");
        });

    public static Sprite Star(float size = IconSize) => Icon(UiIcon.Star, size);

    public static Sprite Coin(float size = IconSize) => Icon(UiIcon.Coin, size);

    /// <summary>One of the screens' icons, <paramref name="size"/> UI units square.</summary>
    public static Sprite Icon(UiIcon icon, float size = IconSize) =>
        Cached($"icon:{icon}:{Check(size)}", () => Shape(icon.ToString(), size, IconShapes.For(icon)));

    /// <summary>
    /// Paints every sprite made so far whose pixels still wait (each is painted when it is first
    /// drawn): after the first frame, so that a screen's first showing finds its art made.
    /// </summary>
    public static void PaintAll()
    {
        Sprite[] made;
        lock (gate) made = [.. cache.Values];
        foreach (var sprite in made) sprite.Texture.Paint();
    }

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var s)) return s;
            s = make();
            cache[key] = s;
            return s;
        }
    }

    private static float Check(float v)
    {
        if (!float.IsFinite(v) || v < 0f || v > 2048f) throw new ArgumentOutOfRangeException(nameof(v), $"A generated sprite cannot be made with {v} UI units.");
        return v;
    }

    private static Sprite Shape(string name, float size, IReadOnlyList<SdfLayer> layers)
    {
        int px = Math.Max(4, (int)MathF.Ceiling(size * PixelsPerUnit));
        var texture = SpriteRasterizer.Render(name, px, 100f, layers);
        return new Sprite(texture, null, Vector4.Zero, px / size, name);
    }

    /// <summary>
    /// A nine-slice panel: corners of <paramref name="radius"/> (plus any blur) on each side and
    /// a two-pixel stretchable middle; with a thickness only the rim is drawn.
    /// </summary>
    private static Sprite Panel(float radius, float thickness, float blur, string name)
    {
        float ppu = PixelsPerUnit;
        int corner = (int)MathF.Ceiling((radius + blur) * ppu) + 2;
        int size = corner * 2 + 2;
        // In pixels: the shape's edge one pixel inside the texture, blur inside the rest.
        float r = radius * ppu, b = blur * ppu, t = thickness * ppu;
        var centre = new Vector2(size / 2f);
        var half = new Vector2(size / 2f - 1f - b);
        Func<Vector2, float> d = p => Sdf.Box(p, centre, half, MathF.Min(r, half.X));
        if (t > 0f)
        {
            var box = d;
            d = p => Sdf.Subtract(box(p), Sdf.Box(p, centre, half - new Vector2(t), MathF.Max(0f, MathF.Min(r, half.X) - t)));
        }
        Texture2D texture;
        if (b > 0f)
        {
            texture = Texture2D.Deferred(size, size, name, px => PixelRows.For(size, size, y =>
            {
                for (int x = 0; x < size; x++)
                {
                    float dist = d(new Vector2(x + 0.5f, y + 0.5f));
                    // Smooth falloff from the edge outwards over the blur.
                    float k = Math.Clamp(1f - (dist + b * 0.5f) / b, 0f, 1f);
                    k = k * k * (3f - 2f * k);
                    int i = (y * size + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)MathF.Round(k * 255f);
                }
            }));
            texture.WrapMode = TextureWrapMode.Clamp;
            texture.FilterMode = FilterMode.Bilinear;
        }
        else
        {
            texture = SpriteRasterizer.Render(name, size, size, [new SdfLayer(d)], filter: FilterMode.Bilinear);
        }
        return new Sprite(texture, null, new Vector4(corner, corner, corner, corner), ppu, name);
    }
}
