using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Renders every skin's icon from its own model, once, when the game starts in a window: the
/// models are laid out in a grid before an orthographic camera of their own, drawn once into
/// one atlas cleared to transparent black, read back with its alpha (which is where the models
/// are), and each skin's <see cref="Skin.skinRend"/> becomes its cell of the atlas. A headless
/// run has no pictures to read, so its skins keep no icon.
/// </summary>
public sealed class SkinIcons
{
    /// <summary>Pixels of one icon, across and up.</summary>
    public const int CellPixels = 128;

    public const int Columns = 8;

    /// <summary>World units a cell covers: the ball and a little room.</summary>
    public const float CellUnits = 2.3f;

    /// <summary>Where the models stand while they are drawn: far from everything else on their layer.</summary>
    public static readonly Vector3 StudioPosition = new(0f, -400f, 0f);

    /// <summary>The models lean back a little, so the icon shows their top as well.</summary>
    public const float TiltDegrees = 14f;

    /// <summary>The atlas of the last rendering, or null.</summary>
    public Texture2D? Atlas { get; private set; }

    /// <summary>Draws the icons of <paramref name="skins"/> and hands each its sprite; without a window it does nothing. Tells whether it drew.</summary>
    public bool Render(IReadOnlyList<Skin> skins, Scene scene)
    {
        var readback = RenderWorld.Of(scene).Readback;
        if (readback is HeadlessRenderReadback || skins.Count == 0) return false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int rows = (skins.Count + Columns - 1) / Columns;
        int width = Columns * CellPixels, height = rows * CellPixels;

        var studio = new GameObject(scene, "Skin Icon Studio") { Layer = Layers.Skins };
        studio.Transform.Position = StudioPosition;
        var target = new RenderTexture(width, height, depthBuffer: true, name: "Skin icons");
        var cameraObject = new GameObject(scene, "Skin Icon Camera", studio.Transform) { Layer = Layers.Skins };
        // Looking the way the skin panel's camera looks (along −Z), at the models' fronts.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, 50f);
        cameraObject.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = rows * CellUnits / 2f;
        camera.Aspect = (float)width / height;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 100f;
        camera.CullingMask = Layers.SkinsMask;
        camera.ClearFlags = CameraClearFlags.Color;
        camera.TargetTexture = target;
        camera.Enabled = false;

        var models = new GameObject(scene, "Models", studio.Transform) { Layer = Layers.Skins };
        for (int i = 0; i < skins.Count; i++)
        {
            var source = skins[i].skinObject;
            var mesh = source?.GetComponent<MeshFilter>()?.Mesh;
            var material = source?.GetComponent<MeshRenderer>()?.SharedMaterial;
            if (mesh is null) continue;
            int column = i % Columns, row = i / Columns;
            var model = new GameObject(scene, "Icon " + skins[i].ID, models.Transform) { Layer = Layers.Skins };
            // Column 0 at the left of the picture: the camera looks along −Z, so its right is world −X.
            model.Transform.LocalPosition = new Vector3(-((column + 0.5f) * CellUnits - Columns * CellUnits / 2f), (rows / 2f - row - 0.5f) * CellUnits, 0f);
            model.Transform.LocalRotation = MathUtil.Euler(TiltDegrees, 180f, 0f);
            model.AddComponent<MeshFilter>().Mesh = mesh;
            model.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        bool ok = readback.TryRenderAndRead(camera, out var picture) && Compose(picture, width, height, out var atlas) && (Atlas = atlas) is not null;
        scene.Destroy(studio);
        if (!ok)
        {
            Log.Warning("Skins: the icons could not be drawn; the skin button keeps its own picture.");
            return false;
        }
        for (int i = 0; i < skins.Count; i++)
        {
            int column = i % Columns, row = i / Columns;
            // Atlas rows count from the bottom; the grid's first row is the top one.
            var region = new UiRect(column * CellPixels, (rows - 1 - row) * CellPixels, CellPixels, CellPixels);
            skins[i].skinRend = new Sprite(Atlas!, region, pixelsPerUnit: 1f, name: "Skin icon " + skins[i].ID);
        }
        Log.Info($"Skins: {skins.Count} icons drawn from their models in {clock.Elapsed.TotalMilliseconds:0} ms.");
        return true;
    }

    /// <summary>The atlas from the picture read back with its alphas, which are each pixel's coverage. False when the picture has another size or no alphas.</summary>
    public static bool Compose(ReadbackImage picture, int width, int height, out Texture2D atlas)
    {
        atlas = new Texture2D(width, height, "Skin icons") { FilterMode = FilterMode.Bilinear };
        if (picture.Width != width || picture.Height != height || picture.Rgba is not { } rgba) return false;
        rgba.CopyTo(atlas.Pixels, 0);
        atlas.MarkModified();
        return true;
    }
}
