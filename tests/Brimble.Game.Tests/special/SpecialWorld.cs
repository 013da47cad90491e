using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.special;

/// <summary>
/// The game's scene without a platform in its catalogue (so none is built), with the special
/// levels' rules at their launch values, and the steps of the level flow that the special
/// levels take part in.
/// </summary>
internal sealed class SpecialWorld : IDisposable
{
    public SpecialWorld(int level = 1, IEnumerable<string>? packs = null, Action<GameScene>? configure = null)
    {
        LevelRulesSeam.Reset();
        World = new PlayfieldWorld(level: level, configure: g =>
        {
            g.PlatformController.allPlatformsNames.Clear();
            if (packs is not null) g.LettersController.allLetterPacksNames = packs.ToList();
            configure?.Invoke(g);
        });
        World.Step();
    }

    public PlayfieldWorld World { get; }
    public LettersController Letters => World.Game.LettersController;
    public LevelManager Levels => World.Game.LevelManager;
    public Engine.Storage.ISettingsStore Settings => World.Context.Settings;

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

    public void Dispose()
    {
        World.Dispose();
        LevelRulesSeam.Reset();
    }
}
