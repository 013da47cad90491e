using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brimble.Engine.Tweening;

/// <summary>
/// The ends and setters of the manager's rows that run tweens of one value type other than float
/// (vectors, rotations, colours), by row; the row itself holds the playhead and the curve as for a
/// float. Made the first time a tween of the type enters a row, and sized with the list.
/// </summary>
internal abstract class ValueRows
{
    internal abstract void Resize(int size);
    internal abstract void Move(int from, int to);

    /// <summary>Lets go of the setter of a row that no longer runs its tween.</summary>
    internal abstract void Release(int slot);

    internal abstract void Clear(int from, int count);

    /// <summary>Writes the value at <paramref name="eased"/> progress of loop <paramref name="loop"/>, as the tween object would.</summary>
    internal abstract void Write(int slot, float eased, int loop, bool incremental);

    /// <summary>Runs the rows of this type from <paramref name="i"/> on that stay inside their loop,
    /// in the list's order; returns the first row that needs more (or <paramref name="n"/>).</summary>
    internal abstract int Run(TweenManager manager, byte kind, int i, int n, float deltaTime, float unscaledDeltaTime);
}

internal sealed class ValueRows<T, TOps> : ValueRows where TOps : struct, IValueOps<T>
{
    private T[] _starts;
    private T[] _ends;
    private Action<T>?[] _setters;

    public ValueRows(int size)
    {
        _starts = new T[size];
        _ends = new T[size];
        _setters = new Action<T>?[size];
    }

    internal void Take(int slot, T start, T end, Action<T> setter)
    {
        _starts[slot] = start;
        _ends[slot] = end;
        _setters[slot] = setter;
    }

    internal override void Resize(int size)
    {
        Array.Resize(ref _starts, size);
        Array.Resize(ref _ends, size);
        Array.Resize(ref _setters, size);
    }

    internal override void Move(int from, int to)
    {
        _starts[to] = _starts[from];
        _ends[to] = _ends[from];
        _setters[to] = _setters[from];
    }

    internal override void Release(int slot) => _setters[slot] = null;

    internal override void Clear(int from, int count) => Array.Clear(_setters, from, count);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T Value(int slot, float eased, int loop, bool incremental)
    {
        // As ValueTween.Render: the same calls on the same ends, so the values are those the object shows.
        T v = TOps.Lerp(_starts[slot], _ends[slot], eased);
        if (incremental && loop != 0) v = TOps.Increment(v, _starts[slot], _ends[slot], loop);
        return v;
    }

    internal override void Write(int slot, float eased, int loop, bool incremental) =>
        _setters[slot]!(Value(slot, eased, loop, incremental));

    internal override int Run(TweenManager manager, byte kind, int i, int n, float deltaTime, float unscaledDeltaTime)
    {
        ref TweenRow rows = ref MemoryMarshal.GetArrayDataReference(manager.Rows);
        ref float positions = ref MemoryMarshal.GetArrayDataReference(manager.Positions);
        TweenRowExtra[] extras = manager.Extras;
        for (; i < n; i++)
        {
            ref TweenRow row = ref Unsafe.Add(ref rows, i);
            if (row.Mode != TweenRowMode.Value || row.SlotArray != kind)
            {
                if (row.Mode == TweenRowMode.Empty) continue;
                return i;
            }
            ref float position = ref Unsafe.Add(ref positions, i);
            float p = position + TweenManager.RowDelta(ref row, extras, i, deltaTime, unscaledDeltaTime);
            if (!(p < row.Duration)) return i;
            position = p;
            bool incremental = (row.Flags & TweenRowFlags.Incremental) != 0;
            _setters[i]!(Value(i, TweenManager.RowEased(ref row, p), incremental ? extras[i].Loop : 0, incremental));
        }
        return n;
    }
}
