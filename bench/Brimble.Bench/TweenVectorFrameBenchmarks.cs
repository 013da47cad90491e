using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Engine.Tweening;

namespace Brimble.Bench;

/// <summary>
/// One frame of 64,000 vector tweens through setters, as the game scales its objects
/// (TweenLocalScale and the like), easing out-quadratically and looping to and fro: run from the
/// manager's rows, and the same tweens kept on their objects (the path they took before), in the
/// same run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenVectorFrameBenchmarks
{
    private const int Count = 64_000;
    private const float Frame = 1f / 60f;

    /// <summary>What a tween animates: each tween writes to its own object, as in a scene.</summary>
    private sealed class Scaled
    {
        public Vector3 Scale = Vector3.One;
    }

    private TweenManager _rows = null!, _objects = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rows = Make(objectsOnly: false);
        _objects = Make(objectsOnly: true);
    }

    private static TweenManager Make(bool objectsOnly)
    {
        var m = new TweenManager(Count) { ObjectsOnly = objectsOnly };
        for (int i = 0; i < Count; i++)
        {
            var s = new Scaled();
            m.To(() => s.Scale, v => s.Scale = v, new Vector3(1f + i % 7), 2f).SetLoops(-1, LoopType.Yoyo);
        }
        m.Update(Frame, Frame);
        return m;
    }

    [Benchmark(Baseline = true, Description = "64k vector tweens kept on their objects, one frame")]
    public void OnObjects() => _objects.Update(Frame, Frame);

    [Benchmark(Description = "64k vector tweens, one frame")]
    public void FromRows() => _rows.Update(Frame, Frame);
}
