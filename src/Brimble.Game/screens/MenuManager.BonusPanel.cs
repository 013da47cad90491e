using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The bonus panel, the menu's screen of a bonus level's end: a group of 3D coins over the amount a
/// rewarded video pays (40 × <see cref="coinMuliplyer"/>), the video button with the multiplier,
/// and, two seconds later, the plain claim of 40. Either choice pays, sends the coins off, grows
/// the multiplier by one (to at most 30, stored) and goes on: the level's end is told and the next
/// level follows at once.
/// <para>The panel is open from the bonus level's end to the first choice; the choices act only
/// while it is open, so a video's reward arriving after the plain claim pays nothing and cannot end
/// the level a second time.</para>
/// </summary>
public sealed partial class MenuManager
{
    /// <summary>What the plain claim pays, and what one step of the multiplier is worth.</summary>
    public const int BonusCoins = 40;

    /// <summary>The multiplier of a first bonus level, and of a stored value out of range.</summary>
    public const int DefaultCoinMuliplyer = 3;

    /// <summary>The smallest and largest multiplier.</summary>
    public const int MinCoinMuliplyer = 1, MaxCoinMuliplyer = 30;

    /// <summary>How many of the panel's coins fly to the counter on the plain claim; the rest drop away.</summary>
    public const int ClaimFlyingCoins = 8;

    /// <summary>From the bonus level's end to the video button, and from there to the plain claim, in seconds.</summary>
    public const float BonusPanelDelaySeconds = 1.5f, Claim40DelaySeconds = 2f;

    /// <summary>The scale-in of the panel's parts, and their scale-out when it closes, in seconds.</summary>
    public const float BonusPanelScaleSeconds = 1f;

    /// <summary>The amount's fade in and fade out, in seconds.</summary>
    public const float CoinTextFadeInSeconds = 0.1f, CoinTextFadeOutSeconds = 0.5f;

    /// <summary>A collected coin's flight to the counter lasts from this to <see cref="CoinFlightMaxSeconds"/>.</summary>
    public const float CoinFlightMinSeconds = 0.5f, CoinFlightMaxSeconds = 1f;

    /// <summary>A coin left over by the plain claim: its turn (about its upright), its fall (local Y), their times.</summary>
    public const float DropTurnDegrees = 45f, DropTurnSeconds = 0.2f, DropY = -40f, DropMinSeconds = 0.5f, DropMaxSeconds = 1.5f;

    /// <summary>The bonus panel's buttons layer.</summary>
    public GameObject? bonusLevelPanel;

    /// <summary>The bonus panel's 3D layer: the coin group and the amount.</summary>
    public GameObject? bonusLevelPanel3D;

    /// <summary>The group of 3D coins shown on the panel (at least <see cref="ClaimFlyingCoins"/>).</summary>
    public Template? bonusLevelCoinsPrefab;

    /// <summary>Where the coin group is placed.</summary>
    public Transform? bonusCoinsParent;

    /// <summary>The amount the video pays.</summary>
    public Text? coinMultiplyedText;

    /// <summary>The multiplier's label on the video button.</summary>
    public Text? buttonXText;

    /// <summary>The part of the panel that scales in and out.</summary>
    public Transform? bonusPanelAnimPart;

    /// <summary>Played while the panel is open.</summary>
    public List<ParticleSystem> bonusPanelParticles = new();

    /// <summary>The plain claim button.</summary>
    public GameObject? claim40Button;

    /// <summary>The bonus multiplier: 3 at first, one more after every bonus level, at most 30; stored.</summary>
    public int coinMuliplyer = DefaultCoinMuliplyer;

    /// <summary>The panel's 3D coins now shown.</summary>
    public List<Coin> allCoins = new();

    /// <summary>The coin group now on screen.</summary>
    public GameObject? bonusCoins;

    private bool bonusPanelOpen;

    /// <summary>The panel is open: from the bonus level's end to the first choice.</summary>
    public bool BonusPanelOpen => bonusPanelOpen;

    /// <summary>The plain claim button is shown.</summary>
    public bool Claim40Showing => claim40Button.Alive() && claim40Button!.ActiveInHierarchy;

    /// <summary>The multiplier as stored: 3 when missing, or when the stored value is out of 1 to 30.</summary>
    private void LoadCoinMuliplyer()
    {
        coinMuliplyer = DefaultCoinMuliplyer;
        if (!GameContext.IsRunning) return;
        var settings = GameContext.Current.Settings;
        if (!settings.Exists(StoredKeys.CoinMuliplyer)) return;
        int stored = settings.GetInt(StoredKeys.CoinMuliplyer, DefaultCoinMuliplyer);
        if (stored is >= MinCoinMuliplyer and <= MaxCoinMuliplyer) coinMuliplyer = stored;
        else Log.Warning($"The stored bonus multiplier {stored} is not from {MinCoinMuliplyer} to {MaxCoinMuliplyer}; the bonus panel starts again from {DefaultCoinMuliplyer}.");
    }

    /// <summary>
    /// A bonus level's end: the HUD closes and play is over; the bonus panel opens. Its coin group is
    /// made at once and the amount (<see cref="coinMuliplyer"/> × 40) fades in with the 3D layer
    /// still hidden; after 1.5 s its effects start, its parts scale in over 1 s, the offer is
    /// reported shown and the video button appears; 2 s after that the plain claim appears.
    /// </summary>
    public void OnBonusLevelComplete()
    {
        gamePlayPanel?.ClosePanel();
        gameStarted = false;
        HideSticker();
        OpenBonusPanel();
    }

    private void OpenBonusPanel()
    {
        if (bonusPanelOpen)
        {
            Log.Warning("A bonus level ended while the bonus panel was already open; the open panel stays as it is.");
            return;
        }
        bonusPanelOpen = true;
        Scene.Tweens.Kill(bonusTimers);

        allCoins = new List<Coin>();
        if (bonusCoins.Alive()) Scene.Destroy(bonusCoins!);
        bonusCoins = null;
        if (bonusLevelCoinsPrefab is not null && bonusCoinsParent.Alive())
        {
            bonusCoins = Scene.Instantiate(bonusLevelCoinsPrefab, bonusCoinsParent);
            bonusCoins.Transform.LocalPosition = Vector3.Zero;
            allCoins.AddRange(bonusCoins.GetComponentsInChildren<Coin>(includeInactive: true));
        }
        else
        {
            Log.Error("The bonus panel has no coin group or no place for it; it opens without its coins.");
        }
        if (allCoins.Count < ClaimFlyingCoins)
            Log.Warning($"The bonus panel's coin group holds {allCoins.Count} coins, fewer than the {ClaimFlyingCoins} the plain claim sends to the counter.");

        string multiplier = coinMuliplyer.ToString(CultureInfo.InvariantCulture);
        if (buttonXText.Alive()) buttonXText!.Value = "X" + multiplier;
        if (coinMultiplyedText.Alive())
        {
            var text = coinMultiplyedText!;
            text.KillTweens();
            text.Value = (coinMuliplyer * BonusCoins).ToString(CultureInfo.InvariantCulture);
            text.Color = text.Color.WithAlpha(0f);
            text.TweenAlpha(1f, CoinTextFadeInSeconds);
        }
        if (claim40Button.Alive()) claim40Button!.SetActive(false);

        Scene.Tweens.DelayedCall(BonusPanelDelaySeconds, ShowBonusPanel).SetTarget(bonusTimers);
    }

    /// <summary>1.5 s into the panel: its effects, its parts scaling in, the offer shown; the plain claim 2 s later.</summary>
    private void ShowBonusPanel()
    {
        foreach (var effect in bonusPanelParticles)
            if (effect.Alive()) effect.Play();
        ScaleAnimPart(1f);
        Analytics.instance?.RV_Bonus(Analytics.Action.Showed);
        if (bonusLevelPanel.Alive()) bonusLevelPanel!.SetActive(true);
        if (bonusLevelPanel3D.Alive())
        {
            var layer = bonusLevelPanel3D!.Transform;
            layer.KillTweens();
            layer.LocalScale = Vector3.Zero;
            bonusLevelPanel3D.SetActive(true);
            layer.TweenLocalScale(1f, BonusPanelScaleSeconds);
        }
        Scene.Tweens.DelayedCall(Claim40DelaySeconds, () =>
        {
            if (claim40Button.Alive()) claim40Button!.SetActive(true);
        }).SetTarget(bonusTimers);
    }

    /// <summary>The video button: a rewarded video of kind Bonus, paid by <see cref="GetItButton"/>.</summary>
    public void GetCoinButton()
    {
        if (!bonusPanelOpen) return;
        if (AdMobMediation.Instance is { } ads) ads.UserOptToWatchAd(Analytics.RvType.Bonus, GetItButton);
        else Log.Warning("The bonus panel's video button was pressed, but the game has no rewarded videos; the plain claim stays.");
    }

    /// <summary>
    /// The video was watched: reported, the buttons hide, every coin flies to the counter, the
    /// wallet gains <see cref="coinMuliplyer"/> × 40 and the panel closes. Only while the panel is open.
    /// </summary>
    public void GetItButton()
    {
        if (!bonusPanelOpen)
        {
            Log.Info("A bonus video's reward arrived after the bonus panel had closed; it pays nothing more.");
            return;
        }
        Analytics.instance?.RV_Bonus(Analytics.Action.Watched);
        if (bonusLevelPanel.Alive()) bonusLevelPanel!.SetActive(false);
        foreach (var coin in allCoins)
            if (coin.Alive()) coin.CoinAnim(Rng.Range(CoinFlightMinSeconds, CoinFlightMaxSeconds), false);
        GameController.Instance?.GetCoin(coinMuliplyer * BonusCoins, false);
        CloseBonusPanel();
    }

    /// <summary>
    /// The plain claim: the buttons hide, the first 8 coins fly to the counter and the rest turn and
    /// drop out of the view, the wallet gains 40 and the panel closes. Only while the panel is open.
    /// </summary>
    public void Claim40()
    {
        if (!bonusPanelOpen) return;
        if (bonusLevelPanel.Alive()) bonusLevelPanel!.SetActive(false);
        int flying = Math.Min(ClaimFlyingCoins, allCoins.Count);
        var fliers = allCoins.GetRange(0, flying);
        allCoins.RemoveRange(0, flying);
        foreach (var coin in fliers)
            if (coin.Alive()) coin.CoinAnim(Rng.Range(CoinFlightMinSeconds, CoinFlightMaxSeconds), false);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DropTurnDegrees * MathUtil.Deg2Rad);
        foreach (var coin in allCoins)
        {
            if (!coin.Alive()) continue;
            coin.StopIdle();
            var t = coin.Transform;
            var dropped = coin.GameObject;
            t.TweenLocalRotation(turned, DropTurnSeconds);
            t.TweenLocalPositionY(DropY, Rng.Range(DropMinSeconds, DropMaxSeconds)).OnComplete(() => Scene.Destroy(dropped));
        }
        GameController.Instance?.GetCoin(BonusCoins, false);
        CloseBonusPanel();
    }

    /// <summary>
    /// Closes the bonus panel: the multiplier grows by one (to at most 30) and is stored, the effects
    /// stop, the amount fades out and the parts scale away, and 1 s later the 3D layer hides and the
    /// coin group goes. The level's end is told and the next level follows at once.
    /// </summary>
    public void CloseBonusPanel()
    {
        if (!bonusPanelOpen) return;
        bonusPanelOpen = false;
        Scene.Tweens.Kill(bonusTimers);

        coinMuliplyer = Math.Min(coinMuliplyer + 1, MaxCoinMuliplyer);
        if (GameContext.IsRunning) GameContext.Current.Settings.SetInt(StoredKeys.CoinMuliplyer, coinMuliplyer);

        foreach (var effect in bonusPanelParticles)
            if (effect.Alive()) effect.Stop();
        if (coinMultiplyedText.Alive())
        {
            var text = coinMultiplyedText!;
            text.KillTweens();
            text.TweenAlpha(0f, CoinTextFadeOutSeconds);
        }
        ScaleAnimPart(0f);
        var layer = bonusLevelPanel3D;
        var group = bonusCoins;
        Scene.Tweens.DelayedCall(BonusPanelScaleSeconds, () =>
        {
            if (layer.Alive()) layer!.SetActive(false);
            if (group.Alive()) Scene.Destroy(group!);
            if (ReferenceEquals(bonusCoins, group)) bonusCoins = null;
        });

        EventManager.CallOnLevelComplete();
        LevelManager.Instance?.PlayNextLevel();
    }

    /// <summary>The part of the panel that scales in and out goes to <paramref name="scale"/> over 1 s.</summary>
    private void ScaleAnimPart(float scale)
    {
        if (!bonusPanelAnimPart.Alive()) return;
        var part = bonusPanelAnimPart!;
        part.KillTweens();
        part.TweenLocalScale(scale, BonusPanelScaleSeconds);
    }

    /// <summary>The target of the panel's opening timers, killed when it closes.</summary>
    private readonly object bonusTimers = new();

    /// <summary>The panel's hidden state at the scene's start: both layers hidden, the parts scaled away, the amount clear.</summary>
    private void InitBonusPanel()
    {
        if (bonusLevelPanel.Alive()) bonusLevelPanel!.SetActive(false);
        if (bonusLevelPanel3D.Alive()) bonusLevelPanel3D!.SetActive(false);
        if (bonusPanelAnimPart.Alive()) bonusPanelAnimPart!.LocalScale = Vector3.Zero;
        if (coinMultiplyedText.Alive()) coinMultiplyedText!.Color = coinMultiplyedText.Color.WithAlpha(0f);
        if (claim40Button.Alive()) claim40Button!.SetActive(false);
    }
}
