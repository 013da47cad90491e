/*
 * Wraps a PlayfieldWorld for tests of rounds and levels, giving short names to the objects they
 * read and counting the game's events. The constructor sets the rules and subscribes the counters,
 * Start brings the first platform in, and the tests then step or run the world. Disposing the rig
 * disposes the world.
 */
using Brimble.Engine.Services;
using Brimble.Engine.Storage;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// The game's scene for the level flow: the remote configuration unreachable (so the scene's
/// rules and switches set here stay), and the game's round and level events counted.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    /// <summary>
    /// By default a level has three rounds and the special and bonus periods are 4 and 10. Passing
    /// a settings store lets two rigs act as two launches of one player.
    /// </summary>
    public LevelRig(int level = 1, int specialLevel = 4, int bonusLevel = 10, int milestoneCount = 3,
        bool specialOn = true, bool bonusOn = true, ISettingsStore? settings = null, Action<GameScene>? configure = null)
    {
        World = new PlayfieldWorld(level: level, settings: settings, configure: g =>
        {
            g.FirebaseController.remoteConfig = new FakeRemoteConfig { Dependencies = DependencyStatus.UnavailableOther };
            g.FirebaseController.specialLevelEnabler = specialOn;
            g.FirebaseController.bonusLevelEnabler = bonusOn;
            g.GameController.specialLevel = specialLevel;
            g.GameController.bonusLevel = bonusLevel;
            g.GameController.milestoneCount = milestoneCount;
            // Runs last, so a test's own setup can override the values above.
            configure?.Invoke(g);
        });
        // Subscribed before Start, so events raised while the world starts are counted too.
        EventManager.OnRoundComplete += () => RoundCompletes++;
        EventManager.OnLevelComplete += () => LevelCompletes++;
        EventManager.OnBonusLevelComplete += () => BonusLevelCompletes++;
        EventManager.OnNextLevel += () => NextLevels++;
    }

    public PlayfieldWorld World { get; }
    public GameScene Game => World.Game;
    public LevelManager Levels => Game.LevelManager;
    public LevelBar Bar => Game.LevelBar;
    public PlatformController Platform => Game.PlatformController;
    public ISettingsStore Settings => World.Context.Settings;

    public int RoundCompletes { get; private set; }
    public int LevelCompletes { get; private set; }
    public int BonusLevelCompletes { get; private set; }
    public int NextLevels { get; private set; }

    /// <summary>Runs until the first platform has arrived.</summary>
    public LevelRig Start()
    {
        World.Start();
        // Returns the rig itself, so a test can build, start and hold it in one using declaration.
        return this;
    }

    public void RunFor(float seconds) => World.RunFor(seconds);

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>The level bar's point kinds, left to right.</summary>
    public string BarKinds() => string.Join(" ", Bar.allPoints.Select(p => p.pointType.ToString()));

    /// <summary>
    /// Needs the bar's transform to be set; reading it earlier throws.
    /// </summary>
    public float BarX => Bar._rectTransform!.AnchoredPosition.X;

    public void Dispose() => World.Dispose();
}
