/*
 * Covers when the skin offer appears and what follows from it. CheckForceUnlockSkin both decides
 * and, when it answers true, shows the offer; PlayNextLevel reaches it at the end of a level and
 * holds the level number until the player answers. Accepting opens the skin panel, buys, and moves
 * on to the next level at the OK button, while declining moves on directly. The last test leaves
 * the offer and covers the coins earned by a rewarded video.
 */
using Brimble.Engine.Services;

namespace Brimble.Game.Tests.skins;

/// <summary>The skin offer at the end of a level: when it comes, accepting (which buys a skin and then starts the next level) and declining.</summary>
[Collection(GameCollection.Name)]
public sealed class SkinOfferTests
{
    /// <summary>
    /// Launches at the given level with the chest and the mysterious gift switched off, so neither
    /// of them can take the offer's place at the end of the level.
    /// </summary>
    private static SkinWorld Offering(int level, bool switchOn = true)
    {
        var w = new SkinWorld(level: level).Launch();
        w.Game.FirebaseController.forceUnlockSkinEnabler = switchOn;
        w.Game.FirebaseController.chestEnabler = false;
        w.Game.FirebaseController.mysteriousGiftEnabler = false;
        return w;
    }

    [Fact]
    public void Accepting_at_the_end_of_level_7_buys_a_common_skin_and_no_offer_comes_at_the_ends_of_levels_8_to_11()
    {
        using var w = Offering(7);
        var skins = w.Skins;
        var levels = w.Game.LevelManager;
        w.GiveCoins(3000);
        int coins = w.Coins;

        levels.PlayNextLevel();
        Assert.True(skins.OfferShowing);
        Assert.Equal(7, levels.currentLevel);
        Assert.Equal(SkinPanelBuilder.OfferOpenText, skins.unlockSkinPanel!.GetComponentsInChildren<Engine.UI.Text>().First(t => t.Name == "Label").Value);
        Assert.True(w.Game.ColorManager.currentColorPack == w.Game.ColorManager.forceUnlockSkinPack);

        skins.ForceUnlockOpenButton();
        // Accepting at level 7 sets the next allowed level to 7 + 5 = 12, which is why the loop
        // below expects refusals from 8 to 11 and an offer at 12.
        Assert.Equal(12, skins.buyableLevel);
        Assert.True(skins.skinPanelOpened);
        Assert.Equal(SkinManager.SkinGroupType.common, skins.openedGroup!.Kind);
        // The purchase plays out over time; coins, unlocked skins and the OK button are read once
        // it has ended. The two unlocked skins are the default one and the one just bought.
        w.RunFor(2.5f);
        Assert.Equal(coins - skins.priceList[0], w.Coins);
        Assert.Equal(2, skins.openedGroup.skins.Count(s => s.unlocked));
        Assert.True(skins.okButton!.ActiveSelf);

        skins.OnOkButton();
        Assert.False(skins.forceUnlockSkin);
        Assert.False(skins.skinPanelOpened);
        Assert.Equal(8, levels.currentLevel);

        // A full wallet rules out the price as the reason for the refusals that follow.
        w.GiveCoins(10000);
        for (int level = 8; level <= 11; level++)
        {
            levels.currentLevel = level;
            Assert.False(skins.CheckForceUnlockSkin(), $"an offer at the end of level {level}");
        }
        levels.currentLevel = 12;
        Assert.True(skins.CheckForceUnlockSkin());
    }

    [Fact]
    public void Declining_starts_the_next_level_and_the_offer_may_come_again_at_once()
    {
        using var w = Offering(3);
        w.GiveCoins(1000);
        var skins = w.Skins;
        Assert.True(skins.CheckForceUnlockSkin());

        w.Menu.Click(skins.unlockSkinPanel!.GetComponentsInChildren<Engine.UI.RectTransform>().First(r => r.Name == "Close Button"));

        Assert.False(skins.OfferShowing);
        Assert.Equal(4, w.Game.LevelManager.currentLevel);
        // Declining leaves buyableLevel at 1, so the check at level 4 passes at once; only
        // accepting moves it forward.
        Assert.Equal(1, skins.buyableLevel);
        w.RunFor(0.6f);
        Assert.Equal(0f, w.Game.PlatformController.Transform.Position.Z, 2);
        Assert.True(skins.CheckForceUnlockSkin());
    }

    [Theory]
    [InlineData(false, 5000, 0)]
    [InlineData(true, 10, 0)]
    [InlineData(true, 5000, 9)]
    public void No_offer_with_the_switch_off_a_wallet_short_of_the_price_or_nothing_left_to_buy(bool switchOn, int coins, int pagesOwned)
    {
        // Three IDs are stored for each unit of pagesOwned: 9 gives IDs 1 to 27, which is
        // everything before the chest-only skins that start at 28, and 0 gives none. Each row
        // breaks one condition and meets the other two.
        var store = SkinWorld.StoredUnlocked(Enumerable.Range(1, 27).Take(pagesOwned * 3));
        using var w = new SkinWorld(store, level: 5).Launch();
        w.Game.FirebaseController.forceUnlockSkinEnabler = switchOn;
        w.GiveCoins(coins);
        Assert.False(w.Skins.CheckForceUnlockSkin());
        Assert.False(w.Skins.OfferShowing);
    }

    [Fact]
    public void In_the_gallery_edition_the_offer_comes_once_after_a_gallery_reward_whatever_the_wallet_holds()
    {
        using var w = Offering(4);
        var gallery = new Engine.GameObject(w.Scene, "Gallery").AddComponent<GallaryManager>();
        w.Step();
        w.Game.GameController.gallaryMode = true;
        // Gallery mode alone brings no offer. The giveSkinGift flag does, and showing the offer
        // clears it, so one reward gives one offer. No coins are handed out in this test.
        Assert.False(w.Skins.CheckForceUnlockSkin());
        gallery.giveSkinGift = true;
        Assert.True(w.Skins.CheckForceUnlockSkin());
        Assert.False(gallery.giveSkinGift);
        Assert.True(w.Skins.OfferShowing);
    }

    [Fact]
    public void The_get_coin_video_pays_the_get_coin_amount_and_a_press_without_a_video_pays_nothing()
    {
        var video = new ScriptedRewardedVideo();
        using var w = new SkinWorld(configure: g => g.Context.RewardedVideo = video).Launch();
        w.OpenPanel();
        int before = w.Coins;
        int amount = w.Skins.getCoinCount;
        Assert.Equal(SkinManager.GetCoinAmount(w.Skins.price), amount);

        // The first press comes before the video has loaded, and the half second gives a mistaken
        // payment time to show. After CompleteLoad the same press plays the video, and the reward
        // arrives through the raised events.
        w.Skins.GetCoinButton();
        w.RunFor(0.5f);
        Assert.Equal(before, w.Coins);

        video.CompleteLoad();
        w.Step();
        w.Skins.GetCoinButton();
        video.RaiseRewarded();
        video.RaiseClosed();
        w.RunFor(0.2f);
        Assert.Equal(before + amount, w.Coins);
    }
}
