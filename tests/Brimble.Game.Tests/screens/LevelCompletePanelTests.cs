using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.screens;

/// <summary>The level-complete screen: its opening, its two ways of closing, its lines, and the platform's shine at every round's end.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelCompletePanelTests
{
    private static float DoneAlpha(LevelCompletePanel p) => p.doneImage!.Color.A;

    private static float LineY(LevelCompletePanel p, int i) => p.colorLines[i].Rect.AnchoredPosition.Y;

    /// <summary>Presses and releases the pointer on the middle of the Next button, as a player does.</summary>
    private static void PressNext(LevelRig rig, LevelCompletePanel p)
    {
        var rect = p.nextButton!.GetComponent<RectTransform>()!;
        var canvas = rect.Transform.Root.GetComponent<Canvas>()!;
        var r = rect.CanvasRect();
        var pixel = canvas.CanvasToScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), rig.World.Scene.Input.ScreenSize);
        rig.World.Press(pixel);
        rig.World.Release();
    }

    [Fact]
    public void Each_completion_opens_from_transparent_the_next_button_fading_in_from_1_5_s_and_fully_there_at_2_s()
    {
        using var rig = new LevelRig(level: 2, milestoneCount: 1).Start();
        var panel = rig.Game.LevelCompletePanel;
        var confetti = panel.doneParticle!;
        Assert.False(panel.IsOpen);
        Assert.False(confetti.EmissionEnabled);

        for (int completion = 1; completion <= 2; completion++)
        {
            rig.Levels.milestoneCount = 1;
            rig.Levels.InitLevelBar();
            Assert.True(panel.IsOpen);
            rig.Step();
            Assert.True(DoneAlpha(panel) < 0.1f, $"completion {completion} began at done alpha {DoneAlpha(panel)}");
            Assert.False(panel.NextShown);
            Assert.False(confetti.EmissionEnabled);

            rig.RunFor(0.55f);
            Assert.Equal(1f, DoneAlpha(panel), 3);
            Assert.True(confetti.EmissionEnabled);

            rig.RunFor(0.9f);
            Assert.False(panel.NextShown);
            // The lines have made their first quick drop and are falling on.
            Assert.All(Enumerable.Range(0, panel.colorLines.Count), i => Assert.True(LineY(panel, i) < panel.colorLinesPosY[i] - LevelCompletePanel.FirstDrop));
            rig.RunFor(0.3f);
            Assert.True(panel.NextShown);
            Assert.InRange(panel.nextButton!.Alpha, 0.2f, 0.8f);
            rig.RunFor(0.3f);
            Assert.Equal(1f, panel.nextButton.Alpha, 3);

            PressNext(rig, panel);
            Assert.Equal(2 + completion, rig.Levels.currentLevel);
            // The button fades out with the panel and takes no second press on the way.
            PressNext(rig, panel);
            Assert.Equal(2 + completion, rig.Levels.currentLevel);
            rig.RunFor(2.5f);
            Assert.False(panel.IsOpen);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_close_0_2_s_after_opening_completes_the_opening_then_fades_the_button_while_the_offer_keeps_the_panel_and_the_coins(bool forOffer)
    {
        using var rig = new LevelRig(level: 3, milestoneCount: 1).Start();
        var panel = rig.Game.LevelCompletePanel;
        var coins = rig.Game.GameController;
        rig.Levels.InitLevelBar();
        coins.levelCoin = 4;
        rig.RunFor(0.2f);
        Assert.InRange(DoneAlpha(panel), 0.2f, 0.8f);
        Assert.False(panel.NextShown);

        if (forOffer) panel.ClosePanelForMysterious();
        else panel.ClosePanel();
        // The opening is complete at once: the mark and the button stand whole, the confetti is on.
        Assert.Equal(1f, DoneAlpha(panel), 3);
        Assert.True(panel.NextShown);
        Assert.Equal(1f, panel.nextButton!.Alpha, 3);
        Assert.Equal(forOffer ? 4 : 0, coins.levelCoin);
        Assert.False(panel.nextButton.Interactable);

        rig.RunFor(0.25f);
        Assert.InRange(panel.nextButton.Alpha, 0.1f, 0.6f);
        Assert.Equal(forOffer ? 1f : panel.nextButton.Alpha, DoneAlpha(panel), 2);
        Assert.Equal(forOffer, panel.doneParticle!.EmissionEnabled);
        Assert.True(panel.IsOpen);

        rig.RunFor(0.3f);
        Assert.False(panel.NextShown);
        Assert.Equal(forOffer, panel.IsOpen);
        Assert.Equal(forOffer ? 1f : 0f, DoneAlpha(panel), 3);
        Assert.Equal(forOffer ? 4 : 0, coins.levelCoin);

        // The lines jumped to the end of their fall and are back in their places a second after the close.
        rig.RunFor(0.5f);
        Assert.All(Enumerable.Range(0, panel.colorLines.Count), i => Assert.Equal(panel.colorLinesPosY[i], LineY(panel, i), 1));
    }

    [Fact]
    public void Three_rounds_shine_three_platforms_each_sweep_leaving_its_ground_tinted_with_the_theme_colour()
    {
        using var rig = new LevelRig(level: 3, milestoneCount: 3).Start();
        var shone = new List<Material>();
        for (int round = 1; round <= 3; round++)
        {
            var ground = rig.Platform.platformMaterial!;
            var target = ColorManager.Instance!.currentColorPack!.targetPlatformColor;
            Assert.Equal(Color.Black, ground.GetColor(ShaderProperties.TintColor));
            rig.Levels.InitLevelBar();
            Assert.Equal(round == 3 ? 1 : 0, rig.LevelCompletes);

            rig.RunFor(0.55f);
            Assert.Equal(1f, ground.GetFloat(ShaderProperties.ShineStrength), 3);
            // The sweep takes the default ease, out-quadratic: 0.55 s into its second it is at
            // 1 - 0.45², about four fifths of the way (a linear sweep would be at 0.55).
            Assert.InRange(ground.GetTextureOffset(ShaderProperties.ShineTex).X, -0.83f, -0.77f);
            Assert.Equal(1f, ground.GetTextureOffset(ShaderProperties.ShineTex).Y);
            Assert.NotNull(ground.GetTexture(ShaderProperties.ShineTex));

            rig.RunFor(0.8f);
            Assert.Equal(0f, ground.GetFloat(ShaderProperties.ShineStrength), 3);
            Assert.Equal(new Vector2(-1f, 1f), ground.GetTextureOffset(ShaderProperties.ShineTex));
            Assert.Equal(target, ground.GetColor(ShaderProperties.TintColor));
            shone.Add(ground);
            // The next round's platform arrives.
            rig.RunFor(1.5f);
        }
        Assert.Equal(3, shone.Distinct().Count());
    }
}
