/*
 * Checks how a round's coins follow its checkpoints, from placing to collecting. Most tests hand
 * the level manager a CoinWallet through the rig's configure callback and read back what it
 * recorded; the start-screen test runs a PlayfieldWorld with its own game controller instead.
 * Camera, balls and blocks are set first, because Lay casts the grid at once and then makes the
 * physics step that lays the checkpoints. A ball takes nothing until Touch has followed. Sharing
 * GameCollection keeps these tests from running in parallel with the others in it, which matters
 * because the game's events are static.
 */
using System.Numerics;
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
        // The 3 shows only in an ordinary round; the bonus case expects 40 coins in spite of it.
        var wallet = new CoinWallet(coinsPerRound: 3);
        using var rig = new CheckPointRig(0.025f, configure: g => g.LevelManager._gameController = wallet);

        rig.Lay(bonus);

        Assert.Equal([bonus], wallet.Rounds);
        // The count seen at the placing must already be the final one. Coins placed before the
        // laying had finished would have seen a smaller number.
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
        // Without this touch the ball placed below would take nothing, and the coin would stay
        // uncollected.
        rig.World.Touch();
        var coin = Assert.Single(wallet.Placed);
        var point = coin.Point.Transform.Position;

        rig.PlaceBall(0, point.X, point.Z);
        rig.World.Step(5);

        Assert.False(coin.Point.GameObject.ActiveSelf);
        Assert.Equal([(1f, true)], coin.Collected);
        // The checkpoint is hidden by now whichever came first, so the order can only be proved by
        // what was noted at the moment of collecting.
        Assert.True(coin.PointShownWhenCollected);
        Assert.Equal(1, wallet.LevelCoins);

        // Checkpoints without a coin add nothing to the level's coins.
        Assert.True(rig.Levels.checkPointCount > 1);
        Assert.Equal(1, wallet.LevelCoins);
    }

    [Fact]
    public void A_ball_on_a_coins_checkpoint_before_the_rounds_first_touch_takes_nothing_until_the_touch_comes()
    {
        var wallet = new CoinWallet(coinsPerRound: 1);
        using var rig = new CheckPointRig(0.025f, configure: g => g.LevelManager._gameController = wallet);
        rig.Lay();
        var coin = Assert.Single(wallet.Placed);
        var point = coin.Point.Transform.Position;

        rig.PlaceBall(0, point.X, point.Z);
        // Thirty steps, where five are enough in the test above once the round is touched, so a
        // coin left lying here is not a matter of too little time.
        rig.World.Step(30);
        Assert.True(coin.Point.GameObject.ActiveSelf, "the checkpoint was taken before the round was in play");
        Assert.Empty(coin.Collected);
        Assert.Equal(0, wallet.LevelCoins);
        Assert.Equal(0, rig.Levels.checkPointCount);

        // Still on it at the first touch: it is taken then, coin and all.
        rig.World.Touch();
        // The test makes no step of its own after the touch: a ball already resting on a
        // checkpoint must have taken it by the time Touch returns, without having to enter it
        // again.
        Assert.False(coin.Point.GameObject.ActiveSelf);
        Assert.Equal([(1f, true)], coin.Collected);
        Assert.Equal(1, wallet.LevelCoins);
    }

    [Theory]
    [InlineData("Square", false)]
    [InlineData("Disc", false)]
    [InlineData("Heart", false)]
    [InlineData("Ring", false)]
    [InlineData("Dumbbell", false)]
    [InlineData("Square", true)]
    public void On_the_start_screen_no_ball_takes_a_coin_and_none_lies_within_reach_of_a_balls_starting_place(string platform, bool bonus)
    {
        // A bonus round on the start screen needs both the enabler and the controller's own level
        // number, set before the world starts.
        using var w = new PlayfieldWorld(platformId: PlayfieldWorld.Entry(platform), configure: g =>
        {
            if (!bonus) return;
            g.FirebaseController.bonusLevelEnabler = true;
            g.GameController.bonusLevel = 1;
        }).StartOnMenu();
        w.Step();
        var levels = w.Game.LevelManager;
        var wallet = w.Game.GameController;
        int before = wallet.coinCount;
        var coins = w.Scene.FindObjectsOfType<Coin>().Where(c => c.CheckPoint is not null).ToList();
        Assert.Equal(bonus, levels.bonusLevel);
        Assert.True(coins.Count >= (bonus ? 30 : 1), $"only {coins.Count} coins were laid");

        var starts = w.Balls.Select(b => new Vector2(b.Transform.Position.X, b.Transform.Position.Z)).ToList();
        // The least distance allowed is the reach at which a ball of this radius takes a
        // checkpoint, plus the margin the level manager keeps for coins. It is measured on the
        // ground plane, since balls and checkpoints differ in height.
        float room = levels.CheckPointReach(w.Game.Balls!.Definition.radius) + LevelManager.CoinRoomFromStart;
        foreach (var coin in coins)
        {
            var at = coin.CheckPoint!.Transform.Position;
            float nearest = starts.Min(s => Vector2.Distance(s, new Vector2(at.X, at.Z)));
            Assert.True(nearest >= room, $"a coin lies {nearest:0.00} from a ball's starting place, within its reach of {room:0.00}");
        }

        // The start screen stays up while the balls rest, then play begins and the round's first touch comes.
        w.RunFor(4f);
        Assert.All(coins, c => Assert.False(c.Collected));
        Assert.Equal(0, levels.checkPointCount);
        w.Game.MenuManager.OnPlayButton();
        w.RunFor(1f);
        w.Touch();
        w.Step(3);
        // Guards the assertions after it: uncollected coins would prove nothing if the first touch
        // had taken no checkpoint at all.
        Assert.True(levels.checkPointCount > 0, "the resting balls took nothing at the first touch");
        Assert.All(coins, c => Assert.False(c.Collected));
        Assert.Equal(before, wallet.coinCount);
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.coinText!.Value);
    }

    [Fact]
    public void When_the_coins_outnumber_the_free_checkpoints_the_rest_are_not_placed_and_the_game_goes_on()
    {
        var wallet = new CoinWallet();
        // A step of 0.5 gives two points a row (0 and 0.5), so the view of half-side 2 around (-3,
        // -3) holds four points. The stone covers one and the ball rests on another.
        using var rig = new CheckPointRig(0.5f, configure: g => g.LevelManager._gameController = wallet);
        rig.LookAt(-3f, -3f, 2f);
        rig.PlaceBall(0, -3f, -3f);
        rig.PlaceStone(-5f, -5f);
        using var log = CaptureLogSink.Attach();

        rig.Lay(bonus: true);

        // Three checkpoints, one of them under the ball's starting place, which takes no coin.
        Assert.Equal(3, rig.Levels.maxCheckPointCount);
        Assert.Equal(2, wallet.Placed.Count);
        Assert.Equal(2, wallet.Placed.Select(c => c.Point).Distinct().Count());
        // A bonus round asks for 40 coins and two checkpoints are free, so 40 - 2 = 38 are
        // refused, each with its own log line.
        Assert.Equal(38, wallet.Refused);
        Assert.Equal(38, log.Matching("No free checkpoint is left for a coin").Count);

        // Refused coins must not hold up the round: taking the three checkpoints still completes
        // it, and the bonus event fires just once.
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
        // Only the flags are set, with no coin or letter object behind them, so the draw has to go
        // by the flags. The points from index 44 on are then taken, which leaves the first four as
        // the only candidates.
        foreach (var p in points.Skip(4).Take(20)) p.withCoin = true;
        foreach (var p in points.Skip(24).Take(20)) p.withLetter = true;
        foreach (var p in points.Skip(44)) rig.Levels.CheckPointTrigger(p.GameObject);

        // With an even draw among four, the chance that 200 draws miss one of them is about 4 ×
        // 0.75^200, so the distinct count below does not fail by luck.
        var drawn = Enumerable.Range(0, 200).Select(_ => rig.Levels.GetPoint()).ToList();

        Assert.All(drawn, p => Assert.Contains(p, free));
        Assert.Equal(4, drawn.Distinct().Count());
    }
}
