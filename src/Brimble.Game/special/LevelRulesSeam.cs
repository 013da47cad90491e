namespace Brimble.Game;

/// <summary>
/// The level rules and remote switches the special levels read, held here until the wallet's
/// level rules (<c>GameController</c>: <c>specialLevel</c>, <c>milestoneCount</c>,
/// <c>levelsFor2Milestone</c>, <c>gallaryMode</c>) and the remote configuration
/// (<c>FirebaseController</c>: <c>specialLevelEnabler</c>, <c>twoMilestoneLevelsEnabler</c>)
/// are part of the game; then each member here reads and writes the owner's field instead.
/// The values until then are the game's scene values: a special level every 10th level, three
/// rounds a level, no two-round levels listed, both switches on, not the gallery edition.
/// </summary>
public static class LevelRulesSeam
{
    public const int DefaultSpecialLevel = 10;
    public const int DefaultMilestoneCount = 3;

    /// <summary>Every this-many-th level is a special level (at least 1).</summary>
    public static int specialLevel = DefaultSpecialLevel;

    /// <summary>Rounds in an ordinary level.</summary>
    public static int milestoneCount = DefaultMilestoneCount;

    /// <summary>Levels played in exactly 2 rounds while the two-round switch is on.</summary>
    public static List<int> levelsFor2Milestone = new();

    /// <summary>The gallery edition: never a special level.</summary>
    public static bool gallaryMode;

    /// <summary>The remote special-level switch.</summary>
    public static bool specialLevelEnabler = true;

    /// <summary>The remote switch for the two-round levels of <see cref="levelsFor2Milestone"/>.</summary>
    public static bool twoMilestoneLevelsEnabler = true;

    /// <summary>Back to the values a fresh launch has.</summary>
    public static void Reset()
    {
        specialLevel = DefaultSpecialLevel;
        milestoneCount = DefaultMilestoneCount;
        levelsFor2Milestone = new List<int>();
        gallaryMode = false;
        specialLevelEnabler = true;
        twoMilestoneLevelsEnabler = true;
    }
}
