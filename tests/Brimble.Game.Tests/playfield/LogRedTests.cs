/*
 * Calls the camera script's LogRed once with a readback in place and once without, and reads the
 * result from the captured log. The log is attached only after the world has started, so startup
 * messages stay out of the checks.
 */
using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game.Tests.playfield;

/// <summary>The paint camera's debugging aid: the red in the main camera's picture, summed into the log.</summary>
[Collection(GameCollection.Name)]
public sealed class LogRedTests
{
    /// <summary>A readback that hands over a fixed picture and notes where the camera drew.</summary>
    private sealed class FixedPicture(ReadbackImage image) : IRenderReadback
    {
        public RenderTexture? DrawnInto { get; private set; }
        public int Reads { get; private set; }

        public bool TryRenderAndRead(Camera camera, out ReadbackImage picture)
        {
            Reads++;
            // Noted during the call, because the camera's target is put back to the screen before
            // the test can look.
            DrawnInto = camera.TargetTexture;
            picture = image;
            return true;
        }
    }

    [Fact]
    public void The_main_camera_is_drawn_into_the_paint_texture_its_red_summed_into_the_log_and_it_goes_back_to_the_screen()
    {
        using var w = new PlayfieldWorld().Start();
        var script = w.Game.PaintCamera.GetComponent<CameraScript>()!;
        // Four pixels with red 255, 0, 51 and 102: 1 + 0 + 0.2 + 0.4.
        var picture = new FixedPicture(new ReadbackImage(2, 2, [255, 9, 9, 0, 255, 255, 51, 0, 0, 102, 7, 7]));
        RenderWorld.Of(w.Scene).Readback = picture;
        using var log = CaptureLogSink.Attach();

        script.LogRed();

        Assert.Equal(1, picture.Reads);
        Assert.Same(w.Game.PaintTexture, picture.DrawnInto);
        Assert.Null(w.Game.MainCamera.TargetTexture);
        // The sum is the only entry that parses as a number; the invariant culture keeps the
        // decimal point the same on machines with other settings.
        var line = Assert.Single(log.Entries, e => double.TryParse(e.Message, System.Globalization.CultureInfo.InvariantCulture, out _));
        // Three bytes make a pixel and each red is divided by 255. Green or blue would sum to
        // about 1.06, so reading the wrong channel fails.
        Assert.Equal(1.6, double.Parse(line.Message, System.Globalization.CultureInfo.InvariantCulture), 6);
    }

    [Fact]
    public void Without_a_readback_the_scene_says_so_and_the_main_camera_stays_on_the_screen()
    {
        using var w = new PlayfieldWorld().Start();
        var script = w.Game.PaintCamera.GetComponent<CameraScript>()!;
        using var log = CaptureLogSink.Attach();

        script.LogRed();
        w.Step();

        Assert.Single(log.Matching("Render readback is unavailable"));
        Assert.Null(w.Game.MainCamera.TargetTexture);
        // No number at all may be logged, not even a zero, since that would read as a picture
        // without red.
        Assert.DoesNotContain(log.Entries, e => double.TryParse(e.Message, System.Globalization.CultureInfo.InvariantCulture, out _));
    }
}
