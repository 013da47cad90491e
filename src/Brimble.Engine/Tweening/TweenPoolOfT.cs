namespace Brimble.Engine.Tweening;

/// <summary>A stack of free tween objects of one concrete type.</summary>
/// <remarks>
/// An empty pool grows by a batch of objects made one after the other (as many as it has made so
/// far, from 4 up to 1,024), not one object per tween started: the tween objects then lie together
/// in memory, apart from what the caller makes between starting tweens (the closures of getters
/// and setters, the animated objects), so a frame that runs many tweens reads the caller's objects
/// densely instead of through tween objects lying between them. The pool holds at most as many
/// objects again as the most tweens of its kind alive at once.
/// </remarks>
internal sealed class TweenPool<T> : TweenPool where T : TweenCore, new()
{
    private const int SmallestBatch = 4;
    private const int LargestBatch = 1024;

    private T[] _free = new T[16];
    private int _count;
    private int _made;

    internal int FreeCount => _count;

    internal T Rent(TweenManager manager)
    {
        if (_count == 0) Grow(manager, Math.Clamp(_made, SmallestBatch, LargestBatch));
        T t = _free[--_count];
        _free[_count] = null!;
        return t;
    }

    internal override void Return(TweenCore core)
    {
        if (_count == _free.Length) Array.Resize(ref _free, _count * 2);
        _free[_count++] = (T)core;
    }

    internal void Prewarm(TweenManager manager, int count)
    {
        if (_count < count) Grow(manager, count - _count);
    }

    /// <summary>Makes <paramref name="n"/> free objects, stacked so that they are rented in the order they were made.</summary>
    private void Grow(TweenManager manager, int n)
    {
        if (_count + n > _free.Length) Array.Resize(ref _free, Math.Max(_count + n, _free.Length * 2));
        for (int k = n - 1; k >= 0; k--)
        {
            var t = new T { Manager = manager, Pool = this, Killed = true };
            t.ResetForPool();
            _free[_count + k] = t;
        }
        _count += n;
        _made += n;
    }
}
