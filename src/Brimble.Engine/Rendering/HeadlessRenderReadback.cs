namespace Brimble.Engine.Rendering;

/// <summary>The readback of a scene that nothing draws (tests, headless runs): there is never a picture.</summary>
public sealed class HeadlessRenderReadback : IRenderReadback
{
    public static readonly HeadlessRenderReadback Instance = new();

    private HeadlessRenderReadback() { }

    public bool TryRenderAndRead(Camera camera, out ReadbackImage image)
    {
        image = null!;
        Log.Warning($"Render readback is unavailable: nothing draws this scene, so camera '{camera.Name}' cannot be read back.");
        return false;
    }
}
