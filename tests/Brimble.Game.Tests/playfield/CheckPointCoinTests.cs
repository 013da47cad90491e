using Brimble.Engine;

namespace Brimble.Game.Tests.playfield;

/// <summary>Coins on checkpoints: placed once a round's checkpoints are laid, each on a free one, and collected by the ball that takes its checkpoint.</summary>
[Collection(GameCollection.Name)]
public sealed class CheckPointCoinTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_coins_of_a_round_are_placed_once_its_checkpoints_are_laid_each_on_its_own_checkpoint(bool bonus)
    {
        var wallet = new CoinWallet(coinsPerRound: 3);
        using var rig = new CheckPointRig(0.025f, configure: g => g.LevelManager._gameController = wallet);

        rig.Lay(bonus);

        Assert.Equal([bonus], wallet.Rounds);
        Assert.Equal(rig.Levels.maxCheckPointCount, wallet.CheckPointsAtPlacing[0]);
        Assert.Equal(bonus ? 40 : 3, wallet.Placed.Count);
        Assert.Equal(wallet.Placed.Count, wallet.Placed.Select(c => c.Point).Distinct().Count());
        Assert.All(wallet.Placed, c => Assert.Contains(c.Point.GameObject, rig.CheckPoints));
        Assert.Equal(bonus, rig.Levels.bonusLevel);
        if (bonus) Assert.Equal(1, rig.Levels.milestoneCount);
    }

    [Fact]
    public void A_ball_taking_a_checkpoint_with_a_coin_collects_the_coin_into_the_wallet_before_the_checkpoint_hides()
    {
        var wallet = new CoinWallet(coinsPerRound: 1);
        using var rig = new CheckPointRig(0.025f, configure: g => g.LevelManager._gameController = wallet);
        rig.Lay();
        var coin = Assert.Single(wallet.Placed);
        var point = coin.Point.Transform.Position;

        rig.PlaceBall(0, point.X, point.Z);
        rig.World.Step(5);

        Assert.False(coin.Point.GameObject.ActiveSelf);
        Assert.Equal([(1f, true)], coin.Collected);
        Assert.True(coin.PointShownWhenCollected);
        Assert.Equal(1, wallet.LevelCoins);

        // Checkpoints without a coin add nothing to the level's coins.
        Assert.True(rig.Levels.checkPointCount > 1);
        Assert.Equal(1, wallet.LevelCoins);
    }

    [Fact]
    public void When_the_coins_outnumber_the_free_checkpoints_the_rest_are_not_placed_and_the_game_goes_on()
    {
        var wallet = new CoinWallet();
        using var rig = new CheckPointRig(0.5f, configure: g => g.LevelManager._gameController = wallet);
        rig.LookAt(-3f, -3f, 2f);
        rig.PlaceBall(0, -3f, -3f);
        using var log = CaptureLogSink.Attach();

        rig.Lay(bonus: true);

        Assert.Equal(3, rig.Levels.maxCheckPointCount);
        Assert.Equal(3, wallet.Placed.Count);
        Assert.Equal(3, wallet.Placed.Select(c => c.Point).Distinct().Count());
        Assert.Equal(37, wallet.Refused);
        Assert.Equal(37, log.Matching("No free checkpoint is left for a coin").Count);

        rig.Take(3);
        Assert.True(rig.Levels.levelComplete);
        Assert.Equal(1, rig.BonusLevelCompletes);
    }

    [Fact]
    public void A_free_checkpoint_is_drawn_from_all_the_untaken_ones_without_a_coin_or_a_letter()
    {
        // No coins of the round's own: the test decides which checkpoints hold one.
        using var rig = new CheckPointRig(0.05f, configure: g => g.LevelManager._gameController = null);
        rig.LookAt(-3f, 0.5f, 2f);
        rig.Lay();
        var points = rig.CheckPoints.Select(c => c.GetComponent<CheckPointController>()!).Where(p => p.GameObject.ActiveSelf).ToList();
        var free = points.Take(4).ToList();
        foreach (var p in points.Skip(4).Take(20)) p.withCoin = true;
        foreach (var p in points.Skip(24).Take(20)) p.withLetter = true;
        foreach (var p in points.Skip(44)) rig.Levels.CheckPointTrigger(p.GameObject);

        var drawn = Enumerable.Range(0, 200).Select(_ => rig.Levels.GetPoint()).ToList();

        Assert.All(drawn, p => Assert.Contains(p, free));
        Assert.Equal(4, drawn.Distinct().Count());
    }
}
