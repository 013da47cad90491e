using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brimble.Engine.Tweening;

/// <summary>
/// Runs the tweens, sequences and delayed calls of one scene. <see cref="Update"/> advances them
/// once per frame in the order they were created; a tween created during an update (by a
/// callback) first moves on the next one. Killing and creating tweens from callbacks is safe.
/// </summary>
/// <remarks>
/// Tween objects are pooled per kind: a killed tween stays in the list until the end of the
/// update that notices it, then goes back to its pool. Once the pools and the list have grown to
/// the game's needs, starting a value tween (with delegates the caller keeps, or into the caller's
/// float array), restarting a sequence and a delayed call allocate nothing. Callers hold
/// <see cref="Tween"/> and <see cref="Sequence"/> handles, which go dead, and stay dead, when their
/// tween is killed. A plain float tween in steady play is run from the list's rows
/// (<see cref="TweenRow"/>) without touching its object, so a frame of many such tweens costs
/// little more than the arithmetic.
/// </remarks>
public sealed class TweenManager
{
    [ThreadStatic] private static TweenManager? s_current;

    // The list: tween objects and their rows side by side, in the order they were created. A tween
    // that leaves (killed, or taken into a sequence) leaves an empty place; the list closes up
    // when a quarter of it is empty, so a kill costs no shift of the whole list.
    private TweenCore?[] _items;
    private TweenRow[] _rows;
    private int[] _rowLoops;
    private int _count;
    private int _holes;
    private TweenCore[] _added = new TweenCore[16];
    private int _addedCount;
    private bool _updating;
    private int[] _leaving = new int[16];
    private int _leavingCount;

    private readonly TweenPool<ValueTween<float, FloatOps>> _floats = new();
    private readonly TweenPool<ValueTween<Vector2, Vector2Ops>> _vector2s = new();
    private readonly TweenPool<ValueTween<Vector3, Vector3Ops>> _vector3s = new();
    private readonly TweenPool<ValueTween<Vector4, Vector4Ops>> _vector4s = new();
    private readonly TweenPool<ValueTween<Quaternion, QuaternionOps>> _quaternions = new();
    private readonly TweenPool<ValueTween<Color, ColorOps>> _colors = new();
    private readonly TweenPool<SequenceCore> _sequences = new();
    private readonly TweenPool<EmptyTween> _empties = new();
    private readonly TweenPool<TypewriterTween> _typewriters = new();

    public TweenManager(int capacity = 256)
    {
        int n = Math.Max(16, capacity);
        _items = new TweenCore?[n];
        _rows = new TweenRow[n];
        _rowLoops = new int[n];
    }

    /// <summary>The manager of the scene running on this thread; the tween shortcuts use it. The scene sets it.</summary>
    public static TweenManager? Current
    {
        get => s_current;
        set => s_current = value;
    }

    /// <summary><see cref="Current"/>, or a clear error when no scene has set one on this thread.</summary>
    public static TweenManager RequireCurrent() =>
        s_current ?? throw new InvalidOperationException("No TweenManager is current on this thread; the running scene sets TweenManager.Current.");

    /// <summary>Top-level tweens and sequences alive (tweens inside sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (_items[i] is { } t && IsLiveTopLevel(t)) n++;
            for (int i = 0; i < _addedCount; i++)
                if (IsLiveTopLevel(_added[i])) n++;
            return n;
        }
    }

    internal int PooledFloatTweens => _floats.FreeCount;

    /// <summary>Reduced motion is on (set through <see cref="Motion.Reduced"/>): tweens marked as motion cut to their end.</summary>
    public bool ReducedMotion { get; set; }

    // ---- creation ----

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        StartValue(_floats, getter, setter, endValue, duration);

    /// <summary>A tween of <paramref name="values"/>[<paramref name="index"/>]: it starts from the value
    /// there and writes each frame's value there, for the caller to read. The cheapest tween to run.</summary>
    public Tween To(float[] values, int index, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(values);
        if ((uint)index >= (uint)values.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Must be a place of the array (0..{values.Length - 1}).");
        CheckDuration(duration, nameof(duration));
        ValueTween<float, FloatOps> c = _floats.Rent(this);
        c.Setup(values, index, endValue);
        c.Duration = duration;
        Register(c, Ease.OutQuad);
        return new Tween(c);
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        StartValue(_vector2s, getter, setter, endValue, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        StartValue(_vector3s, getter, setter, endValue, duration);

    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        StartValue(_vector4s, getter, setter, endValue, duration);

    /// <summary>A rotation tween; it interpolates by spherical interpolation.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        StartValue(_quaternions, getter, setter, endValue, duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        StartValue(_colors, getter, setter, endValue, duration);

    /// <summary>Types <paramref name="text"/> in from empty, one visible character at a time, keeping
    /// rich-text tags whole (see <see cref="RichTextTypewriter"/>). Played backwards it un-types.</summary>
    public Tween Typewriter(Action<string> setter, string text, float duration) =>
        Typewriter(setter, new RichTextTypewriter(text), duration);

    /// <summary>As <see cref="Typewriter(Action{string}, string, float)"/>, reusing a prepared text.</summary>
    public Tween Typewriter(Action<string> setter, RichTextTypewriter text, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(text);
        CheckDuration(duration, nameof(duration));
        TypewriterTween c = _typewriters.Rent(this);
        c.Setup(text, setter);
        c.Duration = duration;
        Register(c, Ease.OutQuad);
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, of scaled time or,
    /// with <paramref name="ignoreTimeScale"/>, of real time. The callback is the tween's OnComplete,
    /// so killing it with complete runs it at once.</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckDuration(delay, nameof(delay));
        EmptyTween c = _empties.Rent(this);
        c.Duration = delay;
        c.IgnoreTimeScale = ignoreTimeScale;
        c.OnComplete = callback;
        Register(c, Ease.Linear);
        return new Tween(c);
    }

    /// <summary>A new empty sequence; it plays from the next update unless paused.</summary>
    public Sequence Sequence()
    {
        SequenceCore c = _sequences.Rent(this);
        Register(c, Ease.Linear);
        return new Sequence(c);
    }

    /// <summary>Fills the pools ahead of time so that the first tweens of a level allocate nothing.</summary>
    public void Prewarm(int floatTweens, int sequences = 0, int delayedCalls = 0)
    {
        _floats.Prewarm(this, floatTweens);
        _sequences.Prewarm(this, sequences);
        _empties.Prewarm(this, delayedCalls);
        // From a callback the list is being walked: it grows when the new tweens join it.
        if (!_updating) EnsureCapacity(_count + floatTweens + sequences + delayedCalls);
    }

    private void EnsureCapacity(int need)
    {
        if (need <= _items.Length) return;
        int size = Math.Max(need, _items.Length * 2);
        Array.Resize(ref _items, size);
        Array.Resize(ref _rows, size);
        Array.Resize(ref _rowLoops, size);
    }

    private void Append(TweenCore c)
    {
        EnsureCapacity(_count + 1);
        c.Slot = _count;
        _items[_count] = c;
        _rows[_count] = new TweenRow { Mode = TweenRowMode.Object };
        _count++;
    }

    private Tween StartValue<T, TOps>(TweenPool<ValueTween<T, TOps>> pool, Func<T> getter, Action<T> setter, T endValue, float duration)
        where TOps : struct, IValueOps<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        CheckDuration(duration, nameof(duration));
        ValueTween<T, TOps> c = pool.Rent(this);
        c.Setup(getter, setter, endValue);
        c.Duration = duration;
        Register(c, Ease.OutQuad);
        return new Tween(c);
    }

    private static void CheckDuration(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Must be a finite number of seconds, 0 or more.");
    }

    private void Register(TweenCore c, Ease ease)
    {
        c.Killed = false;
        c.Ease = ease;
        c.AutoKill = true;
        c.IsPlaying = true;
        c.InList = true;
        if (_updating)
        {
            if (_addedCount == _added.Length) Array.Resize(ref _added, _addedCount * 2);
            _added[_addedCount++] = c;
        }
        else
        {
            Append(c);
        }
    }

    // ---- the frame ----

    /// <summary>Advances every playing tween: by <paramref name="deltaTime"/> (scaled game time), or by
    /// <paramref name="unscaledDeltaTime"/> for tweens set to real time.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) throw new InvalidOperationException("TweenManager.Update was called from inside a tween callback.");
        _updating = true;
        try
        {
            // The list does not grow while it is walked (tweens started now join it afterwards).
            TweenCore?[] items = _items;
            ref TweenRow rows = ref MemoryMarshal.GetArrayDataReference(_rows);
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                ref TweenRow row = ref Unsafe.Add(ref rows, i);
                TweenRowMode mode = row.Mode;
                if (mode == TweenRowMode.Object)
                {
                    TweenCore t = items[i]!;
                    if (!t.IsPlaying) continue;
                    t.Update(deltaTime, unscaledDeltaTime);
                    TryMoveToRow(t);
                    continue;
                }
                if (mode == TweenRowMode.Empty) continue;

                // As TweenCore.Update, for a started float tween playing forward with no delay left.
                float d = ((row.Flags & TweenRowFlags.IgnoreTimeScale) != 0 ? unscaledDeltaTime : deltaTime) * row.TimeScale;
                if (!(d >= 0f)) d = 0f;
                float p = row.Position + d;
                if (p < row.Duration) row.Position = p;
                else if (!NextLoopInRow(ref row, _rowLoops[i], d))
                {
                    // The run ends or a loop's end has a callback: the object takes over.
                    TweenCore t = items[i]!;
                    Evict(t);
                    t.Update(deltaTime, unscaledDeltaTime);
                    TryMoveToRow(t);
                    continue;
                }
                RenderRow(ref row);
            }
        }
        finally
        {
            _updating = false;
            if (_addedCount > 0) MergeAdded();
            if (_leavingCount > 0) ReleaseLeaving();
        }
    }

    /// <summary>As ValueTween.Render for a float: the same arithmetic, so a tween shows the same
    /// values whether its row or its object runs it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void RenderRow(ref TweenRow row)
    {
        float q = row.Position;
        if ((row.Flags & TweenRowFlags.Yoyo) != 0 && (row.Loop & 1) != 0) q = row.Duration - q;
        float e = EaseFunctions.Evaluate((Ease)row.Ease, q / row.Duration);
        float v = FloatOps.Lerp(row.Start, row.End, e);
        if ((row.Flags & TweenRowFlags.Incremental) != 0 && row.Loop != 0) v = FloatOps.Increment(v, row.Start, row.End, row.Loop);
        if (row.Mode == TweenRowMode.Slot) Unsafe.As<float[]>(row.Sink!)[row.SlotIndex] = v;
        else Unsafe.As<Action<float>>(row.Sink!)(v);
    }

    /// <summary>As TweenCore.Advance going forward, for a move into a later loop that does not end the
    /// run; false when the object must make the move (the run ends, or OnStepComplete must fire).</summary>
    private static bool NextLoopInRow(ref TweenRow row, int loops, float d)
    {
        if ((row.Flags & TweenRowFlags.StepHook) != 0) return false;
        float duration = row.Duration;
        bool finite = loops >= 0;
        double total = (double)row.Loop * duration + row.Position + d;
        if (finite && total >= (double)duration * loops) return false;
        double k = Math.Floor(total / duration);
        int loop = k >= int.MaxValue - 1 ? int.MaxValue - 1 : (int)k;
        float pos = (float)(total - k * duration);
        if (pos < 0f) pos = 0f;
        if (pos >= duration)
        {
            loop++;
            pos = 0f;
        }
        if (finite && loop > loops - 1) return false;
        row.Loop = loop;
        row.Position = pos;
        return true;
    }

    /// <summary>Hands a tween's run to its row when it is a plain float tween in steady play.</summary>
    private void TryMoveToRow(TweenCore t)
    {
        if (t is not ValueTween<float, FloatOps> f) return;
        if (!f.IsPlaying || f.Killed || f.Parent is not null || f.Slot < 0 || f.IsBackwards || f.IsComplete) return;
        if (!f.Started || !f.Initialized || f.DelayElapsed < f.Delay || !(f.Duration > 0f)) return;
        if (f.CustomEase is not null || f.Motion || f.Hooks?.OnUpdate is not null) return;
        if (!(f.Position >= 0f && f.Position < f.Duration)) return;

        ref TweenRow row = ref _rows[f.Slot];
        TweenRowFlags flags = TweenRowFlags.None;
        if (f.IgnoreTimeScale) flags |= TweenRowFlags.IgnoreTimeScale;
        if (f.LoopType == LoopType.Yoyo) flags |= TweenRowFlags.Yoyo;
        if (f.LoopType == LoopType.Incremental) flags |= TweenRowFlags.Incremental;
        if (f.Hooks?.OnStepComplete is not null) flags |= TweenRowFlags.StepHook;
        row.Flags = flags;
        row.Position = f.Position;
        row.Duration = f.Duration;
        row.TimeScale = f.TimeScale;
        row.Start = f.StartValue;
        row.End = f.EndValue;
        row.Loop = f.LoopIndex;
        row.Ease = (byte)f.Ease;
        if (f.Slots is { } slots)
        {
            row.Sink = slots;
            row.SlotIndex = f.SlotIndex;
            row.Mode = TweenRowMode.Slot;
        }
        else
        {
            row.Sink = f.Setter;
            row.Mode = TweenRowMode.Setter;
        }
        _rowLoops[f.Slot] = f.Loops;
        f.InRow = true;
    }

    /// <summary>Gives the playhead back to the tween object; its row runs it no more.</summary>
    internal void Evict(TweenCore t)
    {
        ref TweenRow row = ref _rows[t.Slot];
        t.Position = row.Position;
        t.LoopIndex = row.Loop;
        row.Mode = TweenRowMode.Object;
        row.Sink = null;
        t.InRow = false;
    }

    /// <summary>A tween in the list was killed or taken into a sequence: it leaves at the end of the update.</summary>
    internal void NoteRemoval(TweenCore t)
    {
        // One waiting to join the list is dropped when it would join.
        if (t.Slot < 0) return;
        if (_leavingCount == _leaving.Length) Array.Resize(ref _leaving, _leavingCount * 2);
        _leaving[_leavingCount++] = t.Slot;
    }

    private void MergeAdded()
    {
        EnsureCapacity(_count + _addedCount);
        for (int i = 0; i < _addedCount; i++)
        {
            TweenCore c = _added[i];
            if (c.Killed || c.Parent is not null) Leave(c);
            else Append(c);
        }
        Array.Clear(_added, 0, _addedCount);
        _addedCount = 0;
    }

    private void ReleaseLeaving()
    {
        for (int i = 0; i < _leavingCount; i++)
        {
            int slot = _leaving[i];
            // Noted twice (taken into a sequence, then killed with it): the first note took it out.
            if (_items[slot] is not { } t) continue;
            _items[slot] = null;
            _rows[slot] = new TweenRow { Mode = TweenRowMode.Empty };
            _holes++;
            Leave(t);
        }
        _leavingCount = 0;
        if (_holes * 4 >= _count) CloseUp();
    }

    private void Leave(TweenCore t)
    {
        t.Slot = -1;
        t.InList = false;
        // A killed child goes back with its sequence; a child alive in a sequence just leaves the list.
        if (t.Killed && t.Parent is null) Recycle(t);
    }

    private void CloseUp()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is not { } t) continue;
            if (w != i)
            {
                _items[w] = t;
                _rows[w] = _rows[i];
                _rowLoops[w] = _rowLoops[i];
                t.Slot = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        Array.Clear(_rows, w, _count - w);
        _count = w;
        _holes = 0;
    }

    internal void Recycle(TweenCore c)
    {
        if (c is SequenceCore s) s.ReleaseChildren();
        c.ResetForPool();
        c.Pool.Return(c);
    }

    // ---- killing by owner ----

    /// <summary>Kills every top-level tween and sequence whose target is <paramref name="target"/>.
    /// With <paramref name="complete"/> each first jumps to its end values and runs OnComplete;
    /// without, the values stay where they are. Tweens inside sequences are left to their sequence.
    /// Returns how many were killed.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(Match.Target, target, complete);
    }

    /// <summary>As <see cref="Kill"/>, for the tweens given <paramref name="id"/> with SetId (compared with Equals).</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillWhere(Match.Id, id, complete);
    }

    /// <summary>Kills every top-level tween and sequence.</summary>
    public int KillAll(bool complete = false) => KillWhere(Match.All, null, complete);

    /// <summary>True when a live top-level tween has <paramref name="target"/> as target.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } t && IsLiveTopLevel(t) && ReferenceEquals(t.Target, target)) return true;
        for (int i = 0; i < _addedCount; i++)
            if (IsLiveTopLevel(_added[i]) && ReferenceEquals(_added[i].Target, target)) return true;
        return false;
    }

    private enum Match { All, Target, Id }

    private int KillWhere(Match match, object? key, bool complete)
    {
        int killed = 0;
        // Only the tweens present now: those that callbacks start while we kill are left alone.
        int n = _count;
        for (int i = 0; i < n && i < _count; i++)
            if (_items[i] is { } t && TryKill(t, match, key, complete)) killed++;
        int m = _addedCount;
        for (int i = 0; i < m && i < _addedCount; i++)
            if (TryKill(_added[i], match, key, complete)) killed++;
        return killed;
    }

    private static bool TryKill(TweenCore t, Match match, object? key, bool complete)
    {
        if (!IsLiveTopLevel(t)) return false;
        bool hit = match switch
        {
            Match.Target => ReferenceEquals(t.Target, key),
            Match.Id => Equals(t.Id, key),
            _ => true,
        };
        if (!hit) return false;
        t.Settle();
        t.Kill(complete);
        return true;
    }

    private static bool IsLiveTopLevel(TweenCore t) => !t.Killed && t.Parent is null;
}
