/*
 * Plays the rate-us screen through a running PlayfieldWorld: a trigger opens the panel, simulated
 * time fades it in, and the pointer picks stars and presses a button. Game() brings the world to a
 * started menu with the daily bonus closed, and Complete, WaitShown and Control carry a test on
 * from there. Results are read from the controller, the settings store, the log and the opener
 * that records addresses. Pressing OK stores the Rated key, which blocks later openings, while
 * maybe later stores nothing and leaves the triggers working.
 */
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;
using static Brimble.Game.Tests.services.ScreenPointer;

namespace Brimble.Game.Tests.services;

/// <summary>The rate-us screen in the game's own scene: its triggers, the stars, OK and maybe later, played through the pointer.</summary>
[Collection(GameCollection.Name)]
public sealed class RateUsTests : ServiceSceneTest
{
    /// <summary>The game, its menu started (no network in tests), the platform's own level flow held back.</summary>
    private PlayfieldWorld Game(ISettingsStore? settings = null)
    {
        var w = new PlayfieldWorld(settings: settings);
        Own(w);
        w.HoldRoundFlow();
        // The round flow is held before this first frame, and the started menu is asserted here so
        // that a failed start shows up in the setup and not as a puzzling failure later.
        w.Step();
        Assert.True(MenuStarted(w));
        w.CloseDailyBonus();
        return w;
    }

    private static RateusController Rate(PlayfieldWorld w) => w.Game.RateusController;

    /// <summary>Level <paramref name="level"/> is completed.</summary>
    private static void Complete(PlayfieldWorld w, int level)
    {
        // The level is set directly and must be in place before the event is raised, because
        // whether the screen opens depends on it. No round is played.
        w.Game.LevelManager.currentLevel = level;
        EventManager.CallOnLevelComplete();
        w.Step();
    }

    /// <summary>Runs until the screen has faded in.</summary>
    private static void WaitShown(PlayfieldWorld w)
    {
        var panel = Rate(w).rateUsPanel!;
        Assert.True(Rate(w).PanelShown, "the rate-us screen did not open");
        // PanelShown is already true while the panel is still transparent, so the wait covers the
        // delay plus 0.4 s for the fade before full alpha is expected.
        w.RunFor(RateUsScreenBuilder.DelayAfterShow + 0.4f);
        Assert.Equal(1f, panel.Alpha, 4);
    }

    /// <summary>
    /// Inactive buttons are included because a test may look one up while the screen is closed.
    /// Single throws when the name is missing or occurs twice.
    /// </summary>
    private static Button Control(PlayfieldWorld w, string name) =>
        Rate(w).content!.GameObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    private static List<string> Opened(PlayfieldWorld w) => Assert.IsType<LogUrlOpener>(w.Context.UrlOpener).Opened.ToList();

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    [InlineData(40, true)]
    [InlineData(60, true)]
    [InlineData(1, false)]
    public void Every_twentieth_completed_level_opens_the_screen(int level, bool opens)
    {
        var w = Game();

        Complete(w, level);

        Assert.Equal(opens, Rate(w).PanelShown);
    }

    [Fact]
    public void The_screen_fades_in_after_its_delay_and_maybe_later_leaves_it_armed_for_level_40()
    {
        var w = Game();
        Complete(w, 20);
        var panel = Rate(w).rateUsPanel!;
        Assert.Equal(0f, panel.Alpha);
        // Stops 0.1 s short of the delay to prove that the panel is still fully transparent then;
        // WaitShown afterwards runs well past the fade.
        w.RunFor(RateUsScreenBuilder.DelayAfterShow - 0.1f);
        Assert.Equal(0f, panel.Alpha);
        WaitShown(w);

        Click(w, Control(w, "Maybe Later Button"));
        w.RunFor(0.4f);
        Assert.False(Rate(w).PanelShown);
        // The absent Rated key is what keeps the screen armed: the loop below passes levels 21 to
        // 39 without an opening, and 40 opens it again.
        Assert.False(w.Settings.HasKey(StoredKeys.Rated.Name));
        Assert.Empty(Opened(w));

        for (int level = 21; level < 40; level++) Complete(w, level);
        Assert.False(Rate(w).PanelShown);
        Complete(w, 40);
        Assert.True(Rate(w).PanelShown);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Ok_answers_the_screen_for_good_and_only_more_than_three_stars_open_the_store(int stars, bool store)
    {
        var w = Game();
        Complete(w, 20);
        WaitShown(w);
        var rate = Rate(w);

        // Star ids start at 1 and list positions at 0, so 4 stars means hovering over position 3.
        // With 0 nothing is hovered and the selection stays 0.
        if (stars > 0) Hover(w, rate.allStars[stars - 1]);
        Assert.Equal(stars, rate.selectedStarId);
        for (int i = 0; i < rate.allStars.Count; i++)
        {
            var image = rate.allStars[i].Image!;
            // Positions below the count are lit: for 3 stars, positions 0 to 2 are active and 3
            // and 4 are not.
            Assert.Equal(i < stars, rate.allStars[i].active);
            Assert.Equal(i < stars ? Color.White : rate.inactiveStarColor, image.Color);
            Assert.Same(i < stars ? rate.activeStar : rate.inactiveStar, image.Sprite);
        }

        Click(w, Control(w, "Ok Button"));
        // Rated is stored for any count, even 0 stars; the count decides just whether the store
        // opens.
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.Rated.Name, 0));
        // The expected address goes through Uri so that it has the same normalised form as the
        // recorded one.
        Assert.Equal(store ? [new Uri(rate.storeUrl).AbsoluteUri] : new List<string>(), Opened(w));
        Assert.Contains(log.Entries, e => e.Message == $"Rate us: {stars} stars");

        // Within half a second the thanks replace the stars and buttons, and after 1.2 s more the
        // whole panel has closed itself.
        w.RunFor(0.5f);
        Assert.True(rate.thankYou!.GameObject.ActiveSelf);
        Assert.False(rate.content!.GameObject.ActiveSelf);
        w.RunFor(1.2f);
        Assert.False(rate.PanelShown);

        // Tries three ways in, a twentieth level, a direct call and the key, and checks once at
        // the end that none of them reopened the screen.
        Complete(w, 40);
        rate.OpenPanel();
        w.Scene.Input.PressKey(RateusController.OpenKey);
        w.Step();
        Assert.False(rate.PanelShown);
    }

    [Fact]
    public void Moving_along_the_row_lights_as_many_stars_as_the_star_under_the_pointer_and_the_choice_survives_reopening()
    {
        var w = Game();
        var rate = Rate(w);
        rate.OpenPanel();
        WaitShown(w);

        Hover(w, rate.allStars[4]);
        // Moving back from the fifth star to the second lowers the choice from 5 to 2, so the last
        // star hovered counts, not the highest.
        Hover(w, rate.allStars[1]);
        Assert.Equal(2, rate.selectedStarId);
        Assert.Equal([true, true, false, false, false], rate.allStars.Select(s => s.active));
        Assert.Equal(Enumerable.Range(1, 5), rate.allStars.Select(s => s.id));

        Click(w, Control(w, "Maybe Later Button"));
        w.RunFor(0.4f);
        rate.OpenPanel();
        Assert.Equal(2, rate.selectedStarId);
    }

    [Fact]
    public void The_D_key_opens_the_screen()
    {
        var w = Game();

        w.Scene.Input.PressKey(RateusController.OpenKey);
        w.Step();

        Assert.True(Rate(w).PanelShown);
    }

    [Fact]
    public void The_first_special_level_opens_the_screen_once_and_remembers_it_was_offered()
    {
        var w = Game();
        w.Platform.showRateUs = true;

        // Calls the platform's handler directly rather than raising the event. The handler uses up
        // the showRateUs flag and stores that the offer was made, which is why it cannot repeat
        // from the same flag.
        w.Platform.OnLevelComplete();

        Assert.True(Rate(w).PanelShown);
        Assert.False(w.Platform.showRateUs);
        Assert.True(w.Settings.GetFlag(StoredKeys.ShowRateUs.Name));
    }

    [Fact]
    public void The_maybe_later_button_is_the_bots_way_out_above_the_screens_beneath()
    {
        var w = Game();
        var later = Control(w, "Maybe Later Button").GetComponent<BotTarget>()!;
        // Leaves out the button itself and the targets with the consent screen's or the sponsor
        // clip's close priority. The rest must rank strictly lower, so a tie fails too; the
        // consent screen must rank higher.
        var next = w.Scene.FindObjectsOfType<BotTarget>(includeInactive: true)
            .Where(b => b != later && b.priority != ConsentScreenBuilder.BotPriority && b.priority != SponsorClip.CloseBotPriority);

        Assert.All(next, b => Assert.True(later.priority > b.priority, $"{b.GameObject.Name} outranks maybe later"));
        Assert.True(later.priority < ConsentScreenBuilder.BotPriority);
    }
}
