namespace Brimble.Engine.Rendering;

/// <summary>An image a material can show: pixels on the CPU (<see cref="Texture2D"/>) or drawn on the GPU (<see cref="RenderTexture"/>).</summary>
public abstract class Texture
{
    protected Texture(int width, int height, string name)
    {
        if (width < 1 || height < 1 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be 1 to 16384 pixels each way, not {width} x {height}.");
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
