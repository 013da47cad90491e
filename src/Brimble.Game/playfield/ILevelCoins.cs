namespace Brimble.Game;

/// <summary>
/// What the checkpoints ask of the wallet's game controller: the 3D coins of a new round
/// (40 on a bonus round, 1 to 3 otherwise, each claiming a free checkpoint through
/// <see cref="LevelManager.GetPoint"/>), and one more coin counted for the level when a ball
/// takes a checkpoint that holds one. The game controller does both; the scene hands it to the
/// level manager. A level manager without one places no coin.
/// </summary>
public interface ILevelCoins
{
    void CreateCoin3D(bool bonus);

    void GetlevelCoin();
}
