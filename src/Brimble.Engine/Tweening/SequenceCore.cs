using System.Runtime.InteropServices;

namespace Brimble.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. The tweens it holds are driven only by it: every move of
/// the sequence's playhead moves each child it touches to the matching time of the child's own run.
/// </summary>
/// <remarks>
/// Items are kept sorted by start time (equal starts in the order they were added). A forward move
/// visits them in that order and a backward move in reverse, so the value of the item that comes
/// last on the way wins. A callback fires when the playhead passes or lands on its time in either
/// direction; the time the playhead rests on counts once (a pass that lands on a callback fires it,
/// the next move leaving from there does not fire it again). Restart, Rewind and the restart of a
/// loop begin a new pass, so callbacks at 0 fire again.
/// </remarks>
internal sealed class SequenceCore : TweenCore
{
    private readonly List<SequenceItem> _items = new();
    private float _lastStart;
    private bool _firedAtPlayhead;

    // The distinct start and end times of the items, sorted: a move that fires callbacks walks
    // from one to the next so that everything happens in time order even in one long jump.
    private float[] _bounds = new float[8];
    private int _boundCount;
    private bool _boundsDirty;

    protected override bool RendersEveryLoop => true;

    internal int ItemCount => _items.Count;

    protected override void Initialize() { }

    // ---- building ----

    internal void Append(TweenCore tween)
    {
        CheckBuildable();
        float at = Duration;
        AddTween(at, tween);
        _lastStart = at;
    }

    internal void Join(TweenCore tween)
    {
        CheckBuildable();
        AddTween(_lastStart, tween);
    }

    internal void Insert(float at, TweenCore tween)
    {
        CheckBuildable();
        CheckTime(at, nameof(at));
        AddTween(at, tween);
        _lastStart = at;
    }

    internal void Prepend(TweenCore tween)
    {
        CheckBuildable();
        CheckChild(tween);
        Shift(tween.Delay + tween.FullDuration);
        AddTween(0f, tween);
        _lastStart = 0f;
    }

    internal void AppendInterval(float interval)
    {
        CheckBuildable();
        CheckTime(interval, nameof(interval));
        _lastStart = Duration;
        Duration += interval;
    }

    internal void PrependInterval(float interval)
    {
        CheckBuildable();
        CheckTime(interval, nameof(interval));
        Shift(interval);
    }

    internal void InsertCallback(float at, Action callback)
    {
        CheckBuildable();
        CheckTime(at, nameof(at));
        ArgumentNullException.ThrowIfNull(callback);
        AddItem(new SequenceItem { Start = at, End = at, Callback = callback }, first: false);
        if (at > Duration) Duration = at;
    }

    internal void AppendCallback(Action callback)
    {
        float at = Duration;
        InsertCallback(at, callback);
        _lastStart = at;
    }

    internal void PrependCallback(Action callback)
    {
        CheckBuildable();
        ArgumentNullException.ThrowIfNull(callback);
        AddItem(new SequenceItem { Start = 0f, End = 0f, Callback = callback }, first: true);
    }

    private void AddTween(float at, TweenCore tween)
    {
        CheckChild(tween);
        float start = at + tween.Delay;
        float end = start + tween.FullDuration;
        AddItem(new SequenceItem { Start = start, End = end, Tween = tween }, first: false);
        if (end > Duration) Duration = end;
        tween.Parent = this;
        tween.IsPlaying = false;
        if (tween.InList) Manager.NoteRemoval(tween);
    }

    private void AddItem(SequenceItem item, bool first)
    {
        int i;
        if (first)
        {
            i = 0;
        }
        else
        {
            i = _items.Count;
            while (i > 0 && _items[i - 1].Start > item.Start) i--;
        }
        _items.Insert(i, item);
        _boundsDirty = true;
    }

    private void Shift(float by)
    {
        Span<SequenceItem> items = CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < items.Length; i++)
        {
            items[i].Start += by;
            items[i].End += by;
        }
        Duration += by;
        _lastStart += by;
        _boundsDirty = true;
    }

    private void CheckBuildable()
    {
        if (Parent is not null)
            throw new InvalidOperationException("A sequence that is inside another sequence can't be changed.");
        if (Initialized || Started || IsComplete || LoopIndex > 0 || Position > 0f || DelayElapsed > 0f)
            throw new InvalidOperationException("A sequence can't be changed once it has started playing.");
    }

    private void CheckChild(TweenCore tween)
    {
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence can't contain itself.", nameof(tween));
        if (!ReferenceEquals(tween.Manager, Manager))
            throw new ArgumentException("The tween belongs to another TweenManager.", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.Started || tween.IsComplete || tween.LoopIndex > 0 || tween.Position > 0f || tween.DelayElapsed > 0f)
            throw new ArgumentException("The tween has already started playing; add tweens to a sequence before they run.", nameof(tween));
        if (!tween.IsFinite) throw new ArgumentException("A tween that loops for ever can't be part of a sequence.", nameof(tween));
    }

    private static void CheckTime(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Must be a finite time of 0 s or more.");
    }

    // ---- playing ----

    private float TimelinePos(int loop, float pos)
    {
        float p = pos;
        if (LoopType == LoopType.Yoyo && (loop & 1) != 0) p = Duration - p;
        if (Duration > 0f && (Ease != Ease.Linear || CustomEase is not null))
        {
            p = Eased(p / Duration) * Duration;
            if (p < 0f) p = 0f;
            else if (p > Duration) p = Duration;
        }
        return p;
    }

    protected override void Render(int fromLoop, float fromPos, bool backward, bool events)
    {
        float a = TimelinePos(fromLoop, fromPos);
        float b = TimelinePos(LoopIndex, Position);
        bool mirrored = LoopType == LoopType.Yoyo && (LoopIndex & 1) != 0;
        bool timelineBackward = a != b ? b < a : backward ^ mirrored;
        MoveTimeline(a, b, timelineBackward, events);
    }

    protected override void EnterLoop(bool forward)
    {
        if (LoopType == LoopType.Yoyo) return;
        // A restarting loop jumps from one end of the timeline to the other without callbacks.
        if (forward) MoveTimeline(Duration, 0f, true, false);
        else MoveTimeline(0f, Duration, false, false);
    }

    protected override void ResetPass() => _firedAtPlayhead = false;

    private void MoveTimeline(float a, float b, bool backward, bool events)
    {
        if (!events)
        {
            MoveSegment(a, b, backward, false);
            return;
        }
        EnsureBounds();
        TweenCore root = Root;
        int stamp = root.Stamp;
        float from = a;
        if (!backward)
        {
            for (int i = FirstBoundAbove(a); i < _boundCount && _bounds[i] < b; i++)
            {
                float to = _bounds[i];
                MoveSegment(from, to, false, true);
                if (root.Stamp != stamp) return;
                from = to;
            }
        }
        else
        {
            for (int i = FirstBoundAtOrAbove(a) - 1; i >= 0 && _bounds[i] > b; i--)
            {
                float to = _bounds[i];
                MoveSegment(from, to, true, true);
                if (root.Stamp != stamp) return;
                from = to;
            }
        }
        MoveSegment(from, b, backward, true);
    }

    private void EnsureBounds()
    {
        if (!_boundsDirty) return;
        _boundsDirty = false;
        int need = _items.Count * 2;
        if (_bounds.Length < need) _bounds = new float[Math.Max(need, _bounds.Length * 2)];
        int n = 0;
        foreach (SequenceItem it in _items)
        {
            _bounds[n++] = it.Start;
            if (it.End != it.Start) _bounds[n++] = it.End;
        }
        Array.Sort(_bounds, 0, n);
        int u = 0;
        for (int i = 0; i < n; i++)
            if (u == 0 || _bounds[i] != _bounds[u - 1]) _bounds[u++] = _bounds[i];
        _boundCount = u;
    }

    private int FirstBoundAbove(float t)
    {
        int lo = 0, hi = _boundCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_bounds[mid] > t) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    private int FirstBoundAtOrAbove(float t)
    {
        int lo = 0, hi = _boundCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_bounds[mid] >= t) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>One stretch of a move: every item it touches is visited in timeline order (reversed going back).</summary>
    private void MoveSegment(float a, float b, bool backward, bool events)
    {
        TweenCore root = Root;
        int stamp = root.Stamp;
        Span<SequenceItem> items = CollectionsMarshal.AsSpan(_items);
        if (!backward)
        {
            for (int i = 0; i < items.Length; i++)
            {
                ref SequenceItem it = ref items[i];
                if (it.Tween is null)
                {
                    if (events && (it.Start > a ? it.Start <= b : it.Start == a && !_firedAtPlayhead))
                    {
                        it.Callback!();
                        if (root.Stamp != stamp) return;
                    }
                }
                else
                {
                    if (b < it.Start || a > it.End) continue;
                    it.Tween.GotoLocal(b - it.Start, false, events);
                    if (root.Stamp != stamp) return;
                }
            }
        }
        else
        {
            for (int i = items.Length - 1; i >= 0; i--)
            {
                ref SequenceItem it = ref items[i];
                if (it.Tween is null)
                {
                    if (events && (it.Start < a ? it.Start >= b : it.Start == a && !_firedAtPlayhead))
                    {
                        it.Callback!();
                        if (root.Stamp != stamp) return;
                    }
                }
                else
                {
                    if (a < it.Start || b > it.End) continue;
                    it.Tween.GotoLocal(b - it.Start, true, events);
                    if (root.Stamp != stamp) return;
                }
            }
        }
        _firedAtPlayhead = events;
    }

    // ---- lifetime ----

    protected override void KillChildren()
    {
        Span<SequenceItem> items = CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < items.Length; i++)
        {
            TweenCore? t = items[i].Tween;
            if (t is not null && !t.Killed) t.MarkKilled();
        }
    }

    /// <summary>Hands the (killed) children back to the pools; those the manager's list still holds go when it drops them.</summary>
    internal void ReleaseChildren()
    {
        Span<SequenceItem> items = CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < items.Length; i++)
        {
            TweenCore? t = items[i].Tween;
            if (t is null) continue;
            t.Parent = null;
            if (!t.InList) Manager.Recycle(t);
        }
        _items.Clear();
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _items.Clear();
        _lastStart = 0f;
        _firedAtPlayhead = false;
        _boundCount = 0;
        _boundsDirty = false;
        Ease = Ease.Linear;
    }
}
