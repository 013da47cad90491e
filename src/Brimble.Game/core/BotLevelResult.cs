using System.Globalization;

namespace Brimble.Game;

/// <summary>One level the bot played through: its number (a gallery item's number for an item's level), its rounds, how long it took in game time, the checkpoints taken of those laid, the coins its balls took on the platforms, and the wall time the run spent on it.</summary>
public readonly record struct BotLevelResult(int Level, int Rounds, double GameSeconds, int CheckPointsTaken, int CheckPointsLaid, int Coins, double WallSeconds, bool Gallery = false)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{7} {0}: {1} rounds, {2:F1} s, {3}/{4} checkpoints, {5} coins ({6:F2} s wall time)", Level, Rounds, GameSeconds, CheckPointsTaken, CheckPointsLaid, Coins, WallSeconds,
        Gallery ? "gallery item" : "level");
}
