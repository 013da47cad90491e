using Brimble.Engine;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// The wallet as the checkpoints see it: each round it places its coins the way the 3D coins
/// do (each claims the checkpoint <see cref="LevelManager.GetPoint"/> gives, or stays out when
/// it gives none), and it counts the coins taken.
/// </summary>
internal sealed class CoinWallet(int coinsPerRound = 2) : ILevelCoins
{
    public List<bool> Rounds { get; } = new();
    public List<int> CheckPointsAtPlacing { get; } = new();
    public List<RecordingCoin> Placed { get; } = new();
    public int Refused { get; private set; }
    public int LevelCoins { get; private set; }

    public void CreateCoin3D(bool bonus)
    {
        Rounds.Add(bonus);
        var levels = LevelManager.Instance!;
        CheckPointsAtPlacing.Add(levels.checkPointsList?.Count ?? -1);
        int count = bonus ? 40 : coinsPerRound;
        for (int i = 0; i < count; i++)
        {
            var point = levels.GetPoint();
            if (point is null)
            {
                Refused++;
                continue;
            }
            var coin = new RecordingCoin(point);
            point.withCoin = true;
            point.coin = coin;
            Placed.Add(coin);
        }
    }

    public void GetlevelCoin() => LevelCoins++;
}

/// <summary>A coin lying on a checkpoint that records how it was collected.</summary>
internal sealed class RecordingCoin(CheckPointController point) : ICheckPointCoin
{
    public CheckPointController Point { get; } = point;
    public List<(float Duration, bool AddToYourCoin)> Collected { get; } = new();

    /// <summary>Whether its checkpoint was still showing when the coin was collected.</summary>
    public bool PointShownWhenCollected { get; private set; }

    public void CoinAnim(float duration, bool addToYourCoin)
    {
        Collected.Add((duration, addToYourCoin));
        PointShownWhenCollected = Point.GameObject.ActiveSelf;
    }
}
