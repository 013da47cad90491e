/*
 * Plays the skin panel in a running scene through the button handlers, menu clicks, pointer taps
 * and the back key. Opening and paging are animated, so the tests run the scene for a while before
 * they read positions or active flags. Two values need keeping apart: openedGroup is the page on
 * show, while skinGroupID is an index into allSkinGroups that a search for something to buy can
 * also move. Several tests store unlocked skins before the launch to fix what is owned.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game.Tests.skins;

/// <summary>The skin panel over the start screen, played through the scene: opening and closing, the back key, paging with arrows and dots, taps, and the legendary page removed remotely.</summary>
[Collection(GameCollection.Name)]
public sealed class SkinPanelTests
{
    [Fact]
    public void Opening_pushes_the_platform_back_shows_the_worn_skins_page_and_closing_brings_everything_back()
    {
        using var w = new SkinWorld().Launch();
        var skins = w.Skins;
        var legendary = w.Skin(41);
        // Skin 41 is on the legendary page, so opening there shows that the panel follows the worn
        // skin and does not simply start at the first page.
        legendary.SelectSkin();

        w.OpenPanel();
        Assert.True(skins.skinPanelOpened);
        Assert.Same(legendary.Group, skins.openedGroup);
        // Platform and panel change places: the platform moves back to PlatformAwayDepth while the
        // panel's 3D part comes to depth 0. Closing must bring the platform to 0 again and give
        // back its control.
        Assert.Equal(SkinManager.PlatformAwayDepth, w.Game.PlatformController.Transform.Position.Z, 2);
        Assert.Equal(0f, skins.skinPanel3D!.Position.Z, 2);
        Assert.False(w.Game.PlatformController.enableControl);
        Assert.False(w.Game.MenuManager.playButton!.ActiveSelf);
        Assert.True(skins.raycast);
        Assert.Equal(SkinManager.StartPanelOpenSize, skins.startPanel!.SizeDelta);
        Assert.True(w.Game.ColorManager.currentColorPack!.skin);

        w.Menu.Back();
        Assert.False(skins.skinPanelOpened);
        // A second back during the fade does not open it again.
        w.Menu.Back();
        Assert.False(skins.skinPanelOpened);
        w.RunFor(0.6f);
        Assert.False(skins.skinPanel!.GameObject.ActiveSelf);
        Assert.False(skins.skinPanel3D.GameObject.ActiveSelf);
        Assert.Equal(0f, w.Game.PlatformController.Transform.Position.Z, 2);
        Assert.True(w.Game.PlatformController.enableControl);
        Assert.True(w.Game.MenuManager.playButton.ActiveSelf);
        Assert.False(w.Game.ColorManager.currentColorPack!.skin);
        // The two back presses must both be used up by the panel; one that got through would have
        // opened the exit dialog.
        Assert.False(w.Game.MenuManager.exitDialog!.IsShowing, "the back key went past the panel");
    }

    [Fact]
    public void The_arrows_page_through_every_group_the_dots_mark_the_page_and_the_buttons_follow_its_kind()
    {
        using var w = new SkinWorld().Launch();
        var skins = w.Skins;
        w.OpenPanel();
        int pages = skins.allSkinGroups.Count;
        Assert.Equal(pages, skins.allPages.Count);

        for (int page = 0; page < pages; page++)
        {
            w.ShowPage(page);
            Assert.Same(skins.allSkinGroups[page], skins.openedGroup);
            // The arrows stop at the ends and do not wrap: the first page has no previous arrow
            // and the last has no next one.
            Assert.Equal(page > 0, skins.previewsArrow!.ActiveSelf);
            Assert.Equal(page < pages - 1, skins.nextArrow!.ActiveSelf);
            Assert.Equal(SkinManager.CurrentPageDotScale, skins.allPages[page].Transform.LocalScale.X, 3);
            // The page left behind must be switched off once the slide is over, so one group alone
            // stays active.
            Assert.Single(skins.allSkinGroups, g => g.GameObject.ActiveSelf);
            var kind = skins.openedGroup!.Kind;
            Assert.Equal(kind == SkinManager.SkinGroupType.common, skins.buttonsLayout!.ActiveSelf);
            Assert.Equal(kind == SkinManager.SkinGroupType.rare, skins.unlockWithGift!.ActiveSelf);
            Assert.Equal(kind == SkinManager.SkinGroupType.legendary, skins.legendaryNotice!.ActiveSelf);
            Assert.Equal(Sticker.Label(kind switch
            {
                SkinManager.SkinGroupType.legendary => Sticker.StickerType.legendary,
                SkinManager.SkinGroupType.rare => Sticker.StickerType.rare,
                _ => Sticker.StickerType.common,
            }), w.Game.MenuManager.sticker!.text!.Value);
        }
    }

    [Fact]
    public void Paging_counts_from_the_page_shown_after_a_purchase_points_the_catalogue_elsewhere()
    {
        // With 10 to 17 owned, 18 is the one skin left to buy on the second page, which makes the
        // random purchase predictable.
        var store = SkinWorld.StoredUnlocked([10, 11, 12, 13, 14, 15, 16, 17]);
        using var w = new SkinWorld(store).Launch();
        w.GiveCoins(2000);
        w.OpenPanel();
        w.ShowPage(1);

        w.Skins.UnlockRandomSkin();
        Assert.True(w.Skin(18).unlocked);
        Assert.Equal(0, w.Skins.skinGroupID); // the first page with a skin to buy
        w.Skins.OnOkButton();
        // The page on show is index 1 while skinGroupID is now 0. Next must count from the page on
        // show and reach 2; counting from skinGroupID would give 1, the page already in view.
        w.Skins.Next();
        w.RunFor(0.3f);
        Assert.Same(w.Page(2), w.Skins.openedGroup);
    }

    [Fact]
    public void A_tap_on_an_owned_skin_wears_it_on_the_balls_and_a_tap_on_a_control_never_picks_the_skin_behind_it()
    {
        var store = SkinWorld.StoredUnlocked([3]);
        using var w = new SkinWorld(store).Launch();
        w.OpenPanel();
        var owned = w.Skin(3);

        w.Tap(w.PixelOf(owned));
        Assert.Same(owned, w.Skins.selectedSkin);
        // The balls must carry the very mesh object of the skin's model, not an equal copy.
        Assert.All(w.Game.PlatformController.sphereList!, b => Assert.Same(owned.skinObject!.GetComponent<SkinModel>()!.ball, b._ballMeshFilter!.Mesh));
        w.RunFor(0.6f);
        Assert.Equal(Skin.SelectedDepth, owned.Transform.LocalPosition.Z, 2);
        Assert.True(owned.skinCircle!.GameObject.ActiveSelf);
        Assert.True(owned.circleAnim!.Enabled);

        // The previous arrow sits over the page's left column: pressing it shows the page before and picks nothing.
        w.ShowPage(1);
        var arrow = w.Skins.previewsArrow!.GetComponent<RectTransform>()!;
        var pixel = w.Menu.Pixel(arrow);
        var behind = w.Skin(10);
        var ray = w.Skins.camera!.ScreenPointToRay(pixel);
        // Moves skin 10 onto the camera ray through the arrow's pixel, so that button and skin
        // overlap on screen.
        behind.Transform.Position = ray.Origin + Vector3.Normalize(ray.Direction) * 39f;
        w.Step();
        // Confirms the overlap: asked directly, Pick finds the skin at this pixel. Otherwise the
        // check after the click would say nothing about a skin behind a control.
        Assert.Same(behind, w.Skins.Pick(pixel));
        w.Menu.Click(arrow);
        Assert.Same(owned, w.Skins.selectedSkin);
        w.RunFor(0.3f);
        Assert.Same(w.Page(0), w.Skins.openedGroup);
    }

    [Fact]
    public void The_legendary_page_removed_remotely_takes_its_dot_and_the_arrows_follow_even_while_one_of_its_skins_is_worn()
    {
        using var w = new SkinWorld().Launch();
        var skins = w.Skins;
        // Wearing skin 45 makes the panel open on the legendary page, so the page is removed while
        // it is on show.
        w.Skin(45).SelectSkin();
        w.OpenPanel();
        int pages = skins.allSkinGroups.Count;
        Assert.True(skins.openedGroup!.legendarySkinsGroup);

        skins.DisableLegendarySkins();
        w.RunFor(0.3f);

        Assert.Equal(pages - 1, skins.allSkinGroups.Count);
        // The list of dots may still hold destroyed ones, so only those alive are counted.
        Assert.Equal(pages - 1, skins.allPages.Count(p => p.Alive()));
        Assert.DoesNotContain(skins.allSkinGroups, g => g.legendarySkinsGroup);
        // The index must be brought back into the shortened list: with five pages, index 4 would
        // be out of range once four are left.
        Assert.InRange(skins.skinGroupID, 0, skins.allSkinGroups.Count - 1);
        Assert.Same(skins.allSkinGroups[skins.skinGroupID], skins.openedGroup);
        Assert.False(skins.nextArrow!.ActiveSelf, "the last page left still offers a next one");
        // The skin itself stays in allSkins although its page is gone, because it is still being
        // worn.
        Assert.Contains(skins.allSkins, s => s.ID == 45);

        // Reopening looks for the worn skin's page, which no longer exists, and must settle on one
        // that does.
        w.Menu.Back();
        w.RunFor(0.6f);
        w.OpenPanel();
        Assert.InRange(skins.skinGroupID, 0, skins.allSkinGroups.Count - 1);
        Assert.False(skins.openedGroup!.legendarySkinsGroup);
    }

    [Fact]
    public void The_skin_button_shows_its_dot_when_the_wallet_can_pay_for_a_skin_to_buy()
    {
        using var w = new SkinWorld().Launch();
        var dot = w.Skins.skinButtonNotification!;
        Assert.False(dot.ActiveSelf);
        // Gives exactly the price, the smallest sum that must count as enough.
        w.GiveCoins(w.Skins.price);
        Assert.True(w.Skins.CheckBuyable());
        Assert.True(dot.ActiveSelf);
        Assert.Equal(0, w.Skins.skinGroupID);
    }

    [Fact]
    public void The_random_button_is_pressable_only_while_the_price_can_be_paid_and_otherwise_flashes_the_get_coin_button()
    {
        using var w = new SkinWorld().Launch();
        w.OpenPanel();
        var random = w.Skins.randomButton!.GetComponent<RectTransform>()!;
        Assert.False(w.Skins.randomButton.GetComponent<Button>()!.IsInteractable());
        Assert.True(w.Skins.getMoreButtonAnimator!.Enabled);
        w.Menu.Click(random);
        // The expression is null when the OK button is missing or inactive, so this passes only if
        // the click bought nothing.
        Assert.Null(w.Skins.okButton is { ActiveSelf: true } ? w.Skins.okButton : null);
        Assert.True(w.Scene.Tweens.IsTweening(w.Skins.getMoreButton!.Transform), "the inactive random button does not flash the get-coin button");

        w.GiveCoins(w.Skins.price);
        // Brings the buttons up to date with the new wallet before they are read.
        w.Skins.CheckPrice();
        Assert.True(w.Skins.randomButton.GetComponent<Button>()!.IsInteractable());
        Assert.False(w.Skins.getMoreButtonAnimator.Enabled);
        w.Menu.Click(random);
        w.RunFor(1.8f);
        Assert.True(w.Skins.okButton!.ActiveSelf);
        // The default skin and the one just bought, both on the first page.
        Assert.Equal(2, w.Skins.allSkins.Count(s => s.unlocked && !s.legendarySkin && s.Group == w.Page(0)));
    }
}
