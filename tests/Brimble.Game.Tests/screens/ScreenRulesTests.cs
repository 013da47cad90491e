using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Services;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.screens;

/// <summary>
/// The rules every screen keeps, checked on the game's own screens: the back key acts on the
/// topmost open screen only; every text reads at 4.5:1 against what is behind it on every colour
/// theme; effects lie under controls and dialogs over everything; nothing sits on what it should
/// not; and the smaller looks (the switch, the level pill, the notice).
/// </summary>
[Collection(GameCollection.Name)]
public class ScreenRulesTests
{
    /// <summary>Opens the rate-us screen and waits for its fade-in.</summary>
    private static void OpenRateUs(MenuWorld w)
    {
        w.Game.RateusController.OpenPanel();
        w.RunFor(RateUsScreenBuilder.DelayAfterShow + 0.4f);
        Assert.Equal(1f, w.Game.RateusController.rateUsPanel!.Alpha, 3);
    }

    private static void OpenConsent(MenuWorld w, bool morePage)
    {
        w.Game.GDPR.GDPRPanel!.SetActive(true);
        if (morePage) w.Game.GDPR.MoreButton();
        w.Step();
    }

    private static int CanvasIndex(Scene scene, Component c)
    {
        var canvases = UiWorld.Of(scene).CanvasesBottomUp();
        Canvas? root = null;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } found) root = found;
        return canvases.ToList().IndexOf(root!);
    }

    [Theory]
    [InlineData("rate-us", false)]
    [InlineData("consent", true)]
    [InlineData("consent's second page", false)]
    [InlineData("exit dialog over consent", false)]
    [InlineData("settings over rate-us's trigger", false)]
    public void The_back_key_acts_on_the_topmost_screen_only(string situation, bool dialogAfter)
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var menu = w.Menu;
        var dialog = menu.exitDialog!;
        var rate = w.Game.RateusController;
        var gdpr = w.Game.GDPR;

        switch (situation)
        {
            case "rate-us":
                OpenRateUs(w);
                w.Back();
                w.RunFor(0.3f);
                Assert.False(rate.PanelShown, "back answers the rate-us screen as maybe later");
                Assert.Equal(0, w.World.Context.Settings.GetInt(StoredKeys.Rated));
                break;
            case "consent":
                OpenConsent(w, morePage: false);
                w.Back();
                w.RunFor(0.25f);
                Assert.True(gdpr.PanelShown, "the consent screen stays under the dialog");
                // The dialog is drawn over the consent screen and takes the pointer there.
                Assert.True(CanvasIndex(w.Scene, dialog) > CanvasIndex(w.Scene, gdpr.GDPRPanel!.Transform));
                Assert.Same(dialog.GetComponent<BackKeyScreen>(), BackKeyRouter.Of(w.Scene).Topmost);
                var no = dialog.noButton!.GetComponent<RectTransform>()!;
                Assert.Same(no.GameObject, UiInput.Of(w.Scene).Raycast(w.Pixel(no)).GameObject);
                break;
            case "consent's second page":
                OpenConsent(w, morePage: true);
                w.Back();
                Assert.False(gdpr.morePage!.ActiveSelf, "back closes the second page");
                Assert.True(gdpr.PanelShown);
                break;
            case "exit dialog over consent":
                OpenConsent(w, morePage: false);
                w.Back();
                w.RunFor(0.25f);
                Assert.True(dialog.IsShowing);
                w.Back();
                Assert.True(gdpr.PanelShown, "back closes the dialog, not the consent screen under it");
                break;
            case "settings over rate-us's trigger":
                w.Click(w.Find("Settings Button").GetComponent<Button>()!);
                w.RunFor(0.35f);
                w.Back();
                w.RunFor(0.35f);
                Assert.False(menu.SettingsShowing);
                break;
        }
        // Nothing opens when the screen above closes: the press was spent.
        w.RunFor(0.5f);
        Assert.Equal(dialogAfter, dialog.IsShowing);
        Assert.False(w.World.Context.QuitRequested);
    }

    // ---- contrast ----

    /// <summary>The colours a theme's background shows: its own colour, and that colour under each motif of the textures it can take.</summary>
    private static IEnumerable<Color> Backgrounds(ColorPack pack, IEnumerable<BackTexture> ordinaryTextures)
    {
        var bg = pack.backgroundMaterial.Color with { A = 1f };
        yield return bg;
        var textures = pack.BackTexture is { } own ? new[] { own } : ordinaryTextures;
        foreach (var t in textures)
        {
            var texture = pack.colorScheme == ColorPack.ColorScheme.Light || pack.special ? t.textureLight : t.textureDark;
            if (texture is null) continue;
            // The motif's colour at its most opaque texel multiplies the background, as the background shader does.
            Color motif = Color.White;
            float best = 0f;
            for (int y = 0; y < texture.Height; y += 4)
                for (int x = 0; x < texture.Width; x += 4)
                {
                    var c = texture.GetPixel(x, y);
                    if (c.A > best) { best = c.A; motif = c; }
                }
            var shade = Color.Lerp(Color.White, motif with { A = 1f }, best);
            yield return new Color(bg.R * shade.R, bg.G * shade.G, bg.B * shade.B);
        }
    }

    /// <summary>
    /// Every text on show, above the topmost modal backdrop, that falls short of 4.5:1 against
    /// what is drawn behind its middle over the background <paramref name="world"/>. The game's
    /// name (its logo, in candy colours) and the labels of controls that cannot be pressed are
    /// not held to it.
    /// </summary>
    private static IEnumerable<string> Unreadable(Scene scene, Color world)
    {
        var ui = UiWorld.Of(scene);
        var items = new List<(UiDrawItem Item, Canvas Canvas)>();
        var list = new List<UiDrawItem>();
        foreach (var c in ui.CanvasesBottomUp())
        {
            UiWorld.CollectDrawList(c, list);
            foreach (var i in list) items.Add((i, c));
        }
        int lastBarrier = items.FindLastIndex(x => x.Item.IsModalBarrier);
        for (int k = lastBarrier + 1; k < items.Count; k++)
        {
            var (item, canvas) = items[k];
            if (item.Graphic is not Text text || item.Alpha <= 0.05f) continue;
            // A text scrolled out of its list's view is not drawn there; it is judged once scrolled in.
            if (item.Clipped && !item.Clip.Contains(item.Rect.Center)) continue;
            if (text.GameObject.Name == "Title" && text.Transform.Parent?.GameObject.Name == "Start Panel") continue;
            if (text.GameObject.GetComponentInParent<Selectable>() is { } s && !s.IsInteractable()) continue;
            var behind = ui.ColorBehind(text, world);
            foreach (var run in text.Runs)
            {
                if (run.Color.A <= 0f || string.IsNullOrWhiteSpace(run.Text)) continue;
                var ink = run.Color with { A = run.Color.A * item.Alpha };
                float ratio = Contrast.OfText(ink, behind);
                if (ratio < Contrast.MinimumText)
                    yield return $"{Path(text)} \"{run.Text.Trim()}\" {ink.ToHex()} on {behind.ToHex()}: {ratio:0.00}";
            }
        }
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Every colour theme of the game, the ordinary ones and those of the screens and special levels.</summary>
    private static List<ColorPack> AllPacks(MenuWorld w) =>
        w.World.Context.Assets.List("ColorPacks").Select(p => w.World.Context.Assets.Load<ColorPack>(p)).ToList();

    /// <summary>Shows <paramref name="pack"/>'s background at once (its fade done) and lets the texts take their inks.</summary>
    private static void Show(MenuWorld w, ColorPack pack)
    {
        var colors = w.Game.ColorManager;
        colors.currentColorPack = pack;
        var material = colors.BackgroundMaterial!;
        w.Scene.Tweens.Kill(material, complete: true);
        material.Color = pack.backgroundMaterial.Color;
        w.Menu.sticker!.ShowSticker(Sticker.StickerType.unique);
        w.Step();
    }

    /// <summary>Judges the screens of one world as they stand, on every colour theme, and gathers the texts that fall short.</summary>
    private sealed class ContrastJudge
    {
        private readonly MenuWorld w;
        private readonly List<ColorPack> packs;
        private readonly List<BackTexture> textures;
        private readonly List<string> faults = new();

        public ContrastJudge(MenuWorld world)
        {
            w = world;
            packs = AllPacks(w);
            textures = w.Game.ColorManager.backTextures.ToList();
            Assert.True(packs.Count >= 20);
        }

        /// <summary>Judges what is on show now as <paramref name="state"/>; time stands still while the themes are swapped.</summary>
        public void Judge(string state)
        {
            float scale = w.Scene.Time.TimeScale;
            w.Scene.Time.TimeScale = 0f;
            int before = faults.Count;
            foreach (var pack in packs)
            {
                Show(w, pack);
                foreach (var world in Backgrounds(pack, textures))
                    faults.AddRange(Unreadable(w.Scene, world).Select(f => $"{state}, {pack.name} ({world.ToHex()}): {f}"));
            }
            judged.Add((state, faults.Count - before));
            w.Scene.Time.TimeScale = scale;
        }

        /// <summary>The states judged, each with how many of its texts fell short.</summary>
        private readonly List<(string State, int Faults)> judged = new();

        public void AssertNoneFallShort()
        {
            var tally = string.Join("\n", judged.Where(j => j.Faults > 0).Select(j => $"  {j.State}: {j.Faults}"));
            Assert.True(faults.Count == 0, $"{faults.Count} texts fall short, by state:\n{tally}\n" + string.Join("\n", faults.Distinct().Take(40)));
        }
    }

    [Fact]
    public void Every_text_on_every_screen_reads_at_four_and_a_half_to_one_on_every_colour_theme()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var judge = new ContrastJudge(w);
        void Judge(string state) => judge.Judge(state);

        w.Menu.unique = true;
        Judge("start screen");
        w.Menu.OnPlayButton();
        w.RunFor(0.5f + GamePlayPanel.MessageTypeSeconds + 0.2f);
        Assert.Equal(GamePlayPanel.MessagePrefix + "1", w.Hud.message!.Value);
        Judge("play");
        w.Menu.OnSettingsButton(true);
        w.RunFor(0.4f);
        Judge("settings");
        w.Menu.OnSettingsButton(false);
        w.RunFor(0.4f);
        w.Game.LevelManager.milestoneCount = 1;
        w.Game.LevelManager.InitLevelBar();
        w.RunFor(2.2f);
        Assert.True(w.Game.LevelCompletePanel.NextShown);
        Judge("level complete");
        w.Back();
        w.RunFor(0.3f);
        Judge("exit dialog");
        w.Menu.ExitDialogNo();
        OpenRateUs(w);
        Judge("rate us");
        w.Game.RateusController.MeybeLaterButton();
        w.RunFor(0.3f);
        OpenConsent(w, morePage: false);
        Judge("consent");
        w.Game.GDPR.agreeButtonToggle!.IsOn = true;
        w.RunFor(0.3f);
        Judge("consent, agreed");
        w.Game.GDPR.MoreButton();
        w.Step();
        Judge("consent's second page");
        w.Menu.notice!.Show(Notice.NoBrowser("The privacy policy", "https://example.com/privacy"));
        w.RunFor(0.3f);
        Judge("notice");
        w.RunFor(Notice.ShowSeconds + 1f);
        w.Game.GDPR.GDPRPanel!.SetActive(false);
        w.Step();

        // The reward screens: the chests after two are opened and once the keys are used up.
        var game = w.Game;
        game.FirebaseController.chestEnabler = true;
        game.FirebaseController.mysteriousGiftEnabler = true;
        game.GameController.chestLevel = 3;
        game.GameController.mysteriousGiftLevel = 7;
        game.LevelManager.currentLevel = 3;
        var chests = game.ChestManager;
        Assert.True(w.Menu.CheckChest());
        w.RunFor(1f);
        chests.coinsPercentList1 = [0, 0, 0, 0, 0, 100];
        OpenChest(chests, 1);
        chests.coinsPercentList1 = [100, 0, 0, 0, 0, 0];
        OpenChest(chests, 4);
        w.RunFor(0.3f);
        Judge("chest screen, two chests open");
        OpenChest(chests, 7);
        w.RunFor(2.5f);
        Assert.True(chests.CloseShown);
        Judge("chest screen, keys used");
        chests.ClosePanel();
        w.RunFor(1f);
        // With no chest-only skin left, the best prize is the last coin value.
        foreach (var skin in game.SkinManager.GetSkinForChest()) skin.Unlock();
        game.LevelManager.currentLevel = 6;
        Assert.True(w.Menu.CheckChest());
        w.RunFor(1f);
        Assert.True(chests.bestRewardTextBack!.ActiveInHierarchy);
        Judge("chest screen, a coin best prize");
        chests.ClosePanel();
        w.RunFor(1f);

        // The gift closed with its decline, and opened.
        game.LevelManager.currentLevel = 7;
        var gift = game.MysteriousGift;
        Assert.True(w.Menu.CheckMysteriousGift());
        w.RunFor(MysteriousGiftManager.NoThanksAfterSeconds + 0.6f);
        Judge("gift");
        gift.GetGift();
        w.RunFor(1.5f);
        Judge("gift opened");
        gift.ClosePanel();
        w.RunFor(1f);

        // The daily bonus once the day's card is given.
        var daily = game.DailyBonus;
        daily.Load();
        daily.OpenDailyBonusPanel();
        w.RunFor(DailyBonusController.GiveAfterSeconds + 3f * DailyBonus.StepSeconds + 0.5f);
        Assert.True(daily.OkShown);
        Judge("daily bonus, a card given");

        judge.AssertNoneFallShort();
    }

    /// <summary>Judges the gallery at the top of its list, half way down and at its end.</summary>
    private static void JudgeScrolled(MenuWorld w, ContrastJudge judge, ScrollContent scroll, string state)
    {
        foreach (var (at, where) in new[] { (1f, "top"), (0.5f, "half way"), (0f, "end") })
        {
            scroll.VerticalNormalizedPosition = at;
            w.Step();
            judge.Judge($"{state}, scrolled to its {where}");
        }
        scroll.VerticalNormalizedPosition = 1f;
        w.Step();
    }

    [Fact]
    public void Every_text_of_the_gallery_and_the_level_packs_reads_at_four_and_a_half_to_one_on_every_colour_theme()
    {
        // The gallery's first two items played (one shows its picture, the others their numbers);
        // one video watched towards a locked pack, and an open one two platforms in.
        var store = new Engine.Storage.MemorySettingsStore();
        store.SetInt(StoredKeys.GallaryItemPlayed("1").Name, 1);
        store.SetInt(StoredKeys.GallaryItemPlayed("2").Name, 1);
        store.SetInt(StoredKeys.PlayedGallaryCount.Name, 2);
        store.SetInt(StoredKeys.RwCount("Midnight").Name, 1);
        store.SetInt(StoredKeys.PlatformId("Meadow").Name, 2);
        using var w = new MenuWorld(settings: store);
        w.UntilStartScreenUp();
        Assert.False(w.Game.GDPR.PanelShown, "the consent screen would hide the screens judged");
        var judge = new ContrastJudge(w);

        // The gallery: an open group with its played pictures, numbers and video badges, the locked
        // groups with their lock badges, and the banner a locked item's press drops.
        var gallery = w.Game.GallaryManager!;
        var scroll = gallery.scrollContent!.Transform.Parent!.GameObject.GetComponent<ScrollContent>()!;
        w.Menu.OnGallaryButton();
        w.RunFor(0.4f);
        Assert.True(gallery.Showing);
        var groups = gallery.allGallaryGroups;
        Assert.True(groups[0].allGallarys[0].icon!.GameObject.ActiveInHierarchy, "the played item shows no picture");
        Assert.True(groups[0].allGallarys.Any(i => i.gallaryWithReward!.ActiveInHierarchy), "no item shows its video badge");
        Assert.True(groups[1].lockBadge!.ActiveInHierarchy, "the second group shows no lock badge");
        JudgeScrolled(w, judge, scroll, "gallery");
        groups[^1].allGallarys[0].SelectPack();
        w.RunFor(GallaryManager.BannerMoveSeconds + 0.1f);
        Assert.Contains("more levels", gallery.notificationText!.Value);
        judge.Judge("gallery's banner");
        gallery.ClosePanel();
        w.RunFor(1.5f);
        // Enough gallery levels open the second group: its own heading, its numbers and video badges.
        gallery.playedGallaryCount = groups[1].unlockLevel;
        w.Menu.OnGallaryButton();
        w.RunFor(0.4f);
        Assert.True(groups[1].unlocked && !groups[1].lockBadge!.ActiveInHierarchy);
        JudgeScrolled(w, judge, scroll, "gallery, its second group open");
        gallery.ClosePanel();
        w.RunFor(1.5f);

        // The level packs: open and locked faces, their progress and their videos watched.
        var panel = w.Game.LevelPacksPanel;
        w.Menu.OpenLevelPacksPanel();
        w.RunFor(0.5f);
        var meadow = panel.Packs().Single(p => p.name == "Meadow");
        var midnight = panel.Packs().Single(p => p.name == "Midnight");
        Assert.True(meadow.unlocked && meadow.playUiObj!.ActiveInHierarchy);
        Assert.Equal("1/3", midnight.rwCountText!.Value);
        var packsScroll = panel.content!.Parent!.GameObject.GetComponent<ScrollContent>()!;
        foreach (var (at, where) in new[] { (1f, "top"), (0f, "end") })
        {
            packsScroll.VerticalNormalizedPosition = at;
            w.Step();
            judge.Judge($"level packs, scrolled to their {where}");
        }

        // A pack played: its caption under the milestone bar.
        meadow.SelectPack();
        w.RunFor(1f);
        Assert.True(w.Game.LevelManager.levelBarForLevelPacks!.ActiveInHierarchy, "the pack's caption is not shown");
        Assert.False(panel.Showing);
        judge.Judge("a pack's level");
        w.Menu.OnPlayButton();
        w.RunFor(1.5f);
        Assert.True(w.Game.LevelManager.levelBarForLevelPacks.ActiveInHierarchy, "the pack's caption went away in play");
        judge.Judge("a pack's level in play");

        judge.AssertNoneFallShort();
    }

    /// <summary>Opens chest <paramref name="index"/> and uses a key, as a tap on it does.</summary>
    private static void OpenChest(ChestManager chests, int index)
    {
        chests.chests[index].Action();
        chests.KeyAnim();
    }

    // ---- layering and overlaps ----

    [Fact]
    public void Effects_lie_under_the_controls_and_the_dialogs_over_everything()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var scene = w.Scene;
        var panel = w.Game.LevelCompletePanel;

        // The level-complete lines stream under the Next button, the level bar and the coin counter.
        int lines = CanvasIndex(scene, panel.colorLines[0]);
        Assert.True(lines < CanvasIndex(scene, panel.nextButton!), "the lines are drawn over the Next button");
        Assert.True(lines < CanvasIndex(scene, w.Game.LevelBar), "the lines are drawn over the level bar");
        Assert.True(lines < CanvasIndex(scene, w.Game.GameController.coinObj!.Transform), "the lines are drawn over the coin counter");
        Assert.True(lines > CanvasIndex(scene, w.Hud), "the lines are drawn under the HUD's texts");

        // The confetti is 3D: the renderer draws the whole UI over it, the dim of every dialog included.
        var confetti = w.Game.ColorManager.doneParticle!;
        Assert.Null(confetti.GameObject.GetComponentInParent<Canvas>());

        // The exit dialog is over every screen and pop-up; only the notice, which takes no press, is above it.
        int exit = CanvasIndex(scene, w.Menu.exitDialog!);
        foreach (var under in new Component[] { w.Menu.startPanel!, w.Menu.settingsPanel!, w.Game.RateusController.rateUsPanel!, w.Game.GDPR.GDPRPanel!.Transform, w.Menu.sticker!, w.Game.GameController.coinObj!.Transform, panel })
            Assert.True(CanvasIndex(scene, under) < exit, $"{under.Name} is drawn over the exit dialog");
        Assert.True(CanvasIndex(scene, w.Menu.notice!) > exit);
        Assert.False(w.Menu.notice!.group!.BlocksRaycasts);
    }

    /// <summary>A rect in canvas units with the given edges.</summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(Sticker.StickerType.unique)]
    [InlineData(Sticker.StickerType.bonus)]
    [InlineData(Sticker.StickerType.mysterious)]
    public void The_sticker_the_level_message_and_the_hint_share_their_row_without_touching(Sticker.StickerType type)
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var sticker = w.Menu.sticker!;
        sticker.ShowSticker(type);
        w.RunFor(Sticker.SlideSeconds + 0.6f);
        var banner = sticker.background!.Rect.CanvasRect();
        var hint = w.Find("Caption").GetComponent<RectTransform>()!;
        Assert.False(Overlap(banner, hint.CanvasRect()), $"the hint's box {hint.CanvasRect()} runs under the sticker {banner}");

        w.Menu.OnPlayButton();
        w.RunFor(1.2f);
        var message = w.Hud.message!.Rect.CanvasRect();
        Assert.Equal(GamePlayPanel.MessagePrefix + "1", w.Hud.message.Value);
        Assert.False(Overlap(banner, message), $"the message's box {message} runs under the sticker {banner}");
        Assert.True(message.Width >= 500f, "the message keeps room for a long level number");

        // The sticker gone, the message has the whole row again.
        sticker.CloseSticker();
        w.RunFor(Sticker.SlideSeconds + 0.6f);
        Assert.Equal(540f, w.Hud.message.Rect.CanvasRect().Center.X, 0);
    }

    /// <summary>Where in the bottom-up draw order of the UI <paramref name="graphic"/> is drawn.</summary>
    private static int DrawIndex(Scene scene, Graphic graphic)
    {
        var list = new List<UiDrawItem>();
        int index = 0;
        foreach (var c in UiWorld.Of(scene).CanvasesBottomUp())
        {
            UiWorld.CollectDrawList(c, list);
            int at = list.FindIndex(i => ReferenceEquals(i.Graphic, graphic));
            if (at >= 0) return index + at;
            index += list.Count;
        }
        return -1;
    }

    private static UiRect RectOf(Component c) => c.GetComponent<RectTransform>()!.CanvasRect();

    [Fact]
    public void The_reward_screens_keep_their_controls_apart_their_effects_under_them_and_the_dialogs_over_them()
    {
        using var w = new MenuWorld(level: 3, configure: g =>
        {
            g.FirebaseController.chestEnabler = true;
            g.FirebaseController.mysteriousGiftEnabler = true;
            g.GameController.chestLevel = 3;
            g.GameController.mysteriousGiftLevel = 7;
        });
        w.UntilStartScreenUp();
        var game = w.Game;
        int exit = CanvasIndex(w.Scene, w.Menu.exitDialog!);
        foreach (var screen in new Component[] { game.ChestManager.chestPanel!, game.MysteriousGift.mysteriousPanel!, game.DailyBonus.dailyBonusPanel! })
            Assert.True(CanvasIndex(w.Scene, screen) < exit, $"{screen.Name} is drawn over the exit dialog");

        // The chests: a used key's ring swells under the best prize's card; the buttons stand apart.
        var chests = game.ChestManager;
        Assert.True(w.Menu.CheckChest());
        w.RunFor(1f);
        for (int i = 0; i < chests.keys.Count; i++) OpenChest(chests, i);
        w.RunFor(Key.UsedFadeAfterSeconds);
        var ring = chests.keys[0].circle2Anim!.GetComponent<Image>()!;
        var card = chests.bestRewardImage!.Transform.Parent!.GetComponent<RectTransform>()!;
        var face = card.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
        if (Overlap(RectOf(ring), card.CanvasRect()))
            Assert.True(DrawIndex(w.Scene, ring) < DrawIndex(w.Scene, face), "a used key's ring is drawn over the best prize's card");
        w.RunFor(2.5f);
        var more = RectOf(chests.moreButton!);
        var close = RectOf(chests.noThanksButton!.Transform.Parent!);
        var keyRow = chests.keys[0].Transform.Parent!.GetComponent<RectTransform>()!.CanvasRect();
        Assert.False(Overlap(more, close), "the more-keys button runs into LOSE IT");
        Assert.False(Overlap(keyRow, card.CanvasRect()), "the keys run into the best prize's card");
        foreach (var chest in chests.chests)
        {
            var v = game.MainCamera.WorldToViewportPoint(chest.Transform.Position);
            float y = v.Y * card.GameObject.GetComponentInParent<Canvas>()!.LayoutSize.Y;
            Assert.True(y < keyRow.Y && y > more.YMax, $"{chest.Name} stands out of the room between the keys and the buttons");
        }
        chests.ClosePanel();
        w.RunFor(1f);

        // The gift: the open and decline buttons apart, the preview clear of the sticker's row.
        game.LevelManager.currentLevel = 7;
        var gift = game.MysteriousGift;
        Assert.True(w.Menu.CheckMysteriousGift());
        w.RunFor(MysteriousGiftManager.NoThanksAfterSeconds + 0.6f);
        Assert.False(Overlap(RectOf(gift.openButtonMedium!.Transform), RectOf(gift.noThanksButton!.Transform)), "the open button runs into NO, THANKS");
        Assert.False(Overlap(RectOf(gift.bestRewardPanel!.Transform), w.Menu.sticker!.background!.Rect.CanvasRect()), "the preview runs into the sticker");
        gift.ClosePanel();
        w.RunFor(1f);

        // The daily bonus: the cards one under another, OK clear of the last and of the level's pill.
        var daily = game.DailyBonus;
        daily.Load();
        daily.OpenDailyBonusPanel();
        w.RunFor(DailyBonusController.GiveAfterSeconds + 3f * DailyBonus.StepSeconds + 0.5f);
        Assert.True(daily.OkShown);
        var cards = daily.allBonuses.Select(c => c.rectTransform!.CanvasRect()).ToList();
        for (int i = 1; i < cards.Count; i++)
            Assert.False(Overlap(cards[i - 1], cards[i]), $"day {i} runs into day {i + 1}");
        var ok = RectOf(daily.okButton!.Transform);
        Assert.False(Overlap(ok, cards[^1]), "OK runs into the last card");
        // The pill as drawn: its rect keeps room for its taller look in play.
        var pillRect = game.LevelManager.levelBarRect!;
        var drawn = pillRect.CanvasRect();
        drawn = new UiRect(drawn.X, drawn.Y, drawn.Width, pillRect.GetComponent<MilestonePill>()!.Height);
        Assert.False(Overlap(ok, drawn), $"OK {ok} runs into the level's pill {drawn}");
        Assert.False(Overlap(cards[0], w.Menu.sticker!.background!.Rect.CanvasRect()), "the first card runs into the sticker");
    }

    // ---- the smaller looks ----

    /// <summary>A browser that never opens.</summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string address) => false;
    }

    [Fact]
    public void A_page_no_browser_could_open_is_told_in_a_short_notice_over_everything_that_then_goes()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        w.World.Context.UrlOpener = new NoBrowser();
        var notice = w.Menu.notice!;
        w.Click(w.Find("Settings Button").GetComponent<Button>()!);
        w.RunFor(0.35f);
        w.Click(w.Find("Privacy Policy Button").GetComponent<Button>()!);
        Assert.True(notice.IsShowing, "no notice when no browser opened the privacy policy");
        Assert.Contains(w.Menu.privacyPolicyUrl, notice.label!.Value);
        w.RunFor(Notice.FadeSeconds + 0.1f);
        Assert.Equal(1f, notice.group!.Alpha, 3);
        Assert.True(w.Menu.SettingsShowing, "the notice leaves the settings as they are");
        w.RunFor(Notice.ShowSeconds + Notice.FadeSeconds + 0.2f);
        Assert.False(notice.IsShowing, "the notice stays for ever");

        // The consent screen's own privacy link tells it the same way.
        w.Game.GDPR.Here();
        Assert.True(notice.IsShowing);
    }

    [Fact]
    public void The_vibration_switch_looks_different_on_and_off_and_its_label_reads_on_its_pill()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var menu = w.Menu;
        var looks = new List<Color>();
        foreach (bool on in new[] { menu.vibration, !menu.vibration })
        {
            if (menu.vibration != on) menu.OnVibrationButton();
            Assert.Equal(on ? MenuManager.VibrationOnText : MenuManager.VibrationOffText, menu.vibrText!.Value);
            looks.Add(menu.vibrState!.Color);
            Assert.True(Contrast.Readable(menu.vibrText.Color, menu.vibrState.Color), $"\"{menu.vibrText.Value}\" does not read on its pill");
        }
        Assert.True(Contrast.Ratio(looks[0], looks[1]) > 2f, "the switch's pill looks alike on and off");
    }

    [Fact]
    public void The_pulse_is_a_soft_glow_with_no_drawn_rim_and_the_level_pill_fits_the_dots_it_shows()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var levels = w.Game.LevelManager;
        var pill = levels.levelBarRect!.GetComponent<MilestonePill>()!;
        Assert.Equal(pill.compactHeight, pill.Height, 3);

        // From the middle of the pulse's sprite out to its edge the glow only ever fades.
        var sprite = levels.levelBarPoints[0].circle!.Sprite!;
        var texture = (Texture2D)sprite.Texture!;
        float before = 1.01f;
        for (int i = 0; i <= 20; i++)
        {
            float a = texture.Sample(0.5f + i * 0.0249f, 0.5f).A;
            Assert.True(a <= before + 1e-3f, $"the pulse's sprite grows brighter at {i * 5} % of its radius: a rim");
            before = a;
        }
        Assert.True(texture.Sample(0.5f, 0.5f).A > 0.9f && texture.Sample(0.99f, 0.5f).A < 0.05f);

        w.Menu.OnPlayButton();
        w.RunFor(1.5f);
        Assert.Equal(pill.fullHeight, pill.Height, 3);
    }
}

/// <summary>The start screen frames every platform of the catalogue into the room between the sticker's row and the play button.</summary>
[Collection(GameCollection.Name)]
public sealed class StartScreenFramingTests(PlatformAssetFixture fixture) : IClassFixture<PlatformAssetFixture>
{
    public static TheoryData<string, int> Variants() => PlatformAssetTests.Variants();

    /// <summary>The lowest and highest viewport heights of the platform's meshes as <paramref name="camera"/> shows them (ground, rim, balls and their shadows), and the widest sideways.</summary>
    private static (float Low, float High, float Left, float Right) Extent(Camera camera, GameObject platform)
    {
        float low = float.MaxValue, high = float.MinValue, left = float.MaxValue, right = float.MinValue;
        foreach (var r in platform.GetComponentsInChildren<MeshRenderer>())
        {
            // What the main camera draws: the paint layer's meshes go only into the paint texture.
            if (r.Mesh is not { } mesh || !r.IsActiveAndEnabled || !camera.SeesLayer(r.GameObject.Layer)) continue;
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in mesh.Vertices)
            {
                var p = camera.WorldToViewportPoint(Vector3.Transform(v, m));
                low = MathF.Min(low, p.Y);
                high = MathF.Max(high, p.Y);
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
            }
        }
        return (low, high, left, right);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_platform_lies_in_the_play_fields_span_and_on_the_start_screen_between_the_stickers_row_and_play(string path, int variant)
    {
        var w = fixture.World;
        var game = w.Game;
        var camera = game.MainCamera;
        var framing = camera.GetComponent<PlayFieldFraming>()!;
        var copy = w.Scene.Instantiate(w.Context.Assets.Load<Platform>(path).prefabVariant[variant]);
        try
        {
            copy.Transform.Position = Vector3.Zero;
            var span = framing.playFieldSpan;
            camera.LensZoom = 1f;
            camera.LensShift = Vector2.Zero;
            var play = Extent(camera, copy);
            Assert.True(play.Low >= span.X - 1e-3f && play.High <= span.Y + 1e-3f,
                $"{path} #{variant} takes {play.Low:0.000} to {play.High:0.000} of the picture, outside the play field's span {span}");

            foreach (var view in new[] { new Vector2(540, 960), new Vector2(1280, 720), new Vector2(720, 1600) })
            {
                w.Scene.Input.ScreenSize = view;
                framing.weight = 1f;
                framing.Apply();
                var start = Extent(camera, copy);
                var canvas = framing.canvas!;
                float bottom = 1f - canvas.CanvasToScreen(new Vector2(0f, framing.band.X), view).Y / view.Y;
                float top = 1f - canvas.CanvasToScreen(new Vector2(0f, canvas.LayoutSize.Y - framing.band.Y), view).Y / view.Y;
                Assert.True(start.Low >= bottom - 1e-3f && start.High <= top + 1e-3f,
                    $"{path} #{variant} in a {view} view takes {start.Low:0.000} to {start.High:0.000} of the view on the start screen, outside the room {bottom:0.000} to {top:0.000}");
                Assert.True(start.Left >= 0f && start.Right <= 1f, $"{path} #{variant} runs off the sides of a {view} view");
            }
        }
        finally
        {
            w.Scene.Input.ScreenSize = new Vector2(540, 960);
            framing.weight = 0f;
            framing.Apply();
            w.Scene.Destroy(copy);
            w.Step();
        }
    }

    [Fact]
    public void The_room_lies_between_the_play_button_and_the_stickers_row_and_the_framing_comes_and_goes_with_the_start_screen()
    {
        using var w = new MenuWorld();
        var menu = w.Menu;
        var framing = w.Game.MainCamera.GetComponent<PlayFieldFraming>()!;
        var play = menu.playButton!.GetComponent<RectTransform>()!.CanvasRect();
        var banner = menu.sticker!.background!.Rect;
        // The room's top is measured from the top of the view, as the sticker's row is.
        float rowBottomFromTop = LevelCompleteBuilder.StickerTop + banner.SizeDelta.Y / 2f;
        Assert.True(framing.band.X > play.YMax, "the room reaches down under the play button's top");
        Assert.True(framing.band.Y > rowBottomFromTop, "the room reaches up into the sticker's row");

        w.UntilStartScreenUp();
        Assert.Equal(1f, framing.weight, 3);
        Assert.True(w.Game.MainCamera.LensZoom < 0.95f, "the start screen shows the platform smaller");
        menu.OnPlayButton();
        w.RunFor(0.6f);
        Assert.Equal(0f, framing.weight, 3);
        Assert.Equal(1f, w.Game.MainCamera.LensZoom);
        Assert.Equal(Vector2.Zero, w.Game.MainCamera.LensShift);
    }
}
