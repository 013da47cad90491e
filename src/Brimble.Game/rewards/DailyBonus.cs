using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// One day card of the daily bonus: coins, a rare skin or a legendary skin, with the face of its
/// kind. A card given in an earlier run shows given (a little smaller, without its shadow, in
/// <see cref="givedBonusBackColor"/>, with its tick). Giving it (<see cref="GiveBonus"/>) marks
/// it given and pays at once, so quitting during the animation loses nothing; the animation only
/// shows the payout: the card swells, bursts and flies its coins to the counter (or starts its
/// skin icon), takes the given colour and settles back as given.
/// </summary>
public sealed class DailyBonus : Component
{
    public enum BonusType
    {
        Coin = 0,
        RareSkin = 1,
        LegendarySkin = 2,
    }

    /// <summary>The swell of the card being given, and the scale of a given card.</summary>
    public const float GiveScale = 1.4f, GivenScale = 0.95f;

    /// <summary>Each of the three steps of the giving, in seconds.</summary>
    public const float StepSeconds = 0.8f;

    public BonusType bonusType;

    /// <summary>The three faces; exactly one shows.</summary>
    public GameObject? coinType, rareSkinType, legendarySkinType;

    public Text? coinCountText;

    public int coinCount;

    /// <summary>The skin a skin card gives (found in the catalogue by <see cref="skinID"/>).</summary>
    public Skin? skin;

    /// <summary>The catalogue ID of a skin card's skin.</summary>
    public int skinID;

    public RectTransform? rectTransform;

    public Color givedBonusBackColor = Color.FromHex("#BFE8CD");

    public Image? background, shadow;

    /// <summary>The burst of the payout.</summary>
    public ParticleSystem? particle;

    /// <summary>The skin icon's breathing; off until a skin card pays out.</summary>
    public UiPulse? iconAnim;

    public Image? skinIcon;

    /// <summary>The tick of a given card.</summary>
    public GameObject? passedMark;

    /// <summary>How far in front of the main camera the payout's burst stands, in world units.</summary>
    public const float BurstDepth = 8f;

    private Sequence giving;
    private bool initialised;

    /// <summary>The stored mark of this card, by its object's name.</summary>
    public StoredKey PassedKey => StoredKeys.Passed(Name);

    /// <summary>The card has been given, in this run or an earlier one.</summary>
    public bool Given => GameContext.IsRunning && GameContext.Current.Settings.Exists(PassedKey);

    /// <summary>The payout's animation is running.</summary>
    public bool Giving => giving.IsActive && giving.IsPlaying;

    protected override void Awake()
    {
        rectTransform ??= GetComponent<RectTransform>();
        InitBonus();
    }

    protected override void OnDestroy()
    {
        if (giving.IsActive) giving.Kill();
    }

    /// <summary>
    /// Shows the face of the card's kind (the amount on a coin card; the skin's icon, its sway
    /// off, on a skin card); a card already given shows given.
    /// </summary>
    public void InitBonus()
    {
        initialised = true;
        bool coins = bonusType == BonusType.Coin;
        coinType?.SetActive(coins);
        rareSkinType?.SetActive(bonusType == BonusType.RareSkin);
        legendarySkinType?.SetActive(bonusType == BonusType.LegendarySkin);
        if (coins)
        {
            if (coinCountText.Alive()) coinCountText!.Value = coinCount.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (iconAnim.Alive()) iconAnim!.Enabled = false;
            ShowSkinIcon();
        }
        ShowGiven(Given);
    }

    /// <summary>A skin card shows its skin's icon once the skin has one (the icons are rendered after the cards wake).</summary>
    public void ShowSkinIcon()
    {
        if (bonusType == BonusType.Coin || !skinIcon.Alive() || !skin.Alive() || skin!.skinRend is not { } sprite) return;
        skinIcon!.Sprite = sprite;
        skinIcon.Color = Color.White;
    }

    /// <summary>Draws the card as given or not: scale, shadow, background and tick.</summary>
    public void ShowGiven(bool given)
    {
        if (!initialised) return;
        if (rectTransform.Alive()) rectTransform!.Transform.LocalScale = new Vector3(given ? GivenScale : 1f);
        if (shadow.Alive()) shadow!.Color = shadow.Color.WithAlpha(given ? 0f : ShadowAlpha);
        if (background.Alive()) background!.Color = given ? givedBonusBackColor : Color.White;
        passedMark?.SetActive(given);
    }

    /// <summary>The shadow's opacity on a card not yet given.</summary>
    public const float ShadowAlpha = 0.35f;

    /// <summary>
    /// Gives the card: it is marked given (stored) and paid at once (the coins banked, the skin
    /// unlocked and worn); then, eased as a whole in and out with a little overshoot, the card
    /// swells to 1.4 over 0.8 s, bursts and shows its payout (coins flying from its amount to the
    /// counter, or the skin icon starting to sway), takes the given colour over 0.8 s and settles
    /// to 0.95 as its shadow fades, over 0.8 s. <paramref name="callback"/> runs at the end.
    /// </summary>
    public void GiveBonus(Action? callback)
    {
        if (GameContext.IsRunning) GameContext.Current.Settings.SetMark(PassedKey);
        PayOut();

        if (giving.IsActive) giving.Kill();
        var card = rectTransform.Alive() ? rectTransform!.Transform : Transform;
        // Over its neighbours while it swells.
        card.SetAsLastSibling();
        var seq = Scene.Tweens.Sequence();
        seq.Append(card.TweenLocalScale(GiveScale, StepSeconds));
        seq.AppendCallback(ShowPayOut);
        if (background.Alive()) seq.Append(background!.TweenColor(givedBonusBackColor, StepSeconds));
        else seq.AppendInterval(StepSeconds);
        seq.Append(card.TweenLocalScale(GivenScale, StepSeconds));
        if (shadow.Alive()) seq.Join(shadow!.TweenAlpha(0f, StepSeconds));
        seq.AppendCallback(() => passedMark?.SetActive(true));
        seq.SetEase(Ease.InOutBack);
        seq.SetTarget(this);
        if (callback is not null) seq.OnComplete(callback);
        giving = seq;
    }

    /// <summary>The payout itself: coins banked without the counter (their fly-in shows them), or the skin given.</summary>
    private void PayOut()
    {
        if (bonusType == BonusType.Coin)
        {
            GameController.Instance?.GetCoin(coinCount, false);
            return;
        }
        if (skin.Alive()) skin!.UnlockLegSkin();
        else Log.Error($"Daily bonus: card {Name} gives skin {skinID}, which is not in the catalogue; it gives nothing.");
    }

    /// <summary>What the player sees of the payout: the burst, and the coins flying or the skin icon swaying.</summary>
    private void ShowPayOut()
    {
        if (particle.Alive() && rectTransform.Alive() && ScreenSpace.TryWorldPoint(rectTransform!, BurstDepth, out var at, out _))
        {
            particle!.Transform.Position = at;
            particle.Play();
        }
        if (bonusType == BonusType.Coin)
        {
            if (coinCountText.Alive()) MenuManager.Instance?.ShowCoinIcons(coinCountText!.Transform);
            else GameController.Instance?.GetCoin(0, true);
        }
        else if (iconAnim.Alive())
        {
            iconAnim!.Enabled = true;
        }
    }
}
