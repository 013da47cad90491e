/*
 * Checks what a scene answers when asked for a rendered picture without a host to draw it, and how
 * ReadbackImage holds its pixels. Colours are kept as three bytes per pixel, with the four-byte
 * form present only when the image was made from it.
 */
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class RenderReadbackTests
{
    [Fact]
    public void A_scene_has_no_readback_until_its_host_gives_one_and_a_picture_must_fit_its_size()
    {
        var scene = new Scene();
        var world = RenderWorld.Of(scene);
        var camera = new GameObject(scene, "Camera").AddComponent<Camera>();
        using var log = CaptureLogSink.Attach();

        Assert.Same(HeadlessRenderReadback.Instance, world.Readback);
        Assert.False(world.Readback.TryRenderAndRead(camera, out _));
        Assert.Single(log.Matching("Render readback is unavailable"));

        // A 2 by 2 picture needs 12 colour bytes, and a 2 by 1 picture with alpha needs 8.
        Assert.Throws<ArgumentException>(() => new ReadbackImage(2, 2, new byte[11]));
        Assert.Throws<ArgumentException>(() => ReadbackImage.FromRgba(2, 1, new byte[6]));
        var image = new ReadbackImage(2, 1, [10, 20, 30, 40, 50, 60]);
        Assert.Equal(2, image.PixelCount);
        // Pixel 1 starts at byte 3, whose value is 40.
        Assert.Equal(40, image.Red(1));
        Assert.Null(image.Rgba);
        // Read with its alphas, the picture gives its colours alone too.
        var withAlpha = ReadbackImage.FromRgba(2, 1, [10, 20, 30, 0, 40, 50, 60, 255]);
        Assert.Equal(40, withAlpha.Red(1));
        Assert.Equal([10, 20, 30, 40, 50, 60], withAlpha.Rgb);
    }
}
