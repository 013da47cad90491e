using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Bench.Rendering;

/// <summary>The per-frame and per-round costs of the rendering model: particles, platform meshes, the checkpoint ray grid.</summary>
[MemoryDiagnoser]
public class RenderingModelBenchmarks
{
    private ParticleSystem particles = null!;
    private Camera projector = null!;
    private List<Vector2> outline = null!;
    private List<Vector2> hole = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Engine.Scene();
        particles = new GameObject(scene, "Particles").AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.MaxParticles = 1000;
        particles.StartLifetime = 1e9f;   // alive for the whole run: every step moves all 1000
        particles.GravityModifier = 1f;
        particles.SetRandomSeed(1);
        particles.Emit(1000);

        var cam = new GameObject(scene, "Projector");
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        projector = cam.AddComponent<Camera>();
        projector.Orthographic = true;
        projector.TargetTexture = new RenderTexture(256, 256);

        outline = Enumerable.Range(0, 96).Select(i => Ring(i, 96, 5f + MathF.Sin(i * 0.5f) * 0.5f)).ToList();
        hole = Enumerable.Range(0, 32).Select(i => Ring(i, 32, 1.5f) + new Vector2(1.5f, 0f)).ToList();
    }

    /// <summary>One frame of a full 1000-particle system.</summary>
    [Benchmark]
    public int StepThousandParticles()
    {
        particles.Simulate(1f / 60f);
        return particles.ParticleCount;
    }

    /// <summary>Builds a wavy 96-point platform with a hole.</summary>
    [Benchmark]
    public int ExtrudePlatform() => Primitives.Extrude(outline, 0.6f, [hole]).TriangleCount;

    /// <summary>The 40 x 40 viewport rays that lay checkpoints on a platform.</summary>
    [Benchmark]
    public float CheckpointRayGrid()
    {
        float sum = 0f;
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
                sum += projector.ViewportPointToRay(new Vector2(x / 40f, y / 40f)).Origin.X;
        return sum;
    }

    private static Vector2 Ring(int i, int n, float r) => new(MathF.Cos(MathF.Tau * i / n) * r, MathF.Sin(MathF.Tau * i / n) * r);
}
