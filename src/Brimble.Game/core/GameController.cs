using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The player's coin wallet, its counter on screen, and the level rules: how often special,
/// bonus, chest and mysterious-gift levels come and how many rounds a level has, with the
/// edition switches (gallery mode, the CN version). Every gain and expense goes through
/// <see cref="GetCoin"/>, which stores the balance at once. The rules start from the scene
/// and are tuned by the remote configuration; each stays at least 1, since the level tests take
/// the level number modulo it.
/// </summary>
public sealed class GameController : Component, ILevelCoins
{
    /// <summary>What a negative stored wallet loads as.</summary>
    public const int DamagedWalletValue = 110;

    /// <summary>Coins laid on a bonus round.</summary>
    public const int BonusCoinCount = 40;

    public static GameController? Instance;

    /// <summary>One 3D coin placed on the platform.</summary>
    public Template? coin3DPrefab;

    /// <summary>The counter's coin animation; it removes itself when it ends.</summary>
    public Template? coinUiAnimPrefab;

    /// <summary>Parent of the counter's coin animation, and what the counter punches in scale.</summary>
    public Transform? coinUiAnimParent;

    /// <summary>Shows the wallet.</summary>
    public Text? coinText;

    /// <summary>The whole coin counter.</summary>
    public GameObject? coinObj;

    /// <summary>A target point for 3D coins; nothing reads it.</summary>
    public Transform? coin3DAnimTargetPosition;

    /// <summary>Flying coins and coin icons are re-parented under it while they fly to the counter.</summary>
    public RectTransform? coinAnimParent;

    /// <summary>The wallet.</summary>
    public int coinCount;

    /// <summary>The counter's coin animation now alive, if any.</summary>
    public GameObject? coinUiAnim;

    /// <summary>Coins taken on the platform during the level now played; the level-complete screen sets it back to 0.</summary>
    public int levelCoin;

    public int specialLevel = 1;
    public int bonusLevel = 1;
    public int chestLevel = 1;
    public int mysteriousGiftLevel = 1;
    public int milestoneCount = 1;

    /// <summary>Levels played in exactly 2 rounds while the two-round switch is on.</summary>
    public List<int> levelsFor2Milestone = new();

    /// <summary>Set in the scene; nothing reads it.</summary>
    public Vector2 levelForX5Range;

    /// <summary>Gallery mode: the game opens on the gallery, with no wallet on screen, no 3D coins and no level progression of its own.</summary>
    public bool gallaryMode;

    public bool testMode;

    /// <summary>The CN version switch.</summary>
    public bool cn_version;

    /// <summary>Mirrors the debug toggle of the scene; nothing reads it.</summary>
    public bool reporterEnabler;

    public bool GallaryMode => gallaryMode;

    public bool TestMode => testMode;

    public bool CN_Version => cn_version;

    protected override void Awake()
    {
        Instance = this;
        Load();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Loads the wallet and the stored special-level period. In gallery mode the counter is
    /// hidden and nothing is read. A negative stored wallet loads as <see cref="DamagedWalletValue"/>;
    /// a stored period outside <see cref="TunedRange.LevelPeriod"/> is refused and the scene's stays.
    /// </summary>
    public void Load()
    {
        if (gallaryMode)
        {
            coinObj?.SetActive(false);
            return;
        }

        var store = GameContext.IsRunning ? GameContext.Current.Settings : null;
        if (store is null) Log.Error("GameController: no game is running, so no stored wallet; the wallet starts at 0.");

        if (store is not null && store.Exists(StoredKeys.CoinCount))
        {
            int stored = store.GetInt(StoredKeys.CoinCount);
            coinCount = stored < 0 ? DamagedWalletValue : stored;
            if (stored < 0) Log.Warning($"GameController: the stored wallet of {stored} is negative; it loads as {DamagedWalletValue}.");
        }
        else
        {
            coinCount = 0;
        }

        InitCoinText();

        if (store is not null && store.Exists(StoredKeys.SpecialLevel))
        {
            int stored = store.GetInt(StoredKeys.SpecialLevel);
            if (TunedRange.LevelPeriod.Contains(stored)) specialLevel = stored;
            else Log.Warning($"GameController: the stored specialLevel of {stored} is refused, it must be {TunedRange.LevelPeriod}; it stays {specialLevel}.");
        }
    }

    /// <summary>True when the wallet holds at least <paramref name="price"/>.</summary>
    public bool CheckPrice(int price) => coinCount >= price;

    /// <summary>
    /// Adds <paramref name="getedCoin"/> (negative to spend) to the wallet and stores it at
    /// once; with <paramref name="init"/> the counter is refreshed. The wallet has no upper
    /// bound, but it does not wrap round: it stops at the largest and smallest 32-bit values.
    /// </summary>
    public void GetCoin(int getedCoin, bool init)
    {
        long sum = (long)coinCount + getedCoin;
        coinCount = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        if (sum != coinCount) Log.Warning($"GameController: the wallet cannot go past {coinCount}; {sum - coinCount} coins are not counted.");

        if (GameContext.IsRunning) GameContext.Current.Settings.SetInt(StoredKeys.CoinCount, coinCount);
        else Log.Error($"GameController: no game is running; the wallet of {coinCount} is not stored.");

        if (init) InitCoinText();
    }

    /// <summary>
    /// Shows the wallet, snaps a half-done punch to its end and asks for a medium haptic
    /// impulse; then, unless the previous coin animation is still alive, punches the counter
    /// (1.5 times, out and back in 0.2 s each way) and starts a new coin animation.
    /// </summary>
    public void InitCoinText()
    {
        if (coinText is not null) coinText.Value = coinCount.ToString(CultureInfo.InvariantCulture);
        coinUiAnimParent?.KillTweens(complete: true);
        MenuManager.Instance?.PlayHaptic(ImpactFeedback.Medium);

        if (coinUiAnim.Alive()) return;

        coinUiAnimParent?.TweenLocalScale(1.5f, 0.2f).SetLoops(2, LoopType.Yoyo);
        CreateCoinUiAnim();
    }

    /// <summary>A new copy of the counter's coin animation under <see cref="coinUiAnimParent"/>, kept in its local placement.</summary>
    public void CreateCoinUiAnim()
    {
        if (coinUiAnimPrefab is null || coinUiAnimParent is null) return;
        coinUiAnim = Scene.Instantiate(coinUiAnimPrefab, coinUiAnimParent);
    }

    /// <summary>Flashes the counter red three times (0.2 s each way), ending on its own colour.</summary>
    public void NotEnoughCoin()
    {
        if (coinText is null) return;
        coinText.KillTweens(complete: true);
        coinText.TweenColor(new Color(1f, 0f, 0f, 1f), 0.2f).SetLoops(6, LoopType.Yoyo);
    }

    /// <summary>
    /// Makes the round's 3D coins: <see cref="BonusCoinCount"/> on a bonus round, else 1 to 3,
    /// none in gallery mode. Each is a copy of <see cref="coin3DPrefab"/> at the template's own
    /// place, and then finds its checkpoint itself (<see cref="Coin"/>).
    /// </summary>
    public void CreateCoin3D(bool bonus)
    {
        int count = gallaryMode ? 0 : bonus ? BonusCoinCount : Rng.RangeInclusive(1, 3);
        if (count == 0) return;
        if (coin3DPrefab is null)
        {
            Log.Error("GameController: no 3D coin template is set; the round has no coins.");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var go = Scene.Instantiate(coin3DPrefab);
            if (go.GetComponent<Coin>() is { } coin) coin.forBonus = bonus;
        }
    }

    /// <summary>One more coin taken on the platform in this level.</summary>
    public void GetlevelCoin() => levelCoin++;

    /// <summary>The debug toggle of the scene: <see cref="reporterEnabler"/> follows its on state.</summary>
    public void ReporterToggle(Toggle toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        reporterEnabler = toggle.IsOn;
    }
}
