using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;

namespace Brimble.Game.Tests.playfield;

/// <summary>Taking checkpoints: by whom, the percent shown, the auto-fill timer, and the round's end, once.</summary>
[Collection(GameCollection.Name)]
public sealed class CheckPointTakingTests
{
    /// <summary>
    /// 200 checkpoints: a 20 by 20 grid whose left half lies on the ground, up to 0.1 from its
    /// right edge (x = 6.5), and whose right half over the rim and beyond.
    /// </summary>
    private static CheckPointRig TwoHundred(float autofill)
    {
        var rig = new CheckPointRig(0.05f, autofill);
        rig.LookAt(6.6f, 0f, 2f);
        rig.Lay();
        Assert.Equal(200, rig.Levels.maxCheckPointCount);
        return rig;
    }

    /// <summary>Three checkpoints: a 2 by 2 grid on the ground with a stone over one of its points (and a ball resting on another).</summary>
    private static CheckPointRig Three(Action<GameScene>? configure = null)
    {
        var rig = new CheckPointRig(0.5f, configure: configure);
        rig.LookAt(-3f, -3f, 2f);
        rig.PlaceBall(0, -3f, -3f);
        rig.PlaceStone(-5f, -5f);
        return rig;
    }

    [Theory]
    [InlineData(1, "33")]
    [InlineData(2, "66")]
    [InlineData(3, "100")]
    public void The_percent_shown_is_the_share_taken_rounded_down(int taken, string shown)
    {
        using var rig = Three();
        rig.Lay();
        Assert.Equal(3, rig.Levels.maxCheckPointCount);

        rig.Take(taken);

        Assert.Equal(shown, rig.Shown);
        Assert.Equal(float.Parse(shown), rig.Levels.percent);
        Assert.Equal(taken, rig.Levels.checkPointCount);
        Assert.Equal(taken == 3, rig.Levels.levelComplete);
    }

    [Fact]
    public void At_99_the_auto_fill_timer_starts_and_when_it_runs_out_the_round_ends_at_100()
    {
        using var rig = TwoHundred(autofill: 2f);
        var levels = rig.Levels;
        using var log = CaptureLogSink.Attach();

        rig.Take(197);
        Assert.Equal("98", rig.Shown);
        Assert.False(levels.timerIsStarted);

        rig.Take(1);
        Assert.Equal("99", rig.Shown);
        Assert.True(levels.timerIsStarted);
        Assert.False(levels.levelComplete);

        rig.World.RunFor(1.9f);
        Assert.False(levels.levelComplete);
        Assert.Equal(0, rig.RoundEnds);

        rig.World.RunFor(0.2f);
        Assert.Equal(100f, levels.percent);
        Assert.Equal("100", rig.Shown);
        Assert.True(levels.levelComplete);
        Assert.False(levels.timerIsStarted);
        Assert.Equal(1, rig.RoundEnds);
        Assert.Empty(log.Matching(LevelManager.CheckPointTriggerLogLine));

        // The last two still count, but change nothing and cannot end the round again.
        rig.Take(2);
        Assert.Equal(200, levels.checkPointCount);
        Assert.Equal("100", rig.Shown);
        rig.World.RunFor(3f);
        Assert.Equal(1, rig.RoundEnds);
    }

    [Fact]
    public void Taking_the_last_two_before_the_timer_runs_out_ends_the_round_at_once_and_stops_the_timer()
    {
        using var rig = TwoHundred(autofill: 2f);
        // The platform stays: a next round's own checkpoints (and its own timer) are not this test's.
        rig.World.HoldRoundFlow();
        var levels = rig.Levels;
        using var log = CaptureLogSink.Attach();

        rig.Take(198);
        Assert.True(levels.timerIsStarted);
        rig.World.RunFor(1f);

        rig.Take(1);
        Assert.Equal("99", rig.Shown);
        Assert.Equal(0, rig.RoundEnds);

        rig.Take(1);
        Assert.Equal("100", rig.Shown);
        Assert.True(levels.levelComplete);
        Assert.False(levels.timerIsStarted);
        Assert.Equal(1, rig.RoundEnds);
        Assert.Single(log.Matching(LevelManager.CheckPointTriggerLogLine));

        rig.World.RunFor(3f);
        Assert.Equal(1, rig.RoundEnds);
        Assert.False(levels.autoFill?.IsRunning ?? false);
    }

    [Theory]
    [InlineData(3, false, "round")]
    [InlineData(1, false, "level")]
    [InlineData(1, true, "bonus")]
    public void The_round_end_counts_a_round_off_the_level_and_raises_one_event(int rounds, bool bonus, string raised)
    {
        using var rig = Three();
        rig.Lay(bonus);
        if (!bonus) rig.Levels.milestoneCount = rounds;
        Assert.Equal(bonus, rig.Levels.bonusLevel);
        Assert.Equal(rounds, rig.Levels.milestoneCount);

        rig.Take(3);
        rig.World.RunFor(4f);

        Assert.Equal(rounds - 1, rig.Levels.milestoneCount);
        Assert.Equal(raised == "round" ? 1 : 0, rig.RoundCompletes);
        Assert.Equal(raised == "level" ? 1 : 0, rig.LevelCompletes);
        Assert.Equal(raised == "bonus" ? 1 : 0, rig.BonusLevelCompletes);
    }

    [Fact]
    public void Balls_take_checkpoints_only_from_the_rounds_first_touch_then_at_once_what_they_rest_on_and_what_they_roll_onto()
    {
        using var rig = new CheckPointRig(0.025f);
        rig.Lay();
        var levels = rig.Levels;
        rig.World.Step(5);
        // Play has begun, but not the round: the resting balls touch checkpoints and take none.
        Assert.False(rig.World.Platform.control);
        Assert.Equal(0, levels.checkPointCount);
        Assert.All(rig.CheckPoints, c => Assert.True(c.ActiveSelf));
        var resting = rig.CheckPoints.Where(c => c.GetComponent<CheckPointController>()!.BallWaiting).ToList();
        Assert.NotEmpty(resting);

        // The first touch takes what they rest on at once, with the paint that lands there now.
        rig.World.Touch();
        Assert.True(rig.World.Game.PaintCamera.Enabled);
        Assert.All(resting, c => Assert.False(c.ActiveSelf));
        int before = levels.checkPointCount;
        Assert.Equal(resting.Count, before);
        Assert.Equal(before, rig.CheckPoints.Count(c => !c.ActiveSelf));

        var target = Untaken(rig, new Vector2(-4.5f, 4.5f));
        var other = Untaken(rig, new Vector2(4.5f, 4.5f));
        rig.PlaceBall(0, target.Transform.Position.X, target.Transform.Position.Z);
        var stone = new GameObject(rig.Scene, "Stone") { Tag = "Untagged" };
        stone.Transform.Position = new Vector3(other.Transform.Position.X, 1f, other.Transform.Position.Z);
        stone.AddComponent<Rigidbody>();
        stone.AddComponent<SphereCollider>().Radius = 1f;
        rig.World.Step(5);

        Assert.False(target.ActiveSelf);
        Assert.True(other.ActiveSelf);
        int taken = rig.CheckPoints.Count(c => !c.ActiveSelf);
        Assert.Equal(taken, levels.checkPointCount);
        Assert.True(taken > before);
        Assert.Equal(MathF.Floor((float)taken / levels.maxCheckPointCount * 100f).ToString(), rig.Shown);

        // A hidden checkpoint is not taken again.
        levels.CheckPointTrigger(target);
        Assert.Equal(taken, levels.checkPointCount);
    }

    [Theory]
    [InlineData(1f, 1f, -0.04f, true)]
    [InlineData(1f, 1f, 0.04f, false)]
    [InlineData(-1f, 1f, -0.04f, true)]
    [InlineData(1f, -1f, 0.04f, false)]
    [InlineData(1f, 0f, 0.04f, false)]
    [InlineData(0f, 1f, -0.12f, true)]
    public void A_resting_ball_takes_a_checkpoint_only_within_the_reach_its_paint_covers(float dx, float dz, float beyond, bool taken)
    {
        using var rig = new CheckPointRig(0.1f);
        rig.Lay();
        rig.World.Touch();
        var levels = rig.Levels;
        float radius = rig.World.Game.Balls!.Definition.radius;
        float reach = levels.CheckPointReach(radius);
        // A checkpoint of side 0.4 half a unit under a ball of radius 1: touched up to 0.995 from its edge, 1.278 from its middle at a corner.
        Assert.Equal(1.278f, reach, 3);

        var target = Untaken(rig, new Vector2(0f, 0f));
        var at = target.Transform.Position;
        var direction = Vector2.Normalize(new Vector2(dx, dz));
        // Along an axis the box is nearer by the difference between its half-diagonal and its half-side.
        float along = dx != 0f && dz != 0f ? reach : reach - levels.checkPointScale * (MathF.Sqrt(0.5f) - 0.5f);
        var ball = new Vector2(at.X, at.Z) + direction * (along + beyond);
        foreach (var other in rig.World.Balls.Skip(1)) other.GameObject.SetActive(false);
        rig.PlaceBall(0, ball.X, ball.Y);
        rig.World.Step(3);
        Assert.Equal(taken, !target.ActiveSelf);

        // The paint the ball leaves, seen from above, reaches as far: over the checkpoints it takes.
        var paint = rig.World.Balls[0].ballPaintRenderer!;
        var bounds = paint.GetComponent<Engine.Rendering.MeshFilter>()!.Mesh!.Bounds;
        float paintRadius = bounds.Extents.X * paint.Transform.LossyScale.X;
        Assert.True(paintRadius >= reach, $"the paint reaches {paintRadius:0.000} round the ball, the checkpoints {reach:0.000}");
        Assert.True(paintRadius <= reach + 0.05f, $"the paint reaches {paintRadius:0.000} round the ball, beyond the checkpoints' {reach:0.000}");
    }

    [Fact]
    public void A_platform_that_yields_no_checkpoint_is_logged_and_its_round_ends_when_the_auto_fill_timer_runs_out()
    {
        var wallet = new CoinWallet(coinsPerRound: 3);
        using var rig = new CheckPointRig(0.05f, autofill: 2f, configure: g => g.LevelManager._gameController = wallet);
        rig.LookAt(40f, 0f, 2f);
        using var log = CaptureLogSink.Attach();

        rig.Lay();

        Assert.Single(log.Matching("No checkpoint could be laid"));
        Assert.Equal(0, rig.Levels.maxCheckPointCount);
        Assert.Equal(3, wallet.Refused);
        Assert.True(rig.Levels.timerIsStarted);
        rig.World.RunFor(1.9f);
        Assert.False(rig.Levels.levelComplete);

        rig.World.RunFor(0.2f);
        Assert.True(rig.Levels.levelComplete);
        Assert.Equal("100", rig.Shown);
        Assert.Equal(1, rig.RoundEnds);
        rig.World.RunFor(3f);
        Assert.Equal(1, rig.RoundEnds);
    }

    [Theory]
    [InlineData(true, 0f, true)] // played with the balls unable to take anything: auto-filled
    [InlineData(false, 0f, false)] // nobody plays: the round waits as it always has
    [InlineData(true, 20f, false)] // played, a checkpoint taken now and then: it goes on
    public void A_round_played_for_the_stall_time_without_a_checkpoint_taken_ends_as_an_auto_filled_one(bool held, float takeEvery, bool filled)
    {
        using var rig = TwoHundred(autofill: 2f);
        rig.World.HoldRoundFlow();
        var levels = rig.Levels;
        using var log = CaptureLogSink.Attach();
        rig.Take(190);
        Assert.Equal("95", rig.Shown);
        // The balls rest where they are (the drag tilts nothing), out of reach of the checkpoints left.
        var centre = new Vector2(270f, 480f);
        if (held) rig.World.Press(centre);

        float endedAt = -1f;
        for (int second = 1; second <= 60; second++)
        {
            for (int f = 0; f < 60; f++)
            {
                if (held) rig.World.HoldAt(centre);
                else rig.World.Step();
                if (levels.levelComplete && endedAt < 0f) endedAt = second - 1 + (f + 1) / 60f;
            }
            if (takeEvery > 0f && second % (int)takeEvery == 0 && !levels.levelComplete) rig.Take(1);
        }

        Assert.Equal(filled, levels.levelComplete);
        Assert.Equal(filled ? 1 : 0, rig.RoundEnds);
        Assert.Equal(filled ? 1 : 0, log.Matching("no ball can reach the rest").Count);
        if (!filled)
        {
            Assert.False(levels.timerIsStarted);
            return;
        }
        // The stall time, then the auto-fill timer's own wait, and the round shows a full platform.
        Assert.InRange(endedAt, LevelManager.DefaultStallSeconds + 2f - 0.05f, LevelManager.DefaultStallSeconds + 2f + 0.1f);
        Assert.Equal("100", rig.Shown);
        Assert.Equal(190, levels.checkPointCount);
    }

    private static GameObject Untaken(CheckPointRig rig, Vector2 near) =>
        rig.CheckPoints.Where(c => c.ActiveSelf)
            .OrderBy(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), near))
            .First();
}
