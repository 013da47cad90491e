using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brimble.Engine.Tweening;

// The list of top-level tweens and its walk, once per frame.
public sealed partial class TweenManager
{
    /// <summary>How many caller arrays float tweens can write into from their rows at a time; the
    /// tweens of any further array run from their objects.</summary>
    private const int SlotArrayLimit = 256;

    /// <summary>A yoyo tween in an odd loop: it plays from its end back to its start.</summary>
    private const TweenRowFlags YoyoBack = TweenRowFlags.Yoyo | TweenRowFlags.OddLoop;

    // The list: tween objects and their rows side by side, in the order they were created. A tween
    // that leaves (killed, or taken into a sequence) leaves an empty place; the list closes up
    // when a quarter of it is empty, so a kill costs no shift of the whole list.
    private TweenCore?[] _items;
    private TweenRow[] _rows;
    private float[] _positions;
    private TweenRowExtra[] _extras;

    /// <summary>The setters of the rows that write through one (<see cref="TweenRowMode.Setter"/>), by row.</summary>
    private Action<float>?[] _setters;

    /// <summary>The ends and setters of rows of other value types, by kind (see <see cref="ValueKind"/>); made when first needed.</summary>
    private readonly ValueRows?[] _valueRows = new ValueRows?[5];
    private int _count;
    private int _holes;
    private TweenCore[] _added = new TweenCore[16];
    private int _addedCount;
    private bool _updating;
    private int[] _leaving = new int[16];
    private int _leavingCount;

    // The caller arrays that rows write into, each with the number of rows that use it.
    private readonly float[]?[] _slotArrays = new float[]?[SlotArrayLimit];
    private readonly int[] _slotArrayUses = new int[SlotArrayLimit];
    private int _slotArrayCount;
    private int _lastSlotArray;

    // What the value rows' loops read (see ValueRows.Run).
    internal TweenRow[] Rows => _rows;
    internal float[] Positions => _positions;
    internal TweenRowExtra[] Extras => _extras;

    private void EnsureCapacity(int need)
    {
        if (need <= _items.Length) return;
        int size = Math.Max(need, _items.Length * 2);
        Array.Resize(ref _items, size);
        Array.Resize(ref _rows, size);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _extras, size);
        Array.Resize(ref _setters, size);
        foreach (ValueRows? v in _valueRows) v?.Resize(size);
    }

    private void Append(TweenCore c)
    {
        EnsureCapacity(_count + 1);
        c.Slot = _count;
        _items[_count] = c;
        _rows[_count] = new TweenRow { Mode = TweenRowMode.Object };
        _extras[_count] = default;
        _count++;
    }

    /// <summary>Advances every playing tween: by <paramref name="deltaTime"/> (scaled game time), or by
    /// <paramref name="unscaledDeltaTime"/> for tweens set to real time.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) throw new InvalidOperationException("TweenManager.Update was called from inside a tween callback.");
        _updating = true;
        try
        {
            // The list does not grow while it is walked (tweens started now join it afterwards).
            // Rows run in tight loops: one for floats into arrays, one for floats through setters and
            // one per other value type; a loop stops at any row it does not run, which goes the
            // long way (or to another loop), so every tween runs in the list's order.
            int n = _count;
            int i = 0;
            while (i < n)
            {
                TweenRowMode mode = _rows[i].Mode;
                int next = mode switch
                {
                    TweenRowMode.Slot => RunSlotRows(i, n, deltaTime, unscaledDeltaTime),
                    TweenRowMode.Setter => RunSetterRows(i, n, deltaTime, unscaledDeltaTime),
                    TweenRowMode.Value => _valueRows[_rows[i].SlotArray]!.Run(this, _rows[i].SlotArray, i, n, deltaTime, unscaledDeltaTime),
                    _ => i,
                };
                if (next == i)
                {
                    if (mode != TweenRowMode.Empty) StepOne(i, deltaTime, unscaledDeltaTime);
                    next++;
                }
                i = next;
            }
        }
        finally
        {
            _updating = false;
            if (_addedCount > 0) MergeAdded();
            if (_leavingCount > 0) ReleaseLeaving();
        }
    }

    /// <summary>Runs the rows from <paramref name="i"/> on that write into arrays, stay inside their
    /// loop and ease by the default curve or linearly; returns the first row that needs more (or
    /// <paramref name="n"/>). Nothing in it calls out, so everything it needs stays in registers.</summary>
    private int RunSlotRows(int i, int n, float deltaTime, float unscaledDeltaTime)
    {
        ref TweenRow rows = ref MemoryMarshal.GetArrayDataReference(_rows);
        ref float positions = ref MemoryMarshal.GetArrayDataReference(_positions);
        ref float[]? arrays = ref MemoryMarshal.GetArrayDataReference(_slotArrays);
        TweenRowExtra[] extras = _extras;
        for (; i < n; i++)
        {
            ref TweenRow row = ref Unsafe.Add(ref rows, i);
            if (row.Mode != TweenRowMode.Slot)
            {
                if (row.Mode == TweenRowMode.Empty) continue;
                return i;
            }
            bool outQuad = row.Ease == (byte)Ease.OutQuad;
            if (!outQuad && row.Ease != (byte)Ease.Linear) return i;
            ref float position = ref Unsafe.Add(ref positions, i);
            float p = position + RowDelta(ref row, extras, i, deltaTime, unscaledDeltaTime);
            if (!(p < row.Duration)) return i;
            position = p;
            // RowValue with the two curves of EaseFunctions.Evaluate written out.
            float t = ((row.Flags & YoyoBack) == YoyoBack ? row.Duration - p : p) / row.Duration;
            float v = row.Start + row.Change * (outQuad ? t * (2f - t) : t);
            if ((row.Flags & TweenRowFlags.Incremental) != 0 && extras[i].Loop is var loop and not 0) v += row.Change * loop;
            Unsafe.As<float[]>(Unsafe.Add(ref arrays, row.SlotArray)!)[row.SlotIndex] = v;
        }
        return n;
    }

    /// <summary>Runs the rows from <paramref name="i"/> on that write through setters and stay inside
    /// their loop; returns the first row that needs more (or <paramref name="n"/>).</summary>
    /// <remarks>A setter is the caller's code and may do anything a callback may: kill or restart
    /// tweens (its own too), start new ones. The playhead is written before the call, as the object
    /// does, and every row is read after the calls before it, so what a setter changed is seen.</remarks>
    private int RunSetterRows(int i, int n, float deltaTime, float unscaledDeltaTime)
    {
        ref TweenRow rows = ref MemoryMarshal.GetArrayDataReference(_rows);
        ref float positions = ref MemoryMarshal.GetArrayDataReference(_positions);
        ref Action<float>? setters = ref MemoryMarshal.GetArrayDataReference(_setters);
        TweenRowExtra[] extras = _extras;
        for (; i < n; i++)
        {
            ref TweenRow row = ref Unsafe.Add(ref rows, i);
            if (row.Mode != TweenRowMode.Setter)
            {
                if (row.Mode == TweenRowMode.Empty) continue;
                return i;
            }
            ref float position = ref Unsafe.Add(ref positions, i);
            float p = position + RowDelta(ref row, extras, i, deltaTime, unscaledDeltaTime);
            if (!(p < row.Duration)) return i;
            position = p;
            Unsafe.Add(ref setters, i)!(RowValue(ref row, extras, i, p));
        }
        return n;
    }

    /// <summary>One row the long way: its object, or a row at the end of a loop, or writing into an
    /// array with a curve the tight loop does not write out.</summary>
    private void StepOne(int i, float deltaTime, float unscaledDeltaTime)
    {
        ref TweenRow row = ref _rows[i];
        TweenCore t;
        if (row.Mode == TweenRowMode.Object)
        {
            t = _items[i]!;
            if (!t.IsPlaying) return;
        }
        else
        {
            ref float position = ref _positions[i];
            float d = RowDelta(ref row, _extras, i, deltaTime, unscaledDeltaTime);
            float p = position + d;
            if (p < row.Duration) position = p;
            else if (!NextLoopInRow(ref row, ref _extras[i], ref position, d)) goto ObjectTakesOver;
            if (row.Mode == TweenRowMode.Value)
            {
                _valueRows[row.SlotArray]!.Write(i, RowEased(ref row, position), _extras[i].Loop, (row.Flags & TweenRowFlags.Incremental) != 0);
                return;
            }
            float v = RowValue(ref row, _extras, i, position);
            if (row.Mode == TweenRowMode.Slot) _slotArrays[row.SlotArray]![row.SlotIndex] = v;
            else _setters[i]!(v);
            return;

        ObjectTakesOver:
            // The run ends or a loop's end has a callback.
            t = _items[i]!;
            Evict(t);
        }
        t.Update(deltaTime, unscaledDeltaTime);
        TryMoveToRow(t);
    }

    /// <summary>As TweenCore.Update, for a started float tween playing forward with no delay left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float RowDelta(ref TweenRow row, TweenRowExtra[] extras, int i, float deltaTime, float unscaledDeltaTime)
    {
        float d = (row.Flags & TweenRowFlags.IgnoreTimeScale) != 0 ? unscaledDeltaTime : deltaTime;
        if ((row.Flags & TweenRowFlags.Scaled) != 0) d *= extras[i].TimeScale;
        return d >= 0f ? d : 0f;
    }

    /// <summary>As ValueTween.Render for a float: the same arithmetic, so the values are those the object shows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float RowValue(ref TweenRow row, TweenRowExtra[] extras, int i, float position)
    {
        float v = row.Start + row.Change * RowEased(ref row, position);
        if ((row.Flags & TweenRowFlags.Incremental) != 0 && extras[i].Loop is var loop and not 0) v += row.Change * loop;
        return v;
    }

    /// <summary>As TweenCore.LoopProgress and Eased: the eased progress at <paramref name="position"/>, yoyo loops mirrored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float RowEased(ref TweenRow row, float position)
    {
        float q = (row.Flags & YoyoBack) == YoyoBack ? row.Duration - position : position;
        return EaseFunctions.Evaluate((Ease)row.Ease, q / row.Duration);
    }

    /// <summary>As TweenCore.Advance going forward, for a move into a later loop that does not end the
    /// run; false when the object must make the move (the run ends, or OnStepComplete must fire).</summary>
    private static bool NextLoopInRow(ref TweenRow row, ref TweenRowExtra extra, ref float position, float d)
    {
        if ((row.Flags & TweenRowFlags.StepHook) != 0) return false;
        float duration = row.Duration;
        int loops = extra.Loops;
        bool finite = loops >= 0;
        double total = (double)extra.Loop * duration + position + d;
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
        extra.Loop = loop;
        position = pos;
        if ((loop & 1) != 0) row.Flags |= TweenRowFlags.OddLoop;
        else row.Flags &= ~TweenRowFlags.OddLoop;
        return true;
    }

    /// <summary>Every tween runs from its object, none from a row: the plain path, which the rows
    /// must match value for value and callback for callback (the tests and the benchmarks compare them).</summary>
    internal bool ObjectsOnly { get; set; }

    /// <summary>Hands a tween's run to its row when it is a plain value tween in steady play.</summary>
    private void TryMoveToRow(TweenCore t)
    {
        if (ObjectsOnly) return;
        if (!t.IsPlaying || t.Killed || t.Parent is not null || t.Slot < 0 || t.IsBackwards || t.IsComplete) return;
        if (!t.Started || !t.Initialized || t.DelayElapsed < t.Delay || !(t.Duration > 0f)) return;
        if (t.CustomEase is not null || t.Motion || t.Hooks?.OnUpdate is not null) return;
        if (!(t.Position >= 0f && t.Position < t.Duration)) return;

        var row = new TweenRow { Duration = t.Duration, Ease = (byte)t.Ease };
        switch (t)
        {
            case ValueTween<float, FloatOps> f:
                row.Start = f.StartValue;
                row.Change = f.EndValue - f.StartValue;
                if (f.Slots is { } slots)
                {
                    int array = AcquireSlotArray(slots);
                    if (array < 0) return;
                    row.Mode = TweenRowMode.Slot;
                    row.SlotArray = (byte)array;
                    row.SlotIndex = f.SlotIndex;
                }
                else
                {
                    row.Mode = TweenRowMode.Setter;
                    _setters[t.Slot] = f.Setter;
                }
                break;
            case ValueTween<Vector2, Vector2Ops> v: TakeValueRow(v, ValueKind.Vector2, ref row); break;
            case ValueTween<Vector3, Vector3Ops> v: TakeValueRow(v, ValueKind.Vector3, ref row); break;
            case ValueTween<Vector4, Vector4Ops> v: TakeValueRow(v, ValueKind.Vector4, ref row); break;
            case ValueTween<Quaternion, QuaternionOps> v: TakeValueRow(v, ValueKind.Quaternion, ref row); break;
            case ValueTween<Color, ColorOps> v: TakeValueRow(v, ValueKind.Color, ref row); break;
            default: return;
        }
        TweenRowFlags flags = TweenRowFlags.None;
        if (t.IgnoreTimeScale) flags |= TweenRowFlags.IgnoreTimeScale;
        if (t.LoopType == LoopType.Yoyo) flags |= TweenRowFlags.Yoyo;
        if (t.LoopType == LoopType.Incremental) flags |= TweenRowFlags.Incremental;
        if (t.Hooks?.OnStepComplete is not null) flags |= TweenRowFlags.StepHook;
        if ((t.LoopIndex & 1) != 0) flags |= TweenRowFlags.OddLoop;
        if (t.TimeScale != 1f) flags |= TweenRowFlags.Scaled;
        row.Flags = flags;
        _positions[t.Slot] = t.Position;
        _rows[t.Slot] = row;
        _extras[t.Slot] = new TweenRowExtra
        {
            Loop = t.LoopIndex,
            Loops = t.Loops,
            TimeScale = t.TimeScale,
        };
        t.InRow = true;
    }

    /// <summary>The value types other than float whose tweens run from rows, each with its <see cref="ValueRows"/>.</summary>
    private enum ValueKind : byte { Vector2, Vector3, Vector4, Quaternion, Color }

    private void TakeValueRow<T, TOps>(ValueTween<T, TOps> v, ValueKind kind, ref TweenRow row)
        where TOps : struct, IValueOps<T>
    {
        var table = (ValueRows<T, TOps>)(_valueRows[(int)kind] ??= new ValueRows<T, TOps>(_items.Length));
        table.Take(v.Slot, v.StartValue, v.EndValue, v.Setter!);
        row.Mode = TweenRowMode.Value;
        row.SlotArray = (byte)kind;
    }

    /// <summary>Gives the playhead back to the tween object; its row runs it no more.</summary>
    internal void Evict(TweenCore t)
    {
        ref TweenRow row = ref _rows[t.Slot];
        ref TweenRowExtra extra = ref _extras[t.Slot];
        t.Position = _positions[t.Slot];
        t.LoopIndex = extra.Loop;
        if (row.Mode == TweenRowMode.Slot) ReleaseSlotArray(row.SlotArray);
        else if (row.Mode == TweenRowMode.Setter) _setters[t.Slot] = null;
        else if (row.Mode == TweenRowMode.Value) _valueRows[row.SlotArray]!.Release(t.Slot);
        row.Mode = TweenRowMode.Object;
        t.InRow = false;
    }

    private int AcquireSlotArray(float[] array)
    {
        int id = _lastSlotArray;
        if (!ReferenceEquals(_slotArrays[id], array))
        {
            id = -1;
            int free = -1;
            for (int k = 0; k < _slotArrayCount; k++)
            {
                if (ReferenceEquals(_slotArrays[k], array))
                {
                    id = k;
                    break;
                }
                if (free < 0 && _slotArrays[k] is null) free = k;
            }
            if (id < 0)
            {
                if (free < 0)
                {
                    if (_slotArrayCount == SlotArrayLimit) return -1;
                    free = _slotArrayCount++;
                }
                id = free;
                _slotArrays[id] = array;
            }
            _lastSlotArray = id;
        }
        _slotArrayUses[id]++;
        return id;
    }

    private void ReleaseSlotArray(int id)
    {
        // The manager lets go of an array no row writes into any more.
        if (--_slotArrayUses[id] == 0) _slotArrays[id] = null;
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
            t.Settle();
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
                _positions[w] = _positions[i];
                _extras[w] = _extras[i];
                _setters[w] = _setters[i];
                if (_rows[i].Mode == TweenRowMode.Value) _valueRows[_rows[i].SlotArray]!.Move(i, w);
                t.Slot = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        Array.Clear(_rows, w, _count - w);
        Array.Clear(_extras, w, _count - w);
        Array.Clear(_setters, w, _count - w);
        foreach (ValueRows? v in _valueRows) v?.Clear(w, _count - w);
        _count = w;
        _holes = 0;
    }
}
