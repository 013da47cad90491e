namespace Brimble.Engine.Rendering;

public enum RenderTextureRequestKind
{
    /// <summary>Free the GPU image; it is made again, opaque black, when next used.</summary>
    Release,

    /// <summary>Fill the image with a colour (and clear its depth when asked).</summary>
    Clear,
}
