/*
 * Puts a running game's ColorManager through its requests and checks which pack, background
 * texture, effect and coin colours result. Tests start either from Bare, where no pack is current
 * yet, or from a started level whose first pack is already showing. GetColorPack chooses a pack
 * from a request type, while SetColorPack applies a given pack and texture, which keeps chance out
 * of a test. Most checks turn on remembered state: currentColorPack is what shows now, while
 * lastColorPack, lastBackTexture and lastPackType record the play theme that a LastOne request
 * returns to. Fades and scrolling are read after running the world for a set time.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;
using static Brimble.Game.ColorManager;

namespace Brimble.Game.Tests.playfield;

/// <summary>Which colour theme each request shows, what it remembers, and what the background and coins do.</summary>
[Collection(GameCollection.Name)]
public sealed class ColorManagerTests
{
    /// <summary>A world whose catalogue is empty: no platform is built, so no theme has been asked for yet.</summary>
    private static PlayfieldWorld Bare(int level = 2)
    {
        // A player back on the day of their last card: no daily bonus's pack comes first.
        var w = new PlayfieldWorld(level: level, settings: PlayfieldWorld.DailyBonusGivenToday(), configure: g => g.PlatformController.allPlatformsNames.Clear());
        w.Step();
        return w;
    }

    [Fact]
    public void Asking_for_the_last_pack_before_any_play_pack_changes_nothing()
    {
        using var w = Bare();
        var colors = w.Game.ColorManager;
        var background = colors.BackgroundMaterial!;
        var color = background.Color;
        Assert.Null(colors.currentColorPack);

        colors.GetColorPack(ColorPackType.LastOne);
        // A full second outlasts the half-second background fade, so a fade started by this
        // request would have changed the colour by the checks below.
        w.RunFor(1f);
        Assert.Null(colors.currentColorPack);
        Assert.Null(background.MainTexture);
        Assert.Equal(color, background.Color);

        // A screen's pack is not a play pack: closing the screen still has nothing to go back to.
        colors.GetColorPack(ColorPackType.SkinChestPanel);
        Assert.Same(colors.skinColorPack, colors.currentColorPack);
        colors.GetColorPack(ColorPackType.LastOne);
        Assert.Same(colors.skinColorPack, colors.currentColorPack);
        Assert.Null(colors.lastColorPack);
        // Null is also the type an ordinary play pack leaves behind, so it is the null
        // lastColorPack above that shows nothing has been played.
        Assert.Equal(ColorPackType.Null, colors.lastPackType);
    }

    [Fact]
    public void Level_1_shows_the_start_pack_and_later_levels_a_random_ordinary_pack()
    {
        // The braces dispose the first world before the second is built, so the two games do not
        // overlap.
        using (var first = new PlayfieldWorld(level: 1).Start())
        {
            var colors = first.Game.ColorManager;
            Assert.Same(colors.startColorPack, colors.currentColorPack);
            Assert.Same(colors.startColorPack, colors.lastColorPack);
            // Any texture of the set will do, so the check asks for membership and then follows
            // the chosen one to its light image.
            Assert.Contains(colors.lastBackTexture!, colors.backTextures);
            Assert.Same(colors.lastBackTexture!.textureLight, colors.BackgroundMaterial!.MainTexture);
        }
        using var later = new PlayfieldWorld(level: 7).Start();
        var c = later.Game.ColorManager;
        Assert.Contains(c.currentColorPack!, c.colorPacks);
        Assert.Equal(ColorPackType.Null, c.lastPackType);
    }

    [Fact]
    public void A_bonus_platform_shows_the_bonus_pack_without_texture_and_with_its_effect_and_a_closed_screen_brings_it_back()
    {
        using var w = Bare();
        var colors = w.Game.ColorManager;
        // With the platform's bonus flag still off, this request sets an ordinary play theme,
        // which gives the test a texture to find again after the bonus pack.
        colors.GetColorPack(ColorPackType.Null);
        var playTexture = colors.lastBackTexture;
        w.Platform.bonus = true;

        // The request is the same as before; only the platform's bonus flag has changed, and that
        // flag alone turns the answer into the bonus pack.
        colors.GetColorPack(ColorPackType.Null);

        Assert.Same(colors.bonusColorPack, colors.currentColorPack);
        Assert.Null(colors.BackgroundMaterial!.MainTexture);
        Assert.True(colors.bonusParticle!.ActiveSelf);
        Assert.Equal(ColorPackType.Bonus, colors.lastPackType);
        // The bonus pack clears the material's texture but not the remembered one, so the theme
        // played before it is still on record.
        Assert.Same(playTexture, colors.lastBackTexture);

        colors.GetColorPack(ColorPackType.Chest);
        Assert.False(colors.bonusParticle.ActiveSelf);
        Assert.Same(colors.chestColorPack, colors.currentColorPack);

        // The remembered type is Bonus, so going back must restore the effect and leave the
        // background bare, even though lastBackTexture still holds a texture.
        colors.GetColorPack(ColorPackType.LastOne);
        Assert.Same(colors.bonusColorPack, colors.currentColorPack);
        Assert.True(colors.bonusParticle.ActiveSelf);
        Assert.Null(colors.BackgroundMaterial.MainTexture);
    }

    [Theory]
    [InlineData("ColorPacks/Sorbet", true)]
    [InlineData("ColorPacks/Sky", true)]
    [InlineData("ColorPacks/Ocean", false)]
    [InlineData("ColorPacks/Twilight", false)]
    [InlineData("ColorPacks/SpecialLagoon", true)]
    public void Light_and_special_packs_show_the_light_texture_and_dark_packs_the_dark_one(string packPath, bool light)
    {
        using var w = Bare();
        var colors = w.Game.ColorManager;
        var pack = w.Context.Assets.Load<ColorPack>(packPath);
        var texture = w.Context.Assets.Load<BackTexture>("BackTextures/Stripes");

        colors.SetColorPack(pack, texture, isitSkinChestPanel: false);

        var background = colors.BackgroundMaterial!;
        Assert.Same(light ? texture.textureLight : texture.textureDark, background.MainTexture);
        Assert.Equal(texture.tiling, background.MainTextureScale);
        // Were the two images one object, the check on MainTexture would pass for light and dark
        // packs alike.
        Assert.NotSame(texture.textureLight, texture.textureDark);
    }

    [Fact]
    public void The_skin_panel_keeps_the_background_texture_the_chest_brings_its_own_and_closing_restores_the_play_theme()
    {
        using var w = Bare();
        var colors = w.Game.ColorManager;
        // Ocean is a dark pack, so Rings shows its dark image during play. The skin panel then
        // shows the light image of the same texture, which makes both the switch and the return
        // visible.
        var play = w.Context.Assets.Load<ColorPack>("ColorPacks/Ocean");
        var texture = w.Context.Assets.Load<BackTexture>("BackTextures/Rings");
        colors.SetColorPack(play, texture, false);
        var background = colors.BackgroundMaterial!;

        colors.GetColorPack(ColorPackType.SkinChestPanel);
        Assert.Same(colors.skinColorPack, colors.currentColorPack);
        Assert.Same(texture.textureLight, background.MainTexture);
        Assert.Same(play, colors.lastColorPack);

        colors.GetColorPack(ColorPackType.Chest);
        Assert.Same(colors.chestColorPack, colors.currentColorPack);
        Assert.Same(colors.chestColorPack!.BackTexture!.textureLight, background.MainTexture);
        // The chest's own texture reaches the material only; remembering it would make the return
        // below show the chest's background behind the play pack.
        Assert.Same(texture, colors.lastBackTexture);

        colors.GetColorPack(ColorPackType.LastOne);
        Assert.Same(play, colors.currentColorPack);
        Assert.Same(texture.textureDark, background.MainTexture);
    }

    [Theory]
    [InlineData(ColorPackType.Mysterious)]
    [InlineData(ColorPackType.ForceUnlockSkin)]
    [InlineData(ColorPackType.ForceUnlockLegendarySkin)]
    [InlineData(ColorPackType.Chest)]
    [InlineData(ColorPackType.DailyBonus)]
    [InlineData(ColorPackType.Levels)]
    [InlineData(ColorPackType.SkinChestPanel)]
    public void Screen_packs_never_become_the_last_play_pack(ColorPackType type)
    {
        // A started level has already set a play pack and texture, so there is something a
        // screen's pack could wrongly replace.
        using var w = new PlayfieldWorld(level: 3).Start();
        var colors = w.Game.ColorManager;
        var play = colors.currentColorPack;
        var texture = colors.lastBackTexture;

        colors.GetColorPack(type);

        // The screen's pack must really be showing, or the two checks below would hold merely
        // because the request did nothing.
        Assert.NotSame(play, colors.currentColorPack);
        Assert.Same(play, colors.lastColorPack);
        Assert.Same(texture, colors.lastBackTexture);
    }

    [Fact]
    public void Random_asks_for_nothing()
    {
        using var w = new PlayfieldWorld(level: 3).Start();
        var colors = w.Game.ColorManager;
        var current = colors.currentColorPack;
        colors.GetColorPack(ColorPackType.Random);
        Assert.Same(current, colors.currentColorPack);
    }

    [Fact]
    public void The_background_turns_to_the_pack_colour_in_half_a_second_and_the_coins_take_the_coin_colour()
    {
        using var w = Bare();
        var colors = w.Game.ColorManager;
        var icon = new GameObject(w.Scene, "Coin icon").AddComponent<Text>();
        var getMore = new GameObject(w.Scene, "Get more icon").AddComponent<Text>();
        // Both icons are attached before any pack is set, because the colours are handed out when
        // a pack is applied.
        colors.coinUiColoredPart = icon;
        w.Game.SkinManager.getMoreCoinIconColoredPart = getMore;
        var ordinary = w.Context.Assets.Load<ColorPack>("ColorPacks/Mint");

        colors.SetColorPack(ordinary, null, false);
        // A quarter second is half of the fade, so the colour must still be short of its goal; the
        // next 0.3 brings the total to 0.55, just past the end.
        w.RunFor(0.25f);
        Assert.NotEqual(ordinary.backgroundMaterial.Color, colors.BackgroundMaterial!.Color);
        w.RunFor(0.3f);
        Assert.Equal(ordinary.backgroundMaterial.Color, colors.BackgroundMaterial.Color);
        // An ordinary pack's coins wear its background colour (the 3D coin as its enamel and shadow).
        Assert.Equal(ordinary.backgroundMaterial.Color, icon.Color);
        Assert.Equal(CoinModel.EnamelOf(ordinary.backgroundMaterial.Color), colors.coin3DColoredPartMaterial!.Color);
        Assert.Equal(CoinModel.ShadowOf(ordinary.backgroundMaterial.Color), colors.coin3DShadowMaterial!.Color);
        // The get-more icon does not follow an ordinary pack; it takes the coin colour only once
        // the skin panel's pack is shown below.
        Assert.Equal(Color.White, getMore.Color);

        // No time is run after this request, so the coin colours have to change at once, unlike
        // the background's.
        colors.GetColorPack(ColorPackType.SkinChestPanel);
        var skin = colors.skinColorPack!;
        Assert.Equal(skin.coinColor, icon.Color);
        Assert.Equal(skin.coinColor, getMore.Color);
        Assert.Equal(CoinModel.ShadowOf(skin.coinColor), colors.coin3DShadowMaterial.Color);
        // The skin pack's two colours must differ, or the checks above could not tell its coin
        // colour from its background colour.
        Assert.NotEqual(skin.coinColor, skin.backgroundMaterial.Color);
    }

    [Fact]
    public void The_background_scrolls_for_ever_by_whole_units_and_an_upward_texture_scrolls_only_up_and_down()
    {
        using var w = Bare();
        var colors = w.Game.ColorManager;
        var background = colors.BackgroundMaterial!;
        colors.SetColorPack(w.Context.Assets.Load<ColorPack>("ColorPacks/Sky"), w.Context.Assets.Load<BackTexture>("BackTextures/Dots"), false);

        // The first leg covers one unit in 10 seconds, so a tolerance of 0.05 allows for about
        // half a second of scrolling.
        Near(new Vector2(0f, 0f), background.MainTextureOffset, 0.05f);
        w.RunFor(10f);
        Near(new Vector2(0f, 1f), background.MainTextureOffset, 0.05f);
        w.RunFor(10f);
        Near(new Vector2(1f, 0f), background.MainTextureOffset, 0.05f);
        w.RunFor(25f);
        Assert.True(colors.backAnimSeq.IsPlaying);
        // After 45 seconds in all, the offset is where it was due 5 seconds into the first leg,
        // half way from (0, 0) to (0, 1), so the sequence has begun again.
        Near(new Vector2(0f, 0.5f), background.MainTextureOffset, 0.05f);

        var waves = w.Context.Assets.Load<BackTexture>("BackTextures/Waves");
        Assert.True(waves.moveOnlyUp);
        colors.SetColorPack(w.Context.Assets.Load<ColorPack>("ColorPacks/Sky"), waves, false);
        // The full scroll must be stopped here, or it would go on moving the same offset sideways.
        Assert.False(colors.backAnimSeq.IsActive);
        // The upward scroll carries on from wherever the offset stood, so the distances are
        // measured from here and not from zero.
        var start = background.MainTextureOffset;
        w.RunFor(5f);
        Near(start + new Vector2(0f, -0.5f), background.MainTextureOffset, 0.05f);
        w.RunFor(10f);
        // At the pace of the first 5 seconds a straight run would now be 1.5 below the start; it
        // is again only 0.5 below, with X unchanged.
        Near(start + new Vector2(0f, -0.5f), background.MainTextureOffset, 0.05f);

        // Back to an ordinary texture: the full scroll is built again.
        colors.SetColorPack(w.Context.Assets.Load<ColorPack>("ColorPacks/Sky"), w.Context.Assets.Load<BackTexture>("BackTextures/Rings"), false);
        Assert.True(colors.backAnimSeq.IsPlaying);
        var from = background.MainTextureOffset;
        // The full scroll spends its first 10 seconds on Y alone, so 15 are run to get well into
        // the sideways leg.
        w.RunFor(15f);
        Assert.True(MathF.Abs(background.MainTextureOffset.X - from.X) > 0.2f, "the background no longer scrolls sideways");
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, so errors in X and Y count together.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected about {expected}, got {actual}");
}
