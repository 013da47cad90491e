using System.Numerics;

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
/// tween is killed. A plain value tween in steady play, a float into the caller's array or any
/// value through a setter, is run from the list's rows (<see cref="TweenRow"/>, with
/// <see cref="ValueRows"/> for values other than floats) without touching its object, so a frame
/// of many such tweens costs little more than the arithmetic and the setter calls.
/// </remarks>
public sealed partial class TweenManager
{
    [ThreadStatic] private static TweenManager? s_current;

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
        _positions = new float[n];
        _extras = new TweenRowExtra[n];
        _setters = new Action<float>?[n];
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

    /// <summary>Float tweens run from rows writing through setters (the tests check the rows took them).</summary>
    internal int SetterRows => CountRows(TweenRowMode.Setter);

    /// <summary>Tweens of other value types run from rows.</summary>
    internal int ValueRowCount => CountRows(TweenRowMode.Value);

    private int CountRows(TweenRowMode mode)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (_rows[i].Mode == mode) n++;
        return n;
    }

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
