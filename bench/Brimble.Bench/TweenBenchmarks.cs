using BenchmarkDotNet.Attributes;
using Brimble.Engine.Tweening;

namespace Brimble.Bench;

/// <summary>
/// The tweening figures: starting 64,000 tweens, and the allocations of starting a tween,
/// restarting a sequence and a delayed call once warmed up (one frame of 64,000 tweens is
/// <see cref="TweenFrameBenchmarks"/>).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenBenchmarks
{
    private const int Count = 64_000;
    private const float Frame = 1f / 60f;

    /// <summary>What a tween animates: each tween writes to its own object, as in a scene.</summary>
    private sealed class Animated
    {
        public float Value;
    }

    private Func<float>[] _getters = null!;
    private Action<float>[] _setters = null!;

    private TweenManager _startManager = null!;
    private TweenManager _single = null!;
    private Sequence _sequence;
    private Action _callback = null!;
    private Func<float> _getter = null!;
    private Action<float> _setter = null!;
    private int _calls;

    private void MakeTargets()
    {
        _getters = new Func<float>[Count];
        _setters = new Action<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            var a = new Animated();
            _getters[i] = () => a.Value;
            _setters[i] = v => a.Value = v;
        }
    }

    [GlobalSetup(Targets = [nameof(Start64kFloatTweens), nameof(Start64kFloatTweensCold)])]
    public void SetupStart()
    {
        MakeTargets();
        _startManager = new TweenManager(Count);
        _startManager.Prewarm(Count);
    }

    [IterationSetup(Target = nameof(Start64kFloatTweens))]
    public void RecycleStarted()
    {
        _startManager.KillAll();
        _startManager.Update(0f, 0f);
    }

    /// <summary>Starting 64,000 tweens on a manager whose pool holds enough objects.</summary>
    [Benchmark]
    public void Start64kFloatTweens()
    {
        TweenManager m = _startManager;
        for (int i = 0; i < Count; i++) m.To(_getters[i], _setters[i], 1f, 1f);
    }

    [IterationSetup(Target = nameof(Start64kFloatTweensCold))]
    public void FreshManager() => _startManager = new TweenManager();

    /// <summary>Starting 64,000 tweens on a new manager: every object and the list are allocated.</summary>
    [Benchmark]
    public void Start64kFloatTweensCold()
    {
        TweenManager m = _startManager;
        for (int i = 0; i < Count; i++) m.To(_getters[i], _setters[i], 1f, 1f);
    }

    [GlobalSetup(Targets = [nameof(StartTweenWarm), nameof(RestartSequenceWarm), nameof(DelayedCallWarm)])]
    public void SetupSingle()
    {
        _single = new TweenManager();
        var a = new Animated();
        var b = new Animated();
        _getter = () => a.Value;
        _setter = v => a.Value = v;
        _callback = () => _calls++;
        _sequence = _single.Sequence()
            .AppendCallback(_callback)
            .Append(_single.To(_getter, _setter, 1f, 0.5f))
            .Join(_single.To(() => b.Value, v => b.Value = v, 2f, 0.5f))
            .AppendInterval(0.25f)
            .Append(_single.To(_getter, _setter, 0f, 0.5f).SetEase(Ease.OutBack))
            .AppendCallback(_callback)
            .SetAutoKill(false)
            .Pause();
        // Warm up: every path once, so the list and the pools have their size.
        for (int i = 0; i < 4; i++)
        {
            StartTweenWarm();
            RestartSequenceWarm();
            DelayedCallWarm();
        }
    }

    /// <summary>Start a float tween with kept delegates, let it run a frame, kill it, let the manager recycle it.</summary>
    [Benchmark]
    public void StartTweenWarm()
    {
        Tween t = _single.To(_getter, _setter, 1f, 1f).SetEase(Ease.InOutQuad);
        _single.Update(Frame, Frame);
        t.Kill();
        _single.Update(0f, 0f);
    }

    /// <summary>Restart a kept sequence and play one frame of it.</summary>
    [Benchmark]
    public void RestartSequenceWarm()
    {
        _sequence.Restart();
        _single.Update(0.1f, 0.1f);
    }

    /// <summary>A delayed call that fires and goes back to the pool in the same frame.</summary>
    [Benchmark]
    public void DelayedCallWarm()
    {
        _single.DelayedCall(0.05f, _callback);
        _single.Update(0.1f, 0.1f);
    }
}
