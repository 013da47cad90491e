namespace Brimble.Engine.Rendering;

/// <summary>
/// An RGBA image held on the CPU, 8 bits per channel. Pixel (0, 0) is the bottom-left one, so
/// texture coordinate v = 0 is the bottom row. Every change bumps <see cref="Version"/>, and the
/// renderer uploads the pixels again before they are next drawn.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] pixels;

    public Texture2D(int width, int height, string name = "Texture") : base(width, height, name)
    {
        pixels = new byte[width * height * 4];
    }

    /// <summary>Counts the changes; starts at 1.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The pixels, row by row from the bottom, 4 bytes (R, G, B, A) each. Call <see cref="MarkModified"/> after writing them directly.</summary>
    public byte[] Pixels => pixels;

    public void MarkModified() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        Write(Offset(x, y), color);
        Version++;
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color color)
    {
        for (int i = 0; i < pixels.Length; i += 4) Write(i, color);
        Version++;
    }

    /// <summary>
    /// Writes every pixel from a function of its texture coordinate (the pixel's centre, 0..1
    /// each way). The rows of a large texture are made on several threads at once: the function
    /// must give each coordinate its colour without changing anything.
    /// </summary>
    public void Generate(Func<float, float, Color> colorAt)
    {
        ArgumentNullException.ThrowIfNull(colorAt);
        int width = Width, height = Height;
        PixelRows.For(width, height, y =>
        {
            float v = (y + 0.5f) / height;
            int i = y * width * 4;
            for (int x = 0; x < width; x++, i += 4) Write(i, colorAt((x + 0.5f) / width, v));
        });
        Version++;
    }

    /// <summary>The colour at a texture coordinate, nearest pixel, following <see cref="Texture.WrapMode"/>.</summary>
    public Color Sample(float u, float v)
    {
        int x = (int)MathF.Floor(u * Width), y = (int)MathF.Floor(v * Height);
        if (WrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }
        return GetPixel(x, y);
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} texture '{Name}'.");
        return (y * Width + x) * 4;
    }

    private void Write(int i, Color c)
    {
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)MathF.Round((v < 0f ? 0f : v > 1f ? 1f : v) * 255f);
}
