using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game.Tests.screens;

/// <summary>
/// The buttons walked and pressed with the keys and a gamepad on the game's own screens, found by
/// the focus from the UI model alone: the main button first, reading order for Tab, the nearest
/// in a direction for the arrows, the topmost screen only, the ring only for the keys; and the
/// start screen's hint naming what the player used last.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KeyboardFocusTests
{
    private static void Press(MenuWorld w, Engine.Key key)
    {
        w.Scene.Input.PressKey(key);
        w.Step();
    }

    private static void PressButton(MenuWorld w, GamepadButton button)
    {
        w.Scene.Input.PressButton(button);
        w.Step();
    }

    private static string FocusedName(MenuWorld w) => w.Game.Focus.Focused?.Name ?? "nothing";

    /// <summary>Presses <paramref name="key"/> until <paramref name="name"/> has the focus, a few times at most.</summary>
    private static void WalkTo(MenuWorld w, Engine.Key key, string name)
    {
        var seen = new List<string>();
        for (int i = 0; i < 8 && FocusedName(w) != name; i++)
        {
            Press(w, key);
            seen.Add(FocusedName(w));
        }
        Assert.True(FocusedName(w) == name, $"{key} never reached {name}: {string.Join(", ", seen)}");
    }

    [Fact]
    public void On_the_start_screen_the_keys_find_play_first_then_tab_walks_every_button_in_reading_order()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var focus = w.Game.Focus;
        Assert.False(focus.RingShown, "no ring before the keys are used");

        Press(w, Engine.Key.Down);
        Assert.Equal("Play Button", FocusedName(w));
        Assert.True(focus.RingShown);

        var order = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Press(w, Engine.Key.Tab);
            order.Add(FocusedName(w));
        }
        Assert.Equal(["Gallery Button", "Level Packs Button", "Settings Button", "Skin Button", "Play Button"], order);

        w.Scene.Input.FeedKeys([Engine.Key.Shift, Engine.Key.Tab]);
        w.Step();
        w.Scene.Input.FeedKeys([]);
        Assert.Equal("Skin Button", FocusedName(w));

        // The arrows go to the nearest button that way, and stay at the edge.
        Press(w, Engine.Key.Left);
        Assert.Equal("Settings Button", FocusedName(w));
        Press(w, Engine.Key.Left);
        Assert.Equal("Settings Button", FocusedName(w));
        Press(w, Engine.Key.Up);
        Assert.Equal("Gallery Button", FocusedName(w));
        Press(w, Engine.Key.Up);
        Assert.Equal("Play Button", FocusedName(w));

        // The ring lies round the focused button, on a canvas right over the button's.
        var ring = w.Find("Focus Ring").GetComponent<RectTransform>()!;
        var play = w.Menu.playButton!.GetComponent<RectTransform>()!;
        var ringPixel = w.Pixel(ring);
        Assert.True(Vector2.Distance(ringPixel, w.Pixel(play)) < 2f, $"the ring is at {ringPixel}, the button at {w.Pixel(play)}");
        Assert.True(UiWorld.Above(Canvas.RootOf(ring.Transform)!, Canvas.RootOf(play.Transform)!));

        // The pointer hides the ring.
        w.Scene.Input.SetPointer(new Vector2(20, 20), held: true, pressedThisFrame: true, releasedThisFrame: false);
        w.Step();
        w.Scene.Input.SetPointer(new Vector2(20, 20), held: false, pressedThisFrame: false, releasedThisFrame: true);
        w.Step();
        Assert.False(focus.RingShown);
    }

    [Fact]
    public void Enter_opens_the_settings_the_focus_moves_into_them_space_flips_vibration_and_escape_hands_it_back()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        Press(w, Engine.Key.Tab); // shows the ring on play
        WalkTo(w, Engine.Key.Tab, "Settings Button");
        Press(w, Engine.Key.Enter);
        w.RunFor(0.4f);
        Assert.True(w.Menu.SettingsShowing);
        Press(w, Engine.Key.Down);
        var settingsCard = w.Find("Settings Panel").Transform;
        Assert.True(w.Game.Focus.Focused!.Transform.IsChildOf(settingsCard), $"the focus stayed on {FocusedName(w)} under the settings");
        Assert.All(w.Game.Focus.Candidates(), c => Assert.True(c.Transform.IsChildOf(settingsCard), $"{c.Name} can be walked to under the settings"));

        WalkTo(w, Engine.Key.Down, "Vibration Button");
        bool before = w.Menu.vibration;
        Press(w, Engine.Key.Space);
        Assert.NotEqual(before, w.Menu.vibration);
        Assert.Equal(!before, w.World.Context.Settings.GetFlag(StoredKeys.Vibration));

        Press(w, Engine.Key.Escape);
        w.RunFor(0.4f);
        Assert.False(w.Menu.SettingsShowing);
        Assert.Equal("Play Button", FocusedName(w));
    }

    [Fact]
    public void The_gamepad_plays_a_level_through_its_a_and_b_buttons()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var menu = w.Menu;

        // B is the back key: the exit dialog, whose main button is its no.
        PressButton(w, GamepadButton.B);
        w.RunFor(0.3f);
        Assert.True(menu.exitDialog!.IsShowing);
        Assert.Equal("No Button", FocusedName(w));
        PressButton(w, GamepadButton.DPadLeft);
        Assert.Equal("Yes Button", FocusedName(w));
        PressButton(w, GamepadButton.DPadRight);
        Assert.Equal("No Button", FocusedName(w));
        PressButton(w, GamepadButton.A);
        w.RunFor(0.3f);
        Assert.False(menu.exitDialog.IsShowing);
        Assert.False(w.World.Context.QuitRequested);

        // A presses the main button: play.
        PressButton(w, GamepadButton.A);
        Assert.True(menu.gameStarted);
        w.RunFor(0.8f);
        Assert.False(w.Game.Focus.RingShown, "no ring while the round is played");

        // The round ends; on the level's end A presses Next.
        w.Game.LevelManager.milestoneCount = 1;
        w.Game.LevelManager.InitLevelBar();
        EventManager.CallOnLevelComplete();
        Assert.True(w.World.Host.RunUntil(() => w.Game.LevelCompletePanel.NextShown && w.Game.LevelCompletePanel.nextButton!.Alpha > 0.9f, 4f, 1f / 60f));
        int level = w.Game.LevelManager.currentLevel;
        PressButton(w, GamepadButton.A);
        w.RunFor(0.2f);
        Assert.Equal(level + 1, w.Game.LevelManager.currentLevel);
    }

    [Fact]
    public void While_a_round_is_played_the_arrows_tilt_and_walk_nothing()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        Press(w, Engine.Key.Enter);
        Assert.True(w.Menu.gameStarted);
        w.RunFor(0.8f);
        w.Scene.Input.FeedKeys([Engine.Key.Right]);
        w.RunFor(0.5f);
        Assert.True(w.Game.PlatformController.rotationX > 0f);
        Assert.False(w.Game.Focus.RingShown);
        Assert.Empty(w.Game.Focus.Candidates());
    }

    [Fact]
    public void The_start_screens_hint_names_the_input_used_last()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var caption = w.Start.tutor!.GameObject.GetComponentsInChildren<TiltHint>(includeInactive: true)[0].caption!;
        Assert.Equal(MenuScreensBuilder.TutorText, caption.Value);

        Press(w, Engine.Key.Tab);
        Assert.Equal(TiltHint.KeysText, caption.Value);

        w.Scene.Input.FeedGamepad(true, new Vector2(0.9f, 0f), []);
        w.Step();
        w.Scene.Input.FeedGamepad(true, Vector2.Zero, []);
        w.Step();
        Assert.Equal(TiltHint.StickText, caption.Value);

        w.Scene.Input.SetPointer(new Vector2(30, 30), held: true, pressedThisFrame: true, releasedThisFrame: false);
        w.Step();
        Assert.Equal(MenuScreensBuilder.TutorText, caption.Value);
    }
}
