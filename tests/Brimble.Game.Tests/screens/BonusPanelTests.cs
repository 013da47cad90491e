using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;
using Brimble.Game.Tests.services;

namespace Brimble.Game.Tests.screens;

/// <summary>
/// The bonus panel of a bonus level's end, played through the real scene with a video provider
/// the test drives: what each button pays into the wallet, the multiplier's growth, cap and
/// storage across a restart, when the panel's parts show, where its coins go, its analytics,
/// and a video's reward arriving after the plain claim.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BonusPanelTests
{
    private const int BonusLevel = 10;

    /// <summary>The events the game hands to its event-analytics service.</summary>
    private sealed class RecordingAnalytics : IEventAnalytics
    {
        public List<string> Events { get; } = new();

        public void Start(string apiKey, EventAnalyticsOptions options) { }

        public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
            Events.Add(eventName + " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value)));
    }

    private sealed class Rig : IDisposable
    {
        public readonly ScriptedRewardedVideo Video = new();
        public readonly RecordingAnalytics Analytics = new();
        public readonly LevelRig Level;

        public Rig(ISettingsStore? settings = null)
        {
            Level = new LevelRig(level: BonusLevel, bonusLevel: BonusLevel, settings: settings, configure: g =>
            {
                g.Context.RewardedVideo = Video;
                g.Analytics.events = Analytics;
            });
            Level.Start();
            // The checkpoints and the round's coins are laid after the next physics step.
            Level.Step(2);
        }

        public PlayfieldWorld World => Level.World;
        public MenuManager Menu => Level.Game.MenuManager;
        public GameController Wallet => Level.Game.GameController;
        public ISettingsStore Settings => Level.Settings;

        /// <summary>The bonus round ends, as its last checkpoint would end it.</summary>
        public void EndBonusRound()
        {
            Assert.True(Level.Levels.bonusLevel, "level 10 is not a bonus level");
            Level.Levels.InitLevelBar();
            Assert.Equal(1, Level.BonusLevelCompletes);
        }

        public List<string> BonusEvents => Analytics.Events.Where(e => e.StartsWith("RV_bonus", StringComparison.Ordinal)).ToList();

        public void Dispose() => Level.Dispose();
    }

    [Theory]
    // The plain claim or the video, the multiplier stored before (null: a first bonus level),
    // the wallet's gain, the multiplier shown and the one stored afterwards.
    [InlineData(false, null, 40, 3, 4)]
    [InlineData(true, null, 120, 3, 4)]
    [InlineData(true, 12, 480, 12, 13)]
    [InlineData(true, 29, 1160, 29, 30)]
    [InlineData(true, 30, 1200, 30, 30)]
    [InlineData(false, 30, 40, 30, 30)]
    public void Each_button_pays_what_it_says_into_the_wallet_and_the_multiplier_grows_to_at_most_30(bool video, int? stored, int gain, int shown, int after)
    {
        var settings = new MemorySettingsStore();
        if (stored is int m) settings.SetInt(StoredKeys.CoinMuliplyer.Name, m);
        using var rig = new Rig(settings);
        var menu = rig.Menu;
        int before = rig.Wallet.coinCount;

        rig.EndBonusRound();
        Assert.True(menu.BonusPanelOpen);
        Assert.Equal("X" + shown, menu.buttonXText!.Value);
        Assert.Equal((shown * 40).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.coinMultiplyedText!.Value);
        Assert.True(menu.allCoins.Count >= MenuManager.ClaimFlyingCoins, $"only {menu.allCoins.Count} coins on the panel");
        Assert.All(menu.allCoins, c => Assert.True(c.forPanel && !c.forBonus && c.CheckPoint is null, "a panel coin is a coin of its own kind"));
        int coins = menu.allCoins.Count;

        // The video button and the offer's report come at 1.5 s, the plain claim at 3.5 s.
        rig.World.RunFor(1.4f);
        Assert.False(menu.bonusLevelPanel!.ActiveSelf);
        Assert.Empty(rig.BonusEvents);
        rig.World.RunFor(0.2f);
        Assert.True(menu.bonusLevelPanel.ActiveSelf);
        Assert.True(menu.bonusLevelPanel3D!.ActiveSelf);
        Assert.Equal(["RV_bonus Showed=1"], rig.BonusEvents);
        Assert.All(menu.bonusPanelParticles, p => Assert.True(p.IsPlaying));
        Assert.False(menu.Claim40Showing);
        rig.World.RunFor(1.95f);
        Assert.True(menu.Claim40Showing);
        Assert.All(menu.allCoins, c => Assert.True(c.animator.IsPlaying, "the panel's coins bob while they wait"));

        var panelCoins = menu.allCoins.ToList();
        var layer = menu.bonusLevelPanel3D;
        if (video)
        {
            rig.Video.CompleteLoad();
            rig.World.Step();
            ScreenPointer.Click(rig.World, menu.buttonXText.GameObject.GetComponentInParent<Button>()!);
            Assert.Equal(1, rig.Video.Shows);
            rig.Video.RaiseRewarded();
            rig.Video.RaiseClosed();
            rig.World.Step(3);
            Assert.Equal(["RV_bonus Showed=1", "RV_bonus Clicked=1", "RV_bonus Watched=1"], rig.BonusEvents);
            Assert.All(panelCoins, c => Assert.True(c.Collected, "every coin flies to the counter"));
        }
        else
        {
            ScreenPointer.Click(rig.World, menu.claim40Button!.GetComponent<Button>()!);
            Assert.Equal(["RV_bonus Showed=1"], rig.BonusEvents);
            // The first 8 fly to the counter, the others drop out of the view and are gone.
            Assert.All(panelCoins.Take(MenuManager.ClaimFlyingCoins), c => Assert.True(c.Collected));
            Assert.All(panelCoins.Skip(MenuManager.ClaimFlyingCoins), c => Assert.False(c.Collected));
            Assert.Equal(coins - MenuManager.ClaimFlyingCoins, menu.allCoins.Count);
        }

        Assert.False(menu.BonusPanelOpen);
        Assert.False(menu.bonusLevelPanel.ActiveSelf);
        Assert.Equal(before + gain, rig.Wallet.coinCount);
        Assert.Equal(before + gain, rig.Settings.GetInt(StoredKeys.CoinCount));
        Assert.Equal(after, menu.coinMuliplyer);
        Assert.Equal(after, rig.Settings.GetInt(StoredKeys.CoinMuliplyer));
        Assert.Equal(1, rig.Level.LevelCompletes);
        Assert.Equal(1, rig.Level.NextLevels);
        Assert.Equal(BonusLevel + 1, rig.Level.Levels.currentLevel);

        // The coins land (the counter shows the wallet), the 3D layer hides and the coin group goes.
        rig.World.RunFor(1.6f);
        Assert.Equal((before + gain).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Wallet.coinText!.Value);
        Assert.False(layer.ActiveSelf);
        Assert.Null(menu.bonusCoins);
        Assert.All(panelCoins, c => Assert.True(c.IsDestroyed));
        Assert.All(menu.bonusPanelParticles, p => Assert.False(p.IsEmitting));
        Assert.Equal(0f, menu.bonusPanelAnimPart!.LocalScale.X, 3);
        Assert.Equal(0f, menu.coinMultiplyedText.Color.A, 3);
    }

    [Fact]
    public void A_video_reward_arriving_after_the_plain_claim_pays_nothing_and_the_level_ends_once()
    {
        using var rig = new Rig();
        var menu = rig.Menu;
        int before = rig.Wallet.coinCount;
        rig.EndBonusRound();
        rig.World.RunFor(3.6f);

        // The video opens, but its reports come only after the player has claimed the 40.
        rig.Video.CompleteLoad();
        rig.World.Step();
        menu.GetCoinButton();
        Assert.Equal(1, rig.Video.Shows);
        menu.Claim40();
        rig.Video.RaiseRewarded();
        rig.Video.RaiseClosed();
        rig.World.Step(3);
        Assert.Equal(1, AdMobMediation.Instance!.rewardsPaid);

        // A press of the claim or the video button now does nothing either.
        menu.Claim40();
        menu.GetCoinButton();
        menu.GetItButton();

        Assert.Equal(before + MenuManager.BonusCoins, rig.Wallet.coinCount);
        Assert.Equal(1, rig.Level.LevelCompletes);
        Assert.Equal(1, rig.Level.NextLevels);
        Assert.Equal(BonusLevel + 1, rig.Level.Levels.currentLevel);
        Assert.Equal(4, menu.coinMuliplyer);
        Assert.DoesNotContain("RV_bonus Watched=1", rig.BonusEvents);
        Assert.Equal(1, rig.Video.Shows);
    }

    [Fact]
    public void A_second_bonus_level_end_while_the_panel_is_open_keeps_it_as_it_is_and_the_claim_pays_once()
    {
        using var rig = new Rig();
        var menu = rig.Menu;
        int before = rig.Wallet.coinCount;
        rig.EndBonusRound();
        var group = menu.bonusCoins;
        rig.World.RunFor(1f);
        EventManager.CallOnBonusLevelComplete();
        Assert.Same(group, menu.bonusCoins);
        Assert.False(group!.IsDestroyed);

        // The panel's timers were not started again: the plain claim still shows 3.5 s after the first end.
        rig.World.RunFor(2.6f);
        Assert.True(menu.Claim40Showing);
        menu.Claim40();
        menu.Claim40();
        Assert.Equal(before + MenuManager.BonusCoins, rig.Wallet.coinCount);
        Assert.Equal(1, rig.Level.LevelCompletes);
        Assert.Equal(4, menu.coinMuliplyer);
    }

    [Theory]
    // The stored multiplier (null: none) and the one the game starts with.
    [InlineData(null, 3)]
    [InlineData(1, 1)]
    [InlineData(17, 17)]
    [InlineData(30, 30)]
    [InlineData(0, 3)]
    [InlineData(31, 3)]
    [InlineData(-4, 3)]
    [InlineData(int.MaxValue, 3)]
    public void The_stored_multiplier_loads_when_it_is_from_1_to_30_and_as_3_otherwise(int? stored, int loaded)
    {
        var settings = new MemorySettingsStore();
        if (stored is int m) settings.SetInt(StoredKeys.CoinMuliplyer.Name, m);
        using var world = new PlayfieldWorld(settings: settings);
        world.Step();
        Assert.Equal(loaded, world.Game.MenuManager.coinMuliplyer);
    }

    [Fact]
    public void The_multiplier_grown_by_a_bonus_level_is_there_again_after_a_restart()
    {
        var folder = PlayfieldWorld.NewDataFolder();
        try
        {
            var path = Path.Combine(folder, SqliteSettingsStore.DefaultFileName);
            using (var store = new SqliteSettingsStore(path))
            using (var rig = new Rig(store))
            {
                rig.EndBonusRound();
                rig.World.RunFor(3.6f);
                rig.Menu.Claim40();
                Assert.Equal(4, rig.Menu.coinMuliplyer);
            }
            using (var store = new SqliteSettingsStore(path))
            using (var rig = new Rig(store))
            {
                Assert.Equal(4, rig.Menu.coinMuliplyer);
                // The plain claim's 40, and the first day card of the first start's daily bonus.
                Assert.Equal(MenuManager.BonusCoins + rig.World.Game.DailyBonus.allBonuses[0].coinCount, rig.Wallet.coinCount);
                // The next bonus panel offers 160 for the video.
                rig.EndBonusRound();
                Assert.Equal("X4", rig.Menu.buttonXText!.Value);
                Assert.Equal("160", rig.Menu.coinMultiplyedText!.Value);
            }
        }
        finally
        {
            PlayfieldWorld.DeleteFolder(folder);
        }
    }
}
