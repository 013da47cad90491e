using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.Rendering;

/// <summary>The level-complete screen of the game's own scene in the window, after a round played by a scripted drag.</summary>
[Collection(WindowCollection.Name)]
public class LevelCompleteWindowTests(WindowFixture fixture)
{

    /// <summary>Holds the pointer down and moves it round a circle about the view's centre.</summary>
    private sealed class CircleDrag(int frames, float radius) : IPointerDriver
    {
        private int frame;

        public bool TryGetPointer(Vector2 viewSize, out Vector2 position, out bool held)
        {
            int f = frame++;
            held = f < frames;
            float angle = Math.Min(f, frames) / 60f * 2.5f;
            position = viewSize / 2f + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius * MathF.Min(1f, f / 30f);
            return true;
        }
    }

    /// <summary>The mean brightness of the view inside a rectangle of pixels (origin top left).</summary>
    private static float Brightness(Engine.Rendering.Texture2D view, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = view.GetPixel(x, view.Height - 1 - y);
                sum += (c.R + c.G + c.B) / 3f;
                n++;
            }
        return (float)(sum / n);
    }

    [WindowFact]
    public void A_completed_level_slides_the_sticker_out_shines_its_platform_and_shows_the_done_badge_the_level_bar_and_the_next_button()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = StartGame(w, scene, folder.Path);
            for (int i = 0; i < 90; i++) Assert.True(w.RunFrame(scene, Frame));
            Assert.True(game.PlatformController.enableControl, "the platform has not arrived");
            game.MenuManager.OnPlayButton();
            for (int i = 0; i < 40; i++) Assert.True(w.RunFrame(scene, Frame));
            w.PointerDriver = new CircleDrag(frames: 420, radius: 170f);
            try
            {
                for (int i = 0; i < 450; i++) Assert.True(w.RunFrame(scene, Frame));
            }
            finally
            {
                w.PointerDriver = null;
            }

            // The longest sticker slides in over the play screen.
            var sticker = game.MenuManager.sticker!;
            sticker.ShowSticker(Sticker.StickerType.mysterious);
            for (int i = 0; i < 40; i++) Assert.True(w.RunFrame(scene, Frame));
            var before = Capture(w, scene, Shot("level-played.png"));
            Assert.True(VisibleShare(before, sticker.background!.Rect, sticker.background.Color, 0.05f) > 0.4f, "the sticker is not drawn");
            // The last round of the level ends.
            game.LevelManager.milestoneCount = 1;
            game.LevelManager.InitLevelBar();
            var material = game.PlatformController.platformMaterial!;
            // Mid-sweep: the sweep eases out, so a quarter of a second in the band is halfway over the ground.
            for (int i = 0; i < 16; i++) Assert.True(w.RunFrame(scene, Frame));
            var shining = Capture(w, scene, Shot("level-shine.png"));
            float strength = material.GetFloat(ShaderProperties.ShineStrength);
            Assert.True(strength > 0.9f);
            Assert.NotNull(material.GetTexture(ShaderProperties.ShineTex));
            // The same moment without the band of light: the paint flowing over the rest of the ground changes
            // the platform's brightness too, so only this pair tells what the shine itself adds.
            game.LevelCompletePanel.ShineSweep.Pause();
            material.SetFloat(ShaderProperties.ShineStrength, 0f);
            var unlit = Still(w, scene, null);
            material.SetFloat(ShaderProperties.ShineStrength, strength);
            game.LevelCompletePanel.ShineSweep.Play();

            for (int i = 0; i < 112; i++) Assert.True(w.RunFrame(scene, Frame));
            var complete = Capture(w, scene, Shot("level-complete.png"));
            var panel = game.LevelCompletePanel;
            Assert.True(panel.NextShown);
            Assert.False(sticker.GameObject.ActiveSelf);
            Assert.True(VisibleShare(complete, panel.nextButton!.GetComponent<RectTransform>()!, LevelBarsBuilder.Go) > 0.5f, "the Next button is not drawn");
            Assert.True(VisibleShare(complete, panel.doneImage!.Rect, LevelBarsBuilder.Go) > 0.25f, "the done badge is not drawn");
            Assert.True(VisibleShare(complete, game.LevelBar._rectTransform!, Color.White, 0.06f) > 0.4f, "the level bar is not drawn");

            // Mid-sweep the band of light brightens the platform; at the end only the tint is left.
            int cx = before.Width / 2, cy = before.Height / 2;
            int r = (int)(before.Width * 0.3f);
            float dark = Brightness(unlit, cx - r, cy - r, cx + r, cy + r);
            float shine = Brightness(shining, cx - r, cy - r, cx + r, cy + r);
            Assert.True(shine > dark + 0.02f, $"the shine did not light the platform ({dark:0.000} without it, {shine:0.000} mid-sweep)");
            Assert.Equal(0f, material.GetFloat(ShaderProperties.ShineStrength), 3);
        });
    }
}
