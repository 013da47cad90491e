using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Engine;
using Brimble.Game;
using LegendarySkinType = Brimble.Game.SphereController.LegendarySkinType;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.Rendering;

/// <summary>
/// The painted percent against the paint itself: the game's own scene played by the bot in the
/// window, the paint texture read back and measured over the platform's ground.
/// </summary>
[Collection(WindowCollection.Name)]
public class PaintedShareWindowTests(WindowFixture fixture)
{
    /// <summary>How far, in points, the painted share seen may be from the percent shown.</summary>
    private const float Tolerance = 6f;

    /// <summary>A frame of a slow machine, in seconds.</summary>
    private const float SlowFrame = 0.25f;

    /// <summary>Paint texels sampled along each side of the ground mask.</summary>
    private const int Samples = 128;

    /// <summary>Holds the pointer still in the middle of the view: the round's first touch, tilting nothing.</summary>
    private sealed class Hold : IPointerDriver
    {
        public bool TryGetPointer(Vector2 viewSize, out Vector2 position, out bool held)
        {
            position = viewSize / 2f;
            held = true;
            return true;
        }
    }

    [WindowFact]
    public void The_percent_shown_is_the_share_seen_painted_all_through_a_round_and_a_finished_round_is_painted_all_over()
    {
        // A light pack played to 100 by the bot; a dark one played to 90 and ended by the
        // auto-fill; and the light one again with a legendary skin on, whose motifs paint over
        // the plain paint.
        foreach (var (packName, playTo, wear) in new[] { ("Start", 101f, LegendarySkinType.None), ("Twilight", 90f, LegendarySkinType.None), ("Start", 90f, LegendarySkinType.Heart) })
        {
            using var folder = new TempDirectory();
            fixture.Run(w =>
            {
                Rng.Seed(7);
                using var scene = new Engine.Scene("Brimble");
                // The first level's platform comes in the start pack; the dark one takes its place.
                var game = StartGame(w, scene, folder.Path, configure: g =>
                {
                    var colors = g.ColorManager;
                    colors.startColorPack = colors.colorPacks.Append(colors.startColorPack!).First(p => p.name.EndsWith("/" + packName, StringComparison.Ordinal));
                });
                Run(w, scene, 90);
                if (wear != LegendarySkinType.None)
                {
                    game.SkinManager.allSkins.First(skin => skin.type == wear).Select(false);
                    Run(w, scene, 2);
                    Assert.True(game.PlatformController.sphereList!.All(b => b.EffectObject(wear)!.ActiveInHierarchy), $"the balls do not wear the {wear} skin");
                }
                string label = wear == LegendarySkinType.None ? packName : $"{packName}-{wear}";
                var levels = game.LevelManager;
                Assert.True(levels.maxCheckPointCount > 100, "no checkpoints were laid");
                var ground = GroundMask(game, scene);

                game.MenuManager.OnPlayButton();
                Run(w, scene, 40);
                Assert.Equal(0, levels.checkPointCount);
                try
                {
                    // The first touch: the resting balls' places are painted and taken together.
                    w.PointerDriver = new Hold();
                    Run(w, scene, 4);
                    Assert.True(levels.checkPointCount > 0, "the first touch took nothing under the resting balls");
                    Compare(w, game, ground, $"{label}, first touch");

                    w.PointerDriver = new GameBot(scene);
                    float next = 20f;
                    for (int f = 0; f < 60 * 120 && !levels.levelComplete && levels.percent < playTo; f++)
                    {
                        // From 40 to 60 % as on a slow machine: four frames a second, fifteen physics steps in each.
                        Assert.True(w.RunFrame(scene, levels.percent is >= 40f and < 60f ? SlowFrame : Frame));
                        if (levels.percent < next) continue;
                        Compare(w, game, ground, $"{label}, {levels.percent} %");
                        if (next == 60f) Capture(w, scene, Shot($"painted-share-{label}-60.png"));
                        next += 20f;
                    }
                    w.PointerDriver = null;
                    if (!levels.levelComplete)
                    {
                        // The last checkpoints but one in a hundred, taken without paint: the auto-fill ends the round.
                        Assert.True(levels.percent >= playTo, $"the bot got only to {levels.percent} %");
                        foreach (var point in levels.checkPointsList!.ToList())
                            if (point.ActiveSelf && levels.percent < LevelManager.AutoFillPercent) levels.CheckPointTrigger(point);
                        for (int f = 0; f < 60 * (levels.autofillTimer + 1f) && !levels.levelComplete; f++) Assert.True(w.RunFrame(scene, Frame));
                        Assert.True(levels.levelComplete, "the auto-fill did not end the round");
                    }
                    Assert.True(levels.levelComplete, $"the bot did not finish the round ({levels.percent} %)");
                    Assert.Equal(100f, levels.percent);
                    float atEnd = Painted(w, game, ground);

                    // The paint flows into whatever was left unpainted.
                    Run(w, scene, (int)(PaintFill.FillSeconds * 30f));
                    Capture(w, scene, Shot($"painted-share-{label}-filling.png"));
                    Run(w, scene, (int)(PaintFill.FillSeconds * 30f) + 6);
                    float filled = Painted(w, game, ground);
                    Capture(w, scene, Shot($"painted-share-{label}-done.png"));
                    Assert.True(filled >= 0.995f, $"{label}: the finished round is painted over only {filled:P1} of its ground (at its end {atEnd:P1})");
                }
                finally
                {
                    w.PointerDriver = null;
                    Rng.Seed(Random.Shared.Next()); // the later tests draw afresh
                }
            });
        }
    }

    /// <summary>The painted share against the percent shown, and every checkpoint taken under paint.</summary>
    private static void Compare(GameWindow w, GameScene game, bool[] ground, string when)
    {
        var levels = game.LevelManager;
        var paint = w.Renderer.ReadPixels(game.PaintTexture);
        float painted = Share(paint, ground) * 100f;
        Assert.True(MathF.Abs(painted - levels.percent) <= Tolerance, $"{when}: {painted:0.0} % of the ground is painted on {game.PlatformController.currentPlatform?.GameObject.Name}");
        int taken = 0, bare = 0;
        foreach (var point in levels.checkPointsList!)
        {
            if (point.ActiveSelf) continue;
            taken++;
            var v = game.PaintCamera.WorldToViewportPoint(point.Transform.Position);
            if (!IsPainted(paint.GetPixel(Math.Clamp((int)(v.X * paint.Width), 0, paint.Width - 1), Math.Clamp((int)(v.Y * paint.Height), 0, paint.Height - 1)))) bare++;
        }
        Assert.True(bare <= taken / 100, $"{when}: {bare} of the {taken} checkpoints taken lie under no paint");
    }

    private static float Painted(GameWindow w, GameScene game, bool[] ground) => Share(w.Renderer.ReadPixels(game.PaintTexture), ground);

    /// <summary>Which sampled texels of the paint texture lie over the ground: the paint camera's ray there meets the ground first (or a ball resting on it).</summary>
    private static bool[] GroundMask(GameScene game, Engine.Scene scene)
    {
        var mask = new bool[Samples * Samples];
        var ground = game.PlatformController.ground!;
        for (int y = 0; y < Samples; y++)
            for (int x = 0; x < Samples; x++)
            {
                var ray = game.PaintCamera.ViewportPointToRay(new Vector2((x + 0.5f) / Samples, (y + 0.5f) / Samples));
                mask[y * Samples + x] = scene.Physics.Raycast(ray, LevelManager.RayLength, out var hit)
                                        && (ReferenceEquals(hit.Collider.Transform, ground) || hit.GameObject.CompareTag(CheckPointController.BallTag));
            }
        Assert.True(mask.Count(m => m) > Samples * Samples / 10, "the ground covers almost none of the paint camera's view");
        return mask;
    }

    private static float Share(Engine.Rendering.Texture2D paint, bool[] ground)
    {
        int painted = 0, all = 0;
        for (int y = 0; y < Samples; y++)
            for (int x = 0; x < Samples; x++)
            {
                if (!ground[y * Samples + x]) continue;
                all++;
                if (IsPainted(paint.GetPixel((int)((x + 0.5f) * paint.Width / Samples), (int)((y + 0.5f) * paint.Height / Samples)))) painted++;
            }
        return painted / (float)Math.Max(1, all);
    }

    /// <summary>The paint texture starts black; every paint colour is bright in at least one channel.</summary>
    private static bool IsPainted(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) > 0.3f;
}
