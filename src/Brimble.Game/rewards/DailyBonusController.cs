using System.Globalization;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The daily bonus: a column of day cards on a screen of its own. The first card is given at the
/// first start of an install; each later one at a menu start that comes at least 24 hours (of
/// elapsed time) after the menu start before it, so the player must stay away a full day. Once
/// every card has been given the screen never shows again and the stored date stays as it is.
/// <para>
/// The reference point ("lastLaunchDate") moves to now at every menu start that reaches the
/// date check, a clock set back included (the span is then negative and no card is due), and
/// also at the menu starts after the screen has shown in a run, which no longer ask for a card.
/// The day counter ("day") is written as soon as a card is given; a stored day below 0 is read
/// as 0, so a damaged value cannot stop the menu from starting.
/// </para>
/// </summary>
public sealed class DailyBonusController : Component
{
    /// <summary>Where a card waits off screen, either side, in canvas units.</summary>
    public const float CardAwayX = 350f;

    /// <summary>The stagger of the cards' slides, per card, in seconds.</summary>
    public const float CardStaggerSeconds = 0.05f;

    /// <summary>The open and close movements, and the wait from the opening to the giving, in seconds.</summary>
    public const float PanelSeconds = 0.5f, GiveAfterSeconds = 0.6f;

    /// <summary>The platform's depth while the screen is up.</summary>
    public const float PlatformAwayDepth = 60f;

    public static DailyBonusController? Instance;

    /// <summary>The time of the latest date check that did not stop early.</summary>
    public DateTime lastLaunchDate;

    /// <summary>The 2D screen; shown while its object is active.</summary>
    public CanvasGroup? dailyBonusPanel;

    /// <summary>The screen's 3D backdrop.</summary>
    public GameObject? dailyBonusPanel3D;

    /// <summary>The cards in day order; their number is the number of daily bonuses.</summary>
    public List<DailyBonus> allBonuses = new();

    public Transform? platformTransform;

    public MainCameraScript? mainCameraScript;

    /// <summary>The close button, shown once the day's card has been given.</summary>
    public GameObject? okButton;

    /// <summary>Index of the next card to give, 0 for the first: the number of cards given.</summary>
    public int day;

    private bool shown;
    private Tween platformTween;

    /// <summary>The screen is up (from its opening to its closing).</summary>
    public bool PanelShown => shown;

    /// <summary>The day's card has been given and the close button shows.</summary>
    public bool OkShown => okButton.Alive() && okButton!.ActiveInHierarchy;

    private static TimeProvider Clock => GameContext.IsRunning ? GameContext.Current.Clock : TimeProvider.System;

    protected override void Awake()
    {
        Instance = this;
        InitPanel();
        if (dailyBonusPanel.Alive() && dailyBonusPanel!.GetComponent<BackKeyScreen>() is null)
        {
            var back = dailyBonusPanel.AddComponent<BackKeyScreen>();
            back.IsOpen = () => shown;
            // While the card is being given the key waits; once the close button shows it closes.
            back.OnBack = () =>
            {
                if (OkShown) MenuManager.Instance?.CloseDailyBonusPanel();
                return true;
            };
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Whether a card is due now: never once every card is given; at once on the first start
    /// (nothing stored); otherwise when at least a whole day has passed since the stored date,
    /// which every check that gets that far moves to now.
    /// </summary>
    public bool CheckLaunchTime()
    {
        Load();
        if (day >= allBonuses.Count) return false;
        if (!LoadDate())
        {
            SaveDate();
            return true;
        }
        var span = Clock.GetUtcNow().UtcDateTime - lastLaunchDate.ToUniversalTime();
        SaveDate();
        return span.Days > 0;
    }

    /// <summary>
    /// A menu start that no longer asks for a card (the screen has shown in this run): the
    /// reference point moves to now all the same, unless every card is given.
    /// </summary>
    public void MarkMenuStart()
    {
        Load();
        if (day < allBonuses.Count) SaveDate();
    }

    /// <summary>Reads the day counter: the stored "day", 0 when absent or below 0.</summary>
    public void Load()
    {
        day = 0;
        if (!GameContext.IsRunning) return;
        int stored = GameContext.Current.Settings.GetInt(StoredKeys.Day);
        if (stored < 0)
        {
            Log.Warning($"Daily bonus: the stored day {stored.ToString(CultureInfo.InvariantCulture)} is below 0; the cards start again from the first.");
            stored = 0;
        }
        day = stored;
    }

    /// <summary>Reads the stored date into <see cref="lastLaunchDate"/>; false when there is none (or none readable).</summary>
    public bool LoadDate()
    {
        if (!GameContext.IsRunning) return false;
        var stored = GameContext.Current.Settings.GetDate(StoredKeys.LastLaunchDate);
        if (stored is not { } date) return false;
        lastLaunchDate = date;
        return true;
    }

    /// <summary>The reference point moves to now (local time, stored in its binary date form).</summary>
    public void SaveDate()
    {
        lastLaunchDate = Clock.GetUtcNow().UtcDateTime.ToLocalTime();
        if (GameContext.IsRunning) GameContext.Current.Settings.SetDate(StoredKeys.LastLaunchDate, lastLaunchDate);
    }

    /// <summary>
    /// Shows the screen and gives today's card: the cards start off screen either side, the
    /// daily bonus's colours come, the camera draws near and the platform moves away, the panel
    /// fades in over 0.5 s as the cards slide in one after another, the sticker shows, and 0.6 s
    /// after the opening the day's card is given.
    /// </summary>
    public void OpenDailyBonusPanel()
    {
        InitPanel();
        shown = true;
        foreach (var card in allBonuses)
            if (card.Alive()) card.ShowSkinIcon();
        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.DailyBonus);
        (mainCameraScript ?? MainCameraScript.Instance)?.ChangeFieldOfView(true, PanelSeconds);
        PlatformDepth.Tween(platformTransform, PlatformAwayDepth, PanelSeconds, ref platformTween);
        // A platform sliding in under the screen arrives (its drag and checkpoints) once it is back.
        if (PlatformController.Instance is { } platform) platform.HoldArrival = true;
        LettersController.Instance?.ShowHideUiLetters(false);
        if (dailyBonusPanel.Alive())
        {
            dailyBonusPanel!.GameObject.SetActive(true);
            dailyBonusPanel.TweenAlpha(1f, PanelSeconds);
        }
        dailyBonusPanel3D?.SetActive(true);
        PanelOpenAnim();
        MenuManager.Instance?.ShowSticker(Sticker.StickerType.dailyBonus);
        Scene.Tweens.DelayedCall(GiveAfterSeconds, GiveBonus).SetTarget(this);
    }

    /// <summary>
    /// Hides the screen: the sticker goes, the last colours come back, the camera draws back and
    /// the platform returns over 0.5 s, the panel fades out (then hides) as the cards slide away;
    /// the 3D backdrop hides at once.
    /// </summary>
    public void ClosePanel()
    {
        if (!shown) return;
        shown = false;
        Scene.Tweens.Kill(this);
        MenuManager.Instance?.HideSticker();
        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.LastOne);
        (mainCameraScript ?? MainCameraScript.Instance)?.ChangeFieldOfView(false, PanelSeconds);
        PlatformDepth.Tween(platformTransform, 0f, PanelSeconds, ref platformTween);
        // Released when the platform is back, or when its return is cut short (a new platform
        // built at once, as a gallery item's is), so the arrival is never held for good.
        if (platformTween.IsActive) platformTween.OnKill(ReleasePlatform);
        else ReleasePlatform();
        LettersController.Instance?.ShowHideUiLetters(!(LettersController.Instance?.specialPlatform ?? false));
        if (dailyBonusPanel.Alive())
        {
            var panel = dailyBonusPanel!;
            panel.KillTweens();
            panel.TweenAlpha(0f, PanelSeconds).OnComplete(() =>
            {
                if (!shown) panel.GameObject.SetActive(false);
            });
        }
        dailyBonusPanel3D?.SetActive(false);
        PanelCloseAnim();
    }

    /// <summary>The screen's resting state: the close button hidden, the panel clear and hidden, the cards off screen.</summary>
    public void InitPanel()
    {
        okButton?.SetActive(false);
        if (dailyBonusPanel.Alive())
        {
            var panel = dailyBonusPanel!;
            panel.KillTweens();
            panel.Alpha = 0f;
            panel.GameObject.SetActive(false);
        }
        dailyBonusPanel3D?.SetActive(false);
        for (int i = 0; i < allBonuses.Count; i++)
        {
            if (allBonuses[i].rectTransform is not { } rect || !rect.Alive()) continue;
            rect.KillTweens();
            rect.AnchoredPosition = rect.AnchoredPosition with { X = AwayX(i) };
        }
    }

    /// <summary>Card i slides to the middle over 0.5 s, 0.05 s after the card before it.</summary>
    public void PanelOpenAnim() => SlideCards(_ => 0f);

    /// <summary>Card i slides back off screen to its side over 0.5 s, 0.05 s after the card before it.</summary>
    public void PanelCloseAnim() => SlideCards(AwayX);

    /// <summary>Gives card <see cref="day"/> (its payout at once, its animation then the close button), and counts it given.</summary>
    public void GiveBonus()
    {
        if (day < 0 || day >= allBonuses.Count)
        {
            Log.Warning($"Daily bonus: no card {day.ToString(CultureInfo.InvariantCulture)} to give ({allBonuses.Count.ToString(CultureInfo.InvariantCulture)} cards); the screen can be closed.");
            ShowOkButton();
            return;
        }
        var card = allBonuses[day];
        day++;
        if (GameContext.IsRunning) GameContext.Current.Settings.SetInt(StoredKeys.Day, day);
        card.GiveBonus(ShowOkButton);
    }

    /// <summary>The close button shows.</summary>
    public void ShowOkButton()
    {
        if (shown) okButton?.SetActive(true);
    }

    private static void ReleasePlatform() => PlatformController.Instance?.ReleaseArrival();

    private static float AwayX(int i) => i % 2 == 0 ? CardAwayX : -CardAwayX;

    private void SlideCards(Func<int, float> x)
    {
        for (int i = 0; i < allBonuses.Count; i++)
        {
            if (allBonuses[i].rectTransform is not { } rect || !rect.Alive()) continue;
            rect.KillTweens();
            rect.TweenAnchoredPositionX(x(i), PanelSeconds).SetDelay(CardStaggerSeconds * i);
        }
    }
}
