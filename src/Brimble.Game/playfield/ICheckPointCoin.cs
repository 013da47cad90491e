namespace Brimble.Game;

/// <summary>
/// A 3D coin lying on a checkpoint, as the checkpoint sees it: when a ball takes the checkpoint
/// the coin is collected with <see cref="CoinAnim"/> (duration 1 s, added to the wallet).
/// </summary>
public interface ICheckPointCoin
{
    void CoinAnim(float duration, bool addToYourCoin);
}
