/*
 * Plays rounds and levels through a LevelRig and checks the level number, its stored copy, the
 * counted events and the platform's place at set times. Calling InitLevelBar ends a round, and the
 * call for the last round ends the level; PlayNextLevel then moves on to the next one. Most
 * sequences run over time, so the tests run the clock between calls and check on both sides of
 * each moment of change.
 */
using Brimble.Engine;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;

namespace Brimble.Game.Tests.playfield;

/// <summary>The level number from launch to launch, special levels, level packs, the skip control, and the platform's sequences between rounds and levels.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelFlowTests
{
    [Fact]
    public void The_first_launch_stores_level_1_and_is_never_special_while_a_later_launch_at_level_1_can_be()
    {
        // Both launches share this store, and the first rig is disposed before the second starts.
        // The stored level is what makes the second launch a later one.
        var store = new MemorySettingsStore();
        using (var first = new LevelRig(specialLevel: 1, settings: store).Start())
        {
            Assert.Equal(1, first.Levels.currentLevel);
            Assert.Equal(1, store.GetInt(StoredKeys.CurrentLevel));
            Assert.False(first.Game.LettersController.specialPlatform);
        }
        using var again = new LevelRig(specialLevel: 1, settings: store).Start();
        Assert.Equal(1, again.Levels.currentLevel);
        Assert.True(again.Game.LettersController.specialPlatform);
        Assert.Equal("1", again.Levels.levelNumberText!.Value);
    }

    /// <summary>
    /// The letters stand for the five levels after the launch level. With period 1 from level 3,
    /// the launch level is special itself, so 4 is not, 5 is, 6 is not, and so on. With period 4,
    /// levels 4 and 8 are special and 5 to 7 are not.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true, "F T F T F")]
    [InlineData(4, 3, true, "T F F F T")]
    [InlineData(4, 3, false, "F F F F F")]
    public void Special_levels_come_at_their_period_and_never_twice_in_a_row(int specialLevel, int launchLevel, bool switchOn, string nextFive)
    {
        using var rig = new LevelRig(level: launchLevel, specialLevel: specialLevel, specialOn: switchOn).Start();
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            rig.Levels.NextLevel();
            bool special = rig.Game.LettersController.specialPlatform;
            seen.Add(special ? "T" : "F");
            // A special level is played in one round.
            Assert.Equal(special ? 1 : 3, rig.Levels.milestoneCount);
        }
        Assert.Equal(nextFive, string.Join(" ", seen));
    }

    [Fact]
    public void Next_level_raises_the_number_stores_it_resets_the_percent_and_brings_the_next_platform_in()
    {
        using var rig = new LevelRig(level: 6, milestoneCount: 2).Start();
        rig.Game.MenuManager.vibration = true;
        var levels = rig.Levels;
        // Ends the first of two rounds. The wait then lets the next platform arrive, which control
        // being on again confirms.
        levels.InitLevelBar();
        rig.RunFor(2.1f);
        Assert.True(rig.Platform.enableControl);
        var platform = rig.Platform.currentPlatform;
        // Set by hand so that the reset to 0 further down can be seen.
        levels.percent = 100f;
        levels.InitLevelBar();
        // Still one after two calls: the last round raises the level's event in place of the
        // round's.
        Assert.Equal(1, rig.RoundCompletes);
        Assert.Equal(1, rig.LevelCompletes);
        rig.RunFor(0.2f);
        Assert.False(rig.Platform.enableControl);
        Assert.True(rig.Platform.changeColorPack);
        // The platform stays under the level-complete screen.
        rig.RunFor(3f);
        Assert.Same(platform, rig.Platform.currentPlatform);
        Assert.Equal(0f, rig.Platform.platformParent!.Position.X);

        // Drops the impulses of the round and level end, so the list checked below holds only
        // those of PlayNextLevel.
        rig.World.Haptics.Impacts.Clear();
        levels.PlayNextLevel();
        Assert.Equal(7, levels.currentLevel);
        Assert.Equal(7, rig.Settings.GetInt(StoredKeys.CurrentLevel));
        Assert.Equal("7", levels.levelNumberText!.Value);
        Assert.Equal(0f, levels.percent);
        Assert.Equal(1, rig.NextLevels);
        // The next level's medium impulse, and the worn skin's as the start screen reopens.
        Assert.Equal([ImpactFeedback.Medium, ImpactFeedback.Medium], rig.World.Haptics.Impacts);
        Assert.Equal(2, levels.milestoneCount);
        Assert.Equal(2, levels.levelBarPoints.Count);

        // Here the platform leaves without the one second wait of a round end: it is on its way
        // out by 0.3 s, replaced by 0.6 s, and control is back by 1.1 s.
        rig.RunFor(0.3f);
        Assert.False(rig.Game.PaintCamera.Enabled);
        Assert.InRange(rig.Platform.platformParent.Position.X, PlatformController.PlatformExitX, -1f);
        rig.RunFor(0.3f);
        Assert.NotSame(platform, rig.Platform.currentPlatform);
        rig.RunFor(0.5f);
        Assert.True(rig.Platform.enableControl);
        Assert.Equal(0f, rig.Platform.platformParent.Position.X, 3);
        // The flag is up from the level's end until the new platform is in, so a plain round
        // change can be told from a level change.
        Assert.False(rig.Platform.changeColorPack);
    }

    [Fact]
    public void A_round_end_stops_control_at_once_takes_the_platform_away_from_1_s_and_brings_the_next_from_1_5_s()
    {
        using var rig = new LevelRig(level: 3, milestoneCount: 3).Start();
        var pc = rig.Platform;
        var paint = rig.Game.PaintCamera;
        var first = pc.currentPlatform;
        // Nobody has touched the screen, so paint and control are switched on by hand; otherwise
        // the later checks for off would prove nothing.
        paint.Enabled = true;
        pc.control = true;

        rig.Levels.InitLevelBar();
        Assert.Equal(1, rig.RoundCompletes);
        rig.Step();
        Assert.False(pc.enableControl);
        Assert.False(pc.control);

        // The waits add up from the round's end: the checks fall at about 0.92, 1.22, 1.57 and
        // 2.07 s.
        rig.RunFor(0.9f);
        Assert.True(paint.Enabled);
        Assert.Equal(0f, pc.platformParent!.Position.X);
        rig.RunFor(0.3f);
        Assert.False(paint.Enabled);
        Assert.InRange(pc.platformParent.Position.X, PlatformController.PlatformExitX, -1f);
        Assert.Same(first, pc.currentPlatform);
        rig.RunFor(0.35f);
        // The next platform has been built at the side and slides in.
        Assert.NotSame(first, pc.currentPlatform);
        Assert.True(first!.IsDestroyed);
        // Platforms leave towards negative X and enter from positive X, so the sign tells the new
        // one arriving from the old one leaving.
        Assert.InRange(pc.platformParent.Position.X, 1f, PlatformController.PlatformEntry.X);
        Assert.False(pc.enableControl);
        rig.RunFor(0.5f);
        Assert.True(pc.enableControl);
        Assert.Equal(0f, pc.platformParent.Position.X, 3);

        // The sequence is kept and runs again for the next round.
        var second = pc.currentPlatform;
        rig.Levels.InitLevelBar();
        rig.RunFor(1.6f);
        Assert.NotSame(second, pc.currentPlatform);
        Assert.Equal(2, rig.RoundCompletes);
    }

    [Fact]
    public void A_level_pack_level_does_not_advance_the_level()
    {
        // With one round a level, a single InitLevelBar call ends it. The panel is put in place by
        // configure, before the rig starts.
        using var rig = new LevelRig(level: 5, milestoneCount: 1, configure: g =>
        {
            var panel = new GameObject(g.Scene, "Level Packs Panel").AddComponent<LevelPacksPanel>();
            panel.levelPackSelected = true;
            g.MenuManager.levelPacksPanel = panel;
        }).Start();
        var levels = rig.Levels;
        Assert.True(levels.levelPacksEnabled);

        levels.InitLevelBar();
        levels.PlayNextLevel();
        Assert.Equal(5, levels.currentLevel);
        Assert.Equal(5, rig.Settings.GetInt(StoredKeys.CurrentLevel));
        Assert.Equal(1, rig.NextLevels);
        // The pack is still selected, so the next level is the pack's again.
        Assert.True(levels.levelPacksEnabled);

        // Deselecting the pack does not touch the level under way: that one still ends as a pack
        // level and leaves the number at 5. Only the level after it counts, giving 6.
        rig.Game.MenuManager.levelPacksPanel!.levelPackSelected = false;
        rig.RunFor(1.2f);
        levels.InitLevelBar();
        levels.PlayNextLevel();
        Assert.Equal(5, levels.currentLevel);
        Assert.False(levels.levelPacksEnabled);
        rig.RunFor(1.2f);
        levels.InitLevelBar();
        levels.PlayNextLevel();
        Assert.Equal(6, levels.currentLevel);
        Assert.Equal(6, rig.Settings.GetInt(StoredKeys.CurrentLevel));
    }

    [Fact]
    public void Skip_level_ends_the_level_at_once_and_moves_on_after_one_real_second_even_while_game_time_is_paused()
    {
        using var rig = new LevelRig(level: 4, specialOn: false).Start();
        // With game time stopped, only a wait on real time can bring the next level. The checks at
        // 0.9 and 1.1 s bracket its one second.
        rig.World.Scene.Time.TimeScale = 0f;

        rig.Levels.SkipLevel();
        Assert.Equal(1, rig.LevelCompletes);
        rig.RunFor(0.9f);
        Assert.Equal(4, rig.Levels.currentLevel);
        Assert.Equal(0, rig.NextLevels);

        rig.RunFor(0.2f);
        Assert.Equal(5, rig.Levels.currentLevel);
        Assert.Equal(1, rig.NextLevels);
        Assert.Equal(5, rig.Settings.GetInt(StoredKeys.CurrentLevel));
    }

    [Fact]
    public void The_skip_key_skips_one_level_a_press_ignores_presses_while_a_skip_is_on_its_way_and_rests_while_the_keys_tilt()
    {
        using var rig = new LevelRig(level: 4, specialOn: false).Start();
        var input = rig.World.Scene.Input;
        // S is a tilt key too: while the keys tilt a round it skips nothing.
        if (rig.World.Platform.KeysTilt)
        {
            input.PressKey(SkipLevelControl.SkipKey);
            rig.Step();
            Assert.Equal(0, rig.LevelCompletes);
        }
        // With control off the keys no longer tilt, which frees S for the skip.
        rig.World.Platform.enableControl = false;
        input.PressKey(SkipLevelControl.SkipKey);
        rig.Step();
        Assert.Equal(1, rig.LevelCompletes);
        rig.RunFor(0.5f);
        // This press comes about half a second into the first skip's one second wait, so it must
        // neither end a level nor be kept for later.
        input.PressKey(SkipLevelControl.SkipKey);
        rig.Step();
        Assert.Equal(1, rig.LevelCompletes);
        rig.RunFor(0.6f);
        Assert.Equal(5, rig.Levels.currentLevel);
        // Long enough for a second skip to have shown itself, had the ignored press been queued.
        rig.RunFor(1.5f);
        Assert.Equal(5, rig.Levels.currentLevel);

        input.PressKey(SkipLevelControl.SkipKey);
        rig.Step();
        rig.RunFor(1.1f);
        Assert.Equal(2, rig.LevelCompletes);
        Assert.Equal(6, rig.Levels.currentLevel);
    }

    [Fact]
    public void The_next_button_shows_after_a_level_end_and_goes_on_to_the_next_level()
    {
        using var rig = new LevelRig(level: 2, milestoneCount: 1).Start();
        var panel = rig.Game.LevelCompletePanel;
        var next = panel.nextButton!.GetComponent<Button>()!;
        rig.Levels.InitLevelBar();
        // The button is still hidden at 1.4 s and fully opaque by 2.1 s.
        rig.RunFor(1.4f);
        Assert.False(panel.NextShown);

        rig.RunFor(0.7f);
        Assert.True(panel.NextShown);
        Assert.Equal(1f, panel.nextButton!.Alpha, 3);
        // Invokes the click directly, without a pointer; the level number changes within the call,
        // while the panel takes some frames to close.
        next.OnClick.Invoke();
        Assert.Equal(3, rig.Levels.currentLevel);
        rig.RunFor(0.6f);
        Assert.False(panel.NextShown);
        Assert.False(panel.IsOpen);
    }
}
