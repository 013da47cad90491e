namespace Brimble.Engine.Rendering;

/// <summary>
/// A picture read back from the GPU: 8-bit red, green and blue per pixel, rows from the bottom
/// up, and the picture's alpha when the one who read it kept it.
/// </summary>
public sealed class ReadbackImage
{
    public ReadbackImage(int width, int height, byte[] rgb, byte[]? alpha = null)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        if (width < 0 || height < 0 || rgb.Length != (long)width * height * 3)
            throw new ArgumentException($"A {width} x {height} RGB picture needs {(long)width * height * 3} bytes, not {rgb.Length}.");
        if (alpha is not null && alpha.Length != (long)width * height)
            throw new ArgumentException($"A {width} x {height} picture's alpha needs {(long)width * height} bytes, not {alpha.Length}.");
        Width = width;
        Height = height;
        Rgb = rgb;
        Alpha = alpha;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Three bytes per pixel, red first.</summary>
    public byte[] Rgb { get; }

    /// <summary>One byte per pixel: the alpha drawn there (255 where an opaque thing was drawn, the clear colour's elsewhere); null when not kept.</summary>
    public byte[]? Alpha { get; }

    public int PixelCount => Width * Height;

    /// <summary>The red channel of pixel <paramref name="index"/>, 0 to 255.</summary>
    public byte Red(int index) => Rgb[index * 3];
}
