using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// The window's readback: draws one camera into its target texture with the window's renderer
/// and hands the picture back as it is there, RGBA rows from the bottom up. It works only on the window's own
/// thread while the window is open; otherwise it says why in the log.
/// </summary>
public sealed class WindowRenderReadback : IRenderReadback
{
    private readonly GameWindow window;
    private readonly Scene scene;

    public WindowRenderReadback(GameWindow window, Scene scene)
    {
        this.window = window;
        this.scene = scene;
    }

    public bool TryRenderAndRead(Camera camera, out ReadbackImage image)
    {
        image = null!;
        if (camera.TargetTexture is null)
        {
            Log.Warning($"Readback: camera '{camera.GameObject.Name}' has no target texture.");
            return false;
        }
        Engine.Rendering.Texture2D pixels;
        try
        {
            pixels = window.Renderer.RenderCameraAndRead(scene, camera);
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            Log.Warning($"Readback of camera '{camera.GameObject.Name}' failed: {e.Message}");
            return false;
        }
        image = ReadbackImage.FromRgba(pixels.Width, pixels.Height, pixels.Pixels);
        return true;
    }
}
