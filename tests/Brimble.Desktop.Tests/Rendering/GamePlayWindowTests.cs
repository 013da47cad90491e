/*
 * Plays the game's own scene in the fixture's window and checks what a drag does to the camera,
 * the balls and the paint texture. CircleDrag is set as the window's PointerDriver and supplies
 * the pointer while RunFrame advances the scene in fixed steps. The order matters: the platform
 * must arrive and the play button be pressed before the drag can be measured against the starting
 * positions.
 */
using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Engine;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.Rendering;

/// <summary>The game's own scene in the window, played by a scripted drag through the window's input path.</summary>
[Collection(WindowCollection.Name)]
public class GamePlayWindowTests(WindowFixture fixture)
{
    private const float Frame = 1f / 60f;

    /// <summary>Holds the pointer down and moves it round a circle about the view's centre.</summary>
    private sealed class CircleDrag(int startFrame, int frames, float radius) : IPointerDriver
    {
        /// <summary>
        /// Counts the calls to TryGetPointer. Inside this class the name hides the outer Frame,
        /// which is a time step in seconds.
        /// </summary>
        public int Frame;

        public bool TryGetPointer(Vector2 viewSize, out Vector2 position, out bool held)
        {
            // Negative until startFrame calls have been made, which is why the uses below clamp
            // it.
            int f = Frame++ - startFrame;
            var centre = viewSize / 2f;
            held = f >= 0 && f < frames;
            // The angle grows by 2.5 radians every 60 calls and stops with the drag: 300 calls end
            // at 12.5, just under two full turns.
            float angle = Math.Clamp(f, 0, frames) / 60f * 2.5f;
            // The radius grows from 0 over the first 30 calls, so the drag starts at the centre
            // without a jump: at f = 15 a radius of 160 is still 80.
            position = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius * MathF.Min(1f, Math.Max(f, 0) / 30f);
            return true;
        }
    }

    [WindowFact]
    public void A_scripted_drag_tilts_the_view_rolls_the_balls_and_leaves_paint_on_the_platform()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = StartGame(w, scene, folder.Path);
            // startFrame matches the 90 frames run before play. With one query a frame, the 310
            // frames that follow cover the 300 of the drag and 10 after its release.
            var drag = new CircleDrag(startFrame: 90, frames: 300, radius: 160f);
            w.PointerDriver = drag;
            try
            {
                for (int i = 0; i < 90; i++) Assert.True(w.RunFrame(scene, Frame));
                Assert.True(game.PlatformController.enableControl, "the platform has not arrived");
                game.MenuManager.OnPlayButton();
                var balls = game.PlatformController.sphereList!;
                // ToArray takes the positions now. A lazy Select would read them after the drag
                // and find no movement.
                var before = balls.Select(b => b.Transform.Position).ToArray();
                var cameraBefore = game.MainCamera.Transform.Position;

                for (int i = 0; i < 200; i++) Assert.True(w.RunFrame(scene, Frame));
                Assert.NotEqual(cameraBefore, game.MainCamera.Transform.Position);
                for (int i = 0; i < 110; i++) Assert.True(w.RunFrame(scene, Frame));

                // Zip pairs the balls by their place in the list, and Max lets a single ball that
                // rolled far enough pass.
                float moved = balls.Zip(before, (b, p) => Vector3.Distance(b.Transform.Position, p)).Max();
                Assert.True(moved > 1f, $"the balls moved only {moved:0.00} units");

                var paint = w.Renderer.ReadPixels(game.PaintTexture);
                int painted = 0;
                for (int y = 0; y < paint.Height; y++)
                    for (int x = 0; x < paint.Width; x++)
                    {
                        var c = paint.GetPixel(x, y);
                        if (c.R + c.G + c.B > 0.3f) painted++;
                    }
                // At least about half a percent of the texture must be painted: 100 by 100 pixels
                // would need more than 50.
                Assert.True(painted > paint.Width * paint.Height / 200, $"only {painted} paint pixels after the drag");

                w.RequestScreenshot(folder.File("played.png"));
                // The request is served by a frame, so one more has to run before the error and
                // the file are looked at.
                Assert.True(w.RunFrame(scene, Frame));
                Assert.Null(w.LastScreenshotError);
                Assert.True(new FileInfo(folder.File("played.png")).Length > 1000);
            }
            finally
            {
                // The window belongs to the fixture and outlives this test, so a driver left in
                // place would go on steering it.
                w.PointerDriver = null;
            }
        });
    }
}
