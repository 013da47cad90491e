/*
 * Plays the level flow on a scene that builds no platform, and checks which levels turn special,
 * which word pack each takes, how many rounds a level has and how the letters strip moves, fades
 * and spells. SpecialWorld supplies the controllers, and its NextLevel raises the level, runs the
 * special check, fires the next-level event and then takes a pack, in that order. The controllers
 * share the word index, the special flag and the stored settings, so most tests set the rules
 * first and then step levels. Tests of a single rule skip the flow and call CheckSpecial, Load or
 * GetMilestoneCount directly.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game.Tests.special;

/// <summary>Which levels are special, the word packs they play and the stored word index, the rounds of a level, and the letters strip.</summary>
[Collection(GameCollection.Name)]
public sealed class LettersControllerTests
{
    /// <summary>
    /// The position in this array is the word index that the tests assert, 0 for SUN to 4 for HOPE.
    /// The length matters too: index 5 is the first to wrap. Each name is loaded as an asset under
    /// LetterPack/, so a word put here must exist there unless a test wants the load to fail.
    /// </summary>
    private static readonly string[] FivePacks = ["SUN", "JOY", "COOL", "POP", "HOPE"];

    [Fact]
    public void Every_tenth_level_plays_the_next_pack_until_the_list_wraps_and_then_every_fourth()
    {
        using var w = new SpecialWorld(packs: FivePacks);
        // Set after the world is built and before the first step, because the check at each level
        // reads the rule as it stands then.
        w.Rules.specialLevel = 10;
        var played = new List<(int Level, string Pack)>();
        while (w.Levels.currentLevel < 72)
        {
            w.NextLevel();
            // An ordinary level keeps no entry, so the list holds just the levels whose pack was
            // taken in this step.
            if (!w.Letters.specialPlatform) continue;
            played.Add((w.Levels.currentLevel, w.Letters.currentLetterPack!.ward));
            if (w.Levels.currentLevel == 50)
            {
                // Before the wrap the frequency is the configured one and nothing has stored it.
                Assert.Equal(10, w.Rules.specialLevel);
                Assert.False(w.Settings.Exists(StoredKeys.SpecialLevel));
            }
            if (w.Levels.currentLevel == 60)
            {
                // Level 60 is the sixth special level, so its index is 5, one past HOPE. Taking
                // the pack there wraps to SUN and lowers the frequency from 10 to 4, which is why
                // 64, 68 and 72 follow instead of 70. The new value is also stored, so that it
                // outlives the session.
                Assert.Equal(4, w.Rules.specialLevel);
                Assert.Equal(4, w.Settings.GetInt(StoredKeys.SpecialLevel));
            }
        }
        Assert.Equal(
            [(10, "SUN"), (20, "JOY"), (30, "COOL"), (40, "POP"), (50, "HOPE"), (60, "SUN"), (64, "JOY"), (68, "COOL"), (72, "POP")],
            played);
    }

    [Fact]
    public void The_word_index_moves_on_and_is_stored_only_at_the_level_after_a_special_level()
    {
        using var w = new SpecialWorld(level: 9, packs: FivePacks);
        w.Rules.specialLevel = 10;
        w.NextLevel();
        Assert.True(w.Letters.specialPlatform);
        // This flag marks a word that has been taken but not yet counted. The next level reads it,
        // moves the index on, stores it and clears the flag.
        Assert.True(w.Letters.saveid);
        Assert.Equal("SUN", w.Letters.currentLetterPack!.ward);
        // Closing the game now would leave the index where it was: level 10 would play SUN again.
        Assert.False(w.Settings.Exists(StoredKeys.CurrentWordId));
        Assert.Equal(0, w.Letters.currentWordId);

        w.NextLevel();
        Assert.False(w.Letters.specialPlatform);
        Assert.False(w.Letters.saveid);
        Assert.Equal(1, w.Letters.currentWordId);
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.CurrentWordId));
        // Existence is checked apart from the value, because the value expected here is zero and
        // would not by itself prove a write.
        Assert.True(w.Settings.Exists(StoredKeys.LetterId));
        Assert.Equal(0, w.Settings.GetInt(StoredKeys.LetterId));

        // Ordinary levels after it leave the index alone.
        w.Settings.SetInt(StoredKeys.CurrentWordId, 7);
        for (int i = 0; i < 5; i++) w.NextLevel();
        Assert.Equal(7, w.Settings.GetInt(StoredKeys.CurrentWordId));
    }

    /// <summary>
    /// The cases are nothing stored, an index inside the list, and 5, which is one past the last
    /// pack. Loading keeps the 5 as it is; the wrap is left to the moment a pack is taken.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void Loading_takes_the_stored_word_index_or_starts_at_the_first_pack(int? stored, int expected)
    {
        using var w = new SpecialWorld(packs: FivePacks);
        if (stored is int s) w.Settings.SetInt(StoredKeys.CurrentWordId, s);
        // 2 is none of the expected results, so the assertion fails if Load leaves the old index
        // in place.
        w.Letters.currentWordId = 2;
        w.Letters.Load();
        Assert.Equal(expected, w.Letters.currentWordId);

        // The index a stored game left past the end wraps at its next special level.
        w.Letters.GetSpecialLevel();
        Assert.Equal(FivePacks[expected % FivePacks.Length], w.Letters.currentLetterPack!.ward);
        // The shorter frequency is stored on a wrap alone: index 3 takes POP and stores nothing,
        // while index 5 takes 5 % 5 = 0, SUN, and stores it.
        Assert.Equal(expected >= FivePacks.Length, w.Settings.Exists(StoredKeys.SpecialLevel));
    }

    /// <summary>
    /// Play starts at level 1, so the first level checked is 2. In the third case levels 2 to 12
    /// use six packs, and the sixth wraps and sets the frequency to 4. Level 14 is then no multiple
    /// of 4, and 16 is the next special one. The first two cases take four and five packs, so
    /// neither wraps.
    /// </summary>
    [Theory]
    [InlineData(4, false, true, new[] { 4, 8, 12, 16 })]
    [InlineData(3, false, true, new[] { 3, 6, 9, 12, 15 })]
    // With a special level every level, every other level is one: never two in a row. The sixth
    // runs past the end of the five packs, so from then on it is every fourth level.
    [InlineData(1, false, true, new[] { 2, 4, 6, 8, 10, 12, 16 })]
    [InlineData(4, true, true, new int[0])]
    [InlineData(4, false, false, new int[0])]
    public void Special_levels_come_at_their_frequency_never_twice_in_a_row_and_not_in_the_gallery_or_when_switched_off(
        int every, bool gallery, bool enabled, int[] expected)
    {
        using var w = new SpecialWorld(packs: FivePacks);
        w.Rules.specialLevel = every;
        w.Rules.gallaryMode = gallery;
        w.Remote.specialLevelEnabler = enabled;
        // Levels are gathered by the special flag rather than by pack, since the flag is what the
        // frequency, the gallery mode and the remote switch decide.
        var special = new List<int>();
        // Sixteen levels at most: the gallery edition's levels are its items, whose numbers need not climb.
        for (int played = 0; played < 16 && w.Levels.currentLevel < 16; played++)
        {
            w.NextLevel();
            if (w.Letters.specialPlatform) special.Add(w.Levels.currentLevel);
        }
        Assert.Equal(expected, special);
    }

    /// <summary>
    /// Zero is the case that needs its own guard: 0 % 4 is 0, so a test of divisibility alone would
    /// make it special. Level 8 shows that the same setup does give a special level.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(8, true)]
    public void Level_zero_or_below_is_never_special(int level, bool special)
    {
        using var w = new SpecialWorld(level: level, packs: FivePacks);
        w.Rules.specialLevel = 4;
        // Called without NextLevel, which would first raise the level under test by one.
        w.Levels.CheckSpecial();
        Assert.Equal(special, w.Letters.specialPlatform);
    }

    [Fact]
    public void A_special_level_built_as_a_bonus_level_takes_no_pack_and_keeps_the_word_index()
    {
        using var w = new SpecialWorld(level: 9, packs: FivePacks);
        w.Rules.specialLevel = 10;
        // The bonus argument makes the flow skip taking a pack, so no word is waiting to be
        // counted and the level after it has no reason to move the index.
        w.NextLevel(bonus: true);
        Assert.True(w.Letters.specialPlatform);
        Assert.Null(w.Letters.currentLetterPack);
        // The flag is set by hand because this world builds no platform that would set it. It is
        // cleared again before the next level so that it cannot affect that step.
        w.World.Platform.bonus = true;
        Assert.Equal(1, w.Letters.GetMilestoneCount());
        w.World.Platform.bonus = false;
        w.NextLevel();
        Assert.Equal(0, w.Letters.currentWordId);
        Assert.False(w.Settings.Exists(StoredKeys.CurrentWordId));
    }

    /// <summary>
    /// The rows fix the order of the rules. Special or bonus gives 1 whatever else holds; then a
    /// listed level gives 2 if the switch is on; otherwise the configured count stands. The row
    /// with one configured round shows that a listed level is set to 2, not capped at it.
    /// </summary>
    [Theory]
    // milestones, level, listed, two-round switch, special, bonus, expected rounds
    [InlineData(3, 5, new int[0], true, false, false, 3)]
    [InlineData(3, 7, new[] { 2, 7 }, true, false, false, 2)]
    [InlineData(3, 7, new[] { 2, 7 }, false, false, false, 3)]
    [InlineData(3, 7, new[] { 2, 7 }, true, true, false, 1)]
    [InlineData(3, 7, new[] { 2, 7 }, true, false, true, 1)]
    [InlineData(4, 10, new int[0], true, true, false, 1)]
    [InlineData(1, 7, new[] { 7 }, true, false, false, 2)]
    [InlineData(5, 8, new[] { 7 }, true, false, false, 5)]
    public void A_level_has_its_configured_rounds_two_on_listed_levels_and_one_when_special_or_bonus(
        int milestones, int level, int[] listed, bool twoRounds, bool special, bool bonus, int expected)
    {
        using var w = new SpecialWorld(level: level, packs: FivePacks);
        w.Rules.milestoneCount = milestones;
        w.Rules.levelsFor2Milestone = listed.ToList();
        w.Remote.twoMilestoneLevelsEnabler = twoRounds;
        // Written directly instead of through the special check, so that each row can pair any
        // level with either state.
        w.Letters.specialPlatform = special;
        w.World.Platform.bonus = bonus;
        Assert.Equal(expected, w.Letters.GetMilestoneCount());
    }

    /// <summary>
    /// The expected count is the platforms left plus one: 6 - 0 + 1 = 7 and 6 - 4 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 7)]
    [InlineData(6, 4, 3)]
    public void A_level_pack_being_played_has_the_rounds_of_its_remaining_platforms(int platforms, int taken, int expected)
    {
        using var w = new SpecialWorld(level: 7, packs: FivePacks);
        w.Rules.levelsFor2Milestone = [7];
        var panel = new GameObject(w.World.Scene, "Level Packs").AddComponent<LevelPacksPanel>();
        var pack = new GameObject(w.World.Scene, "Pack").AddComponent<LevelPack>();
        pack.platformCount = platforms;
        pack.platformId = taken;
        panel.currentLevelPack = pack;
        w.World.Game.MenuManager.levelPacksPanel = panel;
        // Sets up both competing rules at once: level 7 is listed for two rounds and the level is
        // special. Until the pack is selected the special rule wins with 1, although a current
        // pack is already present.
        w.Letters.specialPlatform = true;
        Assert.Equal(1, w.Letters.GetMilestoneCount());
        // Selecting the pack is what switches the count over, and it then outranks the special
        // rule.
        panel.levelPackSelected = true;
        Assert.Equal(expected, w.Letters.GetMilestoneCount());
    }

    [Fact]
    public void A_missing_pack_is_logged_leaves_no_pack_and_is_passed_over_at_the_next_level()
    {
        using var w = new SpecialWorld(level: 9, packs: ["NOPE", "SUN"]);
        w.Rules.specialLevel = 10;
        using var log = CaptureLogSink.Attach();
        w.NextLevel();
        Assert.True(w.Letters.specialPlatform);
        Assert.Null(w.Letters.currentLetterPack);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("LetterPack/NOPE"));
        // Ten steps lead from level 10 to 20, the next special level. SUN there shows that the
        // name which failed to load is not tried again.
        for (int i = 0; i < 10; i++) w.NextLevel();
        Assert.Equal("SUN", w.Letters.currentLetterPack!.ward);
    }

    [Fact]
    public void With_no_packs_a_special_level_is_logged_and_takes_none()
    {
        // An empty list replaces the scene's own packs, whereas null would keep them.
        using var w = new SpecialWorld(level: 9, packs: []);
        w.Rules.specialLevel = 10;
        using var log = CaptureLogSink.Attach();
        w.NextLevel();
        Assert.Null(w.Letters.currentLetterPack);
        // With no word taken nothing is waiting to be counted, so the index is still 0 after the
        // next level.
        Assert.False(w.Letters.saveid);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("word packs"));
        w.NextLevel();
        Assert.Equal(0, w.Letters.currentWordId);
    }

    // ---- the letters strip ----

    private static (RectTransform Rect, CanvasGroup Group) Strip(SpecialWorld w) =>
        (w.Letters.uiLetterParent!.GameObject.GetComponent<RectTransform>()!, w.Letters.uiLetterParent.GameObject.GetComponent<CanvasGroup>()!);

    /// <summary>
    /// Two motions are timed side by side: the move from 160 down to 120, which is under way at
    /// 0.25 s and over by 0.55 s, and the fade of 0.2 s. The next level resets the position at once
    /// but lets the fade run.
    /// </summary>
    [Fact]
    public void The_strip_moves_down_on_level_complete_and_back_at_once_on_the_next_level_fading_out_for_a_special_one()
    {
        using var w = new SpecialWorld(level: 9, packs: FivePacks);
        w.Rules.specialLevel = 10;
        var (rect, group) = Strip(w);
        Assert.Equal(LettersController.StripY, rect.AnchoredPosition.Y);
        Assert.Equal(1f, group.Alpha);

        EventManager.CallOnLevelComplete();
        w.World.RunFor(0.25f);
        Assert.InRange(rect.AnchoredPosition.Y, 120.5f, 159.5f);
        w.World.RunFor(0.3f);
        Assert.Equal(120f, rect.AnchoredPosition.Y, 3);

        // Level 10 is special: the strip is back up in the same frame, and fades out over 0.2 s.
        w.NextLevel();
        Assert.Equal(160f, rect.AnchoredPosition.Y, 3);
        Assert.Equal(1f, group.Alpha);
        w.World.RunFor(0.1f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        w.World.RunFor(0.15f);
        Assert.Equal(0f, group.Alpha);

        // Level 11 is ordinary: it fades in again.
        EventManager.CallOnLevelComplete();
        // Stops the move part way, so the next level has to cancel it and not merely undo a
        // finished one. The last assertion, 0.25 s later, would catch a move that was still
        // running and pulled the strip down again.
        w.World.RunFor(0.1f);
        w.NextLevel();
        Assert.Equal(160f, rect.AnchoredPosition.Y, 3);
        w.World.RunFor(0.25f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(160f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Showing_the_strip_after_hiding_it_finishes_the_fade_out_first_and_then_fades_in()
    {
        using var w = new SpecialWorld(packs: FivePacks);
        var (_, group) = Strip(w);
        // The skin panel opens on a special level, and closes before the fade has run.
        w.Letters.ShowHideUiLetters(false);
        w.World.RunFor(0.05f);
        Assert.InRange(group.Alpha, 0.05f, 0.99f);
        w.Letters.ShowHideUiLetters(true);
        // Showing does not reverse from the half-faded value. The running fade jumps to its end at
        // 0 and the new one climbs from there, so 0.25 s later the strip is fully visible.
        Assert.Equal(0f, group.Alpha);
        w.World.RunFor(0.1f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        w.World.RunFor(0.15f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void The_strip_shows_the_coming_special_levels_word_in_its_colour_and_moves_on_with_the_index()
    {
        using var w = new SpecialWorld(level: 9, packs: FivePacks);
        w.Rules.specialLevel = 10;
        // At level 9 the strip already spells the word of level 10, because it follows the word
        // index and not the level.
        Assert.Equal(["S", "U", "N"], Letters(w));
        var sun = w.World.Context.Assets.Load<LetterPack>("LetterPack/SUN");
        Assert.All(w.Letters.uiLetters, t => Assert.Equal(sun.ColorPack!.ballMaterials[0].Color, t.GetComponent<Image>()!.Color));
        // Side by side from left to right, centred.
        var xs = w.Letters.uiLetters.Select(t => t.GetComponent<RectTransform>()!.AnchoredPosition.X).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.Equal(0f, xs.Average(), 3);

        w.NextLevel();
        // Still SUN during level 10, since the index moves at level 11. The strip changes in that
        // same step.
        Assert.Equal(["S", "U", "N"], Letters(w));
        w.NextLevel();
        Assert.Equal(["J", "O", "Y"], Letters(w));
        // The old tiles are gone by the end of the frame.
        w.World.Step();
        Assert.Equal(3, w.Letters.uiLetterRow!.Transform.ChildCount);

        // Once every pack has been played the strip shows the first one again.
        w.Letters.currentWordId = FivePacks.Length;
        // Index 5 is shown as 5 % 5 = 0, SUN. Setting the field does not redraw the strip, so
        // ShowNextWord has to follow each change made by hand.
        w.Letters.ShowNextWord();
        Assert.Equal(["S", "U", "N"], Letters(w));
        w.Letters.currentWordId = 4;
        w.Letters.ShowNextWord();
        Assert.Equal(["H", "O", "P", "E"], Letters(w));
        w.World.Step();
        Assert.Equal(4, w.Letters.uiLetterRow!.Transform.ChildCount);
    }

    [Fact]
    public void The_strip_stands_above_the_play_field_and_takes_no_pointer()
    {
        using var w = new SpecialWorld(packs: FivePacks);
        var (rect, group) = Strip(w);
        Assert.False(group.BlocksRaycasts);
        var frame = rect.CanvasRect();
        var canvas = Canvas.RootOf(w.Letters.uiLetterParent!)!;
        // Above the far edge of the platform as the main camera shows it, and below the top of the screen.
        var far = w.World.Game.MainCamera.WorldToViewportPoint(new Vector3(0f, 0f, 8.5f));
        // Dividing by the reference height turns canvas units into a fraction from 0 at the bottom
        // to 1 at the top, the same scale as the viewport's Y, so the two can be compared.
        Assert.True(frame.Min.Y / canvas.ReferenceSize.Y > far.Y, $"the strip's bottom {frame.Min.Y} is over the platform (viewport {far.Y})");
        Assert.True(frame.Max.Y < canvas.ReferenceSize.Y);
    }

    private static List<string> Letters(SpecialWorld w) =>
        w.Letters.uiLetters.Select(t => t.GetComponentInChildren<Text>()!.Value).ToList();
}
