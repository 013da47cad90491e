/*
 * Plays the chest screen and the mysterious gift through menus, pointer taps and the back key, and
 * checks what the player ends up with. ChestLevel and GiftLevel build worlds at levels where the
 * visit is due; CheckChest or CheckMysteriousGift then opens it, and a tap or GetGift draws the
 * prize. Prizes change shared state: the wallet in GameController, the skins' flags and the
 * settings store. Thrown coins reach the wallet only when they land, so the tests run the world
 * for a while before comparing totals. Chance lists and skin lists are overwritten to make a draw
 * certain.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Game.Tests.playfield;
using Brimble.Game.Tests.screens;

namespace Brimble.Game.Tests.rewards;

/// <summary>
/// The chest screen and the mysterious gift through the real scene: the prize draw's walk over a
/// chance list, a chest's coins paying exactly its value, at most one skin a visit, the chest
/// table's check, and the gift's first-skin rule declined and accepted.
/// </summary>
[Collection(GameCollection.Name)]
public class ChestAndGiftTests
{
    /// <summary>
    /// The first list has running sums 30, 55, 75, 89, 97 and 100. A draw of 96 is below 97 and
    /// gives index 4, while 97 does not exceed itself and moves on to index 5. In the same way 29
    /// gives index 0 and 30 gives index 1.
    /// </summary>
    public static TheoryData<int[], int, int> Draws => new()
    {
        // The chance list, the draw r (0 to 99), the prize index: the first where the running sum exceeds r.
        { [30, 25, 20, 14, 8, 3], 0, 0 },
        { [30, 25, 20, 14, 8, 3], 29, 0 },
        { [30, 25, 20, 14, 8, 3], 30, 1 },
        { [30, 25, 20, 14, 8, 3], 96, 4 },
        { [30, 25, 20, 14, 8, 3], 97, 5 },
        { [30, 25, 20, 14, 8, 3], 99, 5 },
        { [10, 15, 25, 25, 17, 8], 99, 5 },
        { [0, 0, 0, 0, 0, 100], 0, 5 },
        // A list that adds up to less than 100 and never exceeds r: the first prize.
        { [10, 10, 10], 30, 0 },
        { [10, 10, 10], 99, 0 },
        { [], 50, 0 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_prize_is_the_first_index_whose_running_sum_exceeds_the_draw(int[] chances, int r, int index) =>
        Assert.Equal(index, ChestManager.PrizeIndex(chances, r));

    /// <summary>A world on level 3 with chests every 3 levels, on its start screen, its platform's coins taken away.</summary>
    private static MenuWorld ChestLevel(ISettingsStore? settings = null)
    {
        // Level 3 is due for a chest but not for a gift, which comes at every seventh level, so
        // the two cannot mix.
        var w = new MenuWorld(level: 3, settings: settings, configure: g =>
        {
            g.FirebaseController.chestEnabler = true;
            g.FirebaseController.mysteriousGiftEnabler = true;
            g.GameController.chestLevel = 3;
            g.GameController.mysteriousGiftLevel = 7;
        });
        w.UntilStartScreenUp();
        // Coins lying on the platform could be collected during a test and change the wallet
        // totals it compares.
        foreach (var coin in w.Scene.FindObjectsOfType<Coin>()) w.Scene.Destroy(coin.GameObject);
        w.Step();
        return w;
    }

    /// <summary>Taps the chest through the pointer where the camera shows it.</summary>
    private static void Tap(MenuWorld w, Chest chest)
    {
        // Viewport coordinates run from 0 to 1 with y upwards, while the pointer uses pixels with
        // y downwards. On a 540 by 960 screen, (0.5, 0.25) becomes (270, 720).
        var v = w.Game.MainCamera.WorldToViewportPoint(chest.Transform.Position);
        var view = w.Scene.Input.ScreenSize;
        w.World.Press(new Vector2(v.X * view.X, (1f - v.Y) * view.Y));
        w.World.Release();
    }

    [Fact]
    public void A_chest_opened_for_coins_pays_exactly_its_value_and_a_second_tap_keeps_the_coins_in_the_air()
    {
        using var w = ChestLevel();
        var chests = w.Game.ChestManager;
        Assert.True(w.Menu.CheckChest(), "no chest screen at level 3");
        w.RunFor(0.8f);
        // No skin to win: every draw is a coin value.
        chests.skins.Clear();
        // Read after the screen has opened and before the first tap, so the difference is what the
        // chest paid.
        var wallet = w.Game.GameController;
        int before = wallet.coinCount;
        var chest = chests.chests[4];
        Tap(w, chest);
        Assert.True(chest.Opened, "the tap opened no chest");
        Assert.Equal(1, chests.keyID);
        // Copied at once, because the second tap on the same chest overwrites LastCoins.
        int value = chest.LastCoins;
        Assert.Contains(value, chests.coinsCountList);
        // The wallet gets the value less the thrown coins straight away; the rest follows as they
        // land. With 10 thrown, a value of 50 would show as 40 here.
        Assert.Equal(before + value - Chest.ThrownCoins, wallet.coinCount);
        // The same chest again at once, while its coins are thrown: none of them is lost.
        w.Step(3);
        // An opened chest can be tapped again: it draws a new value and uses a second key.
        Tap(w, chest);
        int second = chest.LastCoins;
        w.RunFor(2.5f);
        // After 2.5 seconds the coins of both taps have landed, so both values must be there in
        // full.
        Assert.Equal(before + value + second, wallet.coinCount);
        Assert.Equal(2, chests.keyID);

        // A tap on no chest uses no key.
        w.World.Press(new Vector2(5f, 5f));
        w.World.Release();
        Assert.Equal(2, chests.keyID);
    }

    [Fact]
    public void The_best_prize_gives_the_first_locked_chest_skin_once_a_visit_then_the_last_coin_value()
    {
        using var w = ChestLevel();
        var chests = w.Game.ChestManager;
        Assert.True(w.Menu.CheckChest());
        w.RunFor(0.8f);
        // IsType also fails on null, so a chest with no skins to give is reported here and not
        // further down.
        var first = Assert.IsType<Skin>(chests.skins.FirstOrDefault());
        Assert.True(first.openFromChest && !first.unlocked);
        // Every draw is the best prize.
        chests.coinsPercentList1 = [0, 0, 0, 0, 0, 100];
        // With chances of 0, 0, 0, 0, 0 and 100 the running sum first exceeds a draw at index 5,
        // whatever the draw is.
        Tap(w, chests.chests[0]);
        Tap(w, chests.chests[1]);
        Assert.Same(first, chests.chests[0].LastSkin);
        Assert.True(first.unlocked);
        // The unlock has to reach the settings store too, or the skin would be locked again at the
        // next start.
        Assert.True(w.World.Settings.HasKey(StoredKeys.Unlocked(first.ID).Name));
        // The second chest drew the same prize, but the visit's skin is already spent, so it pays
        // the last coin value instead.
        Assert.Null(chests.chests[1].LastSkin);
        Assert.Equal(chests.coinsCountList[^1], chests.chests[1].LastCoins);
    }

    [Fact]
    public void At_most_one_skin_is_won_a_visit_even_with_the_keys_a_video_gives()
    {
        using var w = ChestLevel();
        var chests = w.Game.ChestManager;
        Assert.True(w.Menu.CheckChest());
        w.RunFor(1f);
        int lockedBefore = w.Game.SkinManager.GetSkinForChest().Count;
        // With a single candidate a second win would be impossible anyway, and the test would not
        // show the limit at work.
        Assert.True(lockedBefore >= 2, "the catalogue needs two chest-only skins for this case");
        // Every draw of both sets is the best prize.
        chests.coinsPercentList1 = [0, 0, 0, 0, 0, 100];
        // The second list comes into use with the keys a video gives, so it needs the same certain
        // draw.
        chests.coinsPercentList2 = [0, 0, 0, 0, 0, 100];
        for (int i = 0; i < chests.keys.Count; i++) Tap(w, chests.chests[i]);
        w.RunFor(0.6f);
        // Calls the video's reward directly, so no clip has to be shown.
        chests.GetMoreKeys();
        w.RunFor(0.8f);
        // Starts after the chests opened with the first set, so that each tap opens a new one.
        for (int i = 0; i < chests.keys.Count; i++) Tap(w, chests.chests[chests.keys.Count + i]);
        Assert.Same(chests.coinsPercentList2, chests.percentList);

        var opened = chests.chests.Where(c => c.Opened).ToList();
        Assert.Equal(2 * chests.keys.Count, opened.Count);
        // One skin over both sets of keys: the limit belongs to the visit and is not renewed with
        // the keys.
        Assert.Single(opened, c => c.LastSkin is not null);
        Assert.All(opened.Where(c => c.LastSkin is null), c => Assert.Equal(chests.coinsCountList[^1], c.LastCoins));
        // The pool of locked chest skins shrinks by exactly the one that was won.
        Assert.Equal(lockedBefore - 1, w.Game.SkinManager.GetSkinForChest().Count);
    }

    [Fact]
    public void The_back_key_acts_on_the_topmost_first_the_clip_over_the_chests_and_the_chests_only_once_their_close_shows()
    {
        // Assigned inside the configure callback below, which runs while the world is being built.
        LocalRewardedVideo provider = null!;
        var ads = new AdsDefinition { clipSeconds = 3f, loadDelaySeconds = 0.2f, headlessFillRate = 1f }.Checked();
        // Built directly and not with ChestLevel, which offers no way to put in a video provider.
        // The platform's coins can stay, as no wallet total is compared.
        using var w = new MenuWorld(level: 3, configure: g =>
        {
            g.Context.RewardedVideo = provider = new LocalRewardedVideo(ads, LocalRewardedVideo.LoadClock.GameFrames, g.Scene);
            g.FirebaseController.chestEnabler = true;
            g.GameController.chestLevel = 3;
        });
        w.UntilStartScreenUp();
        var chests = w.Game.ChestManager;
        var dialog = w.Menu.exitDialog!;
        Assert.True(w.Menu.CheckChest());
        w.RunFor(1f);

        // Keys left: the key waits, and asks no question.
        w.Back();
        // A short run after the key press, so a late reaction would be seen as well.
        w.RunFor(0.3f);
        Assert.True(chests.PanelShowing, "back closed the chests before their close button showed");
        Assert.False(dialog.IsShowing, "back asked whether to quit over the chests");
        Assert.Equal(0, chests.keyID);

        for (int i = 0; i < chests.keys.Count; i++) Tap(w, chests.chests[i]);
        // Covers both the delay of the close button and the loading of the video, which the clip
        // below needs.
        w.RunFor(2.5f);
        Assert.True(chests.CloseShown);
        Assert.True(provider.IsLoaded(), "no video loaded for the more-keys button");

        // The clip over the chests: back closes the clip (unpaid) and leaves the chests as they are.
        w.Click(chests.moreButton!.GetComponent<Brimble.Engine.UI.Button>()!);
        var clip = w.Game.SponsorClip;
        Assert.True(clip.Showing, "the more-keys button showed no clip");
        w.Back();
        w.RunFor(0.3f);
        Assert.False(clip.Showing, "back did not close the clip");
        Assert.True(chests.PanelShowing, "back went through the clip to the chests");
        // Closing the clip early must not count as a paid video, so no keys may be granted for it.
        Assert.Equal(0, chests.moreButtonPressedCount);
        Assert.False(dialog.IsShowing);

        // Then the chests: back is their close button.
        int level = w.Game.LevelManager.currentLevel;
        w.Back();
        w.RunFor(0.3f);
        Assert.False(chests.PanelShowing, "back did not close the chests once their close showed");
        Assert.Equal(level + 1, w.Game.LevelManager.currentLevel);
        // Waits on, in case the press that closed the chests reaches the exit dialog a little
        // later.
        w.RunFor(0.5f);
        Assert.False(dialog.IsShowing, "the same back press also asked whether to quit");
    }

    [Fact]
    public void Keys_used_up_offer_more_keys_then_lose_it_and_closing_starts_the_next_level()
    {
        using var w = ChestLevel();
        var chests = w.Game.ChestManager;
        Assert.True(w.Menu.CheckChest());
        w.RunFor(1f);
        for (int i = 0; i < chests.keys.Count; i++) Tap(w, chests.chests[i]);
        Assert.False(chests.KeysLeft);
        w.RunFor(0.6f);
        Assert.True(chests.MoreShown);
        // The offer comes first and the way out later: at 0.6 seconds only the offer shows, at 2.6
        // seconds the close button does too.
        Assert.False(chests.CloseShown, "the close button came with the offer");
        w.RunFor(2f);
        Assert.True(chests.CloseShown);
        Assert.Equal(ChestManager.LoseItText, chests.noThanksButton!.Value);

        // The video's reward: a second set, then only THANK YOU!.
        chests.GetMoreKeys();
        // The reward fills the keys again and raises the counter that marks the offer as used.
        Assert.True(chests.KeysLeft);
        Assert.Equal(1, chests.moreButtonPressedCount);
        w.RunFor(0.8f);
        // The offset of 3 is the number of keys in the first set, whose chests are already open.
        for (int i = 0; i < chests.keys.Count; i++) Tap(w, chests.chests[3 + i]);
        Assert.Same(chests.coinsPercentList2, chests.percentList);
        w.RunFor(0.6f);
        // There is no second offer, so the close button need not wait behind one and shows within
        // 0.6 seconds.
        Assert.False(chests.MoreShown);
        Assert.True(chests.CloseShown);
        Assert.Equal(ChestManager.ThankYouText, chests.noThanksButton.Value);

        // The text field is a child of the button, so the click has to go to its parent.
        w.Click(chests.noThanksButton.Transform.Parent!.GetComponent<Brimble.Engine.UI.Button>()!);
        Assert.False(chests.PanelShowing);
        Assert.Equal(4, w.Game.LevelManager.currentLevel);
        w.RunFor(1.2f);
        Assert.True(w.Start.GameObject.ActiveSelf, "the start screen did not open after the chests");
    }

    [Fact]
    public void A_chest_table_whose_chances_do_not_match_its_coin_values_is_refused_with_a_clear_error()
    {
        // Attached before the table is read, as the error is logged during Read.
        using var log = CaptureLogSink.Attach();
        using var folder = new TempAssets();
        // Only the first chance list has the wrong length. The second has three entries for three
        // coin values, so exactly one message is expected.
        folder.Write(ChestTableDefinition.Asset, """{ "coinsCountList": [10, 20, 30], "coinsPercentList1": [50, 50], "coinsPercentList2": [30, 30, 40] }""");
        var table = ChestTableDefinition.Read(new Engine.Assets.AssetLibrary(folder.Root));
        // A refused table is replaced as a whole: even its coin values, which had no fault of
        // their own, give way to the defaults.
        Assert.Equal(new ChestTableDefinition().coinsCountList, table.coinsCountList);
        Assert.Single(log.Matching("coinsPercentList1 has 2 chances for 3 coin values"));
        // The shipped table is playable.
        Assert.Null(new Engine.Assets.AssetLibrary(Engine.Assets.AssetLibrary.DefaultRoot).ReadDefinition<ChestTableDefinition>(ChestTableDefinition.Asset).Problem());
    }

    /// <summary>
    /// The rows hold both ends of each step: 0 to 3 candidates give 3 percent, 4 to 6 give 10, 7 to
    /// 9 give 13, 10 to 12 give 15, 13 to 15 give 17, and 16 gives 20.
    /// </summary>
    [Theory]
    [InlineData(16, 20)]
    [InlineData(15, 17)]
    [InlineData(13, 17)]
    [InlineData(12, 15)]
    [InlineData(10, 15)]
    [InlineData(9, 13)]
    [InlineData(7, 13)]
    [InlineData(6, 10)]
    [InlineData(4, 10)]
    [InlineData(3, 3)]
    [InlineData(0, 3)]
    public void The_gifts_skin_chance_grows_with_the_candidates(int candidates, int percent) =>
        Assert.Equal(percent, MysteriousGift.PercentForSkin(candidates));

    /// <summary>A world on level 7 with the gift every 7 levels, past its start screen.</summary>
    private static MenuWorld GiftLevel(ISettingsStore settings)
    {
        // Chests are enabled as well, but 7 is not a multiple of 3, so only the gift is due. The
        // store comes from the caller, which lets two worlds share what was saved.
        var w = new MenuWorld(level: 7, settings: settings, configure: g =>
        {
            g.FirebaseController.chestEnabler = true;
            g.FirebaseController.mysteriousGiftEnabler = true;
            g.GameController.chestLevel = 3;
            g.GameController.mysteriousGiftLevel = 7;
        });
        w.UntilStartScreenUp();
        return w;
    }

    [Fact]
    public void The_first_gift_gives_a_skin_whatever_the_draw_and_a_declined_first_gift_spends_the_rule()
    {
        var settings = new MemorySettingsStore();
        // The block disposes the first world before the second opens on the same store, as a
        // restart of the game would.
        using (var w = GiftLevel(settings))
        {
            var gift = w.Game.MysteriousGift;
            Assert.True(gift.firstGift);
            Assert.True(w.Menu.CheckMysteriousGift(), "no gift at level 7");
            w.RunFor(2.2f);
            // The decline button is held back for 2 seconds, so the run above lasts slightly
            // longer.
            Assert.True(gift.noThanksButton!.ActiveSelf, "the decline button did not come after 2 s");
            Assert.False(gift.openButtonBig!.ActiveSelf);
            w.Click(gift.noThanksButton.GetComponent<Brimble.Engine.UI.Button>()!);
            Assert.False(gift.PanelShowing);
            // The default of 0 stands for a missing key, so a 1 can only have been stored by the
            // decline.
            Assert.Equal(1, settings.GetInt(StoredKeys.FirstGift.Name, 0));
            Assert.Equal(8, w.Game.LevelManager.currentLevel);
        }
        // A new world has only the store to go by, so this shows that the flag was saved and not
        // just held in memory.
        using (var again = GiftLevel(settings))
            Assert.False(again.Game.MysteriousGift.firstGift, "a declined first gift still counts as the first");
    }

    [Fact]
    public void The_first_gift_opened_gives_the_first_locked_chest_skin_unlocked_and_worn_and_later_gifts_pay_their_shown_coins()
    {
        var settings = new MemorySettingsStore();
        using var w = GiftLevel(settings);
        var gift = w.Game.MysteriousGift;
        Assert.True(w.Menu.CheckMysteriousGift());
        w.RunFor(0.6f);
        // Read before the gift opens, because unlocking takes the skin out of this list.
        var expected = w.Game.SkinManager.GetSkinForChest()[0];
        // The video paid: its reward opens the gift.
        gift.GetGift();
        Assert.True(gift.thankYouButton!.ActiveSelf);
        Assert.False(gift.openButton!.ActiveSelf);
        Assert.Same(expected, gift.gift!.WonSkin);
        Assert.True(expected.unlocked);
        Assert.True(expected.selected, "the won skin is not worn");
        // Wearing the skin must be saved as well as set, or the choice would be lost at the next
        // start.
        Assert.True(settings.GetFlag(StoredKeys.Selected(expected.ID).Name));
        w.Click(gift.thankYouButton.GetComponent<Brimble.Engine.UI.Button>()!);
        // Accepting the gift also spends the first-gift rule, so the next one depends on its draw.
        Assert.False(gift.firstGift);

        // A later gift with no skin won: the amount shown is what the wallet gains once its coins land.
        w.Game.LevelManager.currentLevel = 14;
        // Level 14 is the next multiple of 7, so a gift is due again. The platform's coins go so
        // that only the gift can raise the wallet.
        foreach (var coin in w.Scene.FindObjectsOfType<Coin>()) w.Scene.Destroy(coin.GameObject);
        w.RunFor(1f);
        int before = w.Game.GameController.coinCount;
        Assert.True(w.Menu.CheckMysteriousGift());
        w.RunFor(0.6f);
        // With no skin left to win, the gift has to pay coins whatever the draw.
        gift.gift!.skins.Clear();
        gift.GetGift();
        int shown = gift.gift.WonCoins;
        Assert.InRange(shown, MysteriousGift.MinCoins, MysteriousGift.MaxCoins);
        // The player must be shown the same number that is paid, written without culture-specific
        // digits or separators.
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), gift.gift.price!.Text);
        w.RunFor(2f);
        // Two seconds give the thrown coins time to land; compared earlier, the wallet could still
        // be short.
        Assert.Equal(before + shown, w.Game.GameController.coinCount);
    }
}
