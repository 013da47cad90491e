using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;

namespace Brimble.Game.Tests.modes;

/// <summary>
/// The gallery played through the real scene: the gallery edition's first opening and its
/// items' levels (the rounds, the picture last, the count, the stored keys), the locked groups
/// and their banner, a group opening, a paid item and the skin offer after it, an item played
/// from the normal edition leaving the main game as it was, the writes it spares; and the
/// shipped gallery's data.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class GalleryTests
{
    [Fact]
    public void The_gallery_editions_first_opening_plays_the_first_item_at_once_and_each_item_is_one_level_of_its_rounds_with_the_picture_last()
    {
        using var w = new GalleryWorld(galleryEdition: true).Launch();
        var gallery = w.Gallery;
        var first = w.Item(1);
        var levels = w.Levels;

        // No screen: the first item is under way, its number standing as the level, its rounds the level's.
        Assert.False(w.ScreenShown, "the first opening showed the gallery's screen");
        Assert.True(gallery.gallarySelected);
        Assert.Same(first, gallery.currentGallary);
        Assert.True(levels.gallaryEnabled);
        Assert.Equal(1, levels.currentLevel);
        Assert.Equal(first.milestoneCount, levels.milestoneCount);
        Assert.Equal(first.milestoneCount, levels.levelBarPoints.Count);
        Assert.False(w.Menu.Start.galleryButton!.GameObject.ActiveSelf, "the gallery button shows while the first item starts");
        Assert.True(w.Menu.Start.panelOpened, "the start screen with its play button is not up");
        Assert.False(w.Game.GameController.coinObj!.ActiveSelf, "the gallery edition shows a wallet");

        var picture = first.specialPlatform!.Platform!.prefabVariant[0].Name;
        var seen = new List<string> { w.PlatformName };
        for (int round = 1; round < first.milestoneCount; round++)
        {
            w.FinishRound();
            seen.Add(w.PlatformName);
        }
        // The rounds before the last are ordinary platforms, the last the picture, in the picture's colours.
        Assert.Equal(picture, seen[^1]);
        Assert.DoesNotContain(picture, seen.Take(seen.Count - 1));
        Assert.Same(first.specialPlatform.ColorPack, w.Game.ColorManager.currentColorPack);
        Assert.Equal(0, gallery.playedGallaryCount);

        w.FinishRound();
        Assert.Equal(1, gallery.playedGallaryCount);
        Assert.Equal(1, w.Settings.GetInt(StoredKeys.PlayedGallaryCount));
        Assert.True(first.played);
        Assert.True(w.Settings.Exists(StoredKeys.GallaryItemPlayed("1")));
        Assert.Contains("Gallery_level_progression Complete=1", w.Analytics.Events);

        // On from the item: the gallery is the home screen, and the played item shows its picture.
        w.Next();
        Assert.True(w.ScreenShown, "the gallery did not come back after the item");
        Assert.False(gallery.gallarySelected);
        Assert.True(first.icon!.GameObject.ActiveInHierarchy && first.icon.Sprite is not null, "the played item shows no picture");
        Assert.False(first.idText!.GameObject.ActiveSelf);
        Assert.True(w.Menu.Start.galleryButton!.GameObject.ActiveSelf);
        // The gallery edition's home has no close: the back key asks whether to quit, the gallery stays.
        Assert.False(w.Gallery.closeButton!.ActiveSelf);
        w.Menu.Back();
        w.RunFor(0.3f);
        Assert.True(w.Menu.Menu.exitDialog!.IsShowing);
        Assert.True(w.Gallery.Showing);
        w.Menu.Menu.ExitDialogNo();

        // An item of three rounds: two ordinary platforms, then its picture; played after its one level.
        var third = w.Item(3);
        Assert.Equal(3, third.milestoneCount);
        w.Menu.Click(third.button!);
        w.RunFor(0.6f);
        Assert.False(w.Gallery.Showing);
        Assert.Equal(3, levels.currentLevel);
        var third3 = new List<string> { w.PlatformName };
        w.FinishRound();
        third3.Add(w.PlatformName);
        w.FinishRound();
        third3.Add(w.PlatformName);
        Assert.Equal(third.specialPlatform!.Platform!.prefabVariant[0].Name, third3[2]);
        Assert.DoesNotContain(third3[2], third3.Take(2));
        Assert.False(third.played);
        w.FinishRound();
        Assert.True(third.played);
        Assert.Equal(2, gallery.playedGallaryCount);
    }

    [Fact]
    public void A_locked_groups_item_shows_the_levels_still_to_play_in_red_for_1_6_s_and_the_header_counts_them()
    {
        using var w = new GalleryWorld(galleryEdition: true, settings: GalleryWorld.Progress(levels: 7, played: 7),
            configure: g => g.Scene.Find("Symbols", includeInactive: true)!.GetComponent<GallaryGroup>()!.unlockLevel = 10).Launch();
        var symbols = w.Group("Symbols");
        Assert.True(w.ScreenShown);
        Assert.False(symbols.unlocked);
        Assert.Equal("7/10", symbols.titlText!.Value);
        Assert.True(symbols.lockBadge!.ActiveSelf);
        Assert.True(w.Group("Things").unlocked, "a group whose level count is reached stays locked");

        var item = symbols.allGallarys[0];
        Assert.True(item.gallaryLocked!.ActiveSelf);
        item.SelectPack();
        var banner = w.Gallery.notificationRect!;
        Assert.Equal("Play <color=red>3</color> more levels!", w.Gallery.notificationText!.Value);
        Assert.False(w.Gallery.gallarySelected, "a locked item started");
        var red = w.Gallery.notificationText.Runs.Single(r => r.Text == "3").Color;
        Assert.True(Contrast.Readable(red, GalleryBuilder.BannerColor), "the red number does not read on the banner");
        // Down in 0.3 s, a second's stay, back up in 0.3 s.
        w.RunFor(0.4f);
        Assert.Equal(GallaryManager.BannerShownY, banner.AnchoredPosition.Y, 1);
        w.RunFor(0.85f);
        Assert.Equal(GallaryManager.BannerShownY, banner.AnchoredPosition.Y, 1);
        w.RunFor(0.45f);
        Assert.Equal(GallaryManager.BannerHiddenY, banner.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_group_opens_the_next_time_it_is_shown_once_enough_levels_are_played_and_the_unlock_event_goes_once()
    {
        using var w = new GalleryWorld(galleryEdition: true, settings: GalleryWorld.Progress(levels: 4, played: 4)).Launch();
        var things = w.Group("Things");
        Assert.True(w.ScreenShown);
        Assert.False(things.unlocked);
        Assert.All(things.allGallarys, i => Assert.False(w.Settings.Exists(StoredKeys.GallaryItemUnlocked(i.Key))));
        Assert.Equal(["Gallery_group_unlock Unlocked=1"], w.Analytics.Events.Where(e => e.StartsWith("Gallery_group_unlock")));
        Assert.Equal("true", w.Settings.GetText(StoredKeys.EventSent));

        w.Menu.Click(w.Item(5).button!);
        w.RunFor(0.6f);
        w.FinishLevel();
        Assert.Equal(5, w.Gallery.playedGallaryCount);
        // Not shown since: still locked until the gallery comes back.
        Assert.False(things.unlocked);
        w.Next();
        Assert.True(w.ScreenShown);
        Assert.True(things.unlocked);
        Assert.True(w.Settings.Exists(StoredKeys.GallaryGroupUnlocked("Things")));
        Assert.All(things.allGallarys, i => Assert.True(w.Settings.Exists(StoredKeys.GallaryItemUnlocked(i.Key))));
        Assert.False(things.lockBadge!.ActiveSelf);
        Assert.Single(w.Analytics.Events, e => e.StartsWith("Gallery_group_unlock"));
    }

    [Fact]
    public void Paying_an_items_video_starts_it_at_once_and_its_end_brings_the_skin_offer_once()
    {
        using var w = new GalleryWorld(galleryEdition: true, settings: GalleryWorld.Progress(levels: 5, played: 5),
            configure: g => g.FirebaseController.forceUnlockSkinEnabler = true).Launch();
        var paid = w.Item(6);
        Assert.True(paid.withReward);
        Assert.True(paid.gallaryWithReward!.ActiveSelf);

        // No video loaded: a load is asked for, and nothing starts.
        int loads = w.Video.LoadRequests;
        paid.SelectPack();
        w.RunFor(0.2f);
        Assert.False(w.Gallery.gallarySelected);
        Assert.True(w.Video.LoadRequests > loads);

        w.Video.CompleteLoad();
        w.RunFor(0.1f);
        paid.SelectPack();
        w.Video.RaiseRewarded();
        w.Video.RaiseClosed();
        w.RunFor(0.6f);
        Assert.Same(paid, w.Gallery.currentGallary);
        Assert.False(paid.withReward);
        Assert.False(paid.gallaryWithReward.ActiveSelf);
        Assert.True(w.Settings.Exists(StoredKeys.GallaryItemWithReward("6")));
        Assert.True(w.Gallery.giveSkinGift);

        w.FinishLevel();
        w.Levels.PlayNextLevel();
        var skins = w.Game.SkinManager;
        Assert.True(skins.OfferShowing, "no skin offer after the paid item");
        Assert.False(w.Gallery.giveSkinGift);
        skins.CloseForceUnlockSkinPanel();
        w.RunFor(1.2f);
        Assert.True(w.ScreenShown);

        // The next item's end brings none.
        w.Menu.Click(w.Item(7).button!);
        w.RunFor(0.6f);
        w.FinishLevel();
        w.Levels.PlayNextLevel();
        Assert.False(skins.OfferShowing);
    }

    [Fact]
    public void An_item_played_from_the_normal_edition_leaves_the_main_game_as_it_was()
    {
        using var w = new GalleryWorld(galleryEdition: false, level: 7, configure: g =>
        {
            // Every level a chest level: a gallery level must not ask for one.
            g.FirebaseController.chestEnabler = true;
            g.GameController.chestLevel = 1;
        });
        w.Menu.UntilStartScreenUp();
        var levels = w.Levels;
        Assert.Equal(7, levels.currentLevel);
        int mainRounds = levels.milestoneCount;

        // The first opening starts the first item at once.
        w.Menu.Menu.OnGallaryButton();
        w.RunFor(0.8f);
        Assert.False(w.ScreenShown);
        Assert.Equal(1, levels.currentLevel);
        Assert.Equal(7, w.Settings.GetInt(StoredKeys.CurrentLevel));
        w.FinishLevel();
        w.Next();
        Assert.False(w.Game.ChestManager.PanelShowing, "a gallery level opened the chest screen");

        // Back to the main game: its level, stored and shown, its rounds, an ordinary platform.
        Assert.Equal(7, levels.currentLevel);
        Assert.Equal(7, w.Settings.GetInt(StoredKeys.CurrentLevel));
        Assert.Equal("7", levels.levelNumberText!.Value);
        Assert.False(w.Gallery.gallarySelected);
        Assert.False(levels.gallaryEnabled);
        Assert.Equal(mainRounds, levels.milestoneCount);
        w.RunFor(1f);
        Assert.True(w.Menu.Start.panelOpened);
        var picture = w.Item(1).specialPlatform!.Platform!.prefabVariant[0].Name;
        Assert.NotEqual(picture, w.PlatformName);
        // The item was played, and counts: the gallery button now shows the gallery.
        Assert.True(w.Item(1).played);
        Assert.Equal(1, w.Gallery.playedGallaryCount);
        w.Menu.Menu.OnGallaryButton();
        w.RunFor(0.4f);
        Assert.True(w.ScreenShown);
        Assert.True(w.Gallery.closeButton!.ActiveSelf);

        // The back key closes it, back to the start screen.
        w.Menu.Back();
        w.RunFor(0.4f);
        Assert.False(w.ScreenShown);
        Assert.False(w.Menu.Menu.exitDialog!.IsShowing);

        // The main level goes on from where it was: it ends on its chest, whose close goes on to the next level.
        w.FinishLevel();
        w.Next();
        Assert.True(w.Game.ChestManager.PanelShowing, "the main level's chest did not open");
        w.Game.ChestManager.ClosePanel();
        w.RunFor(1.2f);
        Assert.Equal(8, levels.currentLevel);
    }

    [Fact]
    public void Showing_the_gallery_again_writes_nothing_it_has_written_before()
    {
        var store = GalleryWorld.Progress(levels: 6, played: 3);
        using var w = new GalleryWorld(galleryEdition: true, settings: store).Launch();
        Assert.True(w.ScreenShown);
        Assert.True(w.Settings.Exists(StoredKeys.GallaryGroupUnlocked("Things")));
        int flushes = store.FlushCount;
        for (int i = 0; i < 3; i++)
        {
            w.Gallery.galleryPanel!.GameObject.SetActive(false);
            w.Gallery.OpenPanel(false);
            w.RunFor(0.4f);
        }
        Assert.Equal(flushes, store.FlushCount);
    }

    [Fact]
    public void The_shipped_gallery_has_four_groups_of_picture_items_with_unique_stable_keys_and_pictures_kept_out_of_the_draw()
    {
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        var gallery = assets.ReadDefinition<GalleryDefinition>(GallaryManager.GalleryAsset);
        var scene = assets.ReadDefinition<SceneDefinition>(GameScene.SceneAsset);
        Assert.True(gallery.groups.Count >= 4, $"{gallery.groups.Count} groups");
        var items = gallery.groups.SelectMany(g => g.items).ToList();
        Assert.True(items.Count >= 36, $"{items.Count} items");
        Assert.Equal(0, gallery.groups[0].unlockLevel);
        Assert.True(gallery.groups[0].titleGroup);
        Assert.Single(gallery.groups, g => g.titleGroup);
        // Later groups open later.
        Assert.Equal(gallery.groups.Select(g => g.unlockLevel).Order(), gallery.groups.Select(g => g.unlockLevel));
        // Group names (the stems of their keys) are letters only, so no group's key can be an item's.
        Assert.All(gallery.groups, g => Assert.True(g.name.Length > 0 && g.name.All(char.IsLetter), g.name));
        Assert.Equal(gallery.groups.Count, gallery.groups.Select(g => g.name).Distinct().Count());
        Assert.Equal(gallery.groups.Count, gallery.groups.Select(g => g.id).Distinct().Count());
        Assert.Equal(Enumerable.Range(1, items.Count), items.Select(i => i.id));
        Assert.Equal(items.Count, items.Select(i => i.Platform).Distinct().Count());
        Assert.Contains(items, i => i.withReward);
        Assert.DoesNotContain(items.Take(1), i => i.withReward);
        Assert.Contains(items, i => i.milestoneCount == 3);
        Assert.All(items, i => Assert.InRange(i.milestoneCount, 1, TunedRange.MilestoneCount.Max));
        foreach (var item in items)
        {
            string name = item.Platform["Platforms/".Length..];
            Assert.DoesNotContain(name, scene.allPlatformsNames);
            Assert.DoesNotContain(name, scene.allBonusPlatformsNames);
            Assert.Single(assets.ReadDefinition<PlatformDefinition>(item.Platform).prefabVariant);
            Assert.True(assets.ReadDefinition<ColorPackDefinition>(item.ColorPack).special, $"{item.ward} is not in a special pack");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_played_items_pictures_are_drawn_for_the_galleries_first_showing_not_for_the_start(bool galleryEdition)
    {
        // Items 1 to 7 played (the first group, open from the start, and two of the second, open after five).
        var store = new MemorySettingsStore();
        var played = Enumerable.Range(1, 7).ToHashSet();
        foreach (int id in played) store.SetMark(StoredKeys.GallaryItemPlayed(id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        store.SetInt(StoredKeys.PlayedGallaryCount, played.Count);
        using var w = new GalleryWorld(galleryEdition, store, level: 4);
        var items = w.Gallery.allGallaryGroups.SelectMany(g => g.allGallarys).ToList();
        // The first frame: the gallery awake with its stored state, no picture drawn in the normal edition.
        w.Menu.World.Host.Step(Brimble.Game.Tests.playfield.PlayfieldWorld.Frame);
        Assert.All(items, i => Assert.Equal(played.Contains(i.id), i.played));
        if (!galleryEdition) Assert.All(items, i => Assert.False(i.PictureDrawn, $"item {i.id} drew its picture for the start"));

        w.Launch();
        // The gallery edition opens on its gallery; the normal edition's opens from its button.
        if (!galleryEdition)
        {
            Assert.False(w.ScreenShown);
            Assert.All(items, i => Assert.False(i.PictureDrawn, $"item {i.id} drew its picture before the gallery showed"));
            w.Menu.Click(w.Menu.Start.galleryButton!);
        }
        Assert.True(w.ScreenShown, "the gallery is not up");
        foreach (var item in items)
        {
            bool shown = item.icon!.GameObject.ActiveInHierarchy && item.icon.Sprite is not null;
            Assert.True(played.Contains(item.id) == shown, $"item {item.id}: played {played.Contains(item.id)}, picture shown {shown}");
            if (shown) Assert.Equal(GalleryPicture.Pixels, item.icon.Sprite!.Texture.Width);
        }
    }
}
