using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>
/// Looks along its object's +Z axis, with +Y up and +X to the right of the picture. It draws
/// the objects whose layer is in <see cref="CullingMask"/>, after the cameras of lower
/// <see cref="Depth"/>, into <see cref="TargetTexture"/> or, when that is null, onto the
/// screen. Viewport coordinates run from (0, 0) at the bottom left to (1, 1) at the top
/// right; screen coordinates are the pixels of the game view with (0, 0) at the top left and
/// y down, as the input reports the pointer.
/// <para>
/// The matrices follow System.Numerics (row vectors, <c>v * M</c>) and OpenGL's clip space:
/// the view space looks down −Z, and depth maps to −1 at the near plane and +1 at the far one.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float orthographicSize = 5f;
    private float near = 0.3f;
    private float far = 1000f;
    private float? aspect;

    public bool Orthographic { get; set; }

    private float lensZoom = 1f;

    /// <summary>
    /// Scales the whole picture about the middle of the view: 1 draws it as the field of view
    /// (or orthographic size) gives it, 0.8 draws it at eight tenths of that size. With
    /// <see cref="LensShift"/> it frames the picture into a part of the view without moving the camera.
    /// </summary>
    public float LensZoom
    {
        get => lensZoom;
        set => lensZoom = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A lens zoom must be positive, not {value}.");
    }

    /// <summary>Moves the picture across the view, in viewport units (a shift of (0, 0.1) moves it up by a tenth of the view's height).</summary>
    public Vector2 LensShift { get; set; }

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value is > 0f and < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A field of view must lie between 0 and 180 degrees, not {value}.");
    }

    /// <summary>Half the height of the view, in world units, for an orthographic camera.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"An orthographic size must be positive, not {value}.");
    }

    public float NearClipPlane
    {
        get => near;
        set => near = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"The near plane must be in front of the camera, not at {value}.");
    }

    public float FarClipPlane
    {
        get => far;
        set => far = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"The far plane must be in front of the camera, not at {value}.");
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Color;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>One bit per layer (0 to 31) the camera draws; all by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Draw order: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Where the camera draws; null is the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public Vector2 PixelSize
    {
        get
        {
            if (TargetTexture is not null) return new Vector2(TargetTexture.Width, TargetTexture.Height);
            var s = GameObject.Scene.Input.ScreenSize;
            return new Vector2(MathF.Max(s.X, 1f), MathF.Max(s.Y, 1f));
        }
    }

    /// <summary>Width over height: that of the target unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspect is float a) return a;
            var s = PixelSize;
            return s.X / s.Y;
        }
        set => aspect = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"An aspect ratio must be positive, not {value}.");
    }

    /// <summary>Goes back to the target's own aspect ratio.</summary>
    public void ResetAspect() => aspect = null;

    /// <summary>True when the camera draws objects of this layer.</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32u && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space (camera at the origin looking down −Z); the object's scale plays no part.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var toLocal = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
            return toLocal * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View space to clip space, OpenGL depth range (−1 at the near plane, +1 at the far one).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var projection = Orthographic
                ? OrthographicProjection(orthographicSize * Aspect, orthographicSize, near, far)
                : PerspectiveProjection(fieldOfView * MathUtil.Deg2Rad, Aspect, near, far);
            if (lensZoom == 1f && LensShift == Vector2.Zero) return projection;
            // After the projection, in clip space: x and y scaled by the zoom, then moved by the shift (twice it, clip space being two units across).
            var lens = new Matrix4x4(
                lensZoom, 0, 0, 0,
                0, lensZoom, 0, 0,
                0, 0, 1, 0,
                2f * LensShift.X, 2f * LensShift.Y, 0, 1);
            return projection * lens;
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// The viewport position of a world point: x and y from 0 to 1 across the picture, z its
    /// distance in front of the camera along the view direction, in world units.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var eye = Vector3.Transform(world, ViewMatrix);
        float depth = -eye.Z;
        Vector2 ndc;
        if (Orthographic)
        {
            ndc = new Vector2(eye.X / (orthographicSize * Aspect), eye.Y / orthographicSize);
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
            float d = MathF.Abs(depth) < 1e-12f ? 1e-12f : depth;
            ndc = new Vector2(eye.X / (d * tan * Aspect), eye.Y / (d * tan));
        }
        var v = ndc * 0.5f * lensZoom + new Vector2(0.5f) + LensShift;
        return new Vector3(v.X, v.Y, depth);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        // Undo the lens first: the point of the unframed picture that shows at this viewport point.
        float nx = (viewport.X - 0.5f - LensShift.X) * 2f / lensZoom, ny = (viewport.Y - 0.5f - LensShift.Y) * 2f / lensZoom, depth = viewport.Z;
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, depth);
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
            local = new Vector3(nx * depth * tan * Aspect, ny * depth * tan, depth);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>
    /// The ray through a viewport point, starting on the near plane: along the view direction
    /// for an orthographic camera, away from the camera's position for a perspective one.
    /// </summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport, near));
        var direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    /// <summary>The same ray; the z of a viewport point plays no part.</summary>
    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    /// <summary>Viewport coordinates of a pixel of the game view (origin top left, y down).</summary>
    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        var s = PixelSize;
        return new Vector2(screen.X / s.X, 1f - screen.Y / s.Y);
    }

    /// <summary>The ray through a pixel of the game view, as the input reports the pointer.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The pixel (origin top left, y down) where a world point shows, and its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = PixelSize;
        return new Vector3(v.X * s.X, (1f - v.Y) * s.Y, v.Z);
    }

    /// <summary>OpenGL perspective projection in the row-vector convention.</summary>
    public static Matrix4x4 PerspectiveProjection(float fovYRadians, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYRadians * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic projection of the box ±halfWidth, ±halfHeight, near..far, in the row-vector convention.</summary>
    public static Matrix4x4 OrthographicProjection(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Scene).Remove(this);
}
