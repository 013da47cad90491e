/*
 * Steps a menu world through simulated time and reads the start screen, the HUD, the
 * level-complete screen and the tutorial marker after chosen waits. Several timings are pinned
 * from two sides: one wait ends just short of the expected moment and the next ends just past it.
 * Time adds up within a test, so a changed or inserted RunFor shifts the moments that later
 * assertions look at. Play leads from the start screen to the HUD, a level end to the
 * level-complete screen, and the next level back to the start screen.
 */
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game.Tests.screens;

/// <summary>The start screen's opening and closing, play, the HUD and the level's end.</summary>
[Collection(GameCollection.Name)]
public class StartAndHudTests
{
    [Fact]
    public void The_start_screen_opens_in_1_s_closes_in_half_a_second_and_opens_again_at_full_length()
    {
        using var w = new MenuWorld();
        var start = w.Start;
        // Counts the calls of the callback given to ClosePanel, which shows both when a close ends
        // and how often it reports.
        int closed = 0;
        w.Step();
        w.World.CloseDailyBonus();
        Assert.True(start.GameObject.ActiveSelf);
        Assert.Equal("", start.title!.Value);
        Assert.True(start.titleCursor!.ActiveSelf, "the caret shows while the title types");
        // One frame into the slide: the buttons come from 70 units off their places.
        Assert.InRange(start.skinButton!.AnchoredPosition.X, 60f, StartPanel.SideOffset);
        Assert.InRange(start.settingsButton!.AnchoredPosition.X, -StartPanel.SideOffset, -60f);

        // With the single step already taken this ends a little after 0.92 s, still short of the 1
        // s opening; the next 0.1 s carries it to about 1.02 s, past the end.
        w.RunFor(0.92f);
        Assert.False(start.panelOpened);
        Assert.False(start.skinButton.GetComponent<Button>()!.Interactable, "the side buttons wait for the opening");
        w.RunFor(0.1f);
        Assert.True(start.panelOpened);
        Assert.Equal(MenuScreensBuilder.TitleText, start.title.Value);
        Assert.False(start.titleCursor.ActiveSelf);
        Assert.Equal(0f, start.skinButton.AnchoredPosition.X);
        Assert.Equal(0f, start.galleryButton!.AnchoredPosition.X);
        Assert.Equal(1f, start.subTitle!.Color.A, 3);
        Assert.Equal(1f, start.tutor!.Alpha, 3);
        Assert.True(start.skinButton.GetComponent<Button>()!.Interactable);

        start.ClosePanel(() => closed++);
        Assert.False(start.skinButton.GetComponent<Button>()!.Interactable);
        w.RunFor(0.25f);
        // Asked for 0.25 s into the close. The checks then fall at 0.42 s, still active, and at
        // 0.52 s, inactive; had this call cancelled or restarted the close, the panel would still
        // be up at the second check.
        start.OpenPanel();
        w.RunFor(0.17f);
        Assert.True(start.GameObject.ActiveSelf);
        Assert.Equal(0, closed);
        w.RunFor(0.1f);
        Assert.False(start.GameObject.ActiveSelf, "an opening asked for while closing is ignored: it closes in 0.5 s");
        Assert.False(start.panelOpened);
        Assert.Equal(1, closed);
        Assert.Equal("", start.title.Value);

        start.OpenPanel();
        w.RunFor(0.92f);
        Assert.False(start.panelOpened, "the second opening runs at full length");
        w.RunFor(0.1f);
        Assert.True(start.panelOpened);

        // Null does not clear the callback stored by the first close: the counter is still 1 at
        // 0.45 s and reaches 2 once the 0.5 s are over.
        start.ClosePanel(null);
        w.RunFor(0.45f);
        Assert.Equal(1, closed);
        w.RunFor(0.1f);
        Assert.Equal(2, closed);
        Assert.False(start.GameObject.ActiveSelf);
    }

    [Fact]
    public void Play_starts_the_game_at_once_and_the_HUD_half_a_second_later_at_level_12_the_level_end_closes_it()
    {
        using var w = new MenuWorld(level: 12);
        w.UntilStartScreenUp();
        var hud = w.Hud;
        var levels = w.Game.LevelManager;
        Assert.False(w.Menu.gameStarted, "no play before the play button");
        Assert.False(hud.GameObject.ActiveSelf);

        w.Click(w.Menu.playButton!.GetComponent<Button>()!);
        Assert.True(w.Menu.gameStarted);
        // The checks at 0.4 s and 0.55 s after the click stand on either side of the start
        // screen's 0.5 s close.
        w.RunFor(0.4f);
        Assert.False(hud.GameObject.ActiveSelf);
        w.RunFor(0.15f);
        Assert.True(hud.GameObject.ActiveSelf, "the HUD opens when the start screen has closed");
        Assert.False(w.Start.GameObject.ActiveSelf);

        // The message types in over 0.5 s, stays 1 s and un-types over 0.5 s.
        w.RunFor(0.25f);
        // At 0.8 s after the click the message is about 0.3 s into its typing, so some but not all
        // of the 8 characters of "LEVEL 12" are there.
        string half = hud.message!.Value;
        Assert.True(half.Length is > 0 and < 8, $"half-typed message \"{half}\"");
        w.RunFor(0.3f);
        Assert.Equal("LEVEL 12", hud.message.Value);
        Assert.Equal(MenuScreensBuilder.PercentTitleText, hud.percentTitle!.Value);
        // The cast drops the fraction, so 41.9 would have to read "41".
        Assert.Equal(((int)levels.percent).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.percentText!.Value);
        // The level manager and the HUD must share one text object, so that a percent written
        // through either is the one on screen.
        Assert.Same(levels.levelPercentText, hud.percentText);
        Assert.False(hud.percentTitleCursor!.ActiveSelf);
        Assert.False(hud.percentTextCursor!.ActiveSelf);
        Assert.All(levels.levelBarPoints, p => Assert.Equal(1f, p.canvasGroup!.Alpha, 2));
        // Counted from the HUD's opening, the message is read at about 1.45 s, just before
        // un-typing starts at 1.5 s, then at 1.75 s in the middle of it and at 2.05 s after its
        // end.
        w.RunFor(0.85f);
        Assert.Equal("LEVEL 12", hud.message.Value);
        w.RunFor(0.3f);
        Assert.True(hud.message.Value.Length is > 0 and < 8, $"un-typing \"{hud.message.Value}\"");
        w.RunFor(0.3f);
        Assert.Equal("", hud.message.Value);

        // The level's end: play stops, the HUD fades out, the level-complete screen comes up.
        levels.milestoneCount = 1;
        // With a milestone count of 1 this call ends the level. The next three checks run with no
        // time passed, so stopping play, showing the panel and hiding the percent text must happen
        // inside the call; the percent title gets 0.35 s to fade.
        levels.InitLevelBar();
        Assert.False(w.Menu.gameStarted);
        Assert.True(w.Menu.levelCompletePanel!.GameObject.ActiveSelf);
        Assert.False(hud.percentText.GameObject.ActiveSelf);
        w.RunFor(0.35f);
        Assert.False(hud.percentTitle.GameObject.ActiveSelf);
        Assert.Equal("", hud.percentTitle.Value);
        Assert.True(hud.GameObject.ActiveSelf, "the HUD itself stays active");

        // Next: the level-complete screen closes and the start screen opens for level 13.
        levels.PlayNextLevel();
        Assert.True(w.Start.GameObject.ActiveSelf);
        Assert.Equal(13, levels.currentLevel);
        w.RunFor(1.05f);
        Assert.False(w.Menu.levelCompletePanel.GameObject.ActiveSelf, "the level-complete screen has faded out");
        Assert.True(w.Start.panelOpened);
        w.Menu.OnPlayButton();
        w.RunFor(0.55f);
        // The stored colour is back, in the ink the colour theme's background asks for.
        var ink = hud.percentTitle.GetComponent<BackgroundInk>()!;
        // The HUD has been open for only about 0.05 s and its title may still be fading in, so
        // alpha is set to 1 and only the colour channels count here; the last check, 0.5 s later,
        // compares alpha too.
        Assert.Equal(ink.InkOn(BackgroundInk.PlayFieldBackground), hud.percentTitle.Color with { A = 1f });
        w.RunFor(0.5f);
        Assert.Equal("LEVEL 13", hud.message.Value);
        Assert.Equal(MenuScreensBuilder.PercentTitleText, hud.percentTitle.Value);
        Assert.Equal(ink.InkOn(BackgroundInk.PlayFieldBackground), hud.percentTitle.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_packs_button_follows_the_remote_switch_but_never_shows_in_the_gallery_edition(bool gallery)
    {
        // A gallery edition that has played a level: its menu opens the gallery over the title alone
        // (its first launch starts the first item at once, with the whole start screen).
        var store = new Engine.Storage.MemorySettingsStore();
        // The count has to be in the store before the world is built on it.
        if (gallery) store.SetInt(StoredKeys.PlayedGallaryCount.Name, 1);
        using var w = new MenuWorld(settings: store, configure: g => g.GameController.gallaryMode = gallery);
        w.Step();
        w.World.CloseDailyBonus();
        var start = w.Start;
        var calls = new GameRemoteConfigCalls();
        calls.LevelPacksEnabler(true);
        Assert.Equal(!gallery, start.levelPacksButton!.GameObject.ActiveSelf);
        calls.LevelPacksEnabler(false);
        Assert.False(start.levelPacksButton.GameObject.ActiveSelf);
        // Left on for the rest of the test, so that in the last check the gallery edition is the
        // only reason for the button to be hidden.
        calls.LevelPacksEnabler(true);

        w.RunFor(1.1f);
        Assert.True(start.GameObject.ActiveSelf);
        Assert.Equal(MenuScreensBuilder.TitleText, start.title!.Value);
        Assert.Equal(1f, start.subTitle!.Color.A, 3);
        // The gallery edition's start screen is the title alone: no side buttons, no hint, no play.
        Assert.Equal(gallery, w.Game.GallaryManager!.Showing);
        Assert.Equal(!gallery, start.panelOpened);
        Assert.Equal(gallery ? 0f : 1f, start.tutor!.Alpha, 3);
        // In the gallery edition the button stays at its off-place, where an opening would start,
        // instead of sliding to 0.
        Assert.Equal(gallery ? StartPanel.SideOffset : 0f, start.skinButton!.AnchoredPosition.X);
        Assert.Equal(!gallery, start.playGroup!.BlocksRaycasts);
        Assert.Equal(!gallery, start.levelPacksButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_marker_runs_73_points_round_a_figure_of_eight()
    {
        var path = TutorialControl.BuildPath(100f, 1f);
        Assert.Equal(73, path.Count);
        // The points are 5 degrees apart, so index 9 is 45 degrees, index 36 is 180 and index 72,
        // the last, is 360, back at the start.
        Assert.Equal(100f, path[0].X, 3);
        Assert.Equal(0f, path[0].Y, 3);
        // 45 degrees: the top of the right loop; 180 degrees: the far left, where the loops meet again at 0 height.
        Assert.Equal(50f, path[9].Y, 2);
        Assert.Equal(-100f, path[36].X, 2);
        Assert.True(System.Numerics.Vector3.Distance(path[^1], path[0]) < 1f, "the last point is almost on the first");

        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var tutorial = w.Scene.FindObjectOfType<TutorialControl>()!;
        int before = tutorial.pathId;
        w.RunFor(tutorial.pointMoveDuration * 73f);
        // Moving through 73 points is one full lap, so the index should be back where it was, or
        // up to 2 points on. Adding 73 before the remainder keeps the result from going negative
        // after a wrap: from 72 to 0 gives (0 - 72 + 73) % 73 = 1.
        Assert.InRange((tutorial.pathId - before + 73) % 73, 0, 2);
    }
}
