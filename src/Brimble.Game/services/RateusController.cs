using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The rate-us screen: a row of stars, OK and maybe later. It opens on its triggers (and with the
/// D key, except while the keys tilt the world) until it has once been answered with OK ("rated" stored as 1); more than three stars
/// then also open the game's store page. Maybe later closes it and leaves it armed.
/// </summary>
public sealed class RateusController : Component
{
    public const Engine.Key OpenKey = Engine.Key.D;

    /// <summary>Seconds of each fade of the screen and its pages.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>How long the thank-you page stays before the screen closes.</summary>
    public const float ThankYouSeconds = 1f;

    public static RateusController? Instance;

    /// <summary>The whole screen.</summary>
    public CanvasGroup? rateUsPanel;

    /// <summary>The question page: stars and buttons.</summary>
    public CanvasGroup? content;

    public CanvasGroup? thankYou;

    public Sprite? activeStar;
    public Sprite? inactiveStar;

    /// <summary>The tint of an unlit star; a lit one is white.</summary>
    public Color inactiveStarColor = new(1f, 1f, 1f, 0.4f);

    public Transform? starsParent;

    /// <summary>Seconds between the screen's opening and its fade-in.</summary>
    public float delayAfterShowRateus;

    /// <summary>The number of stars chosen, 0 before any choice.</summary>
    public int selectedStarId;

    /// <summary>The stars under <see cref="starsParent"/>, in hierarchy order.</summary>
    public List<Star> allStars = new();

    /// <summary>The game's store page.</summary>
    public string storeUrl = "";

    /// <summary>The screen is showing (fading in or out included).</summary>
    public bool PanelShown => rateUsPanel.Alive() && rateUsPanel!.GameObject.ActiveSelf;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        allStars.Clear();
        if (starsParent is not null) allStars.AddRange(starsParent.GameObject.GetComponentsInChildren<Star>(includeInactive: true));
    }

    protected override void Update()
    {
        // D is also a tilt key: while it tilts the world it opens nothing.
        if (Scene.Input.GetKeyDown(OpenKey) && !(PlatformController.Instance?.KeysTilt ?? false)) OpenPanel();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens the screen, unless it was answered with OK before; it fades in after <see cref="delayAfterShowRateus"/>. The star choice stays as it was.</summary>
    public void OpenPanel()
    {
        if (GameContext.Current.Settings.GetInt(StoredKeys.Rated) == 1) return;
        if (rateUsPanel is null)
        {
            Log.Error("Rate us: the screen is missing.");
            return;
        }
        StopFades();
        rateUsPanel.Alpha = 0f;
        if (content is not null)
        {
            content.GameObject.SetActive(true);
            content.Alpha = 1f;
            content.Interactable = true;
        }
        if (thankYou is not null)
        {
            thankYou.GameObject.SetActive(false);
            thankYou.Alpha = 0f;
        }
        rateUsPanel.GameObject.SetActive(true);
        Scene.Tweens.Sequence().SetTarget(rateUsPanel)
            .AppendInterval(Math.Max(0f, delayAfterShowRateus))
            .Append(rateUsPanel.TweenAlpha(1f, FadeSeconds));
    }

    /// <summary>Lights the first <paramref name="id"/> stars and unlights the rest.</summary>
    public void SelectStar(int id)
    {
        for (int i = 0; i < allStars.Count; i++)
        {
            var star = allStars[i];
            star.active = i < id;
            if (star.Image is not { } image) continue;
            image.Sprite = star.active ? activeStar : inactiveStar;
            image.Color = star.active ? Color.White : inactiveStarColor;
        }
        selectedStarId = id;
    }

    /// <summary>
    /// OK: more than three stars open the store page; either way the screen is answered for good.
    /// The thank-you page shows for a second, then the screen closes.
    /// </summary>
    public void OkButton()
    {
        if (selectedStarId > 3 && !GameContext.Current.UrlOpener.Open(storeUrl))
            Notice.Instance?.Show(Notice.NoBrowser("The game's store page", storeUrl));
        GameContext.Current.Settings.SetMark(StoredKeys.Rated);
        if (content is not null) content.Interactable = false;

        StopFades();
        var seq = Scene.Tweens.Sequence().SetTarget(rateUsPanel);
        if (content is not null) seq.Append(content.TweenAlpha(0f, FadeSeconds));
        seq.AppendCallback(() =>
        {
            content?.GameObject.SetActive(false);
            thankYou?.GameObject.SetActive(true);
        });
        if (thankYou is not null) seq.Append(thankYou.TweenAlpha(1f, FadeSeconds));
        seq.AppendInterval(ThankYouSeconds).AppendCallback(ClosePanel);
        Log.Info($"Rate us: {selectedStarId} stars");
    }

    /// <summary>Maybe later: the screen closes and will come back at its next trigger.</summary>
    public void MeybeLaterButton() => ClosePanel();

    /// <summary>Fades the screen out, then hides it.</summary>
    public void ClosePanel()
    {
        if (rateUsPanel is null) return;
        StopFades();
        var panel = rateUsPanel;
        Scene.Tweens.Sequence().SetTarget(panel)
            .Append(panel.TweenAlpha(0f, FadeSeconds))
            .AppendCallback(() => panel.GameObject.SetActive(false));
    }

    private void StopFades()
    {
        rateUsPanel?.KillTweens();
        content?.KillTweens();
        thankYou?.KillTweens();
    }
}
