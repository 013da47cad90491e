using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// A background texture as written under assets/BackTextures: a motif repeated a whole number
/// of times across a square texture, drawn in two versions (for dark and for light colour
/// packs), and how the background places and scrolls it.
/// </summary>
public sealed class BackTextureDefinition
{
    public BackTexturePattern pattern;

    /// <summary>Side of the square texture in pixels.</summary>
    public int size = 256;

    /// <summary>Cells of the motif along each side; it divides <see cref="size"/>, so the texture repeats without a seam.</summary>
    public int repeats = 4;

    /// <summary>How much of a cell the motif fills, from 0 (hairline) to 1 (the whole cell).</summary>
    public float weight = 0.5f;

    /// <summary>The motif's colour on dark packs: its colour multiplies the background, its alpha is the motif's strength.</summary>
    public Color darkColor = new(0.78f, 0.78f, 0.86f, 0.55f);

    /// <summary>The motif's colour on light and special packs.</summary>
    public Color lightColor = new(0.86f, 0.86f, 0.92f, 0.5f);

    public Vector2 tiling = Vector2.One;
    public Vector2 offset;
    public bool moveOnlyUp;
}
