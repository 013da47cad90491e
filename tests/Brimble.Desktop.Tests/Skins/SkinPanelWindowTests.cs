using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.Skins;

/// <summary>The skin panel drawn in the window: its pages of 3D skins over the tray of buttons, the icons rendered from the models, and the balls wearing a bought skin on a light and a dark pack.</summary>
[Collection(WindowCollection.Name)]
public class SkinPanelWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void The_panel_draws_its_common_rare_and_legendary_pages_and_the_balls_wear_a_bought_skin()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            // The icons are rendered as the skins start: the readback is there first.
            var game = StartGame(w, scene, folder.Path, configure: _ => RenderWorld.Of(scene).Readback = new WindowRenderReadback(w, scene));
            var skins = game.SkinManager;
            Run(w, scene, 80);
            Assert.All(skins.allSkins, s => Assert.NotNull(s.skinRend));
            Assert.True(Opaque(skins.allSkins[0].skinRend!) > 0.3f, "the default skin's icon is empty");
            // Round the ball the icon is see-through, so the skin button's own face shows there.
            Assert.All(skins.allSkins, s => Assert.True(Opaque(s.skinRend!) < 0.85f, $"the icon of skin {s.ID} is opaque all over"));
            var icon = skins.allSkins[0].skinRend!;
            Assert.True(icon.Texture.GetPixel((int)icon.Region.X + 1, (int)icon.Region.Y + 1).A < 0.05f, "the icon's corner is not see-through");
            Assert.Same(skins.selectedSkin!.skinRend, skins.skinButtonIcon!.Sprite);

            game.GameController.GetCoin(2000, true);
            skins.OnSkinButton();
            Run(w, scene, 60);
            var common = Capture(w, scene, Shot("skins-common.png"));
            var random = skins.randomButton!.GetComponent<RectTransform>()!;
            Assert.True(Share(common, random, SkinPanelBuilder.Violet, 0.1f) > 0.4f, "the random button is not drawn");
            Assert.True(Share(common, skins.getMoreButton!, LevelBarsBuilder.Gold, 0.12f) > 0.4f, "the get-coin button is not drawn");
            var locked = skins.openedGroup!.skins.First(s => !s.unlocked);
            Assert.True(Around(common, skins, locked, SkinSceneBuilder.LockedColor, 0.3f) > 0.25f, "a locked skin is not drawn as its \"?\" ball");

            // The draws of this test's own: the purchase lands on a skin of several shades (a
            // plain one in one colour would leave the shades below nothing to show).
            Rng.Seed(2);
            skins.UnlockRandomSkin();
            Run(w, scene, 150);
            Rng.Seed(Random.Shared.Next()); // the later tests draw afresh
            var bought = skins.selectedSkin!;
            Assert.NotSame(skins.allSkins[0], bought);
            Assert.True(bought.skinObject!.GetComponent<SkinModel>()!.ball!.Colors.Distinct().Count() >= 2, $"the seeded purchase is the one-shade skin {bought.ID}");
            var boughtShot = Capture(w, scene, Shot("skins-bought.png"));
            var ownColours = bought.skinObject!.GetComponent<MeshFilter>()!.Mesh!.Colors.Distinct().ToList();
            Assert.True(ownColours.Sum(c => Around(boughtShot, skins, bought, c, 0.3f)) > 0.2f, $"the bought skin {bought.ID} does not show its own colours");
            skins.OnOkButton();

            for (int i = 0; i < 3; i++)
            {
                skins.Next();
                Run(w, scene, 30);
            }
            Assert.Equal(SkinManager.SkinGroupType.rare, skins.openedGroup!.Kind);
            var rare = Capture(w, scene, Shot("skins-rare.png"));
            var chestOnly = skins.openedGroup.skins.First(s => s.openFromChest);
            Assert.True(Around(rare, skins, chestOnly, SkinSceneBuilder.GiftColor, 0.2f) > 0.15f, "a chest-only skin is not drawn as a gift box");
            Assert.True(Share(rare, skins.unlockWithGift!.GetComponent<RectTransform>()!, SkinPanelBuilder.Notice, 0.04f) > 0.4f, "the rare page's notice is missing");

            skins.Next();
            Run(w, scene, 40);
            var legendary = Capture(w, scene, Shot("skins-legendary.png"));
            Assert.True(Share(legendary, skins.legendaryNotice!.GetComponent<RectTransform>()!, SkinPanelBuilder.Notice, 0.04f) > 0.4f, "the legendary page's notice is missing");
            var star = skins.openedGroup!.skins.First(s => s.type == SphereController.LegendarySkinType.Star);
            Assert.True(Around(legendary, skins, star, Color.FromHex("#1B1F5E"), 0.2f) > 0.2f, "a legendary model is not drawn");

            skins.OnSkinButton();
            Run(w, scene, 60);
            Capture(w, scene, Shot("skins-start-after.png"));
            game.MenuManager.OnPlayButton();
            Run(w, scene, 60);
            var light = Capture(w, scene, Shot("skins-balls-light.png"));
            var ball = game.PlatformController.sphereList![0];
            Assert.Same(bought.skinObject.GetComponent<SkinModel>()!.ball, ball._ballMeshFilter!.Mesh);
            Assert.True(Tones(light, game.MainCamera, ball) >= 2, "the ball does not show its skin's shades");

            var dark = game.Context.Assets.Load<ColorPack>("ColorPacks/Twilight");
            game.ColorManager.SetColorPack(dark, game.ColorManager.lastBackTexture, false);
            foreach (var b in game.PlatformController.sphereList!) b.GetMaterials();
            Run(w, scene, 40);
            var darkShot = Capture(w, scene, Shot("skins-balls-dark.png"));
            Assert.True(Tones(darkShot, game.MainCamera, ball) >= 2, "on the dark pack the ball does not show its skin's shades");
        });
    }

    [WindowFact]
    public void The_sparkles_of_a_purchase_show_where_the_bought_skin_stands_in_the_panel()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            // The draws of this test's own: which skin is bought and how its sparkles fly (some bursts
            // of other draws open mostly behind the panel's controls and leave little to compare).
            Rng.Seed(3);
            var game = BuildGame(scene, folder.Path);
            var skins = game.SkinManager;
            Run(w, scene, 80);
            game.GameController.GetCoin(2000, true);
            skins.OnSkinButton();
            Run(w, scene, 60);
            var owned = skins.allSkins.Where(s => s.unlocked).ToList();
            skins.UnlockRandomSkin();
            for (int f = 0; f < 200 && skins.okButton is not { ActiveSelf: true }; f++) Assert.True(w.RunFrame(scene, Frame));
            var bought = Assert.Single(skins.allSkins.Where(s => s.unlocked).Except(owned));
            // A tenth of a second on, the burst has opened round the skin.
            Run(w, scene, 6);
            var effect = ButtonParticle.Instance!;
            Assert.True(effect.particle!.ParticleCount > 0, "the purchase played no sparkles");

            var with = Still(w, scene, Shot("skins-buy-sparkles.png"));
            int layer = effect.GameObject.Layer;
            effect.GameObject.Layer = Layers.Paint; // a layer no camera draws on the start screen
            var without = Still(w, scene, null);
            effect.GameObject.Layer = layer;

            var p = skins.camera!.WorldToScreenPoint(bought.Transform.Position);
            var around = Square(with, new Vector2(p.X, p.Y), 70).Zip(Square(without, new Vector2(p.X, p.Y), 70));
            int changed = around.Count(pair => !Near(pair.First, pair.Second, 0.1f));
            Rng.Seed(Random.Shared.Next()); // the later tests draw afresh
            Assert.True(changed > 150, $"the purchase's sparkles change only {changed} pixels round the bought skin {bought.ID}");
        });
    }

    /// <summary>The share of pixels within a little square round a skin's middle close to <paramref name="color"/>.</summary>
    private static float Around(Engine.Rendering.Texture2D view, SkinManager skins, Skin skin, Color color, float tolerance)
    {
        var p = skins.camera!.WorldToScreenPoint(skin.Transform.Position);
        return Square(view, new Vector2(p.X, p.Y), 18).Count(c => Near(c, color, tolerance)) / (37f * 37f);
    }

    /// <summary>How many clearly different shades show across a ball's face on screen.</summary>
    private static int Tones(Engine.Rendering.Texture2D view, Camera camera, SphereController ball)
    {
        var p = camera.WorldToScreenPoint(ball.Transform.Position);
        var shades = new List<float>();
        foreach (var c in Square(view, new Vector2(p.X, p.Y), 10))
        {
            float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            if (!shades.Any(s => MathF.Abs(s - l) < 0.12f)) shades.Add(l);
        }
        return shades.Count;
    }

    private static IEnumerable<Color> Square(Engine.Rendering.Texture2D view, Vector2 pixel, int half)
    {
        int cx = (int)pixel.X, cy = view.Height - 1 - (int)pixel.Y;
        for (int y = cy - half; y <= cy + half; y++)
            for (int x = cx - half; x <= cx + half; x++)
                if (x >= 0 && y >= 0 && x < view.Width && y < view.Height) yield return view.GetPixel(x, y);
    }

    private static float Opaque(Sprite sprite)
    {
        var r = sprite.Region;
        int opaque = 0, all = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y += 2)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x += 2, all++)
                if (sprite.Texture.GetPixel(x, y).A > 0.9f) opaque++;
        return opaque / (float)all;
    }
}
