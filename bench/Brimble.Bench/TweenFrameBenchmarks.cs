using BenchmarkDotNet.Attributes;
using Brimble.Engine.Tweening;

namespace Brimble.Bench;

/// <summary>
/// One frame of 64,000 float tweens easing out-quadratically, looping to and fro, beside its
/// baseline: a hand-written loop that eases the same 64,000 values, with the same ends, durations
/// and loops, from plain arrays into a plain array. The tweens run twice over: writing into a
/// float array the caller reads (each tween its own place), and each through the setter of its
/// own object, as scene objects are animated. The ratio column says what the tweens' bookkeeping
/// (and the setters) cost over the bare arithmetic.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenFrameBenchmarks
{
    private const int Count = 64_000;
    private const float Frame = 1f / 60f;
    private const float Duration = 2f;

    /// <summary>What a tween animates: each tween writes to its own object, as in a scene.</summary>
    private sealed class Animated
    {
        public float Value;
    }

    private TweenManager _manager = null!, _slotManager = null!;
    private float[] _start = null!, _end = null!, _elapsed = null!, _values = null!, _slots = null!;

    [GlobalSetup]
    public void Setup()
    {
        _manager = new TweenManager(Count);
        _slotManager = new TweenManager(Count);
        _slots = new float[Count];
        _start = new float[Count];
        _end = new float[Count];
        _elapsed = new float[Count];
        _values = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            var a = new Animated();
            _manager.To(() => a.Value, v => a.Value = v, EndOf(i), Duration).SetLoops(-1, LoopType.Yoyo);
            _end[i] = EndOf(i);
        }
        // Made after the others, so that the tween objects into the array do not lie between the
        // animated objects and their setters.
        for (int i = 0; i < Count; i++) _slotManager.To(_slots, i, EndOf(i), Duration).SetLoops(-1, LoopType.Yoyo);
        _manager.Update(Frame, Frame);
        _slotManager.Update(Frame, Frame);
        HandWrittenLoop();
    }

    private static float EndOf(int i) => 1f + i % 7;

    [Benchmark(Baseline = true, Description = "hand-written ease of 64k values from arrays")]
    public void HandWrittenLoop()
    {
        float[] start = _start, end = _end, elapsed = _elapsed, values = _values;
        for (int i = 0; i < values.Length; i++)
        {
            // The time inside one to-and-fro pass, the pass mirrored on its way back.
            float t = elapsed[i] + Frame;
            if (t >= 2f * Duration) t -= 2f * Duration;
            elapsed[i] = t;
            float p = (t < Duration ? t : 2f * Duration - t) / Duration;
            values[i] = start[i] + (end[i] - start[i]) * (p * (2f - p));
        }
    }

    [Benchmark(Description = "64k float tweens into a float array, one frame")]
    public void Update64kFloatTweensIntoArray() => _slotManager.Update(Frame, Frame);

    [Benchmark(Description = "64k float tweens, one frame")]
    public void Update64kFloatTweens() => _manager.Update(Frame, Frame);
}
