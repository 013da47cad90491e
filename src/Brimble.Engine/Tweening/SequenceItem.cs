namespace Brimble.Engine.Tweening;

/// <summary>One entry of a sequence's timeline: a tween over [Start, End], or a callback at Start.</summary>
internal struct SequenceItem
{
    public float Start;
    public float End;
    public TweenCore? Tween;
    public Action? Callback;
}
