using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The level flow, so far with the level number the play field and the colour themes read. It
/// starts before the platform controller, as the level flow requires. Loading and advancing the
/// level, the checkpoints and the bars join this class with the round and level flow.
/// </summary>
[ExecutionOrder(-100)]
public sealed class LevelManager : Component
{
    public static LevelManager? Instance;

    /// <summary>The level being played, from 1.</summary>
    public int currentLevel = 1;

    protected override void Awake() => Instance = this;

    /// <summary>
    /// Decides whether the level now set up is a special level: outside the gallery edition,
    /// with special levels switched on, a level from 1 on that is a whole multiple of the
    /// special level's frequency, and not right after another special level.
    /// </summary>
    public void CheckSpecial()
    {
        var letters = LettersController.Instance;
        if (letters is null) return;
        int every = LevelRulesSeam.specialLevel;
        letters.specialPlatform = !LevelRulesSeam.gallaryMode
                                  && LevelRulesSeam.specialLevelEnabler
                                  && currentLevel >= 1
                                  && every >= 1 && currentLevel % every == 0
                                  && !letters.specialPlatform;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
