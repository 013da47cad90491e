namespace Brimble.Engine.Rendering;

/// <summary>A picture read back from the GPU: 8-bit red, green and blue per pixel, rows from the bottom up.</summary>
public sealed class ReadbackImage
{
    public ReadbackImage(int width, int height, byte[] rgb)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        if (width < 0 || height < 0 || rgb.Length != (long)width * height * 3)
            throw new ArgumentException($"A {width} x {height} RGB picture needs {(long)width * height * 3} bytes, not {rgb.Length}.");
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Three bytes per pixel, red first.</summary>
    public byte[] Rgb { get; }

    public int PixelCount => Width * Height;

    /// <summary>The red channel of pixel <paramref name="index"/>, 0 to 255.</summary>
    public byte Red(int index) => Rgb[index * 3];
}
