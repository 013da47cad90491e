using System.Numerics;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.screens;

/// <summary>The milestone bar: one point per round, revealed when the play HUD opens, passed round by round, and the events of each round's end.</summary>
[Collection(GameCollection.Name)]
public sealed class MilestoneBarTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_round_passes_its_point_and_only_the_last_round_ends_the_level(int rounds)
    {
        using var rig = new LevelRig(level: 3, milestoneCount: rounds).Start();
        var levels = rig.Levels;
        var points = levels.levelBarPoints.ToList();
        Assert.Equal(rounds, points.Count);
        Assert.Equal(Enumerable.Range(0, rounds).Select(k => new Vector2(20f + 10f * k, 0f)), points.Select(p => p.GetComponent<RectTransform>()!.AnchoredPosition));
        Assert.Equal(points.Skip(1).Cast<LevelPoint?>().Append(null), points.Select(p => p.nextOne));
        // The play HUD reveals the points when it opens: 0.1 s, then 0.5 s.
        levels.ShowPoints();
        rig.RunFor(0.7f);
        Assert.All(points, p =>
        {
            Assert.Equal(1f, p.canvasGroup!.Alpha, 3);
            Assert.Equal(Vector3.One, p.group!.Transform.LocalScale);
            Assert.False(p.passed);
        });

        for (int round = 1; round <= rounds; round++)
        {
            levels.InitLevelBar();
            Assert.Equal(rounds - round, levels.milestoneCount);
            bool last = round == rounds;
            Assert.Equal(last ? rounds - 1 : round, rig.RoundCompletes);
            Assert.Equal(last ? 1 : 0, rig.LevelCompletes);

            var passing = points[round - 1];
            Assert.Equal(10f, passing.circle!.Transform.LocalScale.X);
            rig.RunFor(0.85f);
            Assert.True(passing.passed);
            Assert.Equal(1f, passing.round!.Color.A, 3);
            Assert.Equal(0f, passing.circle.Transform.LocalScale.X, 3);
            Assert.All(points.Skip(round), p => Assert.False(p.passed));
            if (!last)
            {
                // The next round's point sends out its ripple.
                var next = points[round];
                Assert.True(next.circle!.Transform.LocalScale.X > 0f);
                Assert.True(next.playAnim.IsActive);
                rig.RunFor(2.5f);
                Assert.Equal(4f, next.circle.Transform.LocalScale.X, 3);
                Assert.Equal(0f, next.circle.Color.A, 3);
            }
        }
        Assert.Equal(0, rig.BonusLevelCompletes);
        // The bar fades out with the level's end.
        Assert.Equal(0f, levels.levelBarRect!.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void A_bonus_round_has_one_point_and_raises_bonus_level_complete_and_the_bonus_panel_s_claim_then_ends_the_level()
    {
        using var rig = new LevelRig(level: 10, bonusLevel: 10, milestoneCount: 3).Start();
        var levels = rig.Levels;
        // The checkpoints of a bonus platform make it a one-round bonus level.
        levels.RaycastToPlatform(bonus: true);
        rig.Step(2);
        Assert.True(levels.bonusLevel);
        Assert.Single(levels.levelBarPoints);
        Assert.Equal(1, levels.milestoneCount);
        levels.ShowPoints();
        // The HUD, opening half a second after play, shows the points again.
        rig.RunFor(1.3f);
        Assert.Equal(1f, levels.levelBarPoints[0].canvasGroup!.Alpha, 3);
        var platform = rig.Platform.currentPlatform;

        levels.InitLevelBar();
        Assert.Equal(1, rig.BonusLevelCompletes);
        Assert.Equal(0, rig.LevelCompletes);
        Assert.Equal(0, rig.RoundCompletes);
        rig.Step();
        Assert.False(rig.Platform.enableControl);

        // The bonus platform leaves after a second; no platform replaces it, and the level bar waits.
        rig.RunFor(1.6f);
        Assert.Same(platform, rig.Platform.currentPlatform);
        Assert.Equal(PlatformController.PlatformExitX, rig.Platform.platformParent!.Position.X, 3);
        Assert.Equal(LevelBar.HiddenX, rig.BarX);
        // The bonus panel has opened; its plain claim shows 3.5 s after the level's end.
        var menu = rig.Game.MenuManager;
        Assert.True(menu.BonusPanelOpen);
        Assert.False(menu.Claim40Showing);
        rig.RunFor(2f);
        Assert.True(menu.Claim40Showing);

        // The claim tells the level's end and goes on at once.
        menu.Claim40();
        Assert.Equal(1, rig.LevelCompletes);
        Assert.Equal(1, rig.NextLevels);
        Assert.Equal(11, levels.currentLevel);
        Assert.False(menu.BonusPanelOpen);
        rig.RunFor(1.2f);
        Assert.NotSame(platform, rig.Platform.currentPlatform);
        Assert.True(rig.Platform.enableControl);
        Assert.Equal(3, levels.levelBarPoints.Count);
        Assert.Equal(1, rig.Bar.id);
        Assert.False(menu.Claim40Showing);
    }

    [Fact]
    public void The_remote_configuration_arriving_sets_the_level_up_again_with_its_count()
    {
        using var rig = new LevelRig(level: 3, milestoneCount: 3).Start();
        var before = rig.Levels.levelBarPoints.ToList();
        rig.Game.GameController.milestoneCount = 2;

        new GameRemoteConfigCalls().InitLevel();
        rig.Step();

        Assert.Equal(2, rig.Levels.milestoneCount);
        Assert.Equal(2, rig.Levels.levelBarPoints.Count);
        Assert.All(before, p => Assert.True(p.IsDestroyed));
        rig.Levels.ShowPoints();
        rig.RunFor(0.7f);
        Assert.All(rig.Levels.levelBarPoints, p => Assert.Equal(1f, p.canvasGroup!.Alpha, 3));
    }
}
