using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Tests.UI;

/// <summary>
/// The UI sizes as the window draws them: every screen a player reaches, at 100, 125 and 150 %,
/// in a small and a large window, on a light and a dark colour theme, photographed; on each (the
/// daily bonus, the start screen, the settings, the exit dialog, the gallery, the level packs, the
/// skin panel, the HUD, the level's end, the chest screen, the gift and the bonus panel) no
/// control or text overlaps another (<see cref="UiOverlap"/>, over
/// the whole UI model, so a new screen joins by being visited here).
/// </summary>
[Collection(WindowCollection.Name)]
public class UiSizeWindowTests(WindowFixture fixture)
{
    public static TheoryData<int, int, int, string> Cases => new()
    {
        { 100, 360, 640, "Twilight" },
        { 100, 1200, 1000, "Start" },
        { 150, 360, 640, "Start" },
        { 150, 360, 640, "Twilight" },
        { 125, 360, 640, "Start" },
        { 125, 360, 640, "Twilight" },
        { 150, 1200, 1000, "Twilight" },
        { 125, 1200, 1000, "Start" },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void At_a_larger_UI_size_no_control_or_text_of_any_screen_overlaps_another(int percent, int width, int height, string theme)
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            ResizeWindow(w, width, height);
            try
            {
                Visit(w, folder.Path, percent, theme, $"ui{percent}-{width}x{height}-{theme}");
            }
            finally
            {
                ResizeWindow(w, w.Options.Width, w.Options.Height);
            }
        });
    }

    private static void Visit(GameWindow w, string folder, int percent, string theme, string name)
    {
        var scene = new Engine.Scene("Brimble");
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.UiScale.Name, percent);
        var clashes = new List<string>();

        void Look(string screen)
        {
            Capture(w, scene, Shot($"{name}-{screen}.png"));
            var found = UiOverlap.Clashes(w, scene);
            foreach (var c in found) clashes.Add($"{screen}: {c}");
            foreach (var c in UiWorld.Of(scene).CanvasesBottomUp())
                if (c.UiScale < percent / 100f - 0.01f) clashes.Add($"{screen}: the canvas '{c.Name}' draws at {c.UiScale:0.00} only ({Clipping(c, percent / 100f)})");
            File.WriteAllLines(Shot($"{name}-clashes.txt"), clashes);
            Assert.True(found.Count == 0, $"{screen}: {found.Count} overlap(s) at {percent} %:\n" + string.Join("\n", found));
        }

        // A fresh profile opens on the daily bonus.
        bool dailyShown = false;
        var game = StartGame(w, scene, folder, store, whileDailyBonusUp: _ =>
        {
            Look("daily");
            dailyShown = true;
        });
        Assert.True(dailyShown, "the daily bonus did not open");
        game.ColorManager.SetColorPack(game.Context.Assets.Load<ColorPack>("ColorPacks/" + theme), null, false);
        Run(w, scene, 90);
        Assert.Equal(percent / 100f, UiWorld.Of(scene).UiScale);
        var menu = game.MenuManager;

        Assert.True(menu.startPanel!.panelOpened);
        Look("start");

        menu.OnSettingsButton(true);
        Run(w, scene, 40);
        Look("settings");
        menu.OnSettingsButton(false);
        Run(w, scene, 40);

        menu.OnBackButton();
        Run(w, scene, 40);
        Look("exit");
        menu.ExitDialogNo();
        Run(w, scene, 40);

        // The gallery as a player finds it once its first item has been played (the first opening plays that item at once).
        game.GallaryManager!.allGallaryGroups[0].allGallarys[0].played = true;
        menu.OnGallaryButton();
        Run(w, scene, 60);
        Assert.True(game.GallaryManager.Showing, "the gallery did not open");
        Look("gallery");
        // Scrolled to the second group: a locked group's name beside its lock badge, and its grid.
        var content = game.GallaryManager.scrollContent!;
        content.AnchoredPosition = content.AnchoredPosition with { Y = -game.GallaryManager.allGallaryGroups[1]._rectTransform!.AnchoredPosition.Y };
        Run(w, scene, 20);
        Look("gallery-locked");
        game.GallaryManager.ClosePanel();
        Run(w, scene, 60);

        // The level packs as the start screen's button opens them.
        menu.OpenLevelPacksPanel();
        Run(w, scene, 60);
        Assert.True(game.LevelPacksPanel.Showing, "the level packs screen did not open");
        Look("packs");
        game.LevelPacksPanel.ClosePanel();
        Run(w, scene, 60);

        game.SkinManager.OnSkinButton();
        Run(w, scene, 60);
        Look("skins");
        game.SkinManager.OnSkinButton();
        Run(w, scene, 60);

        menu.OnPlayButton();
        Run(w, scene, 60);
        Look("hud");

        var levels = game.LevelManager;
        levels.milestoneCount = 1;
        levels.InitLevelBar();
        Run(w, scene, 150);
        Look("complete");

        // Next after a chest level opens the chest screen, after a gift level the mysterious gift.
        var rules = game.GameController;
        levels.currentLevel = rules.chestLevel;
        levels.PlayNextLevel();
        Run(w, scene, 90);
        Assert.True(game.ChestManager.PanelShowing, "the chest screen did not open");
        Look("chest");
        game.ChestManager.ClosePanel();
        Run(w, scene, 90);
        PlayALevel(w, scene, game);
        int gift = Enumerable.Range(1, 200).First(n => n % rules.mysteriousGiftLevel == 0 && n % rules.chestLevel != 0);
        levels.currentLevel = gift;
        levels.PlayNextLevel();
        Run(w, scene, 90);
        Assert.True(game.MysteriousGift.PanelShowing, "the mysterious gift did not open");
        Look("gift");
        game.MysteriousGift.ClosePanel();
        Run(w, scene, 90);

        scene.Dispose();
        VisitBonusPanel(w, folder, percent, theme, name, clashes);
    }

    /// <summary>A bonus level's end: the bonus panel, in a game started on the tenth level.</summary>
    private static void VisitBonusPanel(GameWindow w, string folder, int percent, string theme, string name, List<string> clashes)
    {
        using var scene = new Engine.Scene("Brimble");
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.UiScale.Name, percent);
        store.SetInt(StoredKeys.CurrentLevel.Name, 10);
        var game = StartGame(w, scene, Path.Combine(folder, "bonus"), store, g =>
        {
            g.FirebaseController.remoteConfig = new FakeRemoteConfig { Dependencies = DependencyStatus.UnavailableOther };
            g.FirebaseController.bonusLevelEnabler = true;
        });
        game.ColorManager.SetColorPack(game.Context.Assets.Load<ColorPack>("ColorPacks/" + theme), null, false);
        var menu = game.MenuManager;
        Run(w, scene, 80);
        menu.OnPlayButton();
        Run(w, scene, 40);
        Assert.True(game.LevelManager.bonusLevel, "level 10 is not a bonus level");
        game.LevelManager.InitLevelBar();
        Run(w, scene, 4 * 60);
        Assert.True(menu.Claim40Showing, "the bonus panel did not open");
        Capture(w, scene, Shot($"{name}-bonus.png"));
        var found = UiOverlap.Clashes(w, scene);
        foreach (var c in found) clashes.Add($"bonus: {c}");
        File.WriteAllLines(Shot($"{name}-clashes.txt"), clashes);
        Assert.True(found.Count == 0, $"bonus panel: {found.Count} overlap(s) at {percent} %:\n" + string.Join("\n", found));
    }

    /// <summary>What of <paramref name="canvas"/> lies inside it at 100 % but would reach past its edge at <paramref name="scale"/>.</summary>
    private static string Clipping(Canvas canvas, float scale)
    {
        float was = canvas.UiScale;
        var at1 = new List<UiDrawItem>();
        var atScale = new List<UiDrawItem>();
        canvas.UiScale = 1f;
        UiWorld.CollectDrawList(canvas, at1);
        canvas.UiScale = scale;
        UiWorld.CollectDrawList(canvas, atScale);
        canvas.UiScale = was;
        var names = new List<string>();
        for (int i = 0; i < Math.Min(at1.Count, atScale.Count); i++)
        {
            if (at1[i].Graphic is null || at1[i].Alpha < 0.99f) continue;
            var a = at1[i].Rect;
            var b = atScale[i].Rect;
            var w1 = canvas.ReferenceSize;
            var ws = canvas.ReferenceSize / scale;
            bool inside1 = a.X >= -1 && a.Y >= -1 && a.XMax <= w1.X + 1 && a.YMax <= w1.Y + 1;
            bool insideS = b.X >= -1 && b.Y >= -1 && b.XMax <= ws.X + 1 && b.YMax <= ws.Y + 1;
            if (inside1 && !insideS) names.Add($"{at1[i].Graphic!.Name} {b}");
        }
        return string.Join("; ", names.Take(6));
    }

    /// <summary>Play pressed and the level's one round ended at once: the level-complete screen is up.</summary>
    private static void PlayALevel(GameWindow w, Engine.Scene scene, GameScene game)
    {
        game.MenuManager.OnPlayButton();
        Run(w, scene, 60);
        game.LevelManager.milestoneCount = 1;
        game.LevelManager.InitLevelBar();
        Run(w, scene, 150);
    }
}
