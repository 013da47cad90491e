namespace Brimble.Engine.Rendering;

/// <summary>
/// A picture read back from the GPU, rows from the bottom up: 8-bit red, green and blue per
/// pixel, and, when it was read with them (<see cref="FromRgba"/>), the alphas drawn there too.
/// </summary>
public sealed class ReadbackImage
{
    private byte[]? rgb;

    /// <summary>A picture of red, green and blue alone.</summary>
    public ReadbackImage(int width, int height, byte[] rgb)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        CheckSize(width, height, rgb.Length, 3, "RGB");
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    private ReadbackImage(int width, int height, byte[] rgba, bool _)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>A picture as the GPU holds it, four bytes per pixel (red, green, blue, alpha); the array is kept, not copied.</summary>
    public static ReadbackImage FromRgba(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        CheckSize(width, height, rgba.Length, 4, "RGBA");
        return new ReadbackImage(width, height, rgba, true);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Three bytes per pixel, red first (worked out from <see cref="Rgba"/> on first use when the picture was read with its alphas).</summary>
    public byte[] Rgb => rgb ??= ToRgb(Rgba!);

    /// <summary>Four bytes per pixel, red first and alpha last (255 where an opaque thing was drawn, the clear colour's elsewhere); null when the picture was read without its alphas.</summary>
    public byte[]? Rgba { get; }

    public int PixelCount => Width * Height;

    /// <summary>The red channel of pixel <paramref name="index"/>, 0 to 255.</summary>
    public byte Red(int index) => Rgba is { } rgba ? rgba[index * 4] : rgb![index * 3];

    private static void CheckSize(int width, int height, int length, int channels, string what)
    {
        if (width < 0 || height < 0 || length != (long)width * height * channels)
            throw new ArgumentException($"A {width} x {height} {what} picture needs {(long)width * height * channels} bytes, not {length}.");
    }

    private static byte[] ToRgb(byte[] rgba)
    {
        var result = new byte[rgba.Length / 4 * 3];
        for (int i = 0, j = 0; j < result.Length; i += 4, j += 3)
        {
            result[j] = rgba[i];
            result[j + 1] = rgba[i + 1];
            result[j + 2] = rgba[i + 2];
        }
        return result;
    }
}
