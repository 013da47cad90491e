/*
 * Checks timed visual effects by stepping simulated time and reading positions, colours and active
 * flags. The sticker tests and the button test run in a started playfield world and reach the
 * sticker and the pressed tint through its menu manager, while the lights need only a bare scene
 * with a headless host. What a call does at once is asserted before any time runs, and what it
 * animates is asserted after a wait, so the order of calls and waits is part of each test.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.screens;

/// <summary>The sticker banner of the game's scene, the festive lights, and the pressed tint of a 3D button.</summary>
[Collection(GameCollection.Name)]
public sealed class StickerAndUiEffectsTests
{
    /// <summary>
    /// Horizontal place of the banner: 0 when fully shown, negative while it is hidden or sliding.
    /// </summary>
    private static float X(Sticker s) => s.background!.Rect.AnchoredPosition.X;

    [Fact]
    public void A_sticker_shown_while_another_is_up_jumps_back_to_the_hidden_place_with_its_new_label_and_colour_and_slides_in_again()
    {
        using var world = new PlayfieldWorld().Start();
        var sticker = world.Game.MenuManager.sticker!;
        var colors = world.Game.ColorManager;
        Assert.False(sticker.GameObject.ActiveSelf);
        // Hidden means one full sticker width to the left of the shown place, at the same height,
        // so only X changes in a slide.
        Assert.Equal(new Vector2(-LevelCompleteBuilder.StickerSize.X, -LevelCompleteBuilder.StickerTop), sticker.stickerHidePos);

        sticker.ShowSticker(Sticker.StickerType.rare);
        Assert.True(sticker.GameObject.ActiveSelf);
        // No time has passed since ShowSticker, so the start position, label and colour must be
        // set by the call itself and not by the first frame of the slide.
        Assert.Equal(sticker.stickerHidePos, sticker.background!.Rect.AnchoredPosition);
        Assert.Equal("RARE", sticker.text!.Value);
        Assert.Equal(colors.currentColorPack!.backgroundMaterial.Color, sticker.background.Color);
        world.RunFor(0.55f);
        Assert.Equal(0f, X(sticker));

        // Another level's colours, and another sticker over the first.
        var other = colors.colorPacks.First(p => p.backgroundMaterial.Color != colors.currentColorPack.backgroundMaterial.Color);
        // The pack has a different background colour from the old one; otherwise the colour check
        // below would pass even if the second show kept the first colour.
        colors.currentColorPack = other;
        sticker.ShowSticker(Sticker.StickerType.dailyBonus);
        Assert.Equal(sticker.stickerHidePos.X, X(sticker));
        Assert.Equal("DAILY BONUS", sticker.text.Value);
        Assert.Equal(other.backgroundMaterial.Color, sticker.background.Color);
        world.RunFor(0.25f);
        // At 0.25 s the banner must be at least 1 unit away from both ends, which rules out a jump
        // straight to either place.
        Assert.InRange(X(sticker), sticker.stickerHidePos.X + 1f, -1f);
        world.RunFor(0.3f);
        Assert.Equal(0f, X(sticker));

        // The settings panel whitens it in place, and its closing brings the colour back.
        sticker.HideSticker(true);
        world.RunFor(0.35f);
        Assert.Equal(Color.White, sticker.background.Color);
        // X is still 0 here: passing true changes the colour only and does not slide the banner
        // away.
        Assert.Equal(0f, X(sticker));
        sticker.HideSticker(false);
        world.RunFor(0.35f);
        Assert.Equal(other.backgroundMaterial.Color, sticker.background.Color);
    }

    [Fact]
    public void A_close_followed_at_once_by_a_show_slides_in_from_the_hidden_place_and_stays_up_keeping_its_label_for_nothing()
    {
        using var world = new PlayfieldWorld().Start();
        var sticker = world.Game.MenuManager.sticker!;
        sticker.ShowSticker(Sticker.StickerType.bonus);
        world.RunFor(0.6f);

        sticker.CloseSticker();
        world.RunFor(0.2f);
        // Comes 0.2 s into the slide out, so the show has to stop the pending close. If that ran
        // on, its end would deactivate the sticker within the 0.6 s waited below.
        sticker.ShowSticker(Sticker.StickerType.nothing);
        Assert.True(sticker.GameObject.ActiveSelf);
        Assert.Equal(sticker.stickerHidePos.X, X(sticker));
        Assert.Equal("BONUS", sticker.text!.Value);
        world.RunFor(0.6f);
        Assert.True(sticker.GameObject.ActiveSelf);
        Assert.Equal(0f, X(sticker));

        sticker.CloseSticker();
        // At 0.25 s the slide out is under way and the object must stay active to be seen; at 0.55
        // s it is over, and the banner is inactive at its hidden place.
        world.RunFor(0.25f);
        Assert.True(sticker.GameObject.ActiveSelf);
        world.RunFor(0.3f);
        Assert.False(sticker.GameObject.ActiveSelf);
        Assert.Equal(sticker.stickerHidePos.X, X(sticker));
    }

    [Fact]
    public void A_level_end_slides_the_sticker_out()
    {
        using var world = new PlayfieldWorld().Start();
        var sticker = world.Game.MenuManager.sticker!;
        sticker.ShowSticker(Sticker.StickerType.levels);
        world.RunFor(0.6f);
        // One milestone makes InitLevelBar end the level, so the sticker is closed by the level's
        // end and not by a direct CloseSticker.
        world.Game.LevelManager.milestoneCount = 1;
        world.Game.LevelManager.InitLevelBar();
        world.RunFor(0.6f);
        Assert.False(sticker.GameObject.ActiveSelf);
        Assert.True(world.Game.LevelCompletePanel.IsOpen);
    }

    [Fact]
    public void Five_lights_blink_0_2_4_green_and_1_3_red_then_the_other_way_round_half_a_second_later()
    {
        using var scene = new Scene("Lights");
        var host = new HeadlessHost(scene);
        var row = new GameObject(scene, "Lights");
        row.AddComponent<RectTransform>();
        // The lights exist before XmasAnim is added, and nothing here assigns them: the component
        // finds the five itself among the row's children.
        for (int i = 0; i < 5; i++) new GameObject(scene, "Light " + i, row.Transform).AddComponent<Image>();
        var anim = row.AddComponent<XmasAnim>();
        // Samples fall at 0.3, 0.8 and 1.3 s, half a second apart, so each one sees the opposite
        // pattern from the one before.
        host.RunFor(0.3f);
        Assert.Equal(5, anim.lights.Length);
        // Compares the summed difference of red, green and blue and ignores alpha; a light caught
        // in mid-change matches neither colour and is reported as "between".
        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.01f;
        string Colors() => string.Join(" ", anim.lights.Select(l => Near(l.Color, XmasAnim.Green) ? "green" : Near(l.Color, XmasAnim.Red) ? "red" : "between"));
        Assert.Equal("green red green red green", Colors());
        host.RunFor(0.5f);
        Assert.Equal("red green red green red", Colors());
        host.RunFor(0.5f);
        Assert.Equal("green red green red green", Colors());
    }

    [Fact]
    public void A_3d_button_pressed_through_its_collider_takes_the_pressed_tint_and_goes_to_black_on_release()
    {
        using var world = new PlayfieldWorld().Start();
        var scene = world.Scene;
        var menu = world.Game.MenuManager;
        // Turns pointer presses into hits on colliders, which is how this button is reached, as it
        // stands in the world and not on a canvas.
        new GameObject(scene, "Physics Pointer").AddComponent<PhysicsPointerInput>();
        // A button standing above the platform, in front of the camera.
        var buttonObject = new GameObject(scene, "3D Button");
        buttonObject.Transform.Position = new Vector3(0f, 6f, -3f);
        buttonObject.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 3f);
        var face = new GameObject(scene, "Face", buttonObject.Transform).AddComponent<Image>();
        var label = new GameObject(scene, "Label", buttonObject.Transform).AddComponent<Text>();
        face.Color = label.Color = Color.Black;
        var button = buttonObject.AddComponent<UIButton>();
        // The button tints what is in its images and texts lists, so both parts are registered by
        // hand.
        button.images.Add(face);
        button.texts.Add(label);
        // The pixel is projected from the button's own position, so the press still lands on it if
        // the camera or the button is moved within view.
        var p = world.Game.MainCamera.WorldToScreenPoint(buttonObject.Transform.Position);
        var pixel = new Vector2(p.X, p.Y);

        world.Press(pixel);
        world.HoldAt(pixel);
        world.RunFor(0.1f);
        // At 0.1 s the tint only has to have begun; the exact pressed colour is required at 0.25
        // s.
        Assert.NotEqual(Color.Black, face.Color);
        world.RunFor(0.15f);
        Assert.Equal(menu.selectedButtonColor, face.Color);
        Assert.Equal(menu.selectedButtonColor, label.Color);

        world.Release();
        world.RunFor(0.25f);
        Assert.Equal(Color.Black, face.Color);
        Assert.Equal(Color.Black, label.Color);
    }
}
