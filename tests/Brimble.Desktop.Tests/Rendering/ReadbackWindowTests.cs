using Brimble.Desktop.Rendering;
using Brimble.Engine.Rendering;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.Rendering;

/// <summary>The window draws one camera on demand into a texture and hands the picture back.</summary>
[Collection(WindowCollection.Name)]
public class ReadbackWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void The_main_camera_is_drawn_into_a_texture_and_read_back_mid_game()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            // Past the daily bonus a fresh profile opens on: behind it the platform is away, out of sight.
            var game = StartGame(w, scene, folder.Path);
            var readback = new WindowRenderReadback(w, scene);
            for (int i = 0; i < 90; i++) Assert.True(w.RunFrame(scene, 1f / 60f));

            var target = new RenderTexture(96, 160, name: "Readback");
            game.MainCamera.TargetTexture = target;
            Assert.True(readback.TryRenderAndRead(game.MainCamera, out var image));
            game.MainCamera.TargetTexture = null;

            Assert.Equal((96, 160), (image.Width, image.Height));
            // The platform stands out from the background: the picture is not one flat colour.
            var distinct = new HashSet<int>();
            for (int p = 0; p < image.PixelCount; p++)
                distinct.Add(image.Rgb[p * 3] << 16 | image.Rgb[p * 3 + 1] << 8 | image.Rgb[p * 3 + 2]);
            Assert.True(distinct.Count > 20, $"only {distinct.Count} colours in the picture");
            // The main camera clears to an opaque colour: its picture is opaque but where
            // see-through things (a shadow, a sparkle) blend their own alpha in.
            Assert.NotNull(image.Rgba);
            int opaque = 0;
            for (int p = 0; p < image.PixelCount; p++) if (image.Rgba[p * 4 + 3] == 255) opaque++;
            Assert.True(opaque > image.PixelCount * 0.95f, $"the picture read back is see-through ({opaque} of {image.PixelCount} pixels opaque)");

            // The frame after the readback still draws to the screen.
            Assert.True(w.RunFrame(scene, 1f / 60f));

            var noTarget = new WindowRenderReadback(w, scene);
            Assert.False(noTarget.TryRenderAndRead(game.MainCamera, out _));
        });
    }
}
