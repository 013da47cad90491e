/*
 * Times the same rolling-ball scene on two physics worlds, the engine's own and a bare Jitter2
 * one, so their difference shows what the engine's layer and its triggers cost. Setup generates
 * one ground mesh, builds both worlds from it and from the same rim, ball starts and constants,
 * then steps both until the balls are moving. Each benchmark call advances its own world by one
 * step: it sets the tilted gravity, caps the speeds, pushes the balls and steps. The worlds share
 * no state, and each has its own step counter, so the two benchmarks can be called in any order
 * and any number of times.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Brimble.Bench;

/// <summary>
/// One physics step of a round in play: five balls rolling on a platform (a triangulated
/// ground with a rim) under a tilt that keeps turning, each pushed by its constant force and
/// capped at 40 units per second. The facade also carries the round's checkpoints, about two
/// thousand trigger boxes on a grid over the ground, and tells their entries and exits. The
/// same bodies are stepped on a bare Jitter2 world, side by side.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private const float Dt = 1f / 60f;
    private const float GroundSize = 20f;
    private const int GroundCells = 20;
    private const int CheckpointRows = 45;
    private const float BallRadius = 0.5f;
    private const float MaxSpeed = 40f;
    /// <summary>Heavy enough that the push of the tilt keeps the balls on the platform.</summary>
    private const float BallMass = 5f;
    /// <summary>
    /// Each height equals BallRadius, so the balls start just touching the ground at y = 0. Both
    /// worlds take their balls from this array, so a change here reaches both.
    /// </summary>
    private static readonly Vector3[] BallStarts =
    [
        new(-4f, 0.5f, -4f), new(4f, 0.5f, -4f), new(0f, 0.5f, 0f), new(-4f, 0.5f, 4f), new(4f, 0.5f, 4f),
    ];

    private Scene scene = null!;
    private PhysicsWorld facade = null!;
    private Rigidbody[] balls = null!;
    /// <summary>
    /// Runs parallel to balls: forces[i] pushes the body in balls[i].
    /// </summary>
    private Engine.Physics.ConstantForce[] forces = null!;
    private World raw = null!;
    private RigidBody[] rawBalls = null!;
    /// <summary>
    /// Each world's place in the turning tilt. Both start at 0, so the nth step of either world
    /// sees the same gravity.
    /// </summary>
    private int facadeStep, rawStep;

    [GlobalSetup]
    public void Setup()
    {
        var (vertices, triangles) = Ground();
        SetupFacade(vertices, triangles);
        // Gets the very arrays the facade got, so both worlds collide against identical triangles.
        SetupRaw(vertices, triangles);
        // Let the balls get going before measuring.
        for (int i = 0; i < 300; i++)
        {
            Facade();
            Raw();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        facade.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2 step")]
    public void Raw()
    {
        var g = Tilt(rawStep++);
        raw.Gravity = g.ToJitter();
        var push = BallForce(g).ToJitter();
        foreach (var body in rawBalls)
        {
            var v = body.Velocity;
            float speed = v.Length();
            // Scaling the whole vector keeps the direction: a ball at 50 is multiplied by 40 / 50
            // = 0.8. The cap comes before the step, so a ball may end the step slightly above it
            // until the next call.
            if (speed > MaxSpeed) body.Velocity = v * (MaxSpeed / speed);
            // This world lets resting bodies fall asleep, so a sleeping ball is woken before it is
            // pushed.
            if (!body.IsActive) body.SetActivationState(true);
            body.AddForce(push);
        }
        // The false keeps the step on the calling thread, without Jitter2's worker threads.
        raw.Step(Dt, false);
    }

    [Benchmark(Description = "facade step with triggers")]
    public void Facade()
    {
        var g = Tilt(facadeStep++);
        facade.Gravity = g;
        var push = BallForce(g);
        for (int i = 0; i < balls.Length; i++)
        {
            var v = balls[i].Velocity;
            float speed = v.Length();
            if (speed > MaxSpeed) balls[i].Velocity = v * (MaxSpeed / speed);
            // The force is replaced at each step, not added to, so the push follows the current
            // tilt.
            forces[i].Force = push;
        }
        facade.Step(Dt);
    }

    private void SetupFacade(Vector3[] vertices, int[] triangles)
    {
        scene = new Scene("physics benchmark");
        var platform = new GameObject(scene, "platform");
        var ground = new GameObject(scene, "ground", platform.Transform);
        ground.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        foreach (var (center, size) in Rim())
        {
            var border = new GameObject(scene, "borderCollider", platform.Transform);
            border.Transform.LocalPosition = center;
            border.AddComponent<BoxCollider>().Size = size;
        }
        var checkpoints = new GameObject(scene, "checkpoints");
        // 45 boxes a row over 18 units give a spacing of 18 / 44, about 0.41. The boxes are 0.3
        // wide, so neighbours stay about 0.11 apart, and the outermost centres lie one unit inside
        // the ground's edge.
        float spacing = (GroundSize - 2f) / (CheckpointRows - 1);
        for (int i = 0; i < CheckpointRows; i++)
            for (int k = 0; k < CheckpointRows; k++)
            {
                var cp = new GameObject(scene, "checkpoint", checkpoints.Transform);
                // Half the box's height, so its underside lies on the ground and a rolling ball
                // passes through it.
                cp.Transform.LocalPosition = new Vector3(-GroundSize / 2 + 1 + i * spacing, 0.15f, -GroundSize / 2 + 1 + k * spacing);
                var box = cp.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.3f, 0.3f, 0.3f);
                box.IsTrigger = true;
            }
        balls = new Rigidbody[BallStarts.Length];
        forces = new Engine.Physics.ConstantForce[BallStarts.Length];
        for (int i = 0; i < BallStarts.Length; i++)
        {
            var ball = new GameObject(scene, "ball") { Tag = "Ball" };
            ball.Transform.Position = BallStarts[i];
            ball.AddComponent<SphereCollider>().Radius = BallRadius;
            balls[i] = ball.AddComponent<Rigidbody>();
            balls[i].Mass = BallMass;
            forces[i] = ball.AddComponent<Engine.Physics.ConstantForce>();
        }
        scene.Begin();
        facade = scene.Physics;
        facade.SyncTransforms();
        // Expects 45 × 45 = 2,025 triggers and five bodies. Changing the grid or the balls through
        // their constants keeps this check valid, and a world with anything else stops the run
        // before it is timed.
        if (facade.TriggerCount != CheckpointRows * CheckpointRows || facade.RigidbodyCount != BallStarts.Length)
            throw new InvalidOperationException("The benchmark platform was not built as planned.");
    }

    private void SetupRaw(Vector3[] vertices, int[] triangles)
    {
        raw = new World { AllowDeactivation = true };
        var groundBody = raw.CreateRigidBody();
        groundBody.MotionType = MotionType.Static;
        var jv = vertices.Select(v => v.ToJitter()).ToArray();
        // Every triangle becomes a shape of its own on the one static body, leaving out those
        // without area.
        foreach (var s in TriangleShape.CreateAllShapes(new TriangleMesh(jv, triangles, ignoreDegenerated: true)))
            groundBody.AddShape(s, MassInertiaUpdateMode.Preserve);
        groundBody.Friction = 0.6f;
        foreach (var (center, size) in Rim())
        {
            var border = raw.CreateRigidBody();
            border.MotionType = MotionType.Static;
            border.AddShape(new BoxShape(size.ToJitter()), MassInertiaUpdateMode.Preserve);
            border.Position = center.ToJitter();
            border.Friction = 0.6f;
        }
        // The facade's default damping: none on speed, 0.05 per second on spin.
        float angular = 0.05f * Dt / (1f + 0.05f * Dt);
        rawBalls = new RigidBody[BallStarts.Length];
        for (int i = 0; i < BallStarts.Length; i++)
        {
            var body = raw.CreateRigidBody();
            body.AddShape(new SphereShape(BallRadius), MassInertiaUpdateMode.Preserve);
            // Must follow AddShape: the inertia is worked out from the attached sphere, scaled to
            // this mass.
            body.SetMassInertia(BallMass);
            body.Position = BallStarts[i].ToJitter();
            body.Friction = 0.6f;
            body.Damping = (0f, angular);
            rawBalls[i] = body;
        }
    }

    /// <summary>A 20° tilt whose downhill direction turns once every four seconds.</summary>
    internal static Vector3 Tilt(int step)
    {
        // One turn takes 240 steps of 1/60 second. The axis is horizontal, so the vector keeps its
        // length of 9.81: about 3.36 sideways and 9.22 down at every step.
        float a = step * Dt * MathF.Tau / 4f;
        var axis = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        return Vector3.Transform(new Vector3(0f, -9.81f, 0f), Quaternion.CreateFromAxisAngle(axis, 20f * MathF.PI / 180f));
    }

    /// <summary>The push that follows the tilt, as the game gives its balls.</summary>
    internal static Vector3 BallForce(Vector3 g) => new(g.X * 15f, g.Y / 12f, g.Z * 15f);

    private static (Vector3[] Vertices, int[] Triangles) Ground()
    {
        // One more vertex than cells each way: 21 × 21 = 441, stored row by row along x.
        var vertices = new Vector3[(GroundCells + 1) * (GroundCells + 1)];
        float step = GroundSize / GroundCells;
        for (int z = 0; z <= GroundCells; z++)
            for (int x = 0; x <= GroundCells; x++)
                vertices[z * (GroundCells + 1) + x] = new Vector3(-GroundSize / 2 + x * step, 0f, -GroundSize / 2 + z * step);
        var triangles = new List<int>();
        for (int z = 0; z < GroundCells; z++)
            for (int x = 0; x < GroundCells; x++)
            {
                int a = z * (GroundCells + 1) + x, b = a + 1, c = a + GroundCells + 1, d = c + 1;
                // Two triangles per cell, 800 in all. The first cell gives 0, 21, 1 and 1, 21, 22;
                // both are wound so that their normals point up, and swapping two indices would
                // turn a face downward.
                triangles.AddRange([a, c, b, b, c, d]);
            }
        return (vertices, triangles.ToArray());
    }

    private static IEnumerable<(Vector3 Center, Vector3 Size)> Rim()
    {
        // The walls are 0.5 thick and centred 0.25 beyond the edge, so their inner faces stand
        // exactly at the ground's border. The last two are a unit longer, which closes the
        // corners.
        const float h = GroundSize / 2;
        yield return (new Vector3(h + 0.25f, 1f, 0f), new Vector3(0.5f, 2f, GroundSize));
        yield return (new Vector3(-h - 0.25f, 1f, 0f), new Vector3(0.5f, 2f, GroundSize));
        yield return (new Vector3(0f, 1f, h + 0.25f), new Vector3(GroundSize + 1f, 2f, 0.5f));
        yield return (new Vector3(0f, 1f, -h - 0.25f), new Vector3(GroundSize + 1f, 2f, 0.5f));
    }
}
