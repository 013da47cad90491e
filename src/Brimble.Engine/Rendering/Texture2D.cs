namespace Brimble.Engine.Rendering;

/// <summary>
/// An RGBA image held on the CPU, 8 bits per channel. Pixel (0, 0) is the bottom-left one, so
/// texture coordinate v = 0 is the bottom row. Every change bumps <see cref="Version"/>, and the
/// renderer uploads the pixels again before they are next drawn.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] data;
    private Action<byte[]>? painter;
    private readonly object paintGate = new();

    public Texture2D(int width, int height, string name = "Texture") : base(width, height, name)
    {
        data = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> writes the first time anything reads or
    /// writes them (<see cref="Pixels"/>, a draw's upload, <see cref="Paint"/> ahead of that on
    /// another thread): a picture made for a screen not yet shown costs nothing until it is.
    /// It is painted once, whichever thread asks first; the others wait for it.
    /// </summary>
    public static Texture2D Deferred(int width, int height, string name, Action<byte[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture2D(width, height, name) { painter = paint };
    }

    /// <summary>False while a deferred texture's pixels wait to be painted.</summary>
    public bool IsPainted => Volatile.Read(ref painter) is null;

    /// <summary>Paints a deferred texture's pixels now, if they are not yet; any thread may call it.</summary>
    public void Paint()
    {
        if (Volatile.Read(ref painter) is null) return;
        lock (paintGate)
        {
            if (painter is not { } paint) return;
            paint(data);
            Volatile.Write(ref painter, null);
        }
    }

    private byte[] pixels
    {
        get
        {
            Paint();
            return data;
        }
    }

    /// <summary>Counts the changes; starts at 1.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The pixels, row by row from the bottom, 4 bytes (R, G, B, A) each. Call <see cref="MarkModified"/> after writing them directly.</summary>
    public byte[] Pixels => pixels;

    public void MarkModified() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        var px = pixels;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        Paint();
        Write(Offset(x, y), color);
        Version++;
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color color)
    {
        Paint();
        for (int i = 0; i < data.Length; i += 4) Write(i, color);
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
        Paint();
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
        data[i] = ToByte(c.R);
        data[i + 1] = ToByte(c.G);
        data[i + 2] = ToByte(c.B);
        data[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)MathF.Round((v < 0f ? 0f : v > 1f ? 1f : v) * 255f);
}
