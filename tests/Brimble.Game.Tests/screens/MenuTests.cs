/*
 * Runs the whole menu in a MenuWorld and checks what its buttons, dialogs and stored settings do.
 * Most tests first wait for the start screen, then act through the pointer and the back key or
 * call MenuManager directly, and run the clock on until the fades are over. A configure callback
 * changes the game's objects where a test needs other levels, flags or panels. What has to outlive
 * one world, as in the relaunch test, is kept in a MemorySettingsStore handed to both.
 */
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;

namespace Brimble.Game.Tests.screens;

/// <summary>The menu's back key, settings, vibration switch, after-level checks, sticker gate and coin fly-in.</summary>
[Collection(GameCollection.Name)]
public class MenuTests
{
    /// <summary>
    /// All cases begin on the start screen with the dialog closed. Back closes the settings if they
    /// are open, otherwise opens the exit dialog, and closes that dialog if it is already showing.
    /// Only the dialog's yes asks the game to quit.
    /// </summary>
    [Theory]
    [InlineData("settings open", false, false)]
    [InlineData("start screen", true, false)]
    [InlineData("dialog, yes", false, true)]
    [InlineData("dialog, no", false, false)]
    [InlineData("dialog, back again", false, false)]
    public void The_back_key(string situation, bool dialogAfter, bool quits)
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var menu = w.Menu;
        var dialog = menu.exitDialog!;
        Assert.False(dialog.IsShowing);

        switch (situation)
        {
            case "settings open":
                w.Click(w.Find("Settings Button").GetComponent<Button>()!);
                // The settings panel has to finish fading in before its alpha can be checked as 1.
                w.RunFor(0.35f);
                Assert.True(menu.SettingsShowing);
                Assert.Equal(1f, menu.settingsPanel!.Alpha, 3);
                Assert.False(w.Game.PlatformController.enableControl, "no drag under the settings");
                w.Back();
                w.RunFor(0.35f);
                Assert.False(menu.SettingsShowing, "back closes the settings");
                Assert.True(w.Game.PlatformController.enableControl);
                break;
            case "start screen":
                w.Back();
                break;
            case "dialog, yes":
                w.Back();
                // Gives the dialog time to come up before the pointer goes for its button.
                w.RunFor(0.25f);
                w.Click(dialog.yesButton!);
                break;
            case "dialog, no":
                w.Back();
                w.RunFor(0.25f);
                w.Click(dialog.noButton!);
                break;
            case "dialog, back again":
                // The second press follows with no wait, so the dialog must give way even while it
                // is still opening. It counts as a no: nothing quits.
                w.Back();
                w.Back();
                break;
        }
        Assert.Equal(dialogAfter, dialog.IsShowing);
        Assert.Equal(quits, w.World.Context.QuitRequested);
        Assert.True(w.Start.panelOpened, "the start screen stays up under it all");
    }

    [Fact]
    public void The_exit_dialog_blocks_the_start_screen_and_its_no_is_the_bots_first_choice()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        w.Back();
        w.RunFor(0.25f);
        // The press goes through the pointer, since a direct call to OnPlayButton would pass the
        // dialog by and prove nothing about blocking.
        w.Click(w.Menu.playButton!.GetComponent<Button>()!);
        Assert.False(w.Menu.gameStarted, "the play button under the dialog takes no press");
        var no = w.Menu.exitDialog!.noButton!.GetComponent<BotTarget>()!;
        var play = w.Menu.playButton.GetComponent<BotTarget>()!;
        // Only the order of the two priorities matters here, so the numbers themselves are not
        // fixed.
        Assert.True(no.priority > play.priority);
    }

    [Fact]
    public void Vibration_switched_on_is_on_again_after_a_relaunch_with_one_light_impulse()
    {
        var store = new MemorySettingsStore();
        // The first world is disposed at the end of this block, before the second starts. The
        // store lives outside both and is the only thing carried over, which makes this a
        // relaunch.
        using (var first = new MenuWorld(settings: store))
        {
            first.Step();
            Assert.False(first.Menu.vibration, "off on a first launch");
            Assert.Equal(MenuManager.VibrationOffText, first.Menu.vibrText!.Value);
            Assert.Same(first.Menu.vibrOffSprite, first.Menu.vibraIcon!.Sprite);
            Assert.Empty(first.World.Haptics.Impacts);
            first.Menu.OnVibrationButton();
            Assert.Equal(MenuManager.VibrationOnText, first.Menu.vibrText.Value);
            Assert.Equal([ImpactFeedback.Light], first.World.Haptics.Impacts);
        }
        using var second = new MenuWorld(settings: store);
        second.Step();
        Assert.True(second.Menu.vibration);
        Assert.Equal(MenuManager.VibrationOnText, second.Menu.vibrText!.Value);
        Assert.Same(second.Menu.vibrOnSprite, second.Menu.vibraIcon!.Sprite);
        // The switch drawn on plays one light impulse; the worn skin replays its selection (a
        // medium impulse) at the catalogue's load and again when the start screen opens.
        Assert.Equal([ImpactFeedback.Light, ImpactFeedback.Medium, ImpactFeedback.Medium], second.World.Haptics.Impacts);
        // Drops the start-up impulses, so that the list checked below holds only what the next
        // three calls add.
        second.World.Haptics.Impacts.Clear();
        // The first heavy impulse plays because vibration is on. Switching off adds none, and the
        // second heavy one is swallowed, which leaves exactly one in the list.
        second.Menu.PlayHaptic(ImpactFeedback.Heavy);
        second.Menu.OnVibrationButton();
        second.Menu.PlayHaptic(ImpactFeedback.Heavy);
        Assert.Equal([ImpactFeedback.Heavy], second.World.Haptics.Impacts);
        Assert.False(store.GetFlag(StoredKeys.Vibration.Name));
    }

    [Theory]
    [InlineData(false, false, "OFF")]
    [InlineData(false, true, "ON")]
    [InlineData(true, false, "关")]
    [InlineData(true, true, "开")]
    public void The_vibration_label(bool cn, bool on, string label)
    {
        // The flag is written before the world exists, so the label must come from the stored
        // setting and not from a press. For the off cases nothing is stored at all, which has to
        // read as off.
        var store = new MemorySettingsStore();
        if (on) store.SetFlag(StoredKeys.Vibration.Name, true);
        using var w = new MenuWorld(settings: store, configure: g => g.GameController.cn_version = cn);
        w.Step();
        Assert.Equal(label, w.Menu.vibrText!.Value);
    }

    /// <summary>
    /// Level 6 is a multiple of both 3 and 2, so chest and gift are both due. With both screens
    /// present the chest goes first and the gift stays shut; without the chest's panel the gift
    /// opens; without either, play goes on to level 7.
    /// </summary>
    [Theory]
    [InlineData(false, false, 7, false, false)]
    [InlineData(true, true, 6, true, false)]
    [InlineData(false, true, 6, false, true)]
    public void After_level_6_with_chests_every_3_and_gifts_every_2(bool chestScreen, bool giftScreen, int levelAfter, bool chestShown, bool giftShown)
    {
        using var w = new MenuWorld(level: 6, configure: g =>
        {
            g.FirebaseController.chestEnabler = true;
            g.FirebaseController.mysteriousGiftEnabler = true;
            g.GameController.chestLevel = 3;
            g.GameController.mysteriousGiftLevel = 2;
            // A scene without the screen: its panel left out (and put away).
            if (!chestScreen)
            {
                g.ChestManager.chestPanel!.GameObject.SetActive(false);
                g.ChestManager.chestPanel = null;
            }
            if (!giftScreen)
            {
                g.MysteriousGift.mysteriousPanel!.GameObject.SetActive(false);
                g.MysteriousGift.mysteriousPanel = null;
            }
        });
        // Null in the cases whose panel was taken out above, which the checks further down read as
        // not shown.
        var chestPanel = w.Game.ChestManager.chestPanel?.GameObject;
        var giftPanel = w.Game.MysteriousGift.mysteriousPanel?.GameObject;
        w.UntilStartScreenUp();
        w.Menu.OnPlayButton();
        w.RunFor(0.6f);
        var levels = w.Game.LevelManager;
        // With one milestone, the single InitLevelBar call ends the level and brings up the
        // level-complete screen.
        levels.milestoneCount = 1;
        levels.InitLevelBar();
        Assert.True(w.Menu.levelCompletePanel!.GameObject.ActiveSelf);

        // When a chest or a gift opens, this call does not advance the level: it stays at 6 while
        // that screen is up.
        levels.PlayNextLevel();
        Assert.Equal(levelAfter, levels.currentLevel);
        Assert.Equal(chestShown, chestPanel?.ActiveSelf ?? false);
        Assert.Equal(giftShown, giftPanel?.ActiveSelf ?? false);
        w.RunFor(0.55f);
        Assert.False(w.Menu.levelCompletePanel.GameObject.ActiveSelf, "the level-complete screen closes either way");
        // The start screen is active again only when the game went on to level 7, not while a
        // chest or gift has taken over.
        Assert.Equal(levelAfter == 7, w.Start.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An interval of 1 divides every number, 0 and -3 included, so a divisibility check alone
    /// would open both. The level itself has to be above 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Level_0_or_below_never_opens_a_chest_or_a_gift(int level)
    {
        using var w = new MenuWorld(configure: g =>
        {
            g.FirebaseController.chestEnabler = true;
            g.FirebaseController.mysteriousGiftEnabler = true;
            g.GameController.chestLevel = 1;
            g.GameController.mysteriousGiftLevel = 1;
        });
        w.Step();
        w.Game.LevelManager.currentLevel = level;
        Assert.False(w.Menu.CheckChest());
        Assert.False(w.Menu.CheckMysteriousGift());
        // The same setup at level 1 does open the chest, which shows that the refusals above came
        // from the level and not from a missing flag or panel.
        w.Game.LevelManager.currentLevel = 1;
        Assert.True(w.Menu.CheckChest());
    }

    /// <summary>
    /// The menu's bonus and unique flags override the kind asked for: common asked with unique set
    /// shows UNIQUE. With neither set the asked kind is shown, except that bonus and nothing leave
    /// the sticker hidden.
    /// </summary>
    [Theory]
    [InlineData(true, false, Sticker.StickerType.rare, "BONUS")]
    [InlineData(false, true, Sticker.StickerType.common, "UNIQUE")]
    [InlineData(false, false, Sticker.StickerType.rare, "RARE")]
    [InlineData(false, false, Sticker.StickerType.bonus, null)]
    [InlineData(false, false, Sticker.StickerType.nothing, null)]
    public void The_sticker_gate(bool bonus, bool unique, Sticker.StickerType asked, string? shown)
    {
        Sticker? sticker = null;
        // Builds a bare sticker with its own label and hands it to the menu, keeping a reference
        // for the checks.
        using var w = new MenuWorld(configure: g =>
        {
            var go = new GameObject(g.Scene, "Sticker");
            go.AddComponent<RectTransform>();
            sticker = go.AddComponent<Sticker>();
            var label = new GameObject(g.Scene, "Label", go.Transform);
            label.AddComponent<RectTransform>();
            sticker.text = label.AddComponent<Text>();
            g.MenuManager.sticker = sticker;
        });
        w.UntilStartScreenUp();
        // Starts from a hidden sticker and an empty label, so that whatever shows afterwards comes
        // from the ShowSticker call. Where null is expected, the label must still be empty.
        w.Menu.HideSticker();
        w.Menu.bonus = bonus;
        w.Menu.unique = unique;
        sticker!.text!.Value = "";
        w.Menu.ShowSticker(asked);
        Assert.Equal(shown is not null, sticker.GameObject.ActiveSelf);
        Assert.Equal(shown ?? "", sticker.text.Value);
    }

    [Fact]
    public void The_coin_fly_in_banks_the_amount_at_once_and_its_15_icons_land_on_the_counter()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var wallet = w.Game.GameController;
        int before = wallet.coinCount;
        var parent = w.Find("Play Button").Transform;

        w.Menu.CreateCoinIcon(parent, 25);
        // No step has run yet, so the coins are counted and saved before the icons start flying;
        // the animation is only for show.
        Assert.Equal(before + 25, wallet.coinCount);
        Assert.Equal(before + 25, w.World.Context.Settings.GetInt(StoredKeys.CoinCount));
        Assert.Equal(MenuManager.CoinIconCount, w.Menu.coins.Count);
        Assert.All(w.Menu.coins, c => Assert.Same(parent, c.Transform.Parent));

        w.RunFor(0.7f);
        // By now the icons have moved from the button to the wallet's own parent. Those that have
        // already landed are destroyed and are skipped.
        Assert.All(w.Menu.coins.Where(c => c.Alive()), c => Assert.Same(wallet.coinAnimParent!.Transform, c.Transform.Parent));
        w.RunFor(0.5f);
        Assert.All(w.Menu.coins, c => Assert.False(c.Alive(), "every icon is gone after landing"));
        Assert.Equal((before + 25).ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.coinText!.Value);
    }

    [Fact]
    public void The_privacy_policy_button_opens_the_publishers_page()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        // Opens the settings by a direct call, then waits for the panel, because the button inside
        // it is pressed with the pointer.
        w.Menu.OnSettingsButton(true);
        w.RunFor(0.35f);
        w.Click(w.Find("Privacy Policy Button").GetComponent<Button>()!);
        var opener = Assert.IsType<LogUrlOpener>(w.World.Context.UrlOpener);
        // The expected address is read from the game's services definition, so changing it there
        // needs no change here. The opener only records what it was asked to open.
        Assert.Equal([ServicesDefinition.Read(w.World.Context.Assets).privacyPolicyUrl], opener.Opened);
        // Matching the definition would also hold for an empty entry; this check would not.
        Assert.StartsWith("https://", opener.Opened[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_pressed_button_swells_and_settles_back()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var play = w.Menu.playButton!;
        var pixel = w.Pixel(play.GetComponent<RectTransform>()!);
        // The pressed flag is set for a single step and then dropped while the pointer stays held,
        // as a real press would arrive.
        w.Scene.Input.SetPointer(pixel, held: true, pressedThisFrame: true, releasedThisFrame: false);
        w.Step();
        w.Scene.Input.SetPointer(pixel, held: true, pressedThisFrame: false, releasedThisFrame: false);
        w.RunFor(0.25f);
        Assert.Equal(MenuManager.PressScale, play.Transform.LocalScale.X, 3);
        Assert.False(w.Menu.gameStarted, "a press alone is not a click");
        // Letting go over the same pixel completes the click and starts the game. The button must
        // still shrink back to its normal size afterwards.
        w.Scene.Input.SetPointer(pixel, held: false, pressedThisFrame: false, releasedThisFrame: true);
        w.Step();
        Assert.True(w.Menu.gameStarted);
        w.RunFor(0.25f);
        Assert.Equal(1f, play.Transform.LocalScale.X, 3);
    }
}
