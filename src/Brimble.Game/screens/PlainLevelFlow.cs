using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Stands in for the screens the level flow talks to until they join the game: the play HUD,
/// which reveals the milestone points when a level's bar is built and play is on; the
/// level-complete screen, whose Next button shows 1.5 s after a level's end (fully there at
/// 2 s) and calls <see cref="LevelManager.PlayNextLevel"/>; and the bonus panel, whose claim
/// tells the level's end and goes on to the next level at once. It also holds the level bar,
/// which belongs on the level-complete screen.
/// </summary>
public sealed class PlainLevelFlow : Component
{
    public const string NextText = "NEXT";
    public const string ClaimText = "CLAIM";

    /// <summary>The Next button, faded by its group.</summary>
    public CanvasGroup? nextButton;

    public Text? nextLabel;

    /// <summary>The level bar shown on level complete.</summary>
    public LevelBar? levelBar;

    /// <summary>The button claims a bonus level's end rather than going on from a level's.</summary>
    public bool claimsBonus;

    private LevelPoint? revealedFirstPoint;
    private bool subscribed;

    /// <summary>The Next button is shown and can be pressed.</summary>
    public bool NextShown => nextButton.Alive() && nextButton!.GameObject.ActiveSelf;

    protected override void Awake()
    {
        EventManager.OnLevelComplete += OnLevelComplete;
        EventManager.OnBonusLevelComplete += OnBonusLevelComplete;
        EventManager.OnNextLevel += OnNextLevel;
        subscribed = true;
        HideNext();
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        EventManager.OnLevelComplete -= OnLevelComplete;
        EventManager.OnBonusLevelComplete -= OnBonusLevelComplete;
        EventManager.OnNextLevel -= OnNextLevel;
    }

    /// <summary>Newly built milestone points are revealed once play is on, as the HUD does when it opens.</summary>
    protected override void LateUpdate()
    {
        var levels = LevelManager.Instance;
        if (levels is null || !(MenuManager.Instance?.gameStarted ?? false)) return;
        var points = levels.levelBarPoints;
        var first = points.Count > 0 ? points[0] : null;
        if (first is null || ReferenceEquals(first, revealedFirstPoint)) return;
        revealedFirstPoint = first;
        levels.ShowPoints();
    }

    public void OnLevelComplete() => ShowNext(NextText, bonus: false);

    public void OnBonusLevelComplete() => ShowNext(ClaimText, bonus: true);

    public void OnNextLevel() => HideNext();

    /// <summary>The button's press: on to the next level, or, after a bonus level, its end told first.</summary>
    public void OnNextButton()
    {
        if (!NextShown) return;
        bool bonus = claimsBonus;
        HideNext();
        if (bonus) EventManager.CallOnLevelComplete();
        LevelManager.Instance?.PlayNextLevel();
    }

    private void ShowNext(string label, bool bonus)
    {
        if (!nextButton.Alive()) return;
        var group = nextButton!;
        Scene.Tweens.Kill(this);
        Scene.Tweens.Kill(group);
        claimsBonus = bonus;
        if (nextLabel.Alive()) nextLabel!.Value = label;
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
