namespace Brimble.Game;

/// <summary>The repeating motifs a background texture is drawn with.</summary>
public enum BackTexturePattern
{
    /// <summary>Round dots, every other row shifted by half a cell.</summary>
    Dots,
    /// <summary>Diagonal stripes.</summary>
    Stripes,
    /// <summary>Horizontal bands that swing up and down once per cell.</summary>
    Waves,
    /// <summary>Upright triangles, every other row shifted by half a cell.</summary>
    Triangles,
    /// <summary>Chevron bands.</summary>
    Zigzag,
    /// <summary>A soft checkerboard.</summary>
    Checks,
    /// <summary>One ring per cell.</summary>
    Rings,
    /// <summary>One plus sign per cell.</summary>
    Crosses,
    /// <summary>One diamond per cell.</summary>
    Diamonds,
}
