/*
 * Builds a ready-to-run scene whose contents and colours are known, so that rendered pixels can be
 * checked against them. The constructor wires it up once; after that, running frames drives it.
 * RollAlong moves the ball in Update, PaintProjection publishes the paint camera's matrix in
 * LateUpdate, and the cameras then draw. The paint disc hangs under the ball on its own layer, so
 * the paint camera stamps it into the Paint texture, which the ground material shows to the main
 * camera. PathAt is static, so a check can ask where the ball was at a given time without running
 * the scene.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Desktop.Tests.Rendering;

/// <summary>
/// A small play field: a ground platform showing the paint texture, an orthographic paint
/// camera above it drawing a ball's paint layer into that texture without clearing, a tilted
/// perspective main camera, a light, a scrolling backdrop and a particle effect. The ball
/// rolls from <see cref="PathStart"/> to <see cref="PathEnd"/> in <see cref="PathSeconds"/>.
/// </summary>
internal sealed class PaintFixture
{
    /// <summary>
    /// Splits the two views: the main camera masks this layer out and the paint camera draws
    /// nothing else, so the disc itself is not seen on screen, only the mark it leaves in the
    /// texture.
    /// </summary>
    public const int PaintLayer = 8;
    public const float PathSeconds = 1f;
    /// <summary>
    /// The height of 0.5 equals the ball's radius, so the ball touches the plane y = 0, where the
    /// tests look for ground and paint.
    /// </summary>
    public static readonly Vector3 PathStart = new(-3.5f, 0.5f, -2.5f);
    public static readonly Vector3 PathEnd = new(3f, 0.5f, 3f);
    public static readonly Color GroundColor = new(0.93f, 0.91f, 0.86f);
    public static readonly Color PaintColor = new(0.95f, 0.25f, 0.45f);
    public static readonly Color BallColor = new(0.98f, 0.55f, 0.25f);

    public PaintFixture()
    {
        Scene = new Engine.Scene("Paint fixture");
        Scene.Input.ScreenSize = new Vector2(540, 960);
        // Square like the area the paint camera looks at: 256 texels over 10 world units is 25.6
        // texels to a unit. One flat disc needs no depth buffer.
        Paint = new RenderTexture(256, 256, depthBuffer: false, name: "Paint");

        var backdrop = new GameObject(Scene, "Background");
        var backMaterial = new Material(ShaderNames.Background) { Color = new Color(0.36f, 0.62f, 0.86f) };
        backMaterial.MainTexture = ProceduralTextures.Dots(new Color(0.1f, 0.2f, 0.45f, 0.18f), 128, 4, 0.1f);
        backMaterial.MainTextureScale = new Vector2(3f, 3f);
        backdrop.AddComponent<MeshRenderer>().SharedMaterial = backMaterial;
        Background = backMaterial;

        var sun = new GameObject(Scene, "Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.62f;

        var main = new GameObject(Scene, "Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0f, 19f, -12f);
        main.Transform.LookAt(Vector3.Zero);
        MainCamera = main.AddComponent<Camera>();
        MainCamera.FieldOfView = 50f;
        MainCamera.CullingMask = ~(1 << PaintLayer);
        MainCamera.ClearFlags = CameraClearFlags.DepthOnly;   // the backdrop fills the view

        var projector = new GameObject(Scene, "Paint Camera");
        // Straight above the origin and pitched 90 degrees to look down. An orthographic size of 5
        // is half the height of the view, so it reaches 5 units from the centre, past the
        // platform's edge at 4.5.
        projector.Transform.Position = new Vector3(0f, 10f, 0f);
        projector.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        PaintCamera = projector.AddComponent<Camera>();
        PaintCamera.Orthographic = true;
        PaintCamera.OrthographicSize = 5f;
        PaintCamera.TargetTexture = Paint;
        // Keeping the last frame's texels is what turns the moving disc into a trail; with a
        // colour clear, only the disc's current place would stay painted.
        PaintCamera.ClearFlags = CameraClearFlags.Nothing;
        PaintCamera.CullingMask = 1 << PaintLayer;
        // Lower depths draw first, so the ground samples a texture that already holds this frame's
        // paint.
        PaintCamera.Depth = -1f;
        projector.AddComponent<PaintProjection>();

        var ground = new GameObject(Scene, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.6f, 0f);
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Extrude(RoundedSquare(4.5f, 1.2f, 8), 0.6f, [Circle(new Vector2(1.6f, -1.8f), 0.6f, 24)]);
        Ground = new Material(ShaderNames.Ground) { Color = GroundColor };
        Ground.MainTexture = Paint;
        Ground.SetTexture(ShaderProperties.ShineTex, ProceduralTextures.ShineBand());
        ground.AddComponent<MeshRenderer>().SharedMaterial = Ground;

        var ball = new GameObject(Scene, "Ball");
        ball.Transform.Position = PathStart;
        ball.AddComponent<MeshFilter>().Mesh = Primitives.Sphere(0.5f, 32, 20);
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Lit) { Color = BallColor };
        ball.AddComponent<RollAlong>();
        Ball = ball;

        var paint = new GameObject(Scene, "Ball Paint", ball.Transform) { Layer = PaintLayer };
        // With the ball's centre at 0.5 this puts the disc at y = 0.05, just above the ground
        // plane.
        paint.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        paint.AddComponent<MeshFilter>().Mesh = Primitives.Disc(0.55f, 32);
        paint.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Paint) { Color = PaintColor };

        var sparkles = new GameObject(Scene, "Sparkles", ball.Transform);
        // A pitch of -90 degrees points the emitter upwards, the opposite of the paint camera's
        // 90.
        sparkles.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        Particles = sparkles.AddComponent<ParticleSystem>();
        // A fixed seed makes the random lifetimes, speeds, sizes and colours repeat from run to
        // run.
        Particles.SetRandomSeed(5);
        // Particles already emitted stay where they are in the world instead of being carried
        // along by the ball.
        Particles.SimulationSpace = SimulationSpace.World;
        Particles.RateOverTime = 60f;
        Particles.StartLifetime = new FloatRange(0.4f, 0.8f);
        Particles.StartSpeed = new FloatRange(1.5f, 3f);
        Particles.StartSize = new FloatRange(0.15f, 0.3f);
        Particles.GravityModifier = 0.4f;
        Particles.EndSizeMultiplier = 0.2f;
        Particles.StartColor = ParticleStartColor.RandomFrom(Gradient.Evenly(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.5f, 0.7f), new Color(0.6f, 0.9f, 1f)));
        Particles.Shape.Type = ParticleShapeType.Cone;
        Particles.Shape.Radius = 0.3f;
        Particles.Shape.Angle = 35f;
        Particles.Material = new Material(ShaderNames.Particle);
    }

    public Engine.Scene Scene { get; }
    public RenderTexture Paint { get; }
    public Camera MainCamera { get; }
    public Camera PaintCamera { get; }
    public Material Ground { get; }
    public Material Background { get; }
    public GameObject Ball { get; }
    public ParticleSystem Particles { get; }

    /// <summary>Where the ball is <paramref name="seconds"/> into its roll.</summary>
    public static Vector3 PathAt(float seconds) => Vector3.Lerp(PathStart, PathEnd, Math.Clamp(seconds / PathSeconds, 0f, 1f));

    private static List<Vector2> RoundedSquare(float half, float corner, int perCorner)
    {
        var pts = new List<Vector2>();
        // Centres of the corner arcs, counter-clockwise from the positive x, negative y corner;
        // this order must match the start angles in the loop.
        var centres = new[] { new Vector2(half - corner, -half + corner), new Vector2(half - corner, half - corner), new Vector2(-half + corner, half - corner), new Vector2(-half + corner, -half + corner) };
        for (int c = 0; c < 4; c++)
        {
            // Each arc covers a quarter turn from -90, 0, 90 or 180 degrees. With half 4.5 and
            // corner 1.2 the first centre is (3.3, -3.3), and its arc runs from (3.3, -4.5) to
            // (4.5, -3.3).
            float start = -MathF.PI / 2f + c * MathF.PI / 2f;
            // Both ends of the arc are included, giving perCorner + 1 points; the straight sides
            // come from joining one arc's last point to the next arc's first.
            for (int i = 0; i <= perCorner; i++)
            {
                float a = start + MathF.PI / 2f * i / perCorner;
                pts.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * corner);
            }
        }
        return pts;
    }

    private static List<Vector2> Circle(Vector2 centre, float radius, int n)
    {
        var pts = new List<Vector2>();
        // Stops before n because the angle there is a full turn and would repeat the first point.
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return pts;
    }

    /// <summary>Publishes the paint camera's world-to-local matrix and size for the ground shader, as the game's camera script does.</summary>
    private sealed class PaintProjection : Component
    {
        protected override void LateUpdate()
        {
            var cam = GetComponent<Camera>()!;
            var globals = ShaderGlobals.Of(Scene);
            globals.SetMatrix(ShaderProperties.CameraMatrix, Transform.WorldToLocalMatrix);
            globals.SetVector(ShaderProperties.ModelSize, new Vector4(cam.OrthographicSize, cam.OrthographicSize, 0f, 0f));
        }
    }

    /// <summary>Moves the ball along the path in scaled time (sliding: its paint disc and sparkles stay level).</summary>
    private sealed class RollAlong : Component
    {
        private float elapsed;

        protected override void Update()
        {
            // The sum may run past PathSeconds; PathAt clamps it, so the ball then rests at
            // PathEnd.
            elapsed += Time.DeltaTime;
            Transform.Position = PathAt(elapsed);
        }
    }
}
