namespace Brimble.Engine.Rendering;

/// <summary>
/// Draws a camera now and brings the picture back to the CPU, for diagnostics. The host that
/// draws the scene provides it (<see cref="RenderWorld.Readback"/>); without one the scene has
/// <see cref="HeadlessRenderReadback"/>, which has no pictures to give.
/// </summary>
public interface IRenderReadback
{
    /// <summary>
    /// Draws <paramref name="camera"/> into its <see cref="Camera.TargetTexture"/> at once and
    /// reads that whole texture back as 8-bit RGB (with its alphas, where the host keeps them),
    /// then makes the screen the render target again.
    /// False, with a log line saying why, when that cannot be done.
    /// </summary>
    bool TryRenderAndRead(Camera camera, out ReadbackImage image);
}
