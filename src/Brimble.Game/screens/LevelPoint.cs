using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// One point of the milestone bar: one round of the level. It is revealed when the play HUD
/// opens, passed when its round ends (a ring closes in on it and its disc fills), and the point
/// of the next round then sends out one ripple to mark the round now played.
/// </summary>
public sealed class LevelPoint : Component
{
    /// <summary>Scale of <see cref="group"/> before the point is revealed.</summary>
    public const float HiddenGroupScale = 1.5f;

    /// <summary>The point's visual group, scaled in on reveal.</summary>
    public RectTransform? group;

    /// <summary>The filled disc shown once the round is passed.</summary>
    public Image? round;

    /// <summary>The ring of the pass and play pulses.</summary>
    public Image? circle;

    /// <summary>The next round's point; none on the last.</summary>
    public LevelPoint? nextOne;

    public Sequence passAnim;
    public Sequence playAnim;

    /// <summary>The round is done.</summary>
    public bool passed;

    /// <summary>The point's own group, faded in on reveal.</summary>
    public CanvasGroup? canvasGroup;

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (group.Alive()) group!.Transform.LocalScale = new(HiddenGroupScale);
    }

    protected override void OnDestroy()
    {
        passAnim.Kill();
        playAnim.Kill();
    }

    /// <summary>Reveals the point: its group scales to 1 and the point fades in, both over 0.5 s.</summary>
    public void Show()
    {
        if (group.Alive()) group!.Transform.TweenLocalScale(1f, 0.5f);
        if (canvasGroup.Alive()) canvasGroup!.TweenAlpha(1f, 0.5f);
    }

    /// <summary>
    /// The round is over: the ring, ten times the point's size, shows in 0.1 s and closes in on
    /// the point in 0.8 s while the disc fills; then the point is passed and the next one plays.
    /// A point already passed, or passing, ignores the call.
    /// </summary>
    public void Pass()
    {
        if (passed || passAnim.IsActive) return;
        if (!circle.Alive() || !round.Alive())
        {
            Passed();
            return;
        }
        var ring = circle!.Transform;
        ring.LocalScale = new(10f);
        passAnim = Scene.Tweens.Sequence()
            .Append(circle.TweenAlpha(1f, 0.1f))
            .Join(ring.TweenLocalScale(0f, 0.8f).SetEase(Ease.InExpo))
            .Join(round!.TweenAlpha(1f, 0.8f).SetEase(Ease.InExpo))
            .OnComplete(Passed);
    }

    /// <summary>Marks the round now played: one ripple grows from the point to four times its size over 2 s and fades.</summary>
    public void Play()
    {
        if (!circle.Alive()) return;
        var ring = circle!.Transform;
        ring.LocalScale = new(0f);
        playAnim.Kill();
        playAnim = Scene.Tweens.Sequence()
            .Append(ring.TweenLocalScale(4f, 2f).SetEase(Ease.OutExpo))
            .Join(circle.TweenAlpha(0f, 2f).SetEase(Ease.InExpo));
    }

    private void Passed()
    {
        passed = true;
        if (nextOne.Alive()) nextOne!.Play();
    }
}
