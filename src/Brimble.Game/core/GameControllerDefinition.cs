using System.Numerics;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The wallet's and the level rules' values set in the scene (the "gameController" object of
/// scene.json). A period below 1 would break the level tests, which take the level number modulo
/// it, and a huge milestone count would build its points for ever; <see cref="Checked"/> puts the
/// built-in value back for a rule outside its <see cref="TunedRange"/>, with a log line.
/// </summary>
public sealed class GameControllerDefinition
{
    /// <summary>Every <c>specialLevel</c>-th level is a special (word) level.</summary>
    public int specialLevel = 5;

    /// <summary>Every <c>bonusLevel</c>-th level is a bonus level.</summary>
    public int bonusLevel = 10;

    /// <summary>The chest screen follows every <c>chestLevel</c>-th level.</summary>
    public int chestLevel = 3;

    /// <summary>The mysterious gift follows every <c>mysteriousGiftLevel</c>-th level.</summary>
    public int mysteriousGiftLevel = 7;

    /// <summary>Rounds (platforms) of an ordinary level.</summary>
    public int milestoneCount = 3;

    /// <summary>Levels played in exactly 2 rounds while the two-round switch is on.</summary>
    public List<int> levelsFor2Milestone = new();

    public Vector2 levelForX5Range;

    public bool gallaryMode;
    public bool testMode;
    public bool cn_version;

    /// <summary>How long the counter's coin animation plays before it removes itself, in seconds.</summary>
    public float coinUiAnimDuration = 0.6f;

    /// <summary>This definition with every out-of-range value replaced by the built-in one, each replacement logged.</summary>
    public GameControllerDefinition Checked()
    {
        var builtIn = new GameControllerDefinition();
        specialLevel = Rule(nameof(specialLevel), specialLevel, builtIn.specialLevel, TunedRange.LevelPeriod);
        bonusLevel = Rule(nameof(bonusLevel), bonusLevel, builtIn.bonusLevel, TunedRange.LevelPeriod);
        chestLevel = Rule(nameof(chestLevel), chestLevel, builtIn.chestLevel, TunedRange.LevelPeriod);
        mysteriousGiftLevel = Rule(nameof(mysteriousGiftLevel), mysteriousGiftLevel, builtIn.mysteriousGiftLevel, TunedRange.LevelPeriod);
        milestoneCount = Rule(nameof(milestoneCount), milestoneCount, builtIn.milestoneCount, TunedRange.MilestoneCount);
        levelsFor2Milestone ??= new List<int>();
        if (!(coinUiAnimDuration > 0f && coinUiAnimDuration <= 10f))
        {
            Log.Error($"Scene: gameController.coinUiAnimDuration of {coinUiAnimDuration} s is out of range (above 0, at most 10); using {builtIn.coinUiAnimDuration} s.");
            coinUiAnimDuration = builtIn.coinUiAnimDuration;
        }
        return this;
    }

    private static int Rule(string name, int value, int builtIn, TunedRange range)
    {
        if (range.Contains(value)) return value;
        Log.Error($"Scene: gameController.{name} of {value} is refused, it must be {range}; using {builtIn}.");
        return builtIn;
    }
}
