using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// One frame (and so one physics step) of a small world of its own: five balls rolling on a walled
/// floor under a tilt that keeps turning, capped at the ball speed cap, with no booster, an open
/// turning propeller, a pinball bumper, or both, standing in the balls' way. Unlike the frame of
/// the whole game, nothing else runs, so what a booster adds to a physics step (its turn, its
/// colliders following it, its contacts and kicks) stands out of the noise. None should allocate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoosterStepBenchmarks
{
    private const float Dt = 1f / 60f;
    private static readonly Vector3[] BallStarts = [new(-5f, 1f, -5f), new(5f, 1f, -5f), new(0f, 1f, 5f), new(-5f, 1f, 5f), new(5f, 1f, 0f)];

    public enum Kind { None, Propeller, PinBall, Both }

    [Params(Kind.None, Kind.Propeller, Kind.PinBall, Kind.Both)]
    public Kind Boosters { get; set; }

    private Scene scene = null!;
    private Rigidbody[] balls = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        EventManager.ClearAll();
        Rng.Seed(BenchGame.Seed);
        scene = new Scene("Booster bench");
        var floor = new GameObject(scene, "Ground");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(16f, 1f, 16f);
        foreach (var (at, size) in new[] { (new Vector3(8.5f, 1.5f, 0f), new Vector3(1f, 3f, 18f)), (new Vector3(-8.5f, 1.5f, 0f), new Vector3(1f, 3f, 18f)),
                     (new Vector3(0f, 1.5f, 8.5f), new Vector3(18f, 3f, 1f)), (new Vector3(0f, 1.5f, -8.5f), new Vector3(18f, 3f, 1f)) })
        {
            var wall = new GameObject(scene, SphereController.BorderColliderName);
            wall.Transform.Position = at;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        balls = new Rigidbody[BallStarts.Length];
        for (int i = 0; i < BallStarts.Length; i++)
        {
            var ball = new GameObject(scene, "Ball " + i) { Tag = "Ball" };
            ball.Transform.Position = BallStarts[i];
            ball.AddComponent<SphereCollider>().Radius = 1f;
            var body = ball.AddComponent<Rigidbody>();
            body.ContinuousCollision = true;
            ball.AddComponent<SphereController>();
            balls[i] = body;
        }
        if (Boosters is Kind.Propeller or Kind.Both) BoosterBuilder.Create(scene, null, BoosterKind.Propeller, new Vector2(-2.5f, 0f), 1f);
        if (Boosters is Kind.PinBall or Kind.Both) BoosterBuilder.Create(scene, null, BoosterKind.PinBall, new Vector2(3f, 0f), 1f);
        scene.Begin();
        // Past the propeller's unfolding, the balls well under way.
        for (int i = 0; i < 300; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Dispose();
        EventManager.ClearAll();
    }

    [Benchmark(Description = "frame with one physics step")]
    public void Frame()
    {
        float a = step++ * 0.03f;
        scene.Physics.Gravity = new Vector3(MathF.Cos(a) * 3.4f, -9.2f, MathF.Sin(a) * 3.4f);
        for (int i = 0; i < balls.Length; i++)
        {
            var v = balls[i].Velocity;
            float speed = v.Length();
            if (speed > PlatformController.MaxBallSpeed) balls[i].Velocity = v * (PlatformController.MaxBallSpeed / speed);
        }
        scene.Step(Dt);
    }
}
