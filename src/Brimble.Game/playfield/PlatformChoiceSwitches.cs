namespace Brimble.Game;

/// <summary>
/// The outside values the platform choice reads: the remote new-levels and bonus switches, the
/// bonus-level rule and the gallery edition switch. They live here until the remote configuration
/// and the wallet's level rules are part of the game, which then own them; until then both
/// switches are off (only the 76 platforms always in play, no bonus levels) and the game is not
/// the gallery edition.
/// </summary>
public static class PlatformChoiceSwitches
{
    /// <summary>The remote new-levels switch: the catalogue entries from 76 on are in play.</summary>
    public static bool newLevelEnabler;

    /// <summary>The remote bonus switch: every <see cref="bonusLevel"/>-th level is a bonus level.</summary>
    public static bool bonusLevelEnabler;

    /// <summary>Every this-many-th level is a bonus level (at least 1).</summary>
    public static int bonusLevel = 5;

    /// <summary>The gallery edition: the gallery is the home screen and no platform is built at start.</summary>
    public static bool gallaryMode;

    /// <summary>Back to the values a fresh launch has.</summary>
    public static void Reset()
    {
        newLevelEnabler = false;
        bonusLevelEnabler = false;
        bonusLevel = 5;
        gallaryMode = false;
    }
}
