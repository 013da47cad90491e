using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.UI;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// One frame of the game standing on the bonus panel of a bonus level's end, once the panel has
/// opened and its plain claim shows: the panel's coins bobbing, its glow and sparkles, its 3D layer
/// kept on its screen area, the counter, and every canvas's draw list with the images' geometry
/// and the texts' runs. None of it should allocate while the player chooses.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BonusPanelBenchmarks
{
    private BenchGame _game = null!;
    private readonly UiDrawLists _drawLists = new();

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame(null, g =>
        {
            g.FirebaseController.remoteConfig = new FakeRemoteConfig { Dependencies = DependencyStatus.UnavailableOther };
            g.FirebaseController.bonusLevelEnabler = true;
            g.GameController.bonusLevel = 10;
            g.Context.Settings.SetInt(StoredKeys.CurrentLevel, 10);
        }).Start();
        _game.Host.RunFrames(2, BenchGame.Frame);
        if (!_game.Levels.bonusLevel) throw new InvalidOperationException("Level 10 is not a bonus level.");
        _game.Levels.InitLevelBar();
        _game.Host.RunFor(4f, BenchGame.Frame);
        var menu = _game.Game.MenuManager;
        if (!menu.BonusPanelOpen || !menu.Claim40Showing) throw new InvalidOperationException("The bonus panel did not open.");
        Console.WriteLine($"// {menu.allCoins.Count} coins and {_drawLists.Build(_game.Scene)} graphics on the bonus panel");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>A whole frame of the game on the open bonus panel.</summary>
    [Benchmark]
    public void BonusPanelFrame() => _game.Scene.Step(BenchGame.Frame);

    /// <summary>Layout and draw lists of every canvas over the bonus panel, with the images' geometry and the texts' runs.</summary>
    [Benchmark]
    public int BonusPanelUiFrame() => _drawLists.Build(_game.Scene);
}
