using BenchmarkDotNet.Attributes;
using Brimble.Engine.Tweening;

namespace Brimble.Bench;

/// <summary>
/// One frame of 64,000 float tweens easing out-quadratically, looping to and fro, beside its
/// baseline: a hand-written loop that eases the same 64,000 values, with the same ends, durations
/// and loops, from plain arrays into a plain array. The tweens run twice over: writing into a
/// float array the caller reads (each tween its own place), and each through the setter of its
/// own object, as scene objects are animated. The ratio column says what the tweens' bookkeeping
/// (and the setters) cost over the bare arithmetic. Two more cases say where the setter tweens
/// stand: the same tweens kept on their objects (the path every tween took before the rows ran
/// setters, and still takes with a delay, a per-frame callback or a curve of its own), and the
/// hand-written loop calling the same kind of setters, the least the setter calls cost.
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

    private TweenManager _manager = null!, _slotManager = null!, _objectManager = null!;
    private float[] _start = null!, _end = null!, _elapsed = null!, _values = null!, _slots = null!, _setterElapsed = null!;
    private Action<float>[] _setters = null!;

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
        _setterElapsed = new float[Count];
        _setters = new Action<float>[Count];
        _objectManager = new TweenManager(Count) { ObjectsOnly = true };
        for (int i = 0; i < Count; i++)
        {
            var a = new Animated();
            _manager.To(() => a.Value, v => a.Value = v, EndOf(i), Duration).SetLoops(-1, LoopType.Yoyo);
            _end[i] = EndOf(i);
        }
        for (int i = 0; i < Count; i++)
        {
            var a = new Animated();
            _objectManager.To(() => a.Value, v => a.Value = v, EndOf(i), Duration).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < Count; i++)
        {
            var a = new Animated();
            _setters[i] = v => a.Value = v;
        }
        // Made after the others, so that the tween objects into the array do not lie between the
        // animated objects and their setters.
        for (int i = 0; i < Count; i++) _slotManager.To(_slots, i, EndOf(i), Duration).SetLoops(-1, LoopType.Yoyo);
        _manager.Update(Frame, Frame);
        _slotManager.Update(Frame, Frame);
        _objectManager.Update(Frame, Frame);
        HandWrittenLoop();
        HandWrittenLoopIntoSetters();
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

    [Benchmark(Description = "hand-written ease of 64k values into setters")]
    public void HandWrittenLoopIntoSetters()
    {
        float[] start = _start, end = _end, elapsed = _setterElapsed;
        Action<float>[] setters = _setters;
        for (int i = 0; i < setters.Length; i++)
        {
            float t = elapsed[i] + Frame;
            if (t >= 2f * Duration) t -= 2f * Duration;
            elapsed[i] = t;
            float p = (t < Duration ? t : 2f * Duration - t) / Duration;
            setters[i](start[i] + (end[i] - start[i]) * (p * (2f - p)));
        }
    }

    [Benchmark(Description = "64k float tweens into a float array, one frame")]
    public void Update64kFloatTweensIntoArray() => _slotManager.Update(Frame, Frame);

    [Benchmark(Description = "64k float tweens, one frame")]
    public void Update64kFloatTweens() => _manager.Update(Frame, Frame);

    [Benchmark(Description = "64k float tweens kept on their objects, one frame")]
    public void Update64kFloatTweensOnObjects() => _objectManager.Update(Frame, Frame);
}
