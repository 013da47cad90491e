/*
 * Checks that a camera's ways of projecting agree with one another: viewport points, screen
 * pixels, rays and the view-projection matrix. NewCamera builds a fresh scene with fixed clip
 * planes and view sizes, and the Placements rows feed the same poses to three theories, so
 * perspective and orthographic views pass the same checks. Those theories work by round trips,
 * from the viewport to the world and back or through the matrix to clip space. The remaining tests
 * pin hand-worked numbers, layer masks, refused settings and the lists a scene's render world
 * keeps.
 */
using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The fixed sizes and clip planes carry the numbers used below: orthographic size 6 gives the
    /// corner at -6, near 0.5 is the smallest viewport depth tried, and depths up to 150 stay
    /// inside far 200. The screen size is set only when given, so a test that depends on the aspect
    /// must pass one.
    /// </summary>
    private static Camera NewCamera(bool ortho, Vector3 position, Vector3 euler, Vector2? screen = null)
    {
        var s = new Engine.Scene();
        if (screen is Vector2 size) s.Input.ScreenSize = size;
        var go = new GameObject(s, "Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var c = go.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.FieldOfView = 50f;
        c.OrthographicSize = 6f;
        c.NearClipPlane = 0.5f;
        c.FarClipPlane = 200f;
        return c;
    }

    /// <summary>
    /// Each row holds the orthographic flag, the position x, y, z and the Euler angles x, y, z in
    /// degrees. Besides the unrotated pose there is one looking straight down (pitch 90) and two
    /// with roll, so a wrong axis or rotation order shows up.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float, float> Placements => new()
    {
        { false, 0, 0, 0, 0, 0, 0 },
        { true, 0, 0, 0, 0, 0, 0 },
        { false, 3, 12, -9, 50, 10, 0 },
        { true, 0, 20, 0, 90, 0, 0 },
        { false, -4, 2, 7, 15, 200, 35 },
        { true, 1, -3, 2, -30, 75, 10 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_projected_point_and_the_ray_cast_back_through_it_agree(bool ortho, float px, float py, float pz, float rx, float ry, float rz)
    {
        var cam = NewCamera(ortho, new Vector3(px, py, pz), new Vector3(rx, ry, rz));
        // X and Y are fractions of the view and Z is the distance in front of the camera. The
        // depths run from 0.5, exactly on the near plane, to 120.
        foreach (var viewport in new[] { new Vector3(0.5f, 0.5f, 10f), new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 40f), new Vector3(0.2f, 0.9f, 0.5f), new Vector3(0.73f, 0.31f, 120f) })
        {
            var world = cam.ViewportToWorldPoint(viewport);
            var back = cam.WorldToViewportPoint(world);
            Assert.Equal(viewport.X, back.X, 4);
            Assert.Equal(viewport.Y, back.Y, 4);
            Assert.Equal(viewport.Z, back.Z, 3);

            var ray = cam.ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
            Assert.Equal(1f, ray.Direction.Length(), 5);
            // The ray starts on the near plane and passes through the point.
            Assert.Equal(cam.NearClipPlane, cam.WorldToViewportPoint(ray.Origin).Z, 3);
            // Because the direction has length 1, this dot product is the distance along the ray
            // to the spot nearest the point; if the ray really passes through it, GetPoint lands
            // there.
            float along = Vector3.Dot(world - ray.Origin, ray.Direction);
            // At viewport depth 0.5 the point is the ray's own start, so the distance is about
            // zero and rounding may make it slightly negative.
            Assert.True(along >= -1e-3f);
            // The tolerance grows with depth, as float error does: 0.001 up to depth 1, 0.04 at
            // depth 40.
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * MathF.Max(1f, viewport.Z), $"ray misses {world} by {Vector3.Distance(ray.GetPoint(along), world)}");
            // Orthographic rays are parallel, so they differ in origin and not in direction.
            if (ortho) Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-5f);
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_matrices_project_as_the_viewport_functions_do(bool ortho, float px, float py, float pz, float rx, float ry, float rz)
    {
        var cam = NewCamera(ortho, new Vector3(px, py, pz), new Vector3(rx, ry, rz));
        var vp = cam.ViewProjectionMatrix;
        foreach (var viewport in new[] { new Vector3(0.5f, 0.5f, 10f), new Vector3(0.1f, 0.8f, 2f), new Vector3(0.9f, 0.05f, 150f) })
        {
            // The vector is multiplied as a row on the left, and dividing by W turns clip space
            // into the range -1 to 1. Viewport X 0.1 must therefore come out as -0.8, and 0.9 as
            // 0.8.
            var clip = Vector4.Transform(new Vector4(cam.ViewportToWorldPoint(viewport), 1f), vp);
            Assert.Equal(viewport.X * 2f - 1f, clip.X / clip.W, 3);
            Assert.Equal(viewport.Y * 2f - 1f, clip.Y / clip.W, 3);
        }
        // OpenGL depth: −1 on the near plane, +1 on the far plane.
        var nearClip = Vector4.Transform(new Vector4(cam.ViewportToWorldPoint(new Vector3(0.3f, 0.6f, cam.NearClipPlane)), 1f), vp);
        var farClip = Vector4.Transform(new Vector4(cam.ViewportToWorldPoint(new Vector3(0.3f, 0.6f, cam.FarClipPlane)), 1f), vp);
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 3);
        Assert.Equal(1f, farClip.Z / farClip.W, 2);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_lens_shrinks_and_shifts_the_picture_and_the_matrices_the_rays_and_the_points_all_follow_it(bool ortho, float px, float py, float pz, float rx, float ry, float rz)
    {
        // Both cameras share one pose. The plain one supplies world points at known viewport
        // positions, and the other shows where the lens moves them.
        var plain = NewCamera(ortho, new Vector3(px, py, pz), new Vector3(rx, ry, rz));
        var lensed = NewCamera(ortho, new Vector3(px, py, pz), new Vector3(rx, ry, rz));
        lensed.LensZoom = 0.8f;
        lensed.LensShift = new Vector2(0.05f, 0.12f);
        var vp = lensed.ViewProjectionMatrix;
        foreach (var viewport in new[] { new Vector3(0.5f, 0.5f, 10f), new Vector3(0.1f, 0.8f, 2f), new Vector3(0.9f, 0.05f, 150f) })
        {
            // A world point shows scaled about the middle of the view, then moved.
            var world = plain.ViewportToWorldPoint(viewport);
            var shown = lensed.WorldToViewportPoint(world);
            // For viewport (0.1, 0.8) this gives -0.4 x 0.8 + 0.55 = 0.23 across and 0.3 x 0.8 +
            // 0.62 = 0.86 up. Zoom comes before shift, so the shift itself is not scaled, and
            // depth stays as it was.
            Assert.Equal((viewport.X - 0.5f) * 0.8f + 0.5f + 0.05f, shown.X, 4);
            Assert.Equal((viewport.Y - 0.5f) * 0.8f + 0.5f + 0.12f, shown.Y, 4);
            Assert.Equal(viewport.Z, shown.Z, 3);
            // Back through the lens, the matrices and the ray agree.
            Assert.True(Vector3.Distance(world, lensed.ViewportToWorldPoint(shown)) < 1e-3f * MathF.Max(1f, viewport.Z));
            var clip = Vector4.Transform(new Vector4(world, 1f), vp);
            Assert.Equal(shown.X * 2f - 1f, clip.X / clip.W, 3);
            Assert.Equal(shown.Y * 2f - 1f, clip.Y / clip.W, 3);
            var ray = lensed.ViewportPointToRay(new Vector2(shown.X, shown.Y));
            float along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * MathF.Max(1f, viewport.Z));
        }
        // A zoom of zero would squeeze the whole picture into one point, which could not be mapped
        // back to rays.
        Assert.Throws<ArgumentOutOfRangeException>(() => lensed.LensZoom = 0f);
    }

    [Fact]
    public void A_camera_looking_down_shows_world_x_to_the_right_and_world_z_upwards()
    {
        // The square screen makes the aspect 1, so orthographic size 6 reaches 6 units from the
        // centre in both directions and the view is 12 units wide.
        var cam = NewCamera(true, new Vector3(0, 10, 0), new Vector3(90, 0, 0), new Vector2(100, 100));
        Assert.True(Vector3.Distance(cam.Transform.Forward, -Vector3.UnitY) < 1e-5f);

        var right = cam.WorldToViewportPoint(new Vector3(3, 0, 0));
        // 0.5 + 3 / 12 = 0.75, and the depth is the camera's height of 10.
        Assert.Equal(0.75f, right.X, 4);
        Assert.Equal(0.5f, right.Y, 4);
        Assert.Equal(10f, right.Z, 4);

        var far = cam.WorldToViewportPoint(new Vector3(0, 0, 6));
        Assert.Equal(1f, far.Y, 4);

        // The bottom-left corner ray comes straight down through (−6, ·, −6).
        var ray = cam.ViewportPointToRay(Vector2.Zero);
        Assert.Equal(-6f, ray.Origin.X, 4);
        Assert.Equal(-6f, ray.Origin.Z, 4);
        Assert.Equal(10f - cam.NearClipPlane, ray.Origin.Y, 4);
    }

    [Fact]
    public void Screen_pixels_count_from_the_top_left_of_the_game_view()
    {
        var cam = NewCamera(false, Vector3.Zero, Vector3.Zero, new Vector2(540, 960));
        Assert.Equal(540f / 960f, cam.Aspect, 5);

        var topLeft = cam.ScreenPointToRay(Vector2.Zero);
        // Pixel y grows downwards while viewport y grows upwards, so pixel (0, 0) is viewport (0,
        // 1).
        var viewportTopLeft = cam.ViewportPointToRay(new Vector2(0, 1));
        Assert.True(Vector3.Distance(topLeft.Direction, viewportTopLeft.Direction) < 1e-6f);
        Assert.True(topLeft.Direction.X < 0 && topLeft.Direction.Y > 0);

        var p = new Vector3(1.5f, -2f, 9f);
        var pixel = cam.WorldToScreenPoint(p);
        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        float along = Vector3.Dot(p - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f);
        Assert.True(pixel.Y > 480f, "a point below the centre shows in the lower half, at larger y");

        // A render target gives its own size and aspect.
        cam.TargetTexture = new RenderTexture(256, 128);
        // 256 / 128 = 2, so the target's shape replaces that of the 540 x 960 screen.
        Assert.Equal(2f, cam.Aspect);
        // An aspect set by hand wins over the target's until ResetAspect drops it.
        cam.Aspect = 1f;
        Assert.Equal(1f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(2f, cam.Aspect);
    }

    /// <summary>
    /// Bit n of the mask stands for layer n. Layers 32 and -1 need a range check of their own: C#
    /// uses only the low five bits of an int's shift count, so 1 &lt;&lt; 32 equals 1 &lt;&lt; 0
    /// and 1 &lt;&lt; -1 equals 1 &lt;&lt; 31, and a bare bit test with a full mask would accept
    /// both.
    /// </summary>
    [Theory]
    [InlineData(~0, 0, true)]
    [InlineData(~0, 31, true)]
    [InlineData(1 << 8, 8, true)]
    [InlineData(1 << 8, 0, false)]
    [InlineData(~(1 << 8), 8, false)]
    [InlineData(~0, 32, false)]
    [InlineData(~0, -1, false)]
    public void The_culling_mask_picks_layers(int mask, int layer, bool seen)
    {
        var cam = NewCamera(false, Vector3.Zero, Vector3.Zero);
        cam.CullingMask = mask;
        Assert.Equal(seen, cam.SeesLayer(layer));
    }

    [Fact]
    public void Bad_camera_settings_are_refused()
    {
        var cam = NewCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = 0f);
        // Both ends of the range are excluded: at 180 degrees the tangent of the half angle has no
        // finite value.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = 180f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.OrthographicSize = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.NearClipPlane = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Aspect = float.NaN);
        // A refused value must leave the earlier setting in place.
        Assert.Equal(50f, cam.FieldOfView);
    }

    [Fact]
    public void The_render_world_lists_the_enabled_cameras_lights_and_renderers()
    {
        var s = new Engine.Scene();
        var a = new GameObject(s, "A") { Tag = Camera.MainCameraTag };
        var cam = a.AddComponent<Camera>();
        var b = new GameObject(s, "B");
        var light = b.AddComponent<Light>();
        b.AddComponent<MeshFilter>().Mesh = Primitives.Box(1, 1, 1);
        var mr = b.AddComponent<MeshRenderer>();
        var world = RenderWorld.Of(s);
        // Components join the lists when the scene begins, not when they are added.
        Assert.Empty(world.Cameras);

        s.Begin();
        Assert.Equal([cam], world.Cameras);
        Assert.Equal([light], world.Lights);
        Assert.Equal([mr], world.Renderers.ToArray());
        Assert.Same(cam, world.MainCamera);

        // Two ways out of the lists are tried: switching off a single component, and deactivating
        // the object that owns the renderer.
        cam.Enabled = false;
        b.SetActive(false);
        Assert.Empty(world.Cameras);
        Assert.Empty(world.Renderers);
        Assert.Null(world.MainCamera);
        Assert.Empty(RenderWorld.Of(new Engine.Scene()).Lights);
    }
}
