using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.UI;

/// <summary>The level packs screen and a pack's platforms with boosters, drawn in the window, on a light and on a dark theme.</summary>
[Collection(WindowCollection.Name)]
public class LevelPacksWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void The_level_packs_screen_draws_its_cards_with_locked_and_open_faces_and_scrolls()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = StartGame(w, scene, folder.Path);
            Run(w, scene, 80);
            var panel = game.LevelPacksPanel;
            game.MenuManager.OpenLevelPacksPanel();
            Run(w, scene, 40);
            Assert.True(panel.Showing, "the level packs screen did not open");

            var shot = Capture(w, scene, Shot("level-packs.png"));
            var packs = panel.Packs().ToList();
            Assert.True(packs.Count >= 6, $"{packs.Count} packs");
            var open = packs.First(p => p.unlocked);
            var locked = packs.First(p => !p.unlocked);
            // Cards white (open) or grey (locked), the play pill green, the video pill blue, the names dark.
            Assert.True(Share(shot, open.rectTransform!, Color.White, 0.03f) > 0.3f, "the open pack's card is not drawn white");
            Assert.True(Share(shot, Rect(open.playUiObj!, "Play Pill"), LevelPacksBuilder.PlayColor, 0.08f) > 0.4f, "the play pill is not drawn");
            Assert.True(Share(shot, Rect(locked.priceObj!, "Video"), LevelPacksBuilder.VideoColor, 0.08f) > 0.4f, "the video pill is not drawn");
            Assert.True(Count(shot, open.nameText!.Rect, LevelBarsBuilder.Ink, 0.12f) > 80, "the pack's name is not drawn");
            Assert.Equal("0/" + locked.rwCount, locked.rwCountText!.Value);

            // Scrolled to its end, the list shows its last card.
            var viewport = panel.content!.Parent!.GameObject.GetComponent<ScrollContent>()!;
            float before = viewport.Content!.AnchoredPosition.Y;
            viewport.VerticalNormalizedPosition = 0f;
            Run(w, scene, 30);
            Assert.True(viewport.Content.AnchoredPosition.Y > before + 100f, "the list did not scroll");
            Capture(w, scene, Shot("level-packs-scrolled.png"));
        });
    }

    [WindowFact]
    public void A_pack_platform_with_boosters_draws_its_bumpers_and_its_open_propeller_on_a_light_and_a_dark_theme()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = StartGame(w, scene, folder.Path);
            Run(w, scene, 60);
            var bumpers = game.LevelPacksPanel.Packs().First(p => p.name == "Bumpers");
            foreach (var (index, file) in new[] { (0, "boosters-light.png"), (5, "boosters-dark.png") })
            {
                bumpers.unlocked = true;
                bumpers.platformId = index + 1;
                bumpers.PlayPack();
                // The propeller unfolds two seconds after the platform comes on.
                Run(w, scene, 200);
                var shot = Capture(w, scene, Shot(file));
                var road = game.PlatformController.currentPlatform!.GetComponent<Road>()!;
                var boosters = road.GameObject.GetComponentsInChildren<PinBallBooster>().Select(b => b.Transform.Position)
                    .Concat(road.propellers.Select(p => p.Transform.Position with { Y = 0f })).ToList();
                Assert.NotEmpty(boosters);
                foreach (var at in boosters)
                {
                    var v = game.MainCamera.WorldToViewportPoint(at + new Vector3(0f, 1.3f, 0f));
                    bool drawn = false;
                    for (int dy = -4; dy <= 4 && !drawn; dy += 2)
                        for (int dx = -4; dx <= 4 && !drawn; dx += 2)
                        {
                            var px = At(shot, new Vector2(v.X * shot.Width + dx, v.Y * shot.Height + dy));
                            drawn = Near(px, BoosterBuilder.PinBallColor, 0.25f) || Near(px, BoosterBuilder.PropellerBodyColor, 0.25f)
                                    || Near(px, BoosterBuilder.PropellerBladeColor, 0.25f) || Near(px, BoosterBuilder.PinBallCapColor, 0.12f);
                        }
                    Assert.True(drawn, $"no booster drawn at {at}");
                }
                Assert.All(road.propellers, p => Assert.True(p.opened, "the propeller did not open"));
            }
        });
    }

    private static RectTransform Rect(GameObject parent, string child) =>
        parent.Transform.Find(child)!.GameObject.GetComponent<RectTransform>()!;

    /// <summary>The pixel at a point of the view counted from its bottom left, as viewports count.</summary>
    private static Color At(Engine.Rendering.Texture2D view, Vector2 fromBottomLeft) =>
        view.GetPixel(Math.Clamp((int)fromBottomLeft.X, 0, view.Width - 1), Math.Clamp(view.Height - 1 - (int)fromBottomLeft.Y, 0, view.Height - 1));
}
