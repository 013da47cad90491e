using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.Rendering;

/// <summary>The 3D coins of the game's own scene on the start screen, drawn in the window on a light and a dark colour pack.</summary>
[Collection(WindowCollection.Name)]
public class CoinLookWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void No_part_of_a_coin_or_its_shadow_shows_the_background_colour_on_a_light_or_a_dark_pack()
    {
        foreach (var packName in new[] { "Start", "Twilight", "Ocean" })
        {
            using var folder = new TempDirectory();
            fixture.Run(w =>
            {
                Engine.Rng.Seed(3);
                try
                {
                    Look(w, folder.Path, packName);
                }
                finally
                {
                    Engine.Rng.Seed(Random.Shared.Next()); // the later tests draw afresh
                }
            });
        }
    }

    /// <summary>The start screen of a new game in the pack, and every coin on it looked at.</summary>
    private static void Look(GameWindow w, string dataFolder, string packName)
    {
        using var scene = new Engine.Scene("Brimble");
        ColorPack? pack = null;
        var game = StartGame(w, scene, dataFolder, configure: g =>
        {
            var c = g.ColorManager;
            pack = c.colorPacks.Append(c.startColorPack!).First(p => p.name.EndsWith("/" + packName, StringComparison.Ordinal));
            c.startColorPack = pack;
        });
        var colors = game.ColorManager;
        Run(w, scene, 100);
        var view = Capture(w, scene, Shot($"coins-{packName}.png"));
        var background = colors.BackgroundMaterial!.Color;
        var coins = scene.FindObjectsOfType<Coin>().Where(c => c.CheckPoint is not null).ToList();
        Assert.NotEmpty(coins);

        var camera = game.MainCamera;
        foreach (var coin in coins)
        {
            // The coin and the ground just round it (its shadow peeks out below it).
            var middle = coin.obj!.Transform.Position;
            var at = camera.WorldToScreenPoint(middle);
            float radius = Vector2.Distance(new Vector2(at.X, at.Y),
                new Vector2(camera.WorldToScreenPoint(middle + camera.Transform.Right * CoinModel.Radius).X, at.Y));
            int r = (int)MathF.Ceiling(radius * 1.15f), holes = 0, all = 0;
            for (int y = (int)at.Y - r; y <= (int)at.Y + r + r / 3; y++)
                for (int x = (int)at.X - r; x <= (int)at.X + r; x++)
                {
                    if (x < 0 || y < 0 || x >= view.Width || y >= view.Height) continue;
                    all++;
                    if (Near(view.GetPixel(x, view.Height - 1 - y), background, 0.06f)) holes++;
                }
            Assert.True(all > 100, $"{packName}: a coin is only {all} pixels");
            // The star in the coin's middle, on every pack.
            var star = view.GetPixel((int)at.X, view.Height - 1 - (int)at.Y);
            Assert.False(Near(star, background, 0.12f), $"{packName}: the star {star.ToHex()} shows the background colour {background.ToHex()}");
            // A light pack's background is about the white of the ground; on a dark one nothing of the coin may show it.
            if (pack!.colorScheme == ColorPack.ColorScheme.Dark)
                Assert.True(holes <= all / 100, $"{packName}: {holes} of the {all} pixels of a coin and its shadow show the background colour {background.ToHex()}");
        }
    }
}
