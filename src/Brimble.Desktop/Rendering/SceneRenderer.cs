using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// Draws a scene's rendering model with raylib. Each frame the scene's cameras draw in order of
/// depth, each into its render texture or into the game's view on the screen, after clearing as
/// its flags say. A camera draws the backdrop first, then the opaque meshes, then the
/// transparent meshes, sprites and particles from far to near; particles of the screen sorting
/// layer are left to the UI pass, which draws them among the canvases. Meshes and textures go to
/// the GPU when first drawn and again when their version changes. Needs an open window.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuResources resources;
    private readonly UiRenderer ui;
    private readonly Dictionary<string, ShaderProgram> programs = new();
    private readonly ShaderProgram lit, ground, unlit, paint, background;
    private readonly Engine.Rendering.Mesh screenQuad = Primitives.Quad(2f, 2f);
    private readonly ParticleDrawer particleDrawer;
    private readonly Engine.Rendering.Material fallbackMaterial = new(ShaderNames.Lit);
    private readonly List<Camera> cameras = new();
    private readonly List<MeshRenderer> backdrops = new();
    private readonly List<(MeshRenderer renderer, Engine.Rendering.Material material, ShaderProgram program)> opaque = new();
    private readonly List<Transparent> transparent = new();
    private readonly HashSet<string> reported = new();
    private long frame;
    private int meshDraws, sprites;
    private bool disposed;

    public SceneRenderer()
    {
        if (!Rl.Raylib.IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window (and its GPU context) first.");
        resources = new GpuResources();
        var white = resources.White;
        var black = resources.Black;
        lit = new ShaderProgram(ShaderNames.Lit, ShaderSources.MeshVertex, ShaderSources.LitFragment,
            [ShaderProperties.Color], [ShaderProperties.Specular], [ShaderProperties.MainTex], [white]);
        ground = new ShaderProgram(ShaderNames.Ground, ShaderSources.MeshVertex, ShaderSources.GroundFragment,
            [ShaderProperties.Color, ShaderProperties.TintColor], [ShaderProperties.Specular, ShaderProperties.ShineStrength],
            [ShaderProperties.MainTex, ShaderProperties.ShineTex], [black, black]);
        unlit = new ShaderProgram(ShaderNames.Unlit, ShaderSources.MeshVertex, ShaderSources.UnlitFragment,
            [ShaderProperties.Color], [], [ShaderProperties.MainTex], [white]);
        paint = new ShaderProgram(ShaderNames.Paint, ShaderSources.MeshVertex, ShaderSources.PaintFragment,
            [ShaderProperties.Color], [], [ShaderProperties.MainTex], [white]);
        background = new ShaderProgram(ShaderNames.Background, ShaderSources.BackgroundVertex, ShaderSources.BackgroundFragment,
            [ShaderProperties.Color], [], [ShaderProperties.MainTex], [white]);
        programs[ShaderNames.Lit] = lit;
        programs[ShaderNames.Ground] = ground;
        programs[ShaderNames.Unlit] = unlit;
        programs[ShaderNames.Paint] = paint;
        programs[ShaderNames.Particle] = unlit;
        programs[ShaderNames.Sprite] = unlit;
        programs[ShaderNames.Background] = background;
        particleDrawer = new ParticleDrawer(resources);
        ui = new UiRenderer(resources, particleDrawer);
    }

    /// <summary>The UI pass, drawn after the cameras.</summary>
    internal UiRenderer Ui => ui;

    /// <summary>Frames drawn so far.</summary>
    public long FrameNumber => frame;

    public RenderStats LastFrame { get; private set; }

    /// <summary>How many times a mesh was sent to the GPU (first use or a new version).</summary>
    public int MeshUploads => resources.MeshUploads;

    /// <summary>How many times texture pixels were sent to the GPU.</summary>
    public int TextureUploads => resources.TextureUploads;

    /// <summary>How many GPU render textures were made (first use and after each release).</summary>
    public int RenderTargetsCreated => resources.RenderTargetsCreated;

    /// <summary>Draws every camera of <paramref name="scene"/>; screen cameras draw into <paramref name="view"/> (window pixels).</summary>
    public void Render(Scene scene, ViewRect view)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        frame++;
        resources.BeginFrame(frame);
        meshDraws = sprites = 0;
        particleDrawer.BeginFrame();

        Rl.Rlgl.DrawRenderBatchActive();
        var savedProjection = Rl.Rlgl.GetMatrixProjection();
        var savedModelView = Rl.Rlgl.GetMatrixModelview();

        var world = RenderWorld.Of(scene);
        var globals = ShaderGlobals.Of(scene);
        cameras.Clear();
        cameras.AddRange(world.Cameras);
        // Stable: cameras of equal depth keep the order in which they were enabled.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
        // The window is cleared just before the first camera that draws on it (or the UI, when
        // none does), not at the frame's start: the cameras that draw into render textures come
        // first, and a software renderer would otherwise finish the window's clear on its own
        // before switching to their targets and load the cleared window back afterwards.
        bool windowCleared = false, screenFresh = true;
        foreach (var camera in cameras)
        {
            bool onScreen = camera.TargetTexture is null;
            if (onScreen && !windowCleared) windowCleared = ClearWindow();
            if (RenderCamera(camera, view, world, globals, screenFresh && onScreen) && onScreen) screenFresh = false;
        }
        if (!windowCleared) ClearWindow();

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.Viewport(0, 0, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        Rl.Rlgl.SetMatrixProjection(savedProjection);
        Rl.Rlgl.SetMatrixModelView(savedModelView);
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
        ui.Render(scene, view);
        LastFrame = new RenderStats(cameras.Count, meshDraws, sprites, particleDrawer.Drawn);
    }

    /// <summary>The pixels of a render texture as they are on the GPU, bottom row first.</summary>
    public Engine.Rendering.Texture2D ReadPixels(RenderTexture texture)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return resources.ReadPixels(texture);
    }

    /// <summary>
    /// Draws <paramref name="camera"/> alone into its target texture now, in the middle of a
    /// frame, and reads that texture back; the matrices and viewport of the frame being drawn
    /// are put back afterwards, so the rest of the frame is unaffected.
    /// </summary>
    public Engine.Rendering.Texture2D RenderCameraAndRead(Scene scene, Camera camera)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var target = camera.TargetTexture ?? throw new InvalidOperationException($"Camera '{camera.GameObject.Name}' has no target texture to draw into.");
        Rl.Rlgl.DrawRenderBatchActive();
        var savedProjection = Rl.Rlgl.GetMatrixProjection();
        var savedModelView = Rl.Rlgl.GetMatrixModelview();
        var view = new ViewRect(0, 0, target.Width, target.Height);
        RenderCamera(camera, view, RenderWorld.Of(scene), ShaderGlobals.Of(scene));
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.Viewport(0, 0, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        Rl.Rlgl.SetMatrixProjection(savedProjection);
        Rl.Rlgl.SetMatrixModelView(savedModelView);
        return resources.ReadPixels(target);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var p in programs.Values.Distinct()) p.Dispose();
        ui.Dispose();
        resources.Dispose();
    }

    /// <summary>Draws one camera; false when it had nothing to do and was skipped.</summary>
    private bool RenderCamera(Camera camera, ViewRect view, RenderWorld world, ShaderGlobals globals, bool screenFresh = false)
    {
        Collect(camera, world);
        var rt = camera.TargetTexture;
        // A camera that only clears the depth and has nothing to draw leaves no trace: skip it
        // (the skin page's camera while its page is closed).
        if (camera.ClearFlags is CameraClearFlags.DepthOnly or CameraClearFlags.Nothing
            && backdrops.Count == 0 && opaque.Count == 0 && transparent.Count == 0)
            return false;

        float aspect;
        if (rt is not null)
        {
            Rl.Raylib.BeginTextureMode(resources.GetRenderTarget(rt));
            aspect = (float)rt.Width / rt.Height;
        }
        else
        {
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.Viewport(view.X, Rl.Raylib.GetRenderHeight() - view.Y - view.Height, view.Width, view.Height);
            aspect = view.Aspect;
        }

        // On a screen cleared a moment ago the backdrop paints every pixel of the view: the
        // camera's own clear would be overdrawn.
        if (!(screenFresh && rt is null && backdrops.Count > 0 && camera.ClearFlags != CameraClearFlags.Nothing))
            Clear(camera, rt is null ? view : null);

        Rl.Rlgl.SetMatrixProjection(RaylibMath.ToRaylib(camera.ProjectionMatrix));
        Rl.Rlgl.SetMatrixModelView(RaylibMath.ToRaylib(camera.ViewMatrix));
        SetFrameValues(camera, world, globals, aspect);

        bool depth = rt is null || rt.DepthBuffer;

        // The backdrop, behind everything: its quad is given in clip space on the far plane.
        // With a depth buffer it is drawn after the opaque meshes, so that the depth test spares
        // the pixels they cover; without one it is drawn first, under them.
        if (!depth) DrawBackdrops(depthTest: false);
        Rl.Rlgl.EnableBackfaceCulling();
        if (depth) Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        foreach (var (renderer, material, program) in opaque) DrawMesh(renderer, material, program);
        if (depth) DrawBackdrops(depthTest: true);

        // Transparent things read the depth but leave it alone, far ones first.
        Rl.Rlgl.DisableDepthMask();
        transparent.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance));
        foreach (var item in transparent)
        {
            switch (item.What)
            {
                case MeshRenderer mr:
                    DrawMesh(mr, item.Material!, item.Program!);
                    break;
                case SpriteRenderer sr:
                    DrawSprite(sr);
                    break;
                case ParticleSystem ps:
                    particleDrawer.Draw(ps, camera);
                    break;
                case TextMesh tm:
                    DrawTextMesh(tm);
                    break;
            }
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();

        if (rt is not null) Rl.Raylib.EndTextureMode();
        return true;
    }

    private void DrawBackdrops(bool depthTest)
    {
        if (backdrops.Count == 0) return;
        Rl.Rlgl.DrawRenderBatchActive();
        if (depthTest) Rl.Rlgl.EnableDepthTest();
        else Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        foreach (var b in backdrops)
        {
            if (!resources.TryGetMesh(screenQuad, out var quad)) break;
            background.SetMaterial(b.SharedMaterial!, resources, Color.White);
            Rl.Raylib.DrawMesh(quad, background.Material, Matrix4x4.Identity);
            meshDraws++;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Clears the whole window, bars beside the view included, to black; true.</summary>
    private static bool ClearWindow()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Raylib.ClearBackground(Rl.Color.Black);
        return true;
    }

    private static void Clear(Camera camera, ViewRect? screen)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing) return;
        Rl.Rlgl.DrawRenderBatchActive();
        if (screen is ViewRect v) Rl.Raylib.BeginScissorMode(v.X, v.Y, v.Width, v.Height);
        Rl.Rlgl.EnableDepthMask();
        if (camera.ClearFlags == CameraClearFlags.DepthOnly)
        {
            Rl.Rlgl.ColorMask(false, false, false, false);
            Rl.Rlgl.ClearScreenBuffers();
            Rl.Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            Rl.Raylib.ClearBackground(RaylibMath.ToRaylib(camera.BackgroundColor));
        }
        if (screen is not null) Rl.Raylib.EndScissorMode();
    }

    private void SetFrameValues(Camera camera, RenderWorld world, ShaderGlobals globals, float aspect)
    {
        Vector3 lightDirection = new(0.3f, -1f, 0.4f), lightColor = Vector3.Zero;
        // The first light meant for a layer this camera draws.
        foreach (var l in world.Lights)
        {
            if ((l.CullingMask & camera.CullingMask) == 0) continue;
            lightDirection = l.Direction;
            lightColor = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            break;
        }
        var ambient = globals.AmbientLight;
        var values = new FrameValues(
            Vector3.Normalize(lightDirection),
            lightColor,
            new Vector3(ambient.R, ambient.G, ambient.B),
            camera.Transform.Position,
            globals.GetMatrix(ShaderProperties.CameraMatrix),
            globals.GetVector(ShaderProperties.ModelSize),
            aspect);
        lit.SetFrameValues(values);
        ground.SetFrameValues(values);
        unlit.SetFrameValues(values);
        paint.SetFrameValues(values);
        background.SetFrameValues(values);
    }

    private void Collect(Camera camera, RenderWorld world)
    {
        backdrops.Clear();
        opaque.Clear();
        transparent.Clear();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!camera.SeesLayer(r.GameObject.Layer)) continue;
            switch (r)
            {
                case MeshRenderer mr:
                {
                    var material = mr.SharedMaterial ?? fallbackMaterial;
                    if (material.Shader == ShaderNames.Background)
                    {
                        backdrops.Add(mr);
                        continue;
                    }
                    if (mr.Mesh is null) continue;
                    var program = ProgramFor(material.Shader);
                    bool blended = material.Shader is ShaderNames.Particle or ShaderNames.Sprite
                                   || (program != ground && material.Color.A < 0.999f);
                    if (blended) transparent.Add(new Transparent(mr, material, program, mr.SortingOrder, Distance(mr.Transform.Position)));
                    else opaque.Add((mr, material, program));
                    break;
                }
                case SpriteRenderer sr:
                    transparent.Add(new Transparent(sr, null, null, sr.SortingOrder, Distance(sr.Transform.Position)));
                    break;
                case TextMesh tm when tm.Text.Length > 0:
                    transparent.Add(new Transparent(tm, null, null, tm.SortingOrder, Distance(tm.Transform.Position)));
                    break;
            }
        }
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0 || ParticleDrawer.OnScreenLayer(ps) || !camera.SeesLayer(ps.GameObject.Layer)) continue;
            transparent.Add(new Transparent(ps, null, null, ps.SortingOrder, Distance(ps.Transform.Position)));
        }

        float Distance(Vector3 p) => Vector3.Dot(p - eye, forward);
    }

    private ShaderProgram ProgramFor(string shader)
    {
        if (programs.TryGetValue(shader, out var p)) return p;
        if (reported.Add("shader:" + shader)) Log.Warning($"Unknown shader '{shader}': drawing it as {ShaderNames.Lit}.");
        return lit;
    }

    private void DrawMesh(MeshRenderer renderer, Engine.Rendering.Material material, ShaderProgram program)
    {
        var mesh = renderer.Mesh;
        if (mesh is null || !resources.TryGetMesh(mesh, out var gpu)) return;
        program.SetMaterial(material, resources, Color.White);
        Rl.Raylib.DrawMesh(gpu, program.Material, RaylibMath.ToRaylib(renderer.Transform.LocalToWorldMatrix));
        meshDraws++;
    }

    private void DrawSprite(SpriteRenderer sprite)
    {
        var texture = resources.GetTexture(sprite.Sprite, resources.White);
        var tint = sprite.Color * (sprite.SharedMaterial?.Color ?? Color.White);
        var m = sprite.Transform.LocalToWorldMatrix;
        float hw = sprite.Size.X * 0.5f, hh = sprite.Size.Y * 0.5f;
        float u0 = sprite.FlipX ? 1f : 0f, u1 = 1f - u0;
        float v0 = sprite.FlipY ? 1f : 0f, v1 = 1f - v0;

        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.SetTexture(texture.Id);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
        var c = RaylibMath.ToRaylib(tint);
        Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(m, -hw, -hh, u0, v0);
        Corner(m, hw, -hh, u1, v0);
        Corner(m, hw, hh, u1, v1);
        Corner(m, -hw, hh, u0, v1);
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableBackfaceCulling();
        sprites++;

        static void Corner(Matrix4x4 m, float x, float y, float u, float v)
        {
            var p = Vector3.Transform(new Vector3(x, y, 0f), m);
            Rl.Rlgl.TexCoord2f(u, v);
            Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>Em size of the glyphs a 3D text is drawn from, in font pixels: enough to stay sharp at the sizes texts stand in the world.</summary>
    private const float TextMeshEmPixels = 96f;

    /// <summary>
    /// One line of 3D text: the glyphs are laid out in font pixels (y down, as the UI draws
    /// them) and drawn through the object's matrix, scaled so that one em is
    /// <see cref="TextMesh.CharacterSize"/> local units, centred on the object.
    /// </summary>
    private void DrawTextMesh(TextMesh text)
    {
        var fonts = ui.Fonts;
        var main = fonts.Primary(text.Bold);
        float em = TextMeshEmPixels;
        float spacing = text.LetterSpacing * em;
        float width = 0f;
        foreach (var rune in text.Text.EnumerateRunes())
        {
            var (face, faux) = fonts.Pick(rune.Value, text.Bold);
            width += face.Advance(rune.Value, em) + spacing + (faux ? em * 0.04f : 0f);
        }
        width -= spacing;
        float scale = text.CharacterSize / em;
        // Pixels (y down, centred) to the object's local units, then to the world.
        var toLocal = Matrix4x4.CreateTranslation(-width * 0.5f, 0f, 0f) * Matrix4x4.CreateScale(scale, -scale, scale);
        var model = toLocal * text.Transform.LocalToWorldMatrix;
        var tint = text.Color * (text.SharedMaterial?.Color ?? Color.White);
        var color = RaylibMath.ToRaylib(tint);

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.MultMatrixf(RaylibMath.ToRaylib(model));
        float x = 0f;
        // The baseline below the middle by half of ascent plus descent: the letters sit centred.
        float baseline = (main.Ascent + main.Descent) * 0.5f * em;
        foreach (var rune in text.Text.EnumerateRunes())
        {
            var (face, faux) = fonts.Pick(rune.Value, text.Bold);
            // rlgl lays 2D vertices at depth −1: a hair (1/96 em) in front of the object's plane.
            var pen = new Vector2(x, baseline);
            face.Draw(rune.Value, pen, em, color);
            if (faux) face.Draw(rune.Value, pen + new Vector2(em * 0.04f, 0f), em, color);
            x += face.Advance(rune.Value, em) + spacing + (faux ? em * 0.04f : 0f);
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.PopMatrix();
        Rl.Rlgl.EnableBackfaceCulling();
        sprites++;
    }

    private readonly record struct Transparent(object What, Engine.Rendering.Material? Material, ShaderProgram? Program, int Order, float Distance);
}
