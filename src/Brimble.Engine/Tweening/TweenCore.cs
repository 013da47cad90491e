namespace Brimble.Engine.Tweening;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle: timing,
/// settings, callbacks and the playhead. Callers never hold this object; they hold a handle that
/// remembers <see cref="Version"/>, which goes up when the tween is killed, so a handle to a
/// killed tween stays dead even after this object is reused for another tween.
/// </summary>
/// <remarks>
/// The playhead is (<see cref="LoopIndex"/>, <see cref="Position"/>): the loop being played and
/// the time inside it, 0..<see cref="Duration"/>. A finished run rests at (last loop, Duration).
/// Every move goes through <see cref="Goto"/>, which renders the values and fires the callbacks
/// crossed on the way; the per-frame update takes a shortcut when nothing but the value changes.
/// </remarks>
internal abstract class TweenCore
{
    internal TweenManager Manager = null!;
    internal TweenPool Pool = null!;
    internal SequenceCore? Parent;

    /// <summary>Goes up by one when the tween is killed; handles compare it with theirs.</summary>
    internal int Version;

    /// <summary>Goes up on every jump of the playhead made from outside (restart, rewind, complete,
    /// goto, kill). A move in progress compares it with its start value after each callback and
    /// stops when a callback has taken over.</summary>
    internal int Stamp;

    internal float Duration;
    internal float Delay;
    internal float DelayElapsed;
    internal float Position;
    internal int LoopIndex;
    internal int Loops = 1;
    internal float TimeScale = 1f;
    internal LoopType LoopType;
    internal Ease Ease;
    internal Func<float, float>? CustomEase;

    internal bool IsPlaying;
    internal bool IsBackwards;
    internal bool IsComplete;
    internal bool Started;
    internal bool Initialized;
    internal bool Killed;
    internal bool AutoKill;
    internal bool IgnoreTimeScale;

    /// <summary>A camera swing, a shake: under reduced motion it cuts to its end at once.</summary>
    internal bool Motion;

    /// <summary>True while the manager's list holds this object (it is recycled only after it left).</summary>
    internal bool InList;

    /// <summary>This object's index in the manager's list, -1 while it waits to join it or has left.</summary>
    internal int Slot = -1;

    /// <summary>The manager's row of this tween holds the playhead (<see cref="TweenRow"/>); <see cref="Settle"/> takes it back.</summary>
    internal bool InRow;

    /// <summary>Callbacks, target and id; null until one is set.</summary>
    internal TweenHooks? Hooks;

    private TweenHooks H => Hooks ??= new TweenHooks();

    internal object? Target
    {
        get => Hooks?.Target;
        set { if (value is not null || Hooks is not null) H.Target = value; }
    }

    internal object? Id
    {
        get => Hooks?.Id;
        set { if (value is not null || Hooks is not null) H.Id = value; }
    }

    internal Action? OnStart
    {
        get => Hooks?.OnStart;
        set { if (value is not null || Hooks is not null) H.OnStart = value; }
    }

    internal Action? OnUpdate
    {
        get => Hooks?.OnUpdate;
        set { if (value is not null || Hooks is not null) H.OnUpdate = value; }
    }

    internal Action? OnStepComplete
    {
        get => Hooks?.OnStepComplete;
        set { if (value is not null || Hooks is not null) H.OnStepComplete = value; }
    }

    internal Action? OnComplete
    {
        get => Hooks?.OnComplete;
        set { if (value is not null || Hooks is not null) H.OnComplete = value; }
    }

    internal Action? OnRewind
    {
        get => Hooks?.OnRewind;
        set { if (value is not null || Hooks is not null) H.OnRewind = value; }
    }

    internal Action? OnKill
    {
        get => Hooks?.OnKill;
        set { if (value is not null || Hooks is not null) H.OnKill = value; }
    }

    /// <summary>Sequences render every loop they pass through (their callbacks must fire); value tweens only the last.</summary>
    protected abstract bool RendersEveryLoop { get; }

    /// <summary>Reads the start values (the first time the tween is rendered).</summary>
    protected abstract void Initialize();

    /// <summary>Shows the current playhead. <paramref name="fromLoop"/> equals <see cref="LoopIndex"/>
    /// for tweens that render every loop; <paramref name="fromPos"/> is where the move began.</summary>
    protected abstract void Render(int fromLoop, float fromPos, bool backward, bool events);

    /// <summary>Crossing into the next loop (<paramref name="forward"/>) or the previous one.</summary>
    protected virtual void EnterLoop(bool forward) { }

    /// <summary>The playhead was put back to the start from outside (restart, rewind).</summary>
    protected virtual void ResetPass() { }

    /// <summary>Takes the playhead back from the manager's row, before anything reads or changes this tween.</summary>
    internal void Settle()
    {
        if (InRow) Manager.Evict(this);
    }

    internal bool IsFinite => Loops >= 0 || Duration <= 0f;
    internal int LastLoop => Duration > 0f && Loops > 0 ? Loops - 1 : 0;

    internal float FullDuration =>
        Duration <= 0f ? 0f : Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal float Elapsed => LoopIndex * Duration + Position;

    internal bool AtStart => LoopIndex == 0 && Position <= 0f && !IsComplete;

    internal TweenCore Root
    {
        get
        {
            TweenCore r = this;
            while (r.Parent is not null) r = r.Parent;
            return r;
        }
    }

    /// <summary>Linear progress through the current loop (0..1), yoyo loops mirrored.</summary>
    protected float LoopProgress()
    {
        if (Duration <= 0f) return IsComplete ? 1f : 0f;
        float p = Position;
        if (LoopType == LoopType.Yoyo && (LoopIndex & 1) != 0) p = Duration - p;
        return p / Duration;
    }

    protected float Eased(float t)
    {
        if (Motion && Manager.ReducedMotion) return t > 0f ? 1f : 0f;
        return CustomEase is null ? EaseFunctions.Evaluate(Ease, t) : CustomEase(t);
    }

    /// <summary>Advances a top-level tween by one frame. Called by the manager only while playing.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        float d = (IgnoreTimeScale ? unscaledDeltaTime : deltaTime) * TimeScale;
        if (!(d >= 0f)) d = 0f;
        if (!IsBackwards)
        {
            if (DelayElapsed < Delay)
            {
                DelayElapsed += d;
                if (DelayElapsed < Delay) return;
                d = DelayElapsed - Delay;
                DelayElapsed = Delay;
            }
            float p = Position + d;
            if (Started && p < Duration)
            {
                // Shortcut: same loop, no boundary, only the value changes.
                float from = Position;
                Position = p;
                int stamp = Stamp;
                Render(LoopIndex, from, false, true);
                if (Hooks?.OnUpdate is { } onUpdate && Stamp == stamp) onUpdate();
                return;
            }
            Advance(d, false);
        }
        else
        {
            float p = Position - d;
            if (p > 0f && !IsComplete)
            {
                float from = Position;
                Position = p;
                int stamp = Stamp;
                Render(LoopIndex, from, true, true);
                if (Hooks?.OnUpdate is { } onUpdate && Stamp == stamp) onUpdate();
                return;
            }
            Advance(d, true);
        }
    }

    private void Advance(float d, bool backward)
    {
        int loop;
        float pos;
        if (Duration <= 0f)
        {
            loop = 0;
            pos = 0f;
        }
        else
        {
            double total = (double)LoopIndex * Duration + Position + (backward ? -d : d);
            if (total <= 0.0)
            {
                loop = 0;
                pos = 0f;
            }
            else if (IsFinite && total >= (double)Duration * Loops)
            {
                loop = LastLoop;
                pos = Duration;
            }
            else
            {
                double k = Math.Floor(total / Duration);
                loop = k >= int.MaxValue - 1 ? int.MaxValue - 1 : (int)k;
                pos = (float)(total - k * Duration);
                if (pos < 0f) pos = 0f;
                if (pos >= Duration)
                {
                    loop++;
                    pos = 0f;
                }
                if (IsFinite && loop > LastLoop)
                {
                    loop = LastLoop;
                    pos = Duration;
                }
            }
        }
        Goto(loop, pos, backward, true);
    }

    /// <summary>Moves a child of a sequence to <paramref name="time"/> of its own run (loops included).</summary>
    internal void GotoLocal(float time, bool backward, bool events)
    {
        if (Duration <= 0f || time <= 0f)
        {
            Goto(0, 0f, backward, events);
            return;
        }
        float full = FullDuration;
        if (time >= full)
        {
            Goto(LastLoop, Duration, backward, events);
            return;
        }
        int k = (int)(time / Duration);
        float p = time - k * Duration;
        if (p >= Duration) { k++; p = 0f; }
        if (k > LastLoop) { k = LastLoop; p = Duration; }
        Goto(k, p, backward, events);
    }

    /// <summary>
    /// Moves the playhead to (<paramref name="loop"/>, <paramref name="pos"/>), rendering and, when
    /// <paramref name="events"/> is set, firing the callbacks on the way in this order: OnStart,
    /// (per loop boundary: the sequence's content, OnStepComplete), OnUpdate, then OnComplete or OnRewind.
    /// Returns false when a callback took control (the rest of the move was dropped).
    /// </summary>
    internal bool Goto(int loop, float pos, bool backward, bool events)
    {
        TweenCore root = Root;
        int stamp = root.Stamp;
        if (!Initialized)
        {
            // Nothing has been shown yet: going silently to the start needs no start values.
            if (!events && backward && loop == 0 && pos <= 0f) return true;
            Initialized = true;
            Initialize();
            if (root.Stamp != stamp) return false;
        }
        if (events && !backward && !Started)
        {
            Started = true;
            if (OnStart is { } onStartCallback)
            {
                onStartCallback();
                if (root.Stamp != stamp) return false;
            }
        }

        int fromLoop = LoopIndex;
        float fromPos = Position;
        bool wasComplete = IsComplete;
        bool wasAtStart = fromLoop == 0 && fromPos <= 0f && !wasComplete;
        bool atEnd = !backward && IsFinite && loop >= LastLoop && pos >= Duration;
        bool atStart = backward && loop == 0 && pos <= 0f;

        if (loop != fromLoop && Duration > 0f)
        {
            bool segments = RendersEveryLoop;
            if (!backward)
            {
                while (fromLoop < loop)
                {
                    if (segments)
                    {
                        LoopIndex = fromLoop;
                        Position = Duration;
                        Render(fromLoop, fromPos, false, events);
                        if (root.Stamp != stamp) return false;
                    }
                    if (events && OnStepComplete is { } onStepCompleteCallback)
                    {
                        onStepCompleteCallback();
                        if (root.Stamp != stamp) return false;
                    }
                    fromLoop++;
                    fromPos = 0f;
                    if (segments)
                    {
                        LoopIndex = fromLoop;
                        Position = 0f;
                        EnterLoop(true);
                        if (root.Stamp != stamp) return false;
                    }
                }
            }
            else
            {
                while (fromLoop > loop)
                {
                    if (segments)
                    {
                        LoopIndex = fromLoop;
                        Position = 0f;
                        Render(fromLoop, fromPos, true, events);
                        if (root.Stamp != stamp) return false;
                    }
                    fromLoop--;
                    fromPos = Duration;
                    if (segments)
                    {
                        LoopIndex = fromLoop;
                        Position = Duration;
                        EnterLoop(false);
                        if (root.Stamp != stamp) return false;
                    }
                }
            }
        }

        LoopIndex = loop;
        Position = pos;
        IsComplete = atEnd;
        if (!events) Started = atEnd || loop != 0 || pos > 0f;
        Render(fromLoop, fromPos, backward, events);
        if (root.Stamp != stamp) return false;
        if (!events) return true;

        if (OnUpdate is { } onUpdateCallback)
        {
            onUpdateCallback();
            if (root.Stamp != stamp) return false;
        }
        if (atEnd && !wasComplete)
        {
            if (OnStepComplete is { } onStepCompleteCallback)
            {
                onStepCompleteCallback();
                if (root.Stamp != stamp) return false;
            }
            if (Parent is null) IsPlaying = false;
            if (OnComplete is { } onCompleteCallback)
            {
                onCompleteCallback();
                if (root.Stamp != stamp) return false;
            }
            // A completion callback that turned the tween round (PlayBackwards) keeps it alive.
            if (Parent is null && AutoKill && IsComplete && !IsPlaying) Kill(false);
        }
        else if (atStart && !wasAtStart)
        {
            Started = false;
            if (Parent is null) IsPlaying = false;
            if (OnRewind is { } onRewindCallback)
            {
                onRewindCallback();
                if (root.Stamp != stamp) return false;
            }
        }
        return true;
    }

    // ---- control (top-level tweens only; the handles check) ----

    internal void Play()
    {
        if (IsBackwards ? AtStart : IsComplete) return;
        IsPlaying = true;
    }

    internal void PlayForward()
    {
        IsBackwards = false;
        if (!IsComplete) IsPlaying = true;
    }

    internal void PlayBackwards()
    {
        IsBackwards = true;
        if (!AtStart) IsPlaying = true;
    }

    internal void Restart(bool includeDelay)
    {
        Stamp++;
        GotoStartSilently();
        IsBackwards = false;
        DelayElapsed = includeDelay ? 0f : Delay;
        IsPlaying = true;
    }

    internal void Rewind(bool includeDelay)
    {
        bool wasAtStart = AtStart;
        Stamp++;
        GotoStartSilently();
        IsBackwards = false;
        IsPlaying = false;
        if (includeDelay) DelayElapsed = 0f;
        if (!wasAtStart) OnRewind?.Invoke();
    }

    private void GotoStartSilently()
    {
        Goto(0, 0f, true, false);
        IsComplete = false;
        Started = false;
        ResetPass();
    }

    /// <summary>Jumps to the end values firing everything on the way, then OnComplete.
    /// A tween that loops for ever goes to the end of its current loop (the end values).</summary>
    internal void Complete()
    {
        if (IsComplete || Killed) return;
        Stamp++;
        int stamp = Stamp;
        DelayElapsed = Delay;
        IsBackwards = false;
        if (IsFinite)
        {
            Goto(LastLoop, Duration, false, true);
            return;
        }
        int loop = LoopIndex;
        if (LoopType == LoopType.Yoyo && (loop & 1) != 0) loop++;
        if (!Goto(loop, Duration, false, true) || Stamp != stamp) return;
        IsComplete = true;
        IsPlaying = false;
        if (OnComplete is { } onCompleteCallback)
        {
            onCompleteCallback();
            if (Stamp != stamp) return;
        }
        if (AutoKill) Kill(false);
    }

    /// <summary>Puts the playhead at <paramref name="time"/> (loops included, delay excluded) without callbacks.</summary>
    internal void GotoTime(float time, bool andPlay)
    {
        Stamp++;
        DelayElapsed = Delay;
        if (!(time > 0f)) time = 0f;
        float full = FullDuration;
        if (time > full) time = full;
        int loop;
        float pos;
        if (Duration <= 0f) { loop = 0; pos = 0f; }
        else if (IsFinite && time >= full) { loop = LastLoop; pos = Duration; }
        else
        {
            double k = Math.Floor(time / (double)Duration);
            loop = k >= int.MaxValue - 1 ? int.MaxValue - 1 : (int)k;
            pos = (float)(time - k * Duration);
            if (pos >= Duration) { loop++; pos = 0f; }
        }
        // The direction only matters where the target is a boundary: a zero-length tween goes to
        // its start, the end of a finite run completes it.
        bool backward;
        if (Duration <= 0f) backward = true;
        else if (IsFinite && time >= full) backward = false;
        else backward = time <= Elapsed;
        Goto(loop, pos, backward, false);
        if (AtStart) ResetPass();
        IsPlaying = andPlay && !IsComplete;
    }

    /// <summary>Kills the tween: with <paramref name="complete"/>, it first jumps to its end values and runs OnComplete.</summary>
    internal void Kill(bool complete)
    {
        if (Killed) return;
        if (complete && !IsComplete)
        {
            Complete();
            if (Killed) return;
        }
        MarkKilled();
    }

    internal void MarkKilled()
    {
        Killed = true;
        IsPlaying = false;
        Version++;
        Stamp++;
        if (InList) Manager.NoteRemoval(this);
        KillChildren();
        OnKill?.Invoke();
    }

    protected virtual void KillChildren() { }

    internal virtual void SetRelative(bool relative) =>
        throw new InvalidOperationException("Only a tween of a value can be relative.");

    /// <summary>Clears everything before the object goes back to its pool.</summary>
    internal virtual void ResetForPool()
    {
        Parent = null;
        Stamp++;
        Duration = 0f;
        Delay = 0f;
        DelayElapsed = 0f;
        Position = 0f;
        LoopIndex = 0;
        Loops = 1;
        TimeScale = 1f;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        CustomEase = null;
        Motion = false;
        IsPlaying = false;
        IsBackwards = false;
        IsComplete = false;
        Started = false;
        Initialized = false;
        AutoKill = true;
        IgnoreTimeScale = false;
        Hooks?.Clear();
    }
}
