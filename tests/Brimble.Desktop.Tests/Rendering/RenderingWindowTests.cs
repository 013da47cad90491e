/*
 * Draws small scenes in the real window and checks the pixels that come back, along with the
 * renderer's upload and target counters, screenshots, letterboxing and thread ownership. A test
 * body is handed to fixture.Run, which runs it on the window's own thread, and builds its own
 * scene there. Frames advances that scene, Capture runs one more frame and returns its picture,
 * and At or PaintAt picks the pixel where a camera says a world point should be. The window is
 * shared across the collection, so a test that changes its size has to put it back.
 */
using System.Buffers.Binary;
using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class RenderingWindowTests(WindowFixture fixture)
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Advances the scene by n steps of a sixtieth of a second, failing if the window asks to stop.
    /// </summary>
    private static void Frames(GameWindow w, Engine.Scene scene, int n)
    {
        for (int i = 0; i < n; i++) Assert.True(w.RunFrame(scene, Frame));
    }

    /// <summary>
    /// The request has to come before the frame it is to record. That frame also moves the scene on
    /// by one step, so tests count it in their timing.
    /// </summary>
    private static Engine.Rendering.Texture2D Capture(GameWindow w, Engine.Scene scene)
    {
        w.CaptureNextFrame();
        Assert.True(w.RunFrame(scene, Frame));
        return w.LastCapture!;
    }

    /// <summary>The colour at a pixel of the game view counted from its top left, as the input and the cameras count.</summary>
    private static Color At(Engine.Rendering.Texture2D view, Vector3 screen) =>
        view.GetPixel(Math.Clamp((int)screen.X, 0, view.Width - 1), Math.Clamp(view.Height - 1 - (int)screen.Y, 0, view.Height - 1));

    /// <summary>
    /// Viewport coordinates run from 0 to 1 and texture rows count the same way up, so there is no
    /// vertical flip as in At. The clamp keeps a coordinate of exactly 1, which would give texel
    /// 256, on the last texel, 255.
    /// </summary>
    private static Color PaintAt(PaintFixture f, Engine.Rendering.Texture2D paint, Vector3 world)
    {
        var v = f.PaintCamera.WorldToViewportPoint(world);
        return paint.GetPixel(Math.Clamp((int)(v.X * paint.Width), 0, paint.Width - 1), Math.Clamp((int)(v.Y * paint.Height), 0, paint.Height - 1));
    }

    /// <summary>
    /// The default tolerance of 0.02 is about five steps of an 8-bit channel. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertClose(Color expected, Color actual, float tolerance = 0.02f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
                    && MathF.Abs(expected.B - actual.B) <= tolerance, $"expected {expected.ToHex()}, got {actual.ToHex()}");
    }

    [WindowFact]
    public void The_paint_camera_accumulates_paint_along_the_ball_s_path_and_leaves_the_rest_black()
    {
        fixture.Run(w =>
        {
            var f = new PaintFixture();
            // 70 steps last about 1.17 seconds, longer than the one-second path, so the ball has
            // reached its end. It moves about 0.14 units a frame while the disc's radius is 0.55,
            // so successive stamps overlap without gaps.
            Frames(w, f.Scene, 70);
            var paint = w.Renderer.ReadPixels(f.Paint);
            Assert.Equal(256, paint.Width);

            // Every point of the path is painted, the start as much as the end: nothing cleared it.
            for (float t = 0f; t <= 1.0001f; t += 0.1f)
            {
                // Adding 0.1f ten times lands slightly above 1, so the loop's bound of 1.0001 is
                // what lets the end of the path be checked too.
                var p = PaintFixture.PathAt(t) with { Y = 0f };
                AssertClose(PaintFixture.PaintColor, PaintAt(f, paint, p), 0.01f);
            }
            // Away from the path the texture is still the opaque black it started as.
            foreach (var p in new[] { new Vector3(-4, 0, 4), new Vector3(4, 0, -4), new Vector3(0, 0, -4.5f), new Vector3(2.5f, 0, -1f) })
                Assert.Equal(Color.Black, PaintAt(f, paint, p));
            // The texture's corner lies outside the platform and far from the trail.
            Assert.Equal(Color.Black, paint.GetPixel(0, 0));
        });
    }

    [WindowFact]
    public void The_main_camera_shows_the_ball_the_projected_paint_the_ground_and_the_backdrop_where_the_engine_projects_them()
    {
        fixture.Run(w =>
        {
            var f = new PaintFixture();
            // 69 frames and the one Capture runs make 70, so the ball rests at the end of its path
            // and its position no longer changes.
            Frames(w, f.Scene, 69);
            var view = Capture(w, f.Scene);
            Assert.Equal(540, view.Width);
            Assert.Equal(960, view.Height);

            // The checks below compare channels instead of exact colours, because lighting and
            // blending shift the values while the hue remains recognisable.
            var ball = At(view, f.MainCamera.WorldToScreenPoint(f.Ball.Transform.Position));
            Assert.True(ball.R > 0.6f && ball.R > ball.G + 0.15f && ball.G > ball.B, $"the ball shows as {ball.ToHex()}");

            // At 0.4 seconds the ball was at about x = -0.9, z = -0.3; it has since moved on to
            // (3, 3), so it does not cover this paint.
            var painted = At(view, f.MainCamera.WorldToScreenPoint(PaintFixture.PathAt(0.4f) with { Y = 0f }));
            Assert.True(painted.R > 0.6f && painted.G < 0.4f && painted.B > painted.G, $"the paint shows as {painted.ToHex()}");

            // A point on the platform well off the path, where the paint texture is still black
            // and the ground must show its own near-white.
            var bare = At(view, f.MainCamera.WorldToScreenPoint(new Vector3(-3f, 0f, 3f)));
            Assert.True(bare.R > 0.6f && MathF.Abs(bare.R - bare.G) < 0.08f && MathF.Abs(bare.G - bare.B) < 0.12f, $"the bare ground shows as {bare.ToHex()}");

            var backdrop = At(view, new Vector3(20f, 20f, 0f));
            Assert.True(backdrop.B > backdrop.R + 0.2f, $"the backdrop shows as {backdrop.ToHex()}");

            // Tinting the ground turns it to the tint's hue.
            f.Ground.SetColor(ShaderProperties.TintColor, new Color(0.1f, 0.9f, 0.2f));
            // The same bare point as before, so the change can only come from the tint.
            var tinted = At(Capture(w, f.Scene), f.MainCamera.WorldToScreenPoint(new Vector3(-3f, 0f, 3f)));
            Assert.True(tinted.G > tinted.R + 0.3f && tinted.G > tinted.B + 0.3f, $"the tinted ground shows as {tinted.ToHex()}");
        });
    }

    [WindowFact]
    public void Releasing_and_clearing_a_render_texture_wipes_it_and_a_new_one_starts_opaque_black()
    {
        fixture.Run(w =>
        {
            var f = new PaintFixture();
            // Half the path is enough to paint its start.
            Frames(w, f.Scene, 30);
            Assert.NotEqual(Color.Black, PaintAt(f, w.Renderer.ReadPixels(f.Paint), PaintFixture.PathAt(0f) with { Y = 0f }));

            int created = w.Renderer.RenderTargetsCreated;
            // With the camera still on, the ball would paint the texture again before it is read.
            f.PaintCamera.Enabled = false;
            f.Paint.Release();
            f.Paint.Clear(Color.Black);
            Frames(w, f.Scene, 2);
            // Two frames ran after the release, yet only one target was made: it is created again
            // once and then kept.
            Assert.Equal(created + 1, w.Renderer.RenderTargetsCreated);
            var wiped = w.Renderer.ReadPixels(f.Paint);
            for (int y = 0; y < wiped.Height; y += 7)
                for (int x = 0; x < wiped.Width; x += 7)
                    Assert.Equal(Color.Black, wiped.GetPixel(x, y));

            // Clearing without a release takes effect too, here within a single frame.
            f.Paint.Clear(new Color(0f, 0f, 1f));
            Frames(w, f.Scene, 1);
            Assert.Equal(new Color(0f, 0f, 1f), w.Renderer.ReadPixels(f.Paint).GetPixel(128, 128));

            // No camera or material uses this texture, so the read itself has to give it its
            // starting contents.
            var fresh = new RenderTexture(32, 16);
            var read = w.Renderer.ReadPixels(fresh);
            Assert.Equal((32, 16), (read.Width, read.Height));
            // The index runs through all 512 texels row by row: 33 becomes x = 1, y = 1.
            Assert.All(Enumerable.Range(0, 16 * 32), i => Assert.Equal(Color.Black, read.GetPixel(i % 32, i / 32)));
        });
    }

    [WindowFact]
    public void Meshes_and_textures_upload_once_and_again_only_when_their_version_changes()
    {
        fixture.Run(w =>
        {
            var s = new Engine.Scene();
            var cam = new GameObject(s, "Camera");
            cam.Transform.Position = new Vector3(0, 0, -5);
            var camera = cam.AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            var quad = new GameObject(s, "Quad");
            var mesh = Primitives.Quad(4f, 4f);
            quad.AddComponent<MeshFilter>().Mesh = mesh;
            var texture = ProceduralTextures.Solid(Color.Red, 2);
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Unlit) { MainTexture = texture };

            // The first uploads happen in these frames, so the counters are read after them and
            // later checks look only at the difference.
            Frames(w, s, 2);
            int meshes = w.Renderer.MeshUploads, textures = w.Renderer.TextureUploads;
            var centre = new Vector3(270, 480, 0);
            AssertClose(Color.Red, At(Capture(w, s), centre));
            Frames(w, s, 3);
            // Four more frames have been drawn since the counters were read, and nothing was sent
            // again.
            Assert.Equal(meshes, w.Renderer.MeshUploads);
            Assert.Equal(textures, w.Renderer.TextureUploads);

            // Fill marks the texture as changed by itself, unlike the direct writes to the vertex
            // array further down.
            texture.Fill(Color.Green);
            AssertClose(Color.Green, At(Capture(w, s), centre));
            Assert.Equal(textures + 1, w.Renderer.TextureUploads);

            // Moving the vertices in place shows after MarkModified: the quad shrinks away from the corner pixel.
            var corner = camera.WorldToScreenPoint(new Vector3(1.8f, 1.8f, 0f));
            AssertClose(Color.Green, At(Capture(w, s), corner));
            // The quad's half width drops from 2 to 0.5, so the point at 1.8 falls outside it
            // while the centre stays covered.
            for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] *= 0.25f;
            mesh.MarkModified();
            AssertClose(Color.Black, At(Capture(w, s), corner));
            AssertClose(Color.Green, At(Capture(w, s), centre));
            // Two frames were captured after the change, but the mesh was uploaded only once more.
            Assert.Equal(meshes + 1, w.Renderer.MeshUploads);
        });
    }

    [WindowFact]
    public void A_render_texture_camera_drawn_first_leaves_the_window_alone_and_the_window_is_cleared_even_when_no_camera_draws_on_it()
    {
        fixture.Run(w =>
        {
            var (s, screen) = Stage(Color.Green);
            screen.ClearFlags = CameraClearFlags.Color;
            // Nothing is on layer 1, so this camera contributes only its green clear to the
            // window.
            screen.CullingMask = 1 << 1;
            var target = new RenderTexture(64, 64, depthBuffer: false, name: "Into");
            var into = new GameObject(s, "Into camera");
            into.Transform.Position = new Vector3(0, 0, -5);
            var intoCamera = into.AddComponent<Camera>();
            intoCamera.TargetTexture = target;
            // Drawing into the texture first means that a target or clear colour left behind by
            // this camera would spoil the window's picture.
            intoCamera.Depth = -1f;
            intoCamera.ClearFlags = CameraClearFlags.Color;
            intoCamera.BackgroundColor = Color.Blue;
            intoCamera.CullingMask = 1 << 2;
            var quad = new GameObject(s, "Quad") { Layer = 2 };
            quad.AddComponent<MeshFilter>().Mesh = Primitives.Quad(20f, 20f);
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Unlit) { Color = Color.Red };
            var corner = new Vector3(5, 5, 0);

            // The window must show neither the red quad nor the blue clear of the other camera.
            AssertClose(Color.Green, At(Capture(w, s), corner));
            var picture = w.Renderer.ReadPixels(target);
            // Red and not the camera's blue background proves that the quad was drawn, beyond the
            // clear.
            AssertClose(Color.Red, picture.GetPixel(32, 32));

            // With no camera on the screen the window still starts every frame black.
            screen.Enabled = false;
            AssertClose(Color.Black, At(Capture(w, s), corner));
            AssertClose(Color.Black, At(Capture(w, s), new Vector3(270, 480, 0)));
        });
    }

    [WindowFact]
    public void Screen_cameras_draw_in_depth_order_and_clear_as_their_flags_say()
    {
        fixture.Run(w =>
        {
            var s = new Engine.Scene();
            // The cameras share one position and projection, so a point projected by either is
            // valid for both; they differ only in depth, layer and clearing.
            Camera AddCamera(string name, float depth, int layer, CameraClearFlags flags, Color background)
            {
                var go = new GameObject(s, name);
                go.Transform.Position = new Vector3(0, 0, -10);
                var c = go.AddComponent<Camera>();
                c.Orthographic = true;
                c.OrthographicSize = 4f;
                c.Depth = depth;
                c.CullingMask = 1 << layer;
                c.ClearFlags = flags;
                c.BackgroundColor = background;
                return c;
            }
            // The layer decides which of the two cameras sees the quad.
            void AddQuad(int layer, Vector3 at, Color color)
            {
                var go = new GameObject(s, "Quad") { Layer = layer };
                go.Transform.Position = at;
                go.AddComponent<MeshFilter>().Mesh = Primitives.Quad(2f, 2f);
                go.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Unlit) { Color = color };
            }
            // Enabled in the wrong order on purpose: depth decides.
            var top = AddCamera("Top", 1f, 2, CameraClearFlags.DepthOnly, Color.Red);
            var under = AddCamera("Under", 0f, 1, CameraClearFlags.Color, Color.Green);
            // Two units wide and centred at -1.2 and 1.2, the quads leave a gap between them and
            // do not overlap.
            AddQuad(1, new Vector3(-1.2f, 0, 0), Color.White);
            AddQuad(2, new Vector3(1.2f, 0, 0), Color.Blue);

            var left = under.WorldToScreenPoint(new Vector3(-1.2f, 0, 0));
            var right = under.WorldToScreenPoint(new Vector3(1.2f, 0, 0));
            var corner = new Vector3(5, 5, 0);

            // Top clears depth only, so what Under drew stays visible around Top's blue quad.
            var view = Capture(w, s);
            AssertClose(Color.White, At(view, left));
            AssertClose(Color.Blue, At(view, right));
            AssertClose(Color.Green, At(view, corner));

            // A colour clear by the later camera wipes Under's white quad and green background.
            top.ClearFlags = CameraClearFlags.Color;
            view = Capture(w, s);
            AssertClose(Color.Red, At(view, left));
            AssertClose(Color.Blue, At(view, right));
            AssertClose(Color.Red, At(view, corner));

            // Now Top draws first, and Under's own colour clear removes everything it drew.
            top.Depth = -1f;
            view = Capture(w, s);
            AssertClose(Color.White, At(view, left));
            AssertClose(Color.Green, At(view, right));
        });
    }

    [WindowFact]
    public void Screen_layer_particles_draw_over_the_whole_3D_picture_and_the_lower_canvases_and_under_their_own()
    {
        fixture.Run(w =>
        {
            var s = new Engine.Scene();
            var eye = new GameObject(s, "Main Camera") { Tag = Camera.MainCameraTag };
            var camera = eye.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.Color;
            camera.BackgroundColor = Color.Black;
            eye.Transform.Position = new Vector3(0, 0, -10);
            // A red wall nearer the camera than the particles.
            var wall = new GameObject(s, "Wall");
            wall.Transform.Position = new Vector3(0, 0, -5);
            wall.AddComponent<MeshFilter>().Mesh = Primitives.Quad(20f, 20f);
            wall.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Unlit) { Color = Color.Red };

            var solid = new Engine.Rendering.Texture2D(4, 4, "Solid");
            solid.Fill(Color.White);
            // Makes a single motionless particle: no automatic start, no speed, a long lifetime
            // and one explicit Emit, so its place on screen can be worked out.
            ParticleSystem Particles(float x, int layer, int order)
            {
                var go = new GameObject(s, "Particles");
                go.Transform.Position = new Vector3(x, 0, 0);
                var ps = go.AddComponent<ParticleSystem>();
                ps.PlayOnAwake = false;
                ps.StartSpeed = 0f;
                ps.StartLifetime = 100f;
                ps.StartSize = 2.5f;
                ps.Shape.Type = ParticleShapeType.Point;
                ps.SortingLayerID = layer;
                ps.SortingOrder = order;
                ps.Material = new Material(ShaderNames.Particle) { MainTexture = solid, Color = Color.White };
                ps.Emit(1);
                return ps;
            }
            // A half-transparent canvas below the particles' order, and one at it holding a blue square at the left particle.
            var low = Brimble.Engine.UI.UiBuild.Canvas(s, "Low", Brimble.Engine.UI.UiLayer.Screens, 5);
            var tint = Brimble.Engine.UI.UiBuild.Stretched(s, low, "Tint");
            tint.AddComponent<Brimble.Engine.UI.Image>().Color = new Color(0f, 1f, 0f, 0.5f);
            var high = Brimble.Engine.UI.UiBuild.Canvas(s, "High", Brimble.Engine.UI.UiLayer.Screens, 10);
            // Takes the order from the canvas itself, so that the particles sit exactly at its
            // level.
            int highOrder = high.GetComponent<Brimble.Engine.UI.Canvas>()!.DrawOrder;
            // The two systems differ in place and sorting layer but share the order, so a
            // difference between them comes from the layer.
            Particles(-2f, SortingLayers.Screen, highOrder);
            Particles(2f, SortingLayers.Default, highOrder);
            var left = camera.WorldToScreenPoint(new Vector3(-2f, 0, 0));
            var right = camera.WorldToScreenPoint(new Vector3(2f, 0, 0));
            var canvas = high.GetComponent<Brimble.Engine.UI.Canvas>()!;
            var view = new Vector2(540, 960);
            // Converts the particle's screen position to canvas units so that the square lies on
            // top of it.
            var square = Brimble.Engine.UI.UiBuild.Place(s, high, "Square", Vector2.Zero, canvas.ScreenToCanvas(new Vector2(left.X, left.Y), view), new Vector2(30f, 30f));
            square.AddComponent<Brimble.Engine.UI.Image>().Color = Color.Blue;

            var shot = Capture(w, s);
            // Over the wall and the tint below their order, though the wall is nearer the camera.
            AssertClose(Color.White, At(shot, left + new Vector3(40f, 0f, 0f)));
            // At an equal order the canvas draws after the particles, so its square hides the
            // middle of this one.
            AssertClose(Color.Blue, At(shot, left));
            // The default layer's particles are behind the wall, under the tint.
            AssertClose(new Color(0.5f, 0.5f, 0f), At(shot, right));
            // The particle behind the wall is counted as well: it is hidden by depth, not skipped.
            Assert.Equal(2, w.Renderer.LastFrame.Particles);

            // On an order above every canvas, over them all.
            s.FindObjectsOfType<ParticleSystem>().First(p => p.SortingLayerID == SortingLayers.Screen).SortingOrder = highOrder + 1;
            // One step above the canvas, the particle now covers the blue square.
            AssertClose(Color.White, At(Capture(w, s), left));
        });
    }

    [WindowFact]
    public void A_screenshot_is_a_png_of_the_game_view()
    {
        using var dir = new TempDirectory();
        // The shots folder does not exist yet, so saving has to create it.
        var path = Path.Combine(dir.Path, "shots", "frame.png");
        var report = fixture.Run(w =>
        {
            var f = new PaintFixture();
            var r = w.Run(f.Scene, new RunOptions { Frames = 20, FixedDeltaTime = Frame, ScreenshotPath = path });
            Assert.Null(w.LastScreenshotError);
            return r;
        });
        Assert.Equal(19, report.Frames);    // intervals between the 20 frames
        Assert.True(report.MedianMilliseconds > 0);
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 2000);
        // After the 8-byte PNG signature come the header chunk's length and type, 4 bytes each, so
        // the width starts at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(960, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));

        // A path that cannot be written gives an error and a running game.
        var blocked = Path.Combine(dir.Path, "file");
        // An ordinary file stands where the screenshot path needs a folder, so the write must
        // fail.
        File.WriteAllText(blocked, "");
        fixture.Run(w =>
        {
            var s = new Engine.Scene();
            w.RequestScreenshot(Path.Combine(blocked, "x.png"));
            // The failure is reported through LastScreenshotError and not thrown, and the next
            // frame must run as usual.
            Assert.True(w.RunFrame(s, Frame));
            Assert.NotNull(w.LastScreenshotError);
            Assert.True(w.RunFrame(s, Frame));
        });
    }

    [WindowFact]
    public void The_view_stays_9_by_16_in_a_resized_window_and_the_pointer_is_given_in_its_pixels()
    {
        fixture.Run(w =>
        {
            var s = new Engine.Scene();
            try
            {
                Raylib_cs.Raylib.SetWindowSize(1000, 800);
                // Gives the resize a few frames to arrive before the view is checked.
                Frames(w, s, 3);
                // Uses the size the window really has, which may differ from the one asked for. At
                // 1000 by 800 a 9:16 view would be 450 by 800.
                Assert.Equal(Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()), w.View);
                // Cross-multiplied to stay in whole numbers; the margin of 16 equals one pixel of
                // width lost to rounding.
                Assert.InRange(Math.Abs(w.View.Width * 16 - w.View.Height * 9), 0, 16);
                Assert.Equal(new Vector2(w.View.Width, w.View.Height), s.Input.ScreenSize);
                // The window is wider than 9:16, so the bars are at the sides.
                Assert.True(w.View.X > 0);

                // The mouse is set in window coordinates; taking off the view's corner must leave
                // (10, 20).
                Raylib_cs.Raylib.SetMousePosition(w.View.X + 10, w.View.Y + 20);
                Frames(w, s, 1);
                Assert.Equal(new Vector2(10, 20), s.Input.PointerPosition);
            }
            finally
            {
                // Runs even when a check fails, because other tests rely on a view of 540 by 960.
                Raylib_cs.Raylib.SetWindowSize(540, 960);
                Frames(w, s, 3);
            }
        });
    }

    [WindowFact]
    public void There_is_one_window_and_it_is_used_from_its_own_thread()
    {
        // Hands the window out to the test's own thread, where the call after this block must be
        // refused.
        var window = fixture.Run(w =>
        {
            Assert.Same(w, GameWindow.Current);
            Assert.Throws<InvalidOperationException>(() => GameWindow.Open());
            return w;
        });
        Assert.Throws<InvalidOperationException>(() => window.RunFrame(new Engine.Scene()));
    }

    /// <summary>A scene with one camera at z = −5 looking along +Z at the origin, showing 540 x 960 pixels.</summary>
    private static (Engine.Scene scene, Camera camera) Stage(Color background)
    {
        var s = new Engine.Scene();
        var cam = new GameObject(s, "Camera");
        cam.Transform.Position = new Vector3(0, 0, -5);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = background;
        return (s, camera);
    }

    [WindowFact]
    public void Lit_surfaces_are_brightest_where_they_face_the_light()
    {
        fixture.Run(w =>
        {
            var (s, camera) = Stage(Color.Black);
            var ball = new GameObject(s, "Ball");
            ball.AddComponent<MeshFilter>().Mesh = Primitives.Sphere(1.2f, 48, 32);
            ball.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Lit) { Color = Color.White };
            var sun = new GameObject(s, "Sun");
            sun.Transform.Rotation = Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);   // shining towards +X: lights the −X side
            sun.AddComponent<Light>();
            // A dim ambient light keeps the unlit side below the 0.3 checked for.
            ShaderGlobals.Of(s).AmbientLight = new Color(0.1f, 0.1f, 0.1f);

            var view = Capture(w, s);
            // Both points lie just inside the sphere, about 1.14 from its centre against a radius
            // of 1.2, on the half that faces the camera. They mirror each other in x, so only the
            // light's direction tells them apart.
            var lit = At(view, camera.WorldToScreenPoint(new Vector3(-0.9f, 0f, -0.7f)));
            var dark = At(view, camera.WorldToScreenPoint(new Vector3(0.9f, 0f, -0.7f)));
            Assert.True(camera.WorldToScreenPoint(new Vector3(-0.9f, 0f, 0f)).X < 270f, "world −X is on the left of the picture");
            Assert.True(lit.R > 0.6f, $"the lit side shows as {lit.ToHex()}");
            Assert.True(dark.R < 0.3f, $"the far side shows as {dark.ToHex()}");
        });
    }

    [WindowFact]
    public void Sprites_show_their_texture_in_their_colour_and_flip()
    {
        fixture.Run(w =>
        {
            var (s, camera) = Stage(Color.Black);
            // Point filtering keeps a hard edge between the two texels, so a sample shows one
            // colour and not a blend.
            var halves = new Engine.Rendering.Texture2D(2, 1) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
            halves.SetPixel(0, 0, Color.Red);
            halves.SetPixel(1, 0, Color.White);
            var sprite = new GameObject(s, "Sprite").AddComponent<SpriteRenderer>();
            sprite.Sprite = halves;
            sprite.Size = new Vector2(3f, 2f);
            // The colour multiplies the texture: yellow leaves red as it is and turns white
            // yellow, which tells the halves apart.
            sprite.Color = new Color(1f, 1f, 0f);

            // The sprite is 3 units wide, so 0.8 to either side falls near the middle of a texel.
            var left = camera.WorldToScreenPoint(new Vector3(-0.8f, 0f, 0f));
            var right = camera.WorldToScreenPoint(new Vector3(0.8f, 0f, 0f));
            var view = Capture(w, s);
            AssertClose(Color.Red, At(view, left));
            AssertClose(new Color(1f, 1f, 0f), At(view, right));

            sprite.FlipX = true;
            view = Capture(w, s);
            AssertClose(new Color(1f, 1f, 0f), At(view, left));
            AssertClose(Color.Red, At(view, right));
            // The sprite reaches only 1 unit up, so at 1.3 the background must show.
            AssertClose(Color.Black, At(view, camera.WorldToScreenPoint(new Vector3(0f, 1.3f, 0f))));
        });
    }

    [WindowFact]
    public void The_backdrop_fills_the_view_behind_everything_and_scrolls_with_its_texture_offset()
    {
        fixture.Run(w =>
        {
            var (s, camera) = Stage(Color.Black);
            // Without a colour clear, the backdrop alone has to fill the view.
            camera.ClearFlags = CameraClearFlags.DepthOnly;
            var back = new Material(ShaderNames.Background) { Color = new Color(0.5f, 1f, 1f) };
            back.MainTexture = ProceduralTextures.Checker(Color.White, Color.Black, 64, 2);
            // There is no MeshFilter here: the background shader's renderer covers the view
            // without a mesh.
            new GameObject(s, "Background").AddComponent<MeshRenderer>().SharedMaterial = back;
            var box = new GameObject(s, "Box");
            box.AddComponent<MeshFilter>().Mesh = Primitives.Box(1, 1, 1);
            box.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Unlit) { Color = Color.Blue };

            // The view is 9:16, so one texture repeat is 540 pixels wide and 960 high: the first cell spans 270 x 480.
            var inFirstCell = new Vector3(100, 900, 0);
            var view = Capture(w, s);
            AssertClose(new Color(0.5f, 1f, 1f), At(view, inFirstCell));
            // The box lies in the middle of the view and must not be covered by the backdrop.
            AssertClose(Color.Blue, At(view, new Vector3(270, 480, 0)));

            // Half a repeat is one cell of the two-cell checker, so the sampled pixel moves from
            // white to black.
            back.MainTextureOffset = new Vector2(0.5f, 0f);
            AssertClose(Color.Black, At(Capture(w, s), inFirstCell));
            // A whole repeat both ways brings the pattern back to where it began.
            back.MainTextureOffset = new Vector2(1f, 1f);
            AssertClose(new Color(0.5f, 1f, 1f), At(Capture(w, s), inFirstCell));
        });
    }
}
