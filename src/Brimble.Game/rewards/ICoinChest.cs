using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// What a chest coin asks of the chest it is thrown out of (<see cref="Coin.CoinAnim(ICoinChest)"/>):
/// the transform its coins are made under, in whose space they fly out around the chest. The
/// chest of the chest screen implements it; a chest without one throws its coins around the
/// place where each coin already is.
/// </summary>
public interface ICoinChest
{
    /// <summary>The parent of the chest's thrown coins, or null.</summary>
    Transform? CoinParent { get; }
}
