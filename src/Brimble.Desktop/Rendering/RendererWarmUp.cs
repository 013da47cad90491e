using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// A small scene drawn once, off screen, before the game's first frame: a mesh in each of the
/// renderer's shaders, a backdrop, 3D text, a picture and a label. The display's GL compiles its
/// shader variants at their first draw, and that first draw is what a start waits for; done
/// while the game's scene is still being composed, the start screen's first frame finds them
/// ready. Nothing of it is presented: the game's first frame clears the window.
/// </summary>
public static class RendererWarmUp
{
    public static void Draw(GameWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        using var scene = new Scene("Warm-up");
        var target = new RenderTexture(64, 64, depthBuffer: false, name: "Warm-up paint");

        var eye = new GameObject(scene, "Warm-up Camera");
        eye.Transform.Position = new Vector3(0f, 0f, 10f);
        eye.Transform.LookAt(Vector3.Zero);
        var camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Color;
        camera.BackgroundColor = Color.Black;

        var painter = new GameObject(scene, "Warm-up Paint Camera");
        painter.Transform.Position = new Vector3(0f, 0f, 10f);
        painter.Transform.LookAt(Vector3.Zero);
        var paintCamera = painter.AddComponent<Camera>();
        paintCamera.Orthographic = true;
        paintCamera.TargetTexture = target;
        paintCamera.ClearFlags = CameraClearFlags.Nothing;
        paintCamera.Depth = -1f;

        var backdrop = new GameObject(scene, "Warm-up Backdrop").AddComponent<MeshRenderer>();
        backdrop.Material = new Material(ShaderNames.Background, "Warm-up backdrop") { Color = Color.White };

        var mesh = Primitives.Box(1f, 1f, 1f);
        float x = -3f;
        foreach (string shader in new[] { ShaderNames.Lit, ShaderNames.Ground, ShaderNames.Unlit, ShaderNames.Paint })
        {
            var go = new GameObject(scene, "Warm-up " + shader);
            go.Transform.Position = new Vector3(x, 0f, 0f);
            x += 2f;
            go.AddComponent<MeshFilter>().Mesh = mesh;
            go.AddComponent<MeshRenderer>().Material = new Material(shader, "Warm-up " + shader)
            {
                Color = shader == ShaderNames.Unlit ? new Color(1f, 1f, 1f, 0.5f) : Color.White,
                MainTexture = shader == ShaderNames.Ground ? target : null,
            };
        }
        var words = new GameObject(scene, "Warm-up Text").AddComponent<TextMesh>();
        words.Text = "?";
        words.Color = Color.White;

        var canvas = UiBuild.Canvas(scene, "Warm-up Canvas", UiLayer.Screens);
        var picture = UiBuild.Stretched(scene, canvas, "Warm-up Picture").GameObject.AddComponent<Image>();
        picture.Sprite = UiSprites.Disc();
        picture.Color = new Color(1f, 1f, 1f, 0.5f);
        UiBuild.Label(scene, canvas, "Warm-up Label", "PLAY 0", 60f, Color.White, bold: true, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f));
        UiBuild.Label(scene, canvas, "Warm-up Small", "Level 1", 40f, Color.White, bold: false, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(400f, 100f));

        // Cameras and canvases join the picture as they are enabled, at the scene's beginning.
        scene.Begin();
        var view = Letterbox.Fit(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        Rl.Raylib.BeginDrawing();
        window.Renderer.Render(scene, view);
        Rl.Rlgl.DrawRenderBatchActive();
        // Not presented: the back buffer is the game's to clear at its first frame.
    }
}
