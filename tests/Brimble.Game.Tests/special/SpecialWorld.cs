using Brimble.Engine.Services;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.special;

/// <summary>
/// The game's scene without a platform in its catalogue (so none is built), with no remote
/// configuration answering and its two switches for the special levels on, and the steps of
/// the level flow that the special levels take part in.
/// </summary>
internal sealed class SpecialWorld : IDisposable
{
    public SpecialWorld(int level = 1, IEnumerable<string>? packs = null, Action<GameScene>? configure = null)
    {
        World = new PlayfieldWorld(level: level, configure: g =>
        {
            g.PlatformController.allPlatformsNames.Clear();
            // No remote configuration answers: the rules stay as each test sets them.
            g.FirebaseController.remoteConfig = new FakeRemoteConfig { Dependencies = DependencyStatus.UnavailableMissing };
            if (packs is not null) g.LettersController.allLetterPacksNames = packs.ToList();
            configure?.Invoke(g);
        });
        World.Step();
        // The daily bonus of a first start closed, and its hiding of the strip undone.
        World.CloseDailyBonus();
        World.RunFor(DailyBonusController.PanelSeconds + 0.1f);
        // As after the remote configuration's defaults were copied in: both switches on.
        Remote.specialLevelEnabler = true;
        Remote.twoMilestoneLevelsEnabler = true;
    }

    public PlayfieldWorld World { get; }
    public LettersController Letters => World.Game.LettersController;
    public LevelManager Levels => World.Game.LevelManager;
    public Engine.Storage.ISettingsStore Settings => World.Context.Settings;
    public GameController Rules => World.Game.GameController;
    public FirebaseController Remote => World.Game.FirebaseController;

    /// <summary>
    /// What the level flow does on to the next level: one more level, the special check, the
    /// next-level event, and the new level's platform, which takes the next word pack on a
    /// special level unless the level is built as a bonus level.
    /// </summary>
    public void NextLevel(bool bonus = false)
    {
        Levels.currentLevel++;
        Levels.CheckSpecial();
        EventManager.CallOnNextLevel();
        if (Letters.specialPlatform && !bonus) Letters.GetSpecialLevel();
    }

    public void Dispose() => World.Dispose();
}
