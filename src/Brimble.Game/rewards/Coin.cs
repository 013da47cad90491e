using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// A 3D coin of the play field: its model (<see cref="obj"/>, which moves, spins and goes when
/// the coin is collected) and its shadow. Its place on a free checkpoint and its collection
/// (the flight to the counter, or the spin away on a bonus level) come with the checkpoints
/// and the reward effects; until then a copy stays where its template puts it.
/// </summary>
public sealed class Coin : Component
{
    /// <summary>The coin's model.</summary>
    public GameObject? obj;

    /// <summary>The shadow under the coin.</summary>
    public GameObject? shadow;

    /// <summary>A coin of a bonus level: collected, it spins away without touching the wallet.</summary>
    public bool forBonus;

    /// <summary>A coin thrown out of a chest.</summary>
    public bool forChest;
}
