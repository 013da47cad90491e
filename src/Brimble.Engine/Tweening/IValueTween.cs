namespace Brimble.Engine.Tweening;

/// <summary>The typed part of a value tween, reached from the untyped <see cref="Tween"/> handle.</summary>
internal interface IValueTween<T>
{
    T StartValue { get; }
    T EndValue { get; }
    void SetFrom(T from, bool setNow);
    void ChangeEndValue(T end);
}
