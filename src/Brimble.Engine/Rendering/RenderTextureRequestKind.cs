namespace Brimble.Engine.Rendering;

public enum RenderTextureRequestKind
{
    /// <summary>Free the GPU image; it is made again, opaque black, when next used.</summary>
    Release,

    /// <summary>Fill the image with a colour (and clear its depth when asked).</summary>
    Clear,

    /// <summary>
    /// Grow what is drawn into the black around it by a number of texels: each black texel within
    /// that distance of a coloured one takes the colour of its nearest coloured neighbour.
    /// </summary>
    Spread,
}
