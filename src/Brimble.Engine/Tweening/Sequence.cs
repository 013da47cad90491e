namespace Brimble.Engine.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of tweens, intervals and callbacks played as one tween.
/// It converts to <see cref="Tween"/> (to nest it in another sequence or keep it with other tweens)
/// and offers the same settings, queries and control, returning the sequence for chaining.
/// </summary>
/// <remarks>
/// <para>Build a sequence before it first plays (in the same frame, or keep it paused). A tween
/// added to it must not have started; from then on the sequence owns it: the tween is not updated
/// on its own, is killed with the sequence and goes back to the pool with it.</para>
/// <para>A tween's delay shifts its place in the sequence. <see cref="SetEase(Ease)"/> on the sequence
/// bends the sequence's own time (its default is <see cref="Ease.Linear"/>). Callbacks fire when
/// the playhead passes or lands on them, in either direction, once per pass; Restart, Rewind and
/// each restarting loop begin a new pass (see <see cref="Append"/> and friends).</para>
/// </remarks>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core)
    {
        _tween = new Tween(core);
    }

    private SequenceCore? Core => _tween.Core as SequenceCore;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public Tween AsTween() => _tween;

    // ---- building ----

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Add(tween, static (s, t) => s.Append(t));

    /// <summary>Adds <paramref name="tween"/> at the start time of the item added last (Append, Insert, Prepend, AppendInterval, AppendCallback).</summary>
    public Sequence Join(Tween tween) => Add(tween, static (s, t) => s.Join(t));

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        SequenceCore? s = Core;
        TweenCore t = Child(tween);
        if (s is null) t.Kill(false);
        else s.Insert(atTime, t);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at 0 s, moving everything already there later by its length.</summary>
    public Sequence Prepend(Tween tween) => Add(tween, static (s, t) => s.Prepend(t));

    public Sequence AppendInterval(float interval)
    {
        Core?.AppendInterval(interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        Core?.PrependInterval(interval);
        return this;
    }

    /// <summary>A callback at the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback)
    {
        Core?.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        Core?.InsertCallback(atTime, callback);
        return this;
    }

    /// <summary>A callback at 0 s, before anything else there.</summary>
    public Sequence PrependCallback(Action callback)
    {
        Core?.PrependCallback(callback);
        return this;
    }

    private Sequence Add(Tween tween, Action<SequenceCore, TweenCore> add)
    {
        SequenceCore? s = Core;
        TweenCore t = Child(tween);
        // Added to a dead sequence, the tween dies as it would have with the sequence.
        if (s is null) t.Kill(false);
        else add(s, t);
        return this;
    }

    private static TweenCore Child(Tween tween) =>
        tween.Core ?? throw new ArgumentException("The tween is no longer active (it was killed or completed).", nameof(tween));

    // ---- queries ----

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    public bool IsBackwards => _tween.IsBackwards;
    public bool IsComplete => _tween.IsComplete;
    public bool IsInSequence => _tween.IsInSequence;
    public float Elapsed => _tween.Elapsed;
    public float Duration => _tween.Duration;
    public float FullDuration => _tween.FullDuration;
    public float Delay => _tween.Delay;
    public int Loops => _tween.Loops;
    public int CompletedLoops => _tween.CompletedLoops;
    public object? Target => _tween.Target;
    public object? Id => _tween.Id;

    /// <inheritdoc cref="Tween.TimeScale"/>
    public float TimeScale
    {
        get => _tween.TimeScale;
        set
        {
            Tween t = _tween;
            t.TimeScale = value;
        }
    }

    /// <summary>Items on the timeline (tweens and callbacks).</summary>
    internal int ItemCount => Core?.ItemCount ?? 0;

    // ---- settings ----

    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }
    public Sequence SetEase(Func<float, float> curve) { _tween.SetEase(curve); return this; }
    public Sequence SetDelay(float delay) { _tween.SetDelay(delay); return this; }
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) { _tween.SetLoops(loops, loopType); return this; }
    public Sequence SetAutoKill(bool autoKill = true) { _tween.SetAutoKill(autoKill); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }
    public Sequence SetId(object? id) { _tween.SetId(id); return this; }
    public Sequence SetUpdate(bool ignoreTimeScale) { _tween.SetUpdate(ignoreTimeScale); return this; }
    public Sequence SetTimeScale(float timeScale) { _tween.SetTimeScale(timeScale); return this; }
    public Sequence OnStart(Action? action) { _tween.OnStart(action); return this; }
    public Sequence OnUpdate(Action? action) { _tween.OnUpdate(action); return this; }
    public Sequence OnStepComplete(Action? action) { _tween.OnStepComplete(action); return this; }
    public Sequence OnComplete(Action? action) { _tween.OnComplete(action); return this; }
    public Sequence OnRewind(Action? action) { _tween.OnRewind(action); return this; }
    public Sequence OnKill(Action? action) { _tween.OnKill(action); return this; }

    // ---- control ----

    public Sequence Play() { _tween.Play(); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence PlayForward() { _tween.PlayForward(); return this; }
    public Sequence PlayBackwards() { _tween.PlayBackwards(); return this; }
    public Sequence Restart(bool includeDelay = true) { _tween.Restart(includeDelay); return this; }
    public Sequence Rewind(bool includeDelay = true) { _tween.Rewind(includeDelay); return this; }
    public void Complete() => _tween.Complete();
    public Sequence Goto(float time, bool andPlay = false) { _tween.Goto(time, andPlay); return this; }
    public void Kill(bool complete = false) => _tween.Kill(complete);

    // ---- identity ----

    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);
    public override int GetHashCode() => _tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
