using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.UI;

/// <summary>
/// A picture for UI images: a region of a texture (in pixels, from the bottom left), with
/// optional nine-slice borders in pixels (left, bottom, right, top) that keep their size when
/// the image is stretched. <see cref="PixelsPerUnit"/> says how many texture pixels make one UI
/// unit: the generated sprites are made at 2 pixels per unit so they stay crisp when scaled up.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, UiRect? region = null, Vector4 border = default, float pixelsPerUnit = 1f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = region ?? new UiRect(0, 0, texture.Width, texture.Height);
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.XMax > texture.Width || r.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(region), $"The sprite region {r} does not lie inside the {texture.Width} x {texture.Height} texture '{texture.Name}'.");
        if (pixelsPerUnit <= 0f || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Pixels per unit must be positive, not {pixelsPerUnit}.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > r.Width || border.Y + border.W > r.Height)
            throw new ArgumentOutOfRangeException(nameof(border), $"The borders {border} do not fit the {r.Width} x {r.Height} sprite.");
        Texture = texture;
        Region = r;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public Texture2D Texture { get; }
    public UiRect Region { get; }

    /// <summary>Nine-slice borders in texture pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }
    public string Name { get; }

    /// <summary>The sprite's natural size in UI units.</summary>
    public Vector2 Size => Region.Size / PixelsPerUnit;

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The texture coordinates of the region's lower left and upper right corners.</summary>
    public Vector2 UvMin => new(Region.X / Texture.Width, Region.Y / Texture.Height);
    public Vector2 UvMax => new(Region.XMax / Texture.Width, Region.YMax / Texture.Height);

    public override string ToString() => $"{Name} ({Region.Width} x {Region.Height})";
}
