using System.Globalization;

namespace Brimble.Game;

/// <summary>
/// The whole numbers a tuned value may take, both ends included, whether it comes from the
/// scene or from the remote configuration. A value outside its range is refused by whoever reads
/// it, which keeps the value in force. The ranges are wide enough for any tuning a designer
/// means and narrow enough that no value can stall a frame or empty a feature of sense: a level
/// of a million rounds would build a million milestone points in one frame.
/// </summary>
public readonly record struct TunedRange(int Min, int Max, string Unit)
{
    /// <summary>The period of a level kind (special, bonus, chest, mysterious gift): every n-th level.</summary>
    public static readonly TunedRange LevelPeriod = new(1, 1000, "levels");

    /// <summary>The rounds (platforms) of an ordinary level; the milestone bar has room for this many points.</summary>
    public static readonly TunedRange MilestoneCount = new(1, 10, "rounds");

    /// <summary>One price of the skins' random unlock.</summary>
    public static readonly TunedRange SkinPrice = new(1, 1_000_000, "coins");

    /// <summary>The rewarded videos that open one level pack; 0 opens it the first time it is shown.</summary>
    public static readonly TunedRange VideosPerPack = new(0, 100, "videos");

    public bool Contains(long value) => value >= Min && value <= Max;

    /// <summary>"from 1 to 1000 levels".</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"from {Min} to {Max} {Unit}");
}
