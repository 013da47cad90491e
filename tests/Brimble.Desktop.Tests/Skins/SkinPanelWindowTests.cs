using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.Skins;

/// <summary>The skin panel drawn in the window: its pages of 3D skins over the tray of buttons, the icons rendered from the models, and the balls wearing a bought skin.</summary>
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
            var game = BuildGame(scene, folder.Path);
            RenderWorld.Of(scene).Readback = new WindowRenderReadback(w, scene);
            var skins = game.SkinManager;
            Run(w, scene, 80);
            game.GameController.GetCoin(2000, true);
            skins.OnSkinButton();
            Run(w, scene, 60);
            Capture(w, scene, Shot("skins-common.png"));
            skins.UnlockRandomSkin();
            Run(w, scene, 150);
            Capture(w, scene, Shot("skins-bought.png"));
            skins.OnOkButton();
            for (int i = 0; i < 3; i++)
            {
                skins.Next();
                Run(w, scene, 30);
            }
            Capture(w, scene, Shot("skins-rare.png"));
            skins.Next();
            Run(w, scene, 40);
            Capture(w, scene, Shot("skins-legendary.png"));
            skins.OnSkinButton();
            Run(w, scene, 60);
            Capture(w, scene, Shot("skins-start-after.png"));
            game.MenuManager.OnPlayButton();
            Run(w, scene, 60);
            Capture(w, scene, Shot("skins-balls-light.png"));
            var dark = game.Context.Assets.Load<ColorPack>("ColorPacks/Twilight");
            game.ColorManager.SetColorPack(dark, game.ColorManager.lastBackTexture, false);
            foreach (var ball in game.PlatformController.sphereList!) ball.GetMaterials();
            Run(w, scene, 40);
            Capture(w, scene, Shot("skins-balls-dark.png"));
        });
    }
}
