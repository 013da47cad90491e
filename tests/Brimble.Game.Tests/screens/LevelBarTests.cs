/*
 * Plays levels through to their end in a LevelRig and checks, at chosen moments of simulated time,
 * what the level bar, its points and its slider show. Some tests raise
 * EventManager.CallOnLevelComplete themselves, others call InitLevelBar with a milestone count of
 * 1 so that the level manager ends the level. The end of a level advances the bar's id and slides
 * the bar in; PlayNextLevel slides it out again and, after the fourth completion, leaves a newly
 * built bar with id 0. RunFor between the calls lets the slides and fades play, so its times have
 * to fit the animation lengths.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.screens;

/// <summary>The level bar: its five points and their kinds, how a level's end moves it, and when it is built again.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelBarTests
{
    /// <summary>
    /// With specials every 4 levels and bonuses every 10, level 8 gives points for 8 to 12: 8 and
    /// 12 are special, 10 is bonus. Level 17 gives 17 to 21, where 20 is a multiple of both and
    /// comes out as bonus. A kind that is switched off falls back to normal.
    /// </summary>
    [Theory]
    [InlineData(8, true, true, "special normal bonus normal special")]
    [InlineData(17, true, true, "normal normal normal bonus normal")]
    [InlineData(8, false, true, "special normal normal normal special")]
    [InlineData(8, true, false, "normal normal bonus normal normal")]
    [InlineData(8, false, false, "normal normal normal normal normal")]
    public void The_five_points_stand_for_the_current_level_and_the_four_after_it_and_bonus_wins_over_special(int level, bool bonusOn, bool specialOn, string kinds)
    {
        using var rig = new LevelRig(level, specialLevel: 4, bonusLevel: 10, bonusOn: bonusOn, specialOn: specialOn).Start();

        Assert.Equal(kinds, rig.BarKinds());
        Assert.Equal(0, rig.Bar.id);
        foreach (var p in rig.Bar.allPoints)
        {
            var size = p.pointType switch
            {
                LevelBarPoint.Type.special => LevelBarPoint.SpecialSize,
                LevelBarPoint.Type.bonus => LevelBarPoint.BonusSize,
                _ => LevelBarPoint.NormalSize,
            };
            Assert.Equal(size, p._rectTransform!.SizeDelta);
            Assert.Equal(p.pointType == LevelBarPoint.Type.special, p.special!.ActiveSelf);
            Assert.Equal(p.pointType == LevelBarPoint.Type.bonus, p.bonus!.ActiveSelf);
            // Before a level has ended the points show no progress: the bold line has no width and
            // the outline is transparent.
            Assert.Equal(0f, p.boldLine!.Rect.SizeDelta.X);
            Assert.Equal(0f, p.outline!.Color.A);
        }
        var points = rig.Bar.allPoints;
        // The row is centred on its third point, so the offsets are -2, -1, 0, 1 and 2 line
        // widths.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => (i - 2) * LevelBarPoint.BoldLineWidth), points.Select(p => p._rectTransform!.AnchoredPosition.X));
        Assert.All(points.Take(4), p => Assert.True(p.line!.ActiveSelf));
        Assert.False(points[4].line!.ActiveSelf);
        Assert.True(points[4].lastOne);
        // The points form a chain in which each names its right-hand neighbour and the fifth names
        // none. The cast to a nullable type is there so that null can be appended.
        Assert.Equal(points.Skip(1).Cast<LevelBarPoint?>().Append(null), points.Select(p => p.nextPoint));
    }

    [Fact]
    public void A_level_end_slides_the_bar_in_and_completes_one_point_and_the_slider_carries_the_number_to_the_next()
    {
        using var rig = new LevelRig(level: 9).Start();
        var bar = rig.Bar;
        var slider = bar.levelSlider!;
        Assert.Equal(LevelBar.HiddenX, rig.BarX);
        Assert.False(slider.GameObject.ActiveSelf);

        // No time passes between the event and the checks below, so the id, the slider's parent
        // and its text must change within the call itself.
        EventManager.CallOnLevelComplete();
        var first = bar.allPoints[0];
        var second = bar.allPoints[1];
        Assert.Equal(1, bar.id);
        Assert.True(slider.GameObject.ActiveSelf);
        Assert.Same(first.Transform, slider.Transform.Parent);
        Assert.Equal("9", slider.levelText!.Value);
        Assert.Equal(LevelSlider.AbovePoint, slider._rectTransform!.AnchoredPosition);

        rig.RunFor(0.35f);
        // From 0.3 s the slider is on its way to the next point, from where it stood.
        Assert.Same(second.Transform, slider.Transform.Parent);
        // The slider now hangs under the second point but still stands to the left of it, so its X
        // in the new parent is negative. It reaches 0 when it arrives.
        Assert.True(slider._rectTransform.AnchoredPosition.X < 0f);

        // This makes 0.85 s since the level's end, by when the slide, the line's growth and the
        // slider's move have finished.
        rig.RunFor(0.5f);
        Assert.Equal(LevelBar.ShownX, rig.BarX);
        AssertColor(LevelBarPoint.DoneColor, first.background!.Color);
        Assert.Equal(LevelBarPoint.BoldLineWidth, first.boldLine!.Rect.SizeDelta.X);
        Assert.Equal(0f, slider._rectTransform.AnchoredPosition.X, 3);
        Assert.Equal("10", slider.levelText.Value);
        Assert.Equal(1f, second.outline!.Color.A, 3);
        Assert.True(second.IdleAnimationOn);
        Assert.False(first.IdleAnimationOn);
        AssertColor(Color.White, first.coinIconColoredpart!.Color);
        AssertColor(LevelBarPoint.LitGrey, first.coinIconBlackpart!.Color);
        // Only the completed point and the new current one changed.
        Assert.All(bar.allPoints.Skip(2), p => Assert.Equal(0f, p.outline!.Color.A));

        rig.Levels.PlayNextLevel();
        rig.RunFor(0.6f);
        Assert.Equal(LevelBar.HiddenX, rig.BarX);
        // One completion does not rebuild the bar, so the first point is still the same object.
        Assert.Same(first, bar.allPoints[0]);
    }

    /// <summary>
    /// Starting at level 5 the points stand for 5 to 9, with 8 special. Four completions lead to
    /// level 9, the old fifth point, and the new points stand for 9 to 13, with 10 bonus and 12
    /// special.
    /// </summary>
    [Fact]
    public void The_bar_is_built_again_after_four_completed_levels_not_five_and_its_fifth_point_becomes_the_first()
    {
        using var rig = new LevelRig(level: 5, specialLevel: 4, bonusLevel: 10).Start();
        var bar = rig.Bar;
        // A copy of the list, so that the first five points can still be checked once the bar
        // holds new ones.
        var original = bar.allPoints.ToList();
        Assert.Equal("normal normal normal special normal", rig.BarKinds());

        for (int completed = 1; completed <= 4; completed++)
        {
            EventManager.CallOnLevelComplete();
            rig.RunFor(1f);
            rig.Levels.PlayNextLevel();
            rig.RunFor(0.6f);
            Assert.Equal(5 + completed, rig.Levels.currentLevel);
            // The fourth pass is left out here because its PlayNextLevel already rebuilds the bar;
            // the checks after the loop cover it.
            if (completed < 4)
            {
                Assert.Equal(original, bar.allPoints);
                Assert.Equal(completed, bar.id);
            }
        }

        Assert.Equal(0, bar.id);
        Assert.Equal(5, bar.allPoints.Count);
        Assert.All(original, p => Assert.True(p.IsDestroyed));
        // Levels 9 to 13 now.
        Assert.Equal("normal bonus normal special normal", rig.BarKinds());
        Assert.Equal(LevelBar.HiddenX, rig.BarX);
        // The slider survived the rebuild.
        Assert.False(bar.levelSlider!.IsDestroyed);

        // Another completion shows that the surviving slider works with the new points: it moves
        // under the new first one and shows 9.
        EventManager.CallOnLevelComplete();
        Assert.Equal(1, bar.id);
        Assert.Same(bar.allPoints[0].Transform, bar.levelSlider.Transform.Parent);
        Assert.Equal("9", bar.levelSlider.levelText!.Value);
    }

    /// <summary>
    /// With true a pack bar is on screen, with false a gallery item is being played; the two
    /// conditions are set so that just one holds at a time.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_pack_bar_on_screen_or_a_gallery_item_leaves_the_bar_out_and_the_next_ordinary_level_moves_it_again(bool packBar)
    {
        using var rig = new LevelRig(level: 3, milestoneCount: 1).Start();
        var levels = rig.Levels;
        var packLevelBar = new GameObject(rig.World.Scene, "Level Pack Bar");
        levels.levelBarForLevelPacks = packLevelBar;
        packLevelBar.SetActive(packBar);
        levels.gallaryEnabled = !packBar;

        levels.InitLevelBar();
        rig.RunFor(0.6f);
        Assert.Equal(1, rig.LevelCompletes);
        // A gallery item's end keeps the flag; a pack level's end clears it once the event has run.
        Assert.Equal(!packBar, levels.dontShowLevelBar);
        Assert.False(packLevelBar.ActiveSelf);
        Assert.Equal(LevelBar.HiddenX, rig.BarX);
        Assert.Equal(0, rig.Bar.id);

        // The next level ends as an ordinary one. Two levels are complete by then but the id is
        // only 1, because the end of the first left the bar untouched.
        levels.PlayNextLevel();
        rig.RunFor(1.2f);
        levels.InitLevelBar();
        rig.RunFor(0.6f);
        Assert.Equal(2, rig.LevelCompletes);
        Assert.False(levels.dontShowLevelBar);
        Assert.Equal(LevelBar.ShownX, rig.BarX);
        Assert.Equal(1, rig.Bar.id);
    }

    /// <summary>
    /// Compares the channels to three decimals, so that small float differences left by a fade do
    /// not fail a test.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
