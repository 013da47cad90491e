using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// On the paint camera: after each frame's updates it publishes where that camera looks from,
/// so the ground's shader can lay the paint texture on the platform: "_CameraMatrix" (the
/// camera object's world-to-local matrix) and "_ModelSize" (its orthographic size, twice, then 0, 0).
/// <see cref="LogRed"/> is a debugging aid that nothing in the game calls.
/// </summary>
public sealed class CameraScript : Component
{
    public Camera? projectionCamera;
    public RenderTexture? renderTexture;
    public float speed;
    public int kernelIndex;
    public string textureNameID = "DepthTexture";
    public Vector3[] result = [];

    protected override void Awake() => projectionCamera ??= GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (!projectionCamera.Alive()) return;
        var globals = ShaderGlobals.Of(Scene);
        globals.SetMatrix(ShaderProperties.CameraMatrix, Transform.WorldToLocalMatrix);
        float size = projectionCamera!.OrthographicSize;
        globals.SetVector(ShaderProperties.ModelSize, new Vector4(size, size, 0f, 0f));
    }

    /// <summary>
    /// Draws the main camera into <see cref="renderTexture"/>, reads the picture back, puts the
    /// main camera back on the screen, and writes the sum of the red channel over every pixel
    /// (each from 0 to 1) to the log. Where the picture cannot be read back (nothing draws the
    /// scene) the readback says so in the log and nothing more happens.
    /// </summary>
    public void LogRed()
    {
        var world = RenderWorld.Of(Scene);
        var main = world.MainCamera;
        if (main is null)
        {
            Log.Warning("LogRed: the scene has no main camera to read.");
            return;
        }
        if (renderTexture is null)
        {
            Log.Warning("LogRed: there is no render texture to draw the main camera into.");
            return;
        }
        bool read;
        ReadbackImage image;
        main.TargetTexture = renderTexture;
        try
        {
            read = world.Readback.TryRenderAndRead(main, out image);
        }
        catch (Exception e)
        {
            Log.Error("LogRed: the main camera could not be read back", e);
            return;
        }
        finally
        {
            main.TargetTexture = null;
        }
        if (!read) return;
        double red = 0;
        for (int i = 0; i < image.PixelCount; i++) red += image.Red(i) / 255.0;
        Log.Diagnostic(red.ToString(CultureInfo.InvariantCulture));
    }
}
