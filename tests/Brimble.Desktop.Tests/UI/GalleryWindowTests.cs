using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.UI;

/// <summary>The gallery drawn in the window: played items with their pictures, open items with their numbers and video badges, a locked group with its lock and banner, on a light and a dark theme, and scrolled to its end.</summary>
[Collection(WindowCollection.Name)]
public class GalleryWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void The_gallery_draws_its_played_pictures_its_numbers_its_locks_and_its_banner_on_a_light_and_a_dark_theme()
    {
        using var folder = new TempDirectory();
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.PlayedGallaryCount.Name, 4);
        for (int id = 1; id <= 4; id++) store.SetInt(id + "played", 1);
        fixture.Run(w =>
        {
            using var scene = new Scene("Brimble");
            var game = StartGame(w, scene, folder.Path, store);
            Run(w, scene, 40);
            var gallery = game.GallaryManager!;
            game.MenuManager.OnGallaryButton();
            Run(w, scene, 30);
            Assert.True(gallery.Showing);

            foreach (var (pack, shot) in new[] { ("ColorPacks/Lemonade", "gallery-light.png"), ("ColorPacks/Twilight", "gallery-dark.png") })
            {
                game.ColorManager.SetColorPack(game.Context.Assets.Load<ColorPack>(pack), game.ColorManager.lastBackTexture, false);
                Run(w, scene, 40);
                var view = Capture(w, scene, Shot(shot));
                var items = gallery.allGallaryGroups[0].allGallarys;
                // A played item shows its picture: its paints fill much of its card.
                var played = items[0];
                var paints = played.pictureColors!.ballPaintMaterials.Select(m => m.Color).ToList();
                float painted = paints.Sum(c => Share(view, played.icon!.Rect, c, 0.1f));
                Assert.True(painted > 0.25f, $"{shot}: the played item's picture shows {painted:P0} of its paints");
                // An open item not played shows its number on its disc; one that costs a video its badge.
                var open = items[4];
                Assert.True(Share(view, open.numberFace!.GetComponent<RectTransform>()!, open.pictureColors!.backgroundMaterial.Color, 0.08f) > 0.4f, $"{shot}: the number's disc is not drawn");
                var paid = items.First(i => i.withReward);
                Assert.True(Share(view, paid.gallaryWithReward!.GetComponent<RectTransform>()!, GalleryBuilder.VideoColor, 0.1f) > 0.3f, $"{shot}: the video badge is not drawn");
                // The next group is locked: its cards show the lock face, its header the lock badge.
                var locked = gallery.allGallaryGroups[1];
                Assert.True(Share(view, locked.allGallarys[0].rectTransform!, GalleryBuilder.LockedFace, 0.05f) > 0.4f, $"{shot}: the locked face is not drawn");
                Assert.True(Share(view, locked.lockBadge!.GetComponent<RectTransform>()!, LevelBarsBuilder.Ink, 0.06f) > 0.3f, $"{shot}: the lock badge is not drawn");
            }

            // The banner drops from behind the top bar when a locked item is pressed.
            gallery.allGallaryGroups[1].allGallarys[0].SelectPack();
            Run(w, scene, 25);
            var banner = Capture(w, scene, Shot("gallery-banner.png"));
            var pill = gallery.notificationRect!.Transform.Find("Banner")!.GetComponent<RectTransform>()!;
            Assert.True(Share(banner, pill, GalleryBuilder.BannerColor, 0.06f) > 0.4f, "the banner is not drawn");
            Run(w, scene, 80);
            var after = Capture(w, scene);
            Assert.True(Share(after, pill, GalleryBuilder.BannerColor, 0.06f) < 0.05f, "the banner did not go back behind the top bar");

            // Scrolled to its end: the last group's locked cards.
            var scroll = gallery.scrollContent!.Transform.Parent!.GameObject.GetComponent<ScrollContent>()!;
            scroll.VerticalNormalizedPosition = 0f;
            Run(w, scene, 10);
            var end = Capture(w, scene, Shot("gallery-end.png"));
            var last = gallery.allGallaryGroups[^1].allGallarys[^1];
            Assert.True(Share(end, last.rectTransform!, GalleryBuilder.LockedFace, 0.05f) > 0.4f, "the last item is not drawn at the end of the scroll");

            // A fifth gallery level opens the second group: its heading in the open ink, its cards white with their numbers and badges.
            gallery.ClosePanel();
            Run(w, scene, 40);
            gallery.playedGallaryCount = 5;
            game.MenuManager.OnGallaryButton();
            Run(w, scene, 30);
            var second = gallery.allGallaryGroups[1];
            Assert.True(second.unlocked, "five gallery levels did not open the second group");
            scroll.VerticalNormalizedPosition = 0.75f;
            Run(w, scene, 10);
            var opened = Capture(w, scene, Shot("gallery-second-group.png"));
            var heading = second.titleUnlock!.Transform.Find("Name")!.GameObject.GetComponent<RectTransform>()!;
            Assert.True(Count(opened, heading, GalleryBuilder.Ink, 0.12f) > 80, "the open group's heading is not drawn in its ink");
            var badged = second.allGallarys.First(i => i.withReward);
            Assert.True(Share(opened, badged.gallaryWithReward!.GetComponent<RectTransform>()!, GalleryBuilder.VideoColor, 0.1f) > 0.3f, "the open group's video badge is not drawn");
            Assert.True(Share(opened, second.allGallarys[0].rectTransform!, GalleryBuilder.LockedFace, 0.03f) < 0.2f, "the open group's cards still show their lock");
        });
    }
}
