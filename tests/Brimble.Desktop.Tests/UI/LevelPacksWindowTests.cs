/*
 * Checks the level packs screen and the platforms it leads to, by captured pixels and by canvas
 * rectangles. The first test opens the screen, compares an open card with a locked one and scrolls
 * to the end. The other two unlock the Bumpers pack by hand and start it at platform 1 and
 * platform 6, for a light and a dark theme: one looks for the boosters where the camera shows
 * them, the other for the pack's caption in play. Rect finds a named child's rectangle, and At
 * reads a pixel counted from the bottom left.
 */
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
            // First throws when nothing matches, so a new game must offer at least one open and
            // one locked pack.
            var open = packs.First(p => p.unlocked);
            var locked = packs.First(p => !p.unlocked);
            // Cards white (open) or grey (locked), the play pill green, the video pill blue, the names dark.
            Assert.True(Share(shot, open.rectTransform!, Color.White, 0.03f) > 0.3f, "the open pack's card is not drawn white");
            Assert.True(Share(shot, Rect(open.playUiObj!, "Play Pill"), LevelPacksBuilder.PlayColor, 0.08f) > 0.4f, "the play pill is not drawn");
            // Play Pill and Video hang under different parents, one shown on open cards and the
            // other on locked ones, so each is looked up on the matching pack.
            Assert.True(Share(shot, Rect(locked.priceObj!, "Video"), LevelPacksBuilder.VideoColor, 0.08f) > 0.4f, "the video pill is not drawn");
            Assert.True(Count(shot, open.nameText!.Rect, LevelBarsBuilder.Ink, 0.12f) > 80, "the pack's name is not drawn");
            Assert.Equal("0/" + locked.rwCount, locked.rwCountText!.Value);
            // Each pill's label keeps clear of its icon: just past the icon lies only the pill's colour.
            foreach (var (pill, color) in new[] { (Rect(open.playUiObj!, "Play Pill"), LevelPacksBuilder.PlayColor), (Rect(locked.priceObj!, "Video"), LevelPacksBuilder.VideoColor) })
            {
                var icon = Rect(pill.GameObject, "Icon").CanvasRect();
                // The strip keeps 2 units away from the icon and from the label. With an icon
                // ending at 50 and a gap of 12 it would run from 52 to 60, while the label starts
                // at 62.
                var gap = new UiRect(icon.XMax + 2f, icon.Y, LevelPacksBuilder.PillLabelGap - 4f, icon.Height);
                var (white, seen) = Tally(shot, pill.GameObject.GetComponentInParent<Canvas>()!, gap, Color.White, 0.3f);
                // The number of pixels seen must be above zero, or a strip outside the picture
                // would pass with no white found.
                Assert.True(seen > 0 && white == 0, $"{pill.Name}'s label runs into its icon: {white} of {seen} pixels past the icon are its ink");
            }

            // Scrolled to its end, the list shows its last card.
            var viewport = panel.content!.Parent!.GameObject.GetComponent<ScrollContent>()!;
            // Position 0 is the end of the list. Getting there moves the content up, so its
            // anchored Y has to grow, here by more than 100 units.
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
                // The pack is unlocked by hand because the test is about its platforms and not
                // about earning it. Platform ids count from 1, so index 0 plays platform 1 and
                // index 5 plays platform 6.
                bumpers.unlocked = true;
                bumpers.platformId = index + 1;
                bumpers.PlayPack();
                // The propeller unfolds two seconds after the platform comes on.
                Run(w, scene, 200);
                var shot = Capture(w, scene, Shot(file));
                var road = game.PlatformController.currentPlatform!.GetComponent<Road>()!;
                // Propeller positions are set to height 0 so that the one lift of 1.3 used below
                // suits them as well as the pinball boosters.
                var boosters = road.GameObject.GetComponentsInChildren<PinBallBooster>().Select(b => b.Transform.Position)
                    .Concat(road.propellers.Select(p => p.Transform.Position with { Y = 0f })).ToList();
                // An empty list would let the loop below pass without looking at a single pixel.
                Assert.NotEmpty(boosters);
                foreach (var at in boosters)
                {
                    // Aims a little above the base of the booster, where its body should be seen.
                    var v = game.MainCamera.WorldToViewportPoint(at + new Vector3(0f, 1.3f, 0f));
                    bool drawn = false;
                    // Tries a grid of 5 by 5 points, 2 pixels apart, round the projected spot and
                    // stops at the first hit, so an edge or a highlight at the exact centre does
                    // not fail the test.
                    for (int dy = -4; dy <= 4 && !drawn; dy += 2)
                        for (int dx = -4; dx <= 4 && !drawn; dx += 2)
                        {
                            // Viewport heights count from the bottom and At turns them over: in a
                            // view 640 high, 100 from the bottom is row 539.
                            var px = At(shot, new Vector2(v.X * shot.Width + dx, v.Y * shot.Height + dy));
                            // Any booster colour counts, so this shows that something of a booster
                            // is drawn there, not which kind it is. The cap's colour is held to a
                            // closer match than the others.
                            drawn = Near(px, BoosterBuilder.PinBallColor, 0.25f) || Near(px, BoosterBuilder.PropellerBodyColor, 0.25f)
                                    || Near(px, BoosterBuilder.PropellerBladeColor, 0.25f) || Near(px, BoosterBuilder.PinBallCapColor, 0.12f);
                        }
                    Assert.True(drawn, $"no booster drawn at {at}");
                }
                Assert.All(road.propellers, p => Assert.True(p.opened, "the propeller did not open"));
            }
        });
    }

    [WindowFact]
    public void A_packs_caption_sits_under_the_milestone_bar_in_play_and_reads_on_a_light_and_a_dark_theme()
    {
        fixture.Run(w =>
        {
            // A launch each: the pack's first platform on a light theme, its sixth on a dark one.
            foreach (var (index, file) in new[] { (0, "level-pack-play-light.png"), (5, "level-pack-play-dark.png") })
            {
                // Folder and scene belong to one pass of the loop and are disposed at its end, so
                // the second launch starts without the first one's progress.
                using var folder = new TempDirectory();
                using var scene = new Engine.Scene("Brimble");
                var game = StartGame(w, scene, folder.Path);
                Run(w, scene, 60);
                var bumpers = game.LevelPacksPanel.Packs().First(p => p.name == "Bumpers");
                var levels = game.LevelManager;
                var bar = levels.levelBarForLevelPacks!.GetComponent<RectTransform>()!;
                var pill = levels.levelBarRect!.GetComponent<MilestonePill>()!;
                bumpers.unlocked = true;
                bumpers.platformId = index + 1;
                // The pack is chosen first and given frames to bring its platform on; only then
                // does the play button start the level, in which the caption is shown.
                bumpers.PlayPack();
                Run(w, scene, 40);
                game.MenuManager.OnPlayButton();
                Run(w, scene, 90);
                Assert.True(levels.levelBarForLevelPacks.ActiveInHierarchy, "the pack's caption is not shown in play");
                var shot = Capture(w, scene, Shot(file));
                // The caption's pill is drawn white, with its dark words on it, and clear of the milestone bar above it.
                var face = Rect(bar.GameObject, "Pill");
                // The white share proves the pill and the ink count below proves the words; either
                // could be missing while the caption object is active.
                Assert.True(Share(shot, face, Color.White, 0.08f) > 0.4f, $"{file}: the caption's pill is not drawn");
                var words = Rect(bar.GameObject, "Text");
                Assert.True(Count(shot, words, LevelBarsBuilder.Ink, 0.15f) > 60, $"{file}: the caption's words are not drawn");
                var drawn = levels.levelBarRect.CanvasRect();
                // Keeps the bar's position and width but takes the height from the pill itself, so
                // the overlap test uses the pill's height and not that of the layout rectangle.
                drawn = new UiRect(drawn.X, drawn.Y, drawn.Width, pill.Height);
                var caption = face.CanvasRect();
                // Two rectangles are clear of each other as soon as one side separates them. A bar
                // from 500 to 560 and a caption whose top is at 490 pass on the first condition,
                // whatever their widths.
                Assert.True(caption.YMax <= drawn.Y || caption.Y >= drawn.YMax || caption.XMax <= drawn.X || caption.X >= drawn.XMax,
                    $"{file}: the caption {caption} runs into the milestone bar {drawn}");
            }
        });
    }

    /// <summary>
    /// Looks the child up by name under the given parent, so renaming one of these objects in the
    /// builders breaks the tests here.
    /// </summary>
    private static RectTransform Rect(GameObject parent, string child) =>
        parent.Transform.Find(child)!.GameObject.GetComponent<RectTransform>()!;

    /// <summary>The pixel at a point of the view counted from its bottom left, as viewports count.</summary>
    private static Color At(Engine.Rendering.Texture2D view, Vector2 fromBottomLeft) =>
        view.GetPixel(Math.Clamp((int)fromBottomLeft.X, 0, view.Width - 1), Math.Clamp(view.Height - 1 - (int)fromBottomLeft.Y, 0, view.Height - 1));
}
