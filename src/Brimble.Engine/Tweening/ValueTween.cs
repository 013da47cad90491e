namespace Brimble.Engine.Tweening;

/// <summary>
/// A tween of one value read through a getter and written through a setter. Specialised per value
/// type by <typeparamref name="TOps"/> (a struct), so interpolation is inlined: the float tween is
/// the fast path of the whole library. The value is read and written either through a getter and
/// a setter or in one place of the caller's array (a slot), which the caller reads.
/// </summary>
internal sealed class ValueTween<T, TOps> : TweenCore, IValueTween<T>
    where TOps : struct, IValueOps<T>
{
    private Action<T>? _setter;
    private Func<T>? _getter;
    private T[]? _slots;
    private int _slotIndex;
    private T _start = default!;
    private T _end = default!;
    private T _endInput = default!;
    private bool _hasStart;
    private bool _relative;

    protected override bool RendersEveryLoop => false;

    public T StartValue => _start;
    public T EndValue => _end;

    internal Action<T>? Setter => _setter;
    internal T[]? Slots => _slots;
    internal int SlotIndex => _slotIndex;

    internal void Setup(Func<T> getter, Action<T> setter, T end)
    {
        _getter = getter;
        _setter = setter;
        _endInput = end;
        _end = end;
    }

    internal void Setup(T[] slots, int index, T end)
    {
        _slots = slots;
        _slotIndex = index;
        _endInput = end;
        _end = end;
    }

    protected override void Initialize()
    {
        if (!_hasStart) _start = _slots is { } slots ? slots[_slotIndex] : _getter!();
        ResolveEnd();
    }

    private void Write(T value)
    {
        if (_slots is { } slots) slots[_slotIndex] = value;
        else _setter!(value);
    }

    private void ResolveEnd() => _end = _relative ? TOps.Relative(_start, _endInput) : _endInput;

    protected override void Render(int fromLoop, float fromPos, bool backward, bool events)
    {
        float e = Eased(LoopProgress());
        T v = TOps.Lerp(_start, _end, e);
        if (LoopType == LoopType.Incremental && LoopIndex != 0) v = TOps.Increment(v, _start, _end, LoopIndex);
        Write(v);
    }

    internal override void SetRelative(bool relative)
    {
        _relative = relative;
        if (Initialized) ResolveEnd();
        else _end = _endInput;
    }

    public void SetFrom(T from, bool setNow)
    {
        _start = from;
        _hasStart = true;
        Initialized = true;
        ResolveEnd();
        if (setNow) Write(from);
    }

    public void ChangeEndValue(T end)
    {
        _endInput = end;
        if (Initialized) ResolveEnd();
        else _end = end;
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _setter = null;
        _getter = null;
        _slots = null;
        _slotIndex = 0;
        _start = default!;
        _end = default!;
        _endInput = default!;
        _hasStart = false;
        _relative = false;
    }
}
