using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Stands in for the bonus panel until it joins the game: 1.5 s after a bonus level's end a CLAIM
/// button fades in (fully there at 2 s), and its press tells the level's end and goes on to the
/// next level at once.
/// </summary>
public sealed class PlainLevelFlow : Component
{
    public const string ClaimText = "CLAIM";

    /// <summary>The CLAIM button, faded by its group.</summary>
    public CanvasGroup? nextButton;

    public Text? nextLabel;

    private bool subscribed;

    /// <summary>The CLAIM button is shown and can be pressed.</summary>
    public bool NextShown => nextButton.Alive() && nextButton!.GameObject.ActiveSelf;

    protected override void Awake()
    {
        EventManager.OnBonusLevelComplete += OnBonusLevelComplete;
        EventManager.OnNextLevel += OnNextLevel;
        subscribed = true;
        HideNext();
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        EventManager.OnBonusLevelComplete -= OnBonusLevelComplete;
        EventManager.OnNextLevel -= OnNextLevel;
    }

    public void OnBonusLevelComplete() => ShowNext();

    public void OnNextLevel() => HideNext();

    /// <summary>The button's press: the bonus level's end is told, then on to the next level.</summary>
    public void OnNextButton()
    {
        if (!NextShown) return;
        HideNext();
        EventManager.CallOnLevelComplete();
        LevelManager.Instance?.PlayNextLevel();
    }

    private void ShowNext()
    {
        if (!nextButton.Alive()) return;
        var group = nextButton!;
        Scene.Tweens.Kill(this);
        Scene.Tweens.Kill(group);
        if (nextLabel.Alive()) nextLabel!.Value = ClaimText;
        Scene.Tweens.DelayedCall(1.5f, () =>
        {
            group.GameObject.SetActive(true);
            group.Alpha = 0f;
            group.TweenAlpha(1f, 0.5f);
        }).SetTarget(this);
    }

    private void HideNext()
    {
        Scene.Tweens.Kill(this);
        if (!nextButton.Alive()) return;
        Scene.Tweens.Kill(nextButton!);
        nextButton!.Alpha = 0f;
        nextButton.GameObject.SetActive(false);
    }
}
