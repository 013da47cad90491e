using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;

namespace Brimble.Game;

/// <summary>
/// The chest screen's values as data (assets/Rewards/Chests.json): how many chests stand and how
/// many keys a set holds, the coin values a chest can hold (the last one the best prize) with the
/// chance in percent of each for the first set of keys and for a set earned by a video, the
/// screen's open and close time and the chests' idle wobble. <see cref="Read"/> checks the table
/// when it is loaded: a table that cannot be played (a chance list not as long as the coin list,
/// a negative chance or value, no chest or no key) is refused with a line saying what is wrong,
/// and the built-in table is played instead.
/// </summary>
public sealed class ChestTableDefinition
{
    public const string Asset = "Rewards/Chests";

    public int chestCount = 9;
    public int keyCount = 3;
    public List<int> coinsCountList = [10, 20, 30, 50, 100, 250];
    public List<int> coinsPercentList1 = [30, 25, 20, 14, 8, 3];
    public List<int> coinsPercentList2 = [10, 15, 25, 25, 17, 8];
    public float panelOpenDuration = 0.5f;
    public Vector2 rotateAngelRange = new(-7f, 7f);
    public Vector2 animDurationRange = new(0.9f, 1.6f);

    /// <summary>The most chests the screen lays out, and the most keys a set holds.</summary>
    public const int MaxChests = 12, MaxKeys = 9;

    /// <summary>What makes the table unplayable, or null when it can be played.</summary>
    public string? Problem()
    {
        if (coinsCountList is not { Count: > 0 }) return "coinsCountList is empty";
        if (coinsPercentList1 is null || coinsPercentList1.Count != coinsCountList.Count)
            return $"coinsPercentList1 has {coinsPercentList1?.Count ?? 0} chances for {coinsCountList.Count} coin values";
        if (coinsPercentList2 is null || coinsPercentList2.Count != coinsCountList.Count)
            return $"coinsPercentList2 has {coinsPercentList2?.Count ?? 0} chances for {coinsCountList.Count} coin values";
        if (coinsCountList.Exists(c => c < 0)) return "a coin value is below 0";
        if (coinsPercentList1.Exists(p => p < 0) || coinsPercentList2.Exists(p => p < 0)) return "a chance is below 0";
        if (chestCount is < 1 or > MaxChests) return $"chestCount {chestCount} is not from 1 to {MaxChests}";
        if (keyCount is < 1 or > MaxKeys) return $"keyCount {keyCount} is not from 1 to {MaxKeys}";
        if (!(panelOpenDuration >= 0f && panelOpenDuration <= 5f)) return $"panelOpenDuration {panelOpenDuration} is not from 0 to 5 seconds";
        if (!(animDurationRange.X > 0f && animDurationRange.Y >= animDurationRange.X && animDurationRange.Y <= 60f))
            return $"animDurationRange {animDurationRange} is not a range of positive seconds";
        if (!float.IsFinite(rotateAngelRange.X) || !float.IsFinite(rotateAngelRange.Y) || rotateAngelRange.X > rotateAngelRange.Y)
            return $"rotateAngelRange {rotateAngelRange} is not a range of angles";
        return null;
    }

    /// <summary>The shipped table, checked; the built-in one (and a log line) when it cannot be read or played.</summary>
    public static ChestTableDefinition Read(AssetLibrary assets)
    {
        ChestTableDefinition table;
        try
        {
            table = assets.ReadDefinition<ChestTableDefinition>(Asset);
        }
        catch (AssetException e)
        {
            Log.Error($"{e.Message} The chest screen plays its built-in table.");
            return new ChestTableDefinition();
        }
        if (table.Problem() is { } problem)
        {
            Log.Error($"Chest table '{Asset}' cannot be played: {problem}. The chest screen plays its built-in table.");
            return new ChestTableDefinition();
        }
        return table;
    }
}
