using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The daily bonus's cards as data (assets/Rewards/DailyBonus.json): in day order, each a coin
/// card with its amount or a skin card with the catalogue ID of its skin, and the background a
/// given card takes. <see cref="Checked"/> drops what cannot be given, with a log line each.
/// </summary>
public sealed class DailyBonusDefinition
{
    public const string Asset = "Rewards/DailyBonus";

    /// <summary>The most coins one card may give.</summary>
    public const int MaxCoins = 1_000_000;

    public Color givedBonusBackColor = Color.FromHex("#BFE8CD");

    public List<DailyBonusCardDefinition> cards = new();

    /// <summary>
    /// The cards that can be given: a coin card of 1 to <see cref="MaxCoins"/> coins, a skin card
    /// naming a skin ID of at least 1. Any other card is left out and logged; the days close up.
    /// </summary>
    public DailyBonusDefinition Checked()
    {
        cards ??= new List<DailyBonusCardDefinition>();
        var kept = new List<DailyBonusCardDefinition>();
        for (int i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            string? problem = c switch
            {
                null => "is empty",
                { bonusType: DailyBonus.BonusType.Coin, coinCount: < 1 or > MaxCoins } => $"gives {c.coinCount} coins (1 to {MaxCoins})",
                { bonusType: not DailyBonus.BonusType.Coin, skin: < 1 } => $"names no skin (skin {c.skin})",
                { bonusType: not (DailyBonus.BonusType.Coin or DailyBonus.BonusType.RareSkin or DailyBonus.BonusType.LegendarySkin) } => $"is of an unknown kind {(int)c.bonusType}",
                _ => null,
            };
            if (problem is null) kept.Add(c!);
            else Log.Error($"Daily bonus: card {i + 1} {problem}; it is left out.");
        }
        cards = kept;
        return this;
    }

    /// <summary>The cards of the shipped data, checked; none (and a log line) when the file cannot be read.</summary>
    public static DailyBonusDefinition Read(Engine.Assets.AssetLibrary assets)
    {
        try
        {
            return assets.ReadDefinition<DailyBonusDefinition>(Asset).Checked();
        }
        catch (Engine.Assets.AssetException e)
        {
            Log.Error($"{e.Message} The daily bonus has no cards and never shows.");
            return new DailyBonusDefinition();
        }
    }
}

/// <summary>One day card: what it gives.</summary>
public sealed class DailyBonusCardDefinition
{
    public DailyBonus.BonusType bonusType;

    /// <summary>Coins of a coin card.</summary>
    public int coinCount;

    /// <summary>The catalogue ID of a skin card's skin.</summary>
    public int skin;
}
