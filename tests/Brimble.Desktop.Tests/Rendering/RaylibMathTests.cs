/*
 * Builds the same transform, projection or view once with the engine and once with Raymath, then
 * compares the two after RaylibMath's conversion. An error in the conversion or in the engine's
 * camera matrices shows up as a differing element, without anything being drawn.
 */
using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Raylib_cs;

namespace Brimble.Desktop.Tests.Rendering;

/// <summary>The engine's row-vector matrices against raylib's own builders (Raymath needs no window).</summary>
public class RaylibMathTests
{
    /// <summary>
    /// Allows an absolute difference of 1e-4 per element, since the two sides round differently; a
    /// failure names the element and prints both matrices.
    /// </summary>
    private static void AssertSame(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}]: expected {expected[r, c]}, got {actual[r, c]}\n{expected}\n{actual}");
    }

    /// <summary>
    /// System.Numerics multiplies a row vector from the left and keeps translation in the fourth
    /// row, so the conversion has to swap rows and columns.
    /// </summary>
    [Fact]
    public void Transforms_cross_over_transposed()
    {
        AssertSame(Raymath.MatrixTranslate(1, 2, 3), RaylibMath.ToRaylib(Matrix4x4.CreateTranslation(1, 2, 3)));
        AssertSame(Raymath.MatrixRotateY(0.7f), RaylibMath.ToRaylib(Matrix4x4.CreateRotationY(0.7f)));
        AssertSame(Raymath.MatrixScale(2, 3, 4), RaylibMath.ToRaylib(Matrix4x4.CreateScale(2, 3, 4)));

        // A whole object placement moves a point to the same place on both sides.
        var s = new Engine.Scene();
        var go = new GameObject(s);
        // Position, a turn about three axes and uneven scale together expose a wrong
        // multiplication order, which the single transforms above cannot.
        go.Transform.Position = new Vector3(4, -1, 2);
        go.Transform.EulerAngles = new Vector3(20, 130, -40);
        go.Transform.LocalScale = new Vector3(1, 2, 0.5f);
        var m = go.Transform.LocalToWorldMatrix;
        var p = new Vector3(0.3f, -0.7f, 1.1f);
        var viaRaylib = Raymath.Vector3Transform(p, RaylibMath.ToRaylib(m));
        Assert.True(Vector3.Distance(go.Transform.TransformPoint(p), viaRaylib) < 1e-4f);
        // Converting there and back must give the same matrix.
        AssertSame(m, RaylibMath.FromRaylib(RaylibMath.ToRaylib(m)));
    }

    /// <summary>
    /// One tall view (0.5625 is 9:16) and one wide one, with different clip ranges.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.5625f, 0.3f, 1000f)]
    [InlineData(35f, 2f, 0.01f, 50f)]
    public void The_perspective_projection_is_raylib_s(float fov, float aspect, float near, float far)
    {
        var cam = new GameObject(new Engine.Scene()).AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Aspect = aspect;
        cam.NearClipPlane = near;
        cam.FarClipPlane = far;
        // The camera takes its field of view in degrees, Raymath in radians.
        AssertSame(Raymath.MatrixPerspective(fov * MathUtil.Deg2Rad, aspect, near, far), RaylibMath.ToRaylib(cam.ProjectionMatrix));
    }

    [Fact]
    public void The_orthographic_projection_is_raylib_s()
    {
        var cam = new GameObject(new Engine.Scene()).AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.Aspect = 1.5f;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 40f;
        // The size is half the height, so 5 gives -5 to 5, and the aspect of 1.5 widens that to
        // -7.5 to 7.5.
        AssertSame(Raymath.MatrixOrtho(-7.5, 7.5, -5, 5, 0.5, 40), RaylibMath.ToRaylib(cam.ProjectionMatrix));
    }

    [Fact]
    public void The_view_is_raylib_s_look_at_seen_in_a_mirror_so_world_x_shows_to_the_right()
    {
        var go = new GameObject(new Engine.Scene());
        go.Transform.Position = new Vector3(2, 8, -6);
        go.Transform.LookAt(new Vector3(0, 0, 1));
        var cam = go.AddComponent<Camera>();
        // The look-at target is one unit ahead along Forward; only its direction matters.
        var lookAt = Raymath.MatrixLookAt(go.Transform.Position, go.Transform.Position + go.Transform.Forward, go.Transform.Up);
        // raylib's camera keeps world +X on its left when it looks along +Z; the game's keeps it on its right.
        AssertSame(Raymath.MatrixMultiply(lookAt, Raymath.MatrixScale(-1, 1, 1)), RaylibMath.ToRaylib(cam.ViewMatrix));
    }
}
