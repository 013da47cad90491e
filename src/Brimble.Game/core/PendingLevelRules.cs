namespace Brimble.Game;

/// <summary>
/// The level rules and remote switches the level flow reads, held here until the wallet's game
/// controller, the remote configuration and the special levels' milestone count join the scene;
/// the level flow then reads those, and this class goes. Each field is named after the member it
/// stands for. A level is of a kind when its number is above 0 and a whole multiple of the rule.
/// </summary>
internal static class PendingLevelRules
{
    /// <summary>Every this many levels a special level (the game controller's rule).</summary>
    public static int specialLevel = 4;

    /// <summary>Every this many levels a bonus level (the game controller's rule).</summary>
    public static int bonusLevel = 10;

    /// <summary>Rounds of an ordinary level (the game controller's rule).</summary>
    public static int milestoneCount = 3;

    /// <summary>The remote switch of special levels.</summary>
    public static bool specialLevelEnabler = true;

    /// <summary>The remote switch of bonus levels.</summary>
    public static bool bonusLevelEnabler = true;

    /// <summary>The gallery edition (the game controller's switch).</summary>
    public static bool gallaryMode;

    /// <summary>The rounds of the level about to be played: one on a special or bonus level, else the rule's count.</summary>
    public static int GetMilestoneCount(int level, bool special) =>
        special || IsKind(level, bonusLevel, bonusLevelEnabler) ? 1 : milestoneCount;

    /// <summary>Level <paramref name="level"/> is of the kind whose rule is <paramref name="every"/>, while the kind is switched on.</summary>
    public static bool IsKind(int level, int every, bool enabled) => enabled && level > 0 && every > 0 && level % every == 0;

    /// <summary>Back to the scene's values; for a fresh game in the same process (tests).</summary>
    public static void Reset()
    {
        specialLevel = 4;
        bonusLevel = 10;
        milestoneCount = 3;
        specialLevelEnabler = true;
        bonusLevelEnabler = true;
        gallaryMode = false;
    }
}
