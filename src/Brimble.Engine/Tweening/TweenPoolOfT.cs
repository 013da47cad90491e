namespace Brimble.Engine.Tweening;

/// <summary>A stack of free tween objects of one concrete type.</summary>
internal sealed class TweenPool<T> : TweenPool where T : TweenCore, new()
{
    private T[] _free = new T[16];
    private int _count;

    internal int FreeCount => _count;

    internal T Rent(TweenManager manager)
    {
        if (_count > 0)
        {
            T t = _free[--_count];
            _free[_count] = null!;
            return t;
        }
        return new T { Manager = manager, Pool = this };
    }

    internal override void Return(TweenCore core)
    {
        if (_count == _free.Length) Array.Resize(ref _free, _count * 2);
        _free[_count++] = (T)core;
    }

    internal void Prewarm(TweenManager manager, int count)
    {
        while (_count < count)
        {
            var t = new T { Manager = manager, Pool = this, Killed = true };
            t.ResetForPool();
            Return(t);
        }
    }
}
