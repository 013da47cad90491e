namespace Brimble.Engine.Tweening;

/// <summary>
/// A handle to a tween, a delayed call or a sequence. Copy it freely: it is a small struct.
/// </summary>
/// <remarks>
/// <para>The handle remembers the pooled tween object and the object's version. Killing the tween
/// (by <see cref="Kill"/>, by completing with auto-kill, or through the manager) raises that
/// version, so from then on the handle is dead: <see cref="IsActive"/> is false, queries return
/// neutral values and every operation does nothing, even after the object has been reused for
/// another tween. <c>default(Tween)</c> is a dead handle.</para>
/// <para>Settings return the handle for chaining. Control (<see cref="Play"/>, <see cref="Restart"/>,
/// <see cref="Kill"/>, ...) acts on top-level tweens only: a tween added to a sequence belongs to it
/// and is driven by it, so controlling it directly does nothing; its settings, callbacks and
/// queries still work. Its own time scale and real-time setting are not used inside a sequence.</para>
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>The tween object while this handle is alive, else null, with its playhead taken back
    /// from the manager's row: what reads the playhead or changes the tween goes through here.</summary>
    internal TweenCore? Core
    {
        get
        {
            TweenCore? c = Live;
            c?.Settle();
            return c;
        }
    }

    /// <summary>The tween object while this handle is alive, for queries the manager's row never changes.</summary>
    private TweenCore? Live => _core is not null && _core.Version == _version ? _core : null;

    /// <summary>The object this handle was made for, alive or not (tests check pooling with it).</summary>
    internal TweenCore? StoredCore => _core;

    private TweenCore? TopLevel => Core is { Parent: null } c ? c : null;

    // ---- queries ----

    /// <summary>False once the tween has been killed (or for a default handle).</summary>
    public bool IsActive => Live is not null;

    public bool IsPlaying => Live is { IsPlaying: true };

    public bool IsBackwards => Live is { IsBackwards: true };

    /// <summary>The playhead is at the end of the run (a tween kept with auto-kill off).</summary>
    public bool IsComplete => Live is { IsComplete: true };

    public bool IsInSequence => Live is { Parent: not null };

    /// <summary>Time played, loops included, delay excluded.</summary>
    public float Elapsed => Core?.Elapsed ?? 0f;

    /// <summary>The length of one loop, in seconds.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>The length of the whole run (all loops), infinity when it loops for ever.</summary>
    public float FullDuration => Live?.FullDuration ?? 0f;

    public float Delay => Live?.Delay ?? 0f;

    public int Loops => Live?.Loops ?? 0;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Core is { } c ? (c.IsComplete ? c.LastLoop + 1 : c.LoopIndex) : 0;

    public object? Target => Live?.Target;

    public object? Id => Live?.Id;

    /// <summary>Speed factor of this tween (1 = normal). It stays as set through Restart and
    /// PlayForward/PlayBackwards; whoever changes it for one run sets it back.</summary>
    public float TimeScale
    {
        get => Live?.TimeScale ?? 1f;
        set
        {
            if (Core is { } c) c.TimeScale = TweenChecks.Scale(value);
        }
    }

    // ---- settings ----

    public Tween SetEase(Ease ease)
    {
        if (Core is { } c)
        {
            c.Ease = ease;
            c.CustomEase = null;
        }
        return this;
    }

    /// <summary>Eases by a curve of your own, mapping 0..1 progress to eased progress.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Core is { } c) c.CustomEase = curve;
        return this;
    }

    /// <summary>Seconds to wait before the first play (and after <see cref="Restart"/> unless told otherwise).
    /// Inside a sequence the delay shifts the tween's place; set it before adding the tween.</summary>
    public Tween SetDelay(float delay)
    {
        if (Core is { } c)
        {
            TweenChecks.NotInSequence(c, "delay");
            c.Delay = TweenChecks.Time(delay, nameof(delay));
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Core is { } c)
        {
            TweenChecks.NotInSequence(c, "loops");
            c.Loops = TweenChecks.Loops(loops);
            c.LoopType = loopType;
        }
        return this;
    }

    /// <summary>With auto-kill on (the default) the tween dies when it completes; off, it stays,
    /// paused at its end, ready to be played backwards or restarted.</summary>
    public Tween SetAutoKill(bool autoKill = true)
    {
        if (Core is { } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>The object this tween animates, for <see cref="TweenManager.Kill"/>; a camera, or a camera's transform, makes it a motion tween.</summary>
    public Tween SetTarget(object? target)
    {
        if (Core is { } c)
        {
            c.Target = target;
            if (target is Rendering.Camera || (target is Transform t && t.GameObject.GetComponent<Rendering.Camera>() is not null)) c.Motion = true;
        }
        return this;
    }

    /// <summary>
    /// Marks the tween as motion (a camera swing, a shake, a throw of the picture): while reduced
    /// motion is on (<see cref="Motion.Reduced"/>) its values cut to their end as soon as it starts;
    /// its duration and callbacks stay as they were.
    /// </summary>
    public Tween SetMotion(bool motion = true)
    {
        if (Core is { } c) c.Motion = motion;
        return this;
    }

    public Tween SetId(object? id)
    {
        if (Core is { } c) c.Id = id;
        return this;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/>, the tween runs on real (unscaled) time.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        if (Core is { } c) c.IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween SetTimeScale(float timeScale)
    {
        TimeScale = timeScale;
        return this;
    }

    /// <summary>The end value is read as a change from the start value (read when the tween starts).</summary>
    public Tween SetRelative(bool relative = true)
    {
        Core?.SetRelative(relative);
        return this;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the getter's value; with
    /// <paramref name="setNow"/> the value is shown at once (useful while a delay runs).</summary>
    public Tween SetFrom<T>(T from, bool setNow = true)
    {
        if (Core is { } c) TweenChecks.Values<T>(c).SetFrom(from, setNow);
        return this;
    }

    /// <summary>Replaces the start value (the getter will not be read).</summary>
    public Tween ChangeStartValue<T>(T start)
    {
        if (Core is { } c) TweenChecks.Values<T>(c).SetFrom(start, false);
        return this;
    }

    public Tween ChangeEndValue<T>(T end)
    {
        if (Core is { } c) TweenChecks.Values<T>(c).ChangeEndValue(end);
        return this;
    }

    /// <summary>Fired when the tween starts moving forward from its start (after the delay): on the
    /// first play and on every play from the start after Restart, Rewind or a run back to the start.</summary>
    public Tween OnStart(Action? action)
    {
        if (Core is { } c) c.OnStart = action;
        return this;
    }

    /// <summary>Fired after each render while playing.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Core is { } c) c.OnUpdate = action;
        return this;
    }

    /// <summary>Fired at the end of each loop played forward.</summary>
    public Tween OnStepComplete(Action? action)
    {
        if (Core is { } c) c.OnStepComplete = action;
        return this;
    }

    /// <summary>Fired when the run reaches its end playing forward (also by Complete and Kill(true)).</summary>
    public Tween OnComplete(Action? action)
    {
        if (Core is { } c) c.OnComplete = action;
        return this;
    }

    /// <summary>Fired when playing backwards reaches the start, and by Rewind when it moved the tween.</summary>
    public Tween OnRewind(Action? action)
    {
        if (Core is { } c) c.OnRewind = action;
        return this;
    }

    public Tween OnKill(Action? action)
    {
        if (Core is { } c) c.OnKill = action;
        return this;
    }

    // ---- control ----

    /// <summary>Resumes in the current direction.</summary>
    public Tween Play()
    {
        TopLevel?.Play();
        return this;
    }

    public Tween Pause()
    {
        if (TopLevel is { } c) c.IsPlaying = false;
        return this;
    }

    public Tween PlayForward()
    {
        TopLevel?.PlayForward();
        return this;
    }

    /// <summary>Plays towards the start; OnRewind fires when it gets there. The delay is not replayed.</summary>
    public Tween PlayBackwards()
    {
        TopLevel?.PlayBackwards();
        return this;
    }

    /// <summary>Back to the start silently (no callbacks) and plays forward; the start values read
    /// on the first play are kept. With <paramref name="includeDelay"/> the delay runs again.</summary>
    public Tween Restart(bool includeDelay = true)
    {
        TopLevel?.Restart(includeDelay);
        return this;
    }

    /// <summary>Back to the start, paused; fires OnRewind if it was not at the start.</summary>
    public Tween Rewind(bool includeDelay = true)
    {
        TopLevel?.Rewind(includeDelay);
        return this;
    }

    /// <summary>Jumps to the end values, firing what lies on the way and OnComplete, then dies if auto-kill is on.</summary>
    public void Complete() => TopLevel?.Complete();

    /// <summary>Puts the playhead at <paramref name="time"/> (loops included, delay skipped) without firing callbacks.</summary>
    public Tween Goto(float time, bool andPlay = false)
    {
        TopLevel?.GotoTime(time, andPlay);
        return this;
    }

    /// <summary>Kills the tween. With <paramref name="complete"/> it first jumps to its end values and
    /// runs OnComplete; without, its values stay where they are and OnComplete does not run.</summary>
    public void Kill(bool complete = false) => TopLevel?.Kill(complete);

    // ---- identity ----

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
