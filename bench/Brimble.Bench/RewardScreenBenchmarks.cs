using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Game;
using Perfolizer.Mathematics.OutlierDetection;

namespace Brimble.Bench;

/// <summary>The reward screens a benchmark stands on.</summary>
public enum RewardScreen
{
    /// <summary>The chest screen after two chests opened, one for the best prize's skin and one for coins.</summary>
    Chests,

    /// <summary>The mysterious gift, closed and tumbling, its decline button shown.</summary>
    Gift,

    /// <summary>The mysterious gift opened (the video paid), the won skin tumbling on its backdrop.</summary>
    GiftOpened,

    /// <summary>The daily bonus once the day's card is given, its OK shown.</summary>
    DailyBonus,
}

/// <summary>The game on level 3 (chests) or 7 (the gift) with both screens switched on, and the way to each reward screen.</summary>
internal static class RewardScreens
{
    public static BenchGame Game(int level) => new BenchGame(null, g =>
    {
        g.FirebaseController.remoteConfig = new FakeRemoteConfig { Dependencies = DependencyStatus.UnavailableOther };
        g.FirebaseController.chestEnabler = true;
        g.FirebaseController.mysteriousGiftEnabler = true;
        g.GameController.chestLevel = 3;
        g.GameController.mysteriousGiftLevel = 7;
        g.Context.Settings.SetInt(StoredKeys.CurrentLevel, level);
    }).Start();

    public static int LevelOf(RewardScreen screen) => screen is RewardScreen.Gift or RewardScreen.GiftOpened ? 7 : 3;

    /// <summary>Opens <paramref name="screen"/> as the game does (the chests and the gift through the menu's checks after a level).</summary>
    public static void Open(BenchGame game, RewardScreen screen)
    {
        var g = game.Game;
        switch (screen)
        {
            case RewardScreen.Chests:
                if (!g.MenuManager.CheckChest()) throw new InvalidOperationException("No chest screen on this level.");
                break;
            case RewardScreen.Gift or RewardScreen.GiftOpened:
                if (!g.MenuManager.CheckMysteriousGift()) throw new InvalidOperationException("No gift on this level.");
                break;
            case RewardScreen.DailyBonus:
                g.DailyBonus.Load();
                g.DailyBonus.OpenDailyBonusPanel();
                break;
        }
    }

    /// <summary>Brings <paramref name="screen"/>, just opened, to the state the benchmarks stand on.</summary>
    public static void Settle(BenchGame game, RewardScreen screen)
    {
        var g = game.Game;
        switch (screen)
        {
            case RewardScreen.Chests:
                var chests = g.ChestManager;
                game.Host.RunFor(1f, BenchGame.Frame);
                chests.coinsPercentList1 = [0, 0, 0, 0, 0, 100];
                chests.chests[1].Action();
                chests.KeyAnim();
                chests.coinsPercentList1 = [100, 0, 0, 0, 0, 0];
                chests.chests[4].Action();
                chests.KeyAnim();
                game.Host.RunFor(3f, BenchGame.Frame);
                if (chests.chests[1].LastSkin is null) throw new InvalidOperationException("The first chest gave no skin.");
                break;
            case RewardScreen.Gift:
                game.Host.RunFor(MysteriousGiftManager.NoThanksAfterSeconds + 0.5f, BenchGame.Frame);
                if (g.MysteriousGift.noThanksButton is not { ActiveSelf: true }) throw new InvalidOperationException("The gift's decline never showed.");
                break;
            case RewardScreen.GiftOpened:
                game.Host.RunFor(1f, BenchGame.Frame);
                g.MysteriousGift.GetGift();
                game.Host.RunFor(6f, BenchGame.Frame);
                if (g.MysteriousGift.gift?.WonSkin is null) throw new InvalidOperationException("The first gift gave no skin.");
                break;
            case RewardScreen.DailyBonus:
                game.Host.RunFor(4f, BenchGame.Frame);
                if (!g.DailyBonus.OkShown) throw new InvalidOperationException("The daily bonus's card was never given.");
                break;
        }
    }

    /// <summary>Closes <paramref name="screen"/> as its way out does, and lets the game come back to its start screen.</summary>
    public static void Close(BenchGame game, RewardScreen screen)
    {
        var g = game.Game;
        switch (screen)
        {
            case RewardScreen.Chests:
                g.ChestManager.ClosePanel();
                g.LevelManager.currentLevel = 3;
                break;
            case RewardScreen.Gift or RewardScreen.GiftOpened:
                g.MysteriousGift.ClosePanel();
                g.LevelManager.currentLevel = 7;
                break;
            case RewardScreen.DailyBonus:
                g.DailyBonus.ClosePanel();
                g.Context.Settings.SetInt(StoredKeys.Day, 0);
                break;
        }
        game.Host.RunFor(1.2f, BenchGame.Frame);
    }
}

/// <summary>
/// One frame of the game standing on each reward screen, open and animating: the chests
/// wobbling with the won skin spinning, the rays grown and the keys and buttons on the panel;
/// the gift tumbling in its ring with its sparkles, and opened with the won skin tumbling; the daily bonus's sparkle drift and the given
/// skin's icon breathing. Each frame should cost well under a millisecond and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(ShortRunConfig))]
public class RewardScreenBenchmarks
{
    private BenchGame _game = null!;
    private readonly UiDrawLists _drawLists = new();

    [Params(RewardScreen.Chests, RewardScreen.Gift, RewardScreen.GiftOpened, RewardScreen.DailyBonus)]
    public RewardScreen Screen;

    [GlobalSetup]
    public void Setup()
    {
        _game = RewardScreens.Game(RewardScreens.LevelOf(Screen));
        RewardScreens.Open(_game, Screen);
        RewardScreens.Settle(_game, Screen);
        Console.WriteLine($"// {Screen}: {_drawLists.Build(_game.Scene)} graphics");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>A whole frame of the game on the open screen.</summary>
    [Benchmark]
    public void ScreenFrame() => _game.Scene.Step(BenchGame.Frame);

    /// <summary>Layout and draw lists of every canvas over the screen, with the images' geometry and the texts' runs.</summary>
    [Benchmark]
    public int ScreenUiFrame() => _drawLists.Build(_game.Scene);
}

/// <summary>
/// Opening each reward screen: the one call that opens it (the menu's check for the chests and
/// the gift, the daily bonus's own opening), timed one by one; the screen is closed and the game
/// brought back to its start screen between calls, outside the timing.
/// </summary>
[Config(typeof(OpeningConfig))]
public class RewardScreenOpenBenchmarks
{
    private BenchGame _game = null!;

    [Params(RewardScreen.Chests, RewardScreen.Gift, RewardScreen.DailyBonus)]
    public RewardScreen Screen;

    [GlobalSetup]
    public void Setup() => _game = RewardScreens.Game(RewardScreens.LevelOf(Screen));

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationCleanup]
    public void CloseScreen() => RewardScreens.Close(_game, Screen);

    [Benchmark]
    public void OpenScreen() => RewardScreens.Open(_game, Screen);

    /// <summary>One opening per iteration, a short run: each iteration closes the screen and runs a second of frames.</summary>
    private sealed class OpeningConfig : ManualConfig
    {
        public OpeningConfig()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithWarmupCount(10)
                .WithIterationCount(60)
                .WithLaunchCount(1)
                .WithOutlierMode(OutlierMode.DontRemove)
                .WithGcForce(false));
            AddDiagnoser(MemoryDiagnoser.Default);
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P95, BenchmarkDotNet.Columns.StatisticColumn.Max);
        }
    }
}

/// <summary>A short run (a few warm-up and measured iterations, one launch): minutes, not an hour, for the per-frame figures.</summary>
public sealed class ShortRunConfig : ManualConfig
{
    public ShortRunConfig() => AddJob(Job.ShortRun.WithWarmupCount(3).WithIterationCount(8));
}
