namespace Brimble.Engine.Tweening;

/// <summary>A tween with a duration and no value: the delayed call (its callback is its OnComplete).</summary>
internal sealed class EmptyTween : TweenCore
{
    protected override bool RendersEveryLoop => false;
    protected override void Initialize() { }
    protected override void Render(int fromLoop, float fromPos, bool backward, bool events) { }
}
