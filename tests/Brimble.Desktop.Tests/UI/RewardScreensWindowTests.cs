using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.UI;

/// <summary>
/// The reward screens drawn in the window as a player meets them, on their own colour pack and on
/// a dark one: the chest screen after two chests opened (one for a skin, one for coins), the
/// mysterious gift before and after it is opened, and the daily bonus with a card given.
/// </summary>
[Collection(WindowCollection.Name)]
public class RewardScreensWindowTests(WindowFixture fixture)
{
    /// <summary>The game on <paramref name="level"/> with the chest and the gift switched on at their shipped periods, past its daily bonus.</summary>
    private static GameScene RewardLevel(GameWindow w, Engine.Scene scene, string folder, int level, IRewardedVideo? video = null)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(StoredKeys.CurrentLevel.Name, level);
        var game = StartGame(w, scene, folder, settings, g =>
        {
            g.FirebaseController.remoteConfig = new FakeRemoteConfig { Dependencies = DependencyStatus.UnavailableOther };
            g.FirebaseController.chestEnabler = true;
            g.FirebaseController.mysteriousGiftEnabler = true;
            // The icons of the skins are rendered as the skins start: the readback is there first.
            RenderWorld.Of(scene).Readback = new WindowRenderReadback(w, scene);
            if (video is not null) g.Context.RewardedVideo = video;
        });
        Run(w, scene, 60);
        return game;
    }

    /// <summary>Plays the level to its end (its last round done at once) and presses Next as a player does.</summary>
    private static void FinishLevel(GameWindow w, Engine.Scene scene, GameScene game)
    {
        game.MenuManager.OnPlayButton();
        Run(w, scene, 60);
        game.LevelManager.milestoneCount = 1;
        game.LevelManager.InitLevelBar();
        var panel = game.LevelCompletePanel;
        for (int i = 0; i < 600 && !(panel.NextShown && panel.nextButton!.Alpha > 0.99f && panel.nextButton.Interactable); i++) Run(w, scene, 1);
        Assert.True(panel.NextShown, "the level's end shows no Next");
        Click(w, scene, panel.nextButton!.GetComponent<RectTransform>()!);
    }

    private static void Dark(GameScene game, GameWindow w, Engine.Scene scene)
    {
        var colors = game.ColorManager;
        colors.SetColorPack(colors.colorPacks.First(p => p.colorScheme == ColorPack.ColorScheme.Dark), colors.lastBackTexture, true);
        Run(w, scene, 40);
    }

    /// <summary>The 3D coins' gold as lit.</summary>
    private static readonly Color CoinGold = new(1f, 0.8f, 0.25f);

    [WindowFact]
    public void The_chest_screen_after_two_chests_shows_the_won_skin_the_thrown_coins_the_best_prize_and_the_keys()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = RewardLevel(w, scene, folder.Path, 3);
            var chests = game.ChestManager;
            FinishLevel(w, scene, game);
            Assert.True(chests.PanelShowing, "no chest screen after level 3");
            Run(w, scene, 60);
            var prize = Assert.IsType<Skin>(chests.skins.FirstOrDefault());

            // The first chest gives the best prize (the skin), the second coins.
            chests.coinsPercentList1 = [0, 0, 0, 0, 0, 100];
            var skinChest = chests.chests[1];
            TapChest(w, scene, game, skinChest);
            Run(w, scene, 40);
            Assert.Same(prize, skinChest.LastSkin);
            chests.coinsPercentList1 = [0, 0, 0, 100, 0, 0];
            var coinChest = chests.chests[4];
            TapChest(w, scene, game, coinChest);
            Run(w, scene, 14);
            var camera = game.MainCamera;
            var prizeColors = prize.skinObject!.GetComponent<MeshFilter>()!.Mesh!.Colors.Distinct().ToList();

            void AssertDrawn(Engine.Rendering.Texture2D view, string pack, bool coinsInTheAir)
            {
                Assert.True(Around(view, camera, skinChest.Transform.Position, 60, ChestPanelBuilder.SkinBack, 0.1f) > 0.1f, $"{pack}: the skin chest's dark backdrop is not drawn");
                float won = Around(view, camera, skinChest.Transform.Position, 24, p => prizeColors.Any(c => LitShadeOf(p, c)));
                Assert.True(won > 0.3f, $"{pack}: the won skin does not spin in its chest ({won:P0} of its shades around it, skin {prize.ID})");
                Assert.True(Around(view, camera, coinChest.Transform.Position, 60, ChestPanelBuilder.CoinBack, 0.1f) > 0.1f, $"{pack}: the coin chest's blue backdrop is not drawn");
                // The amount shows once the burst round it has gone.
                if (!coinsInTheAir)
                    Assert.True(Around(view, camera, coinChest.Transform.Position, 30, Color.White, 0.15f) > 0.02f, $"{pack}: the coin chest's amount is not drawn");
                else
                    Assert.True(Around(view, camera, coinChest.Transform.Position, 90, CoinGold, 0.25f) > 0.01f, $"{pack}: no thrown coins round the coin chest");
                var card = chests.bestRewardImage!.Transform.Parent!.GetComponent<RectTransform>()!;
                Assert.True(Share(view, card, Color.White, 0.04f) > 0.4f, $"{pack}: the best prize's card is not drawn white");
                Assert.True(prizeColors.Sum(c => Share(view, chests.bestRewardImage.Rect, c, 0.3f)) > 0.15f, $"{pack}: the best prize does not show the skin's icon");
                Assert.True(Count(view, chests.bestRewardWon!.GetComponent<RectTransform>()!, DailyBonusBuilder.PassedColor, 0.1f) > 30, $"{pack}: the won skin is not ticked on the best prize");
                var held = chests.keys[2];
                Assert.True(Count(view, held.circle1!.GetComponent<RectTransform>()!, LevelBarsBuilder.GoldEdge, 0.12f) > 40, $"{pack}: the key left is not drawn");
                var used = chests.keys[0].GetComponent<RectTransform>()!;
                Assert.True(Share(view, used, LevelBarsBuilder.Slot, 0.05f) > 0.4f, $"{pack}: a used key's slot is not drawn empty");
                Assert.True(Count(view, used, LevelBarsBuilder.GoldEdge, 0.08f) < 10, $"{pack}: a used key still shows");
            }

            AssertDrawn(Capture(w, scene, Shot("chest-two-opened.png")), "the chest pack", coinsInTheAir: true);
            Assert.Contains(scene.FindObjectsOfType<Coin>(), c => c.forChest && c.obj.Alive());
            Run(w, scene, 60);
            AssertDrawn(Capture(w, scene, Shot("chest-two-opened-settled.png")), "the chest pack", coinsInTheAir: false);
            Dark(game, w, scene);
            AssertDrawn(Capture(w, scene, Shot("chest-two-opened-dark.png")), "a dark pack", coinsInTheAir: false);

            // The last key: the more-keys offer, then LOSE IT under it.
            TapChest(w, scene, game, chests.chests[7]);
            Run(w, scene, 4 * 60);
            var ended = Capture(w, scene, Shot("chest-keys-used.png"));
            Assert.True(Share(ended, chests.moreButton!.GetComponent<RectTransform>()!, MenuScreensBuilder.PlayColor) > 0.4f, "the more-keys button is not drawn green");
            var close = chests.noThanksButton!.Transform.Parent!.GetComponent<RectTransform>()!;
            Assert.True(Count(ended, close, LevelBarsBuilder.Ink, 0.12f) > 40, "LOSE IT is not drawn");
        });
    }

    [WindowFact]
    public void The_gift_shows_closed_with_its_prize_and_open_with_what_it_gave()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var video = new ScriptedRewardedVideo();
            var game = RewardLevel(w, scene, folder.Path, 7, video);
            video.CompleteLoad();
            var gift = game.MysteriousGift;
            FinishLevel(w, scene, game);
            Assert.True(gift.PanelShowing, "no gift after level 7");
            Run(w, scene, 140);
            var camera = game.MainCamera;
            var prize = gift.skins[0];
            var prizeColors = prize.skinObject!.GetComponent<MeshFilter>()!.Mesh!.Colors.Distinct().ToList();
            var medium = gift.openButtonMedium!.GetComponent<RectTransform>()!;
            var preview = gift.bestRewardPanel!.GetComponent<RectTransform>()!;

            void AssertClosed(Engine.Rendering.Texture2D view, string pack)
            {
                // The tumbling gift may turn its ribbon and bow to the camera: a tenth of violet around it still shows it drawn.
                float violet = Around(view, camera, gift.gift!.ball!.Position, 50, MysteriousGiftBuilder.GiftViolet, 0.2f);
                Assert.True(violet > 0.1f, $"{pack}: the closed gift is not drawn ({violet:P0} violet around it)");
                Assert.True(Share(view, preview, Color.White, 0.04f) > 0.4f, $"{pack}: the preview card is not drawn white");
                Assert.True(prizeColors.Sum(c => Share(view, gift.rewardSkinIcon!.Rect, c, 0.3f)) > 0.15f, $"{pack}: the preview does not show the skin's icon");
                Assert.True(Share(view, medium, MenuScreensBuilder.PlayColor) > 0.4f, $"{pack}: the open button is not drawn green");
                Assert.True(Count(view, gift.noThanksButton!.GetComponent<RectTransform>()!, LevelBarsBuilder.Ink, 0.12f) > 40, $"{pack}: NO, THANKS is not drawn");
                // Nothing stands on the preview: the gift's glow stays under it.
                Assert.True(preview.CanvasRect().Y > CanvasTop(camera, gift, preview), $"{pack}: the gift reaches up under the preview card");
            }

            AssertClosed(Capture(w, scene, Shot("gift-closed.png")), "the gift pack");
            Dark(game, w, scene);
            AssertClosed(Capture(w, scene, Shot("gift-closed-dark.png")), "a dark pack");

            // The open button, and the video watched to its end.
            Click(w, scene, medium);
            video.RaiseRewarded();
            video.RaiseClosed();
            Run(w, scene, 90);
            Assert.True(gift.Opened, "the watched video did not open the gift");
            Assert.Same(prize, gift.gift!.WonSkin);

            void AssertOpened(Engine.Rendering.Texture2D view, string pack)
            {
                var at = gift.gift!.Transform.Position;
                Assert.True(Around(view, camera, at, 80, MysteriousGiftBuilder.Yellow, 0.1f) > 0.1f, $"{pack}: the opened gift's yellow backdrop is not drawn");
                // The ball tumbles under the light: any shade of its colours counts, from its dark side to its lit one
                // (a facet turned to the light shows white, so a good part of the ball can fall outside its hues).
                float won = Around(view, camera, at, 30, p => prizeColors.Any(c => LitShadeOf(p, c)));
                Assert.True(won > 0.3f, $"{pack}: the won skin is not drawn in the gift ({won:P0} of its shades around it, skin {prize.ID})");
                Assert.True(Share(view, gift.thankYouButton!.GetComponent<RectTransform>()!, MenuScreensBuilder.PlayColor) > 0.4f, $"{pack}: THANK YOU! is not drawn green");
                Assert.True(Share(view, preview, Color.White, 0.04f) < 0.1f, $"{pack}: the preview still shows after the gift opened");
            }

            AssertOpened(Capture(w, scene, Shot("gift-opened-dark.png")), "a dark pack");
            game.ColorManager.GetColorPack(ColorManager.ColorPackType.Mysterious);
            Run(w, scene, 40);
            AssertOpened(Capture(w, scene, Shot("gift-opened.png")), "the gift pack");

            // A later gift that pays coins: the amount on the backdrop as its coins fly to the counter.
            Click(w, scene, gift.thankYouButton!.GetComponent<RectTransform>()!);
            Run(w, scene, 90);
            game.LevelManager.currentLevel = 14;
            video.CompleteLoad();
            FinishLevel(w, scene, game);
            Assert.True(gift.PanelShowing, "no gift after level 14");
            Run(w, scene, 60);
            gift.gift!.skins.Clear();
            Click(w, scene, gift.openButtonBig!.GetComponent<RectTransform>()!);
            video.RaiseRewarded();
            video.RaiseClosed();
            Run(w, scene, 40);
            Assert.True(gift.gift.WonCoins > 0, "the later gift paid no coins");
            var coins = Capture(w, scene, Shot("gift-opened-coins.png"));
            Assert.True(Around(coins, camera, gift.gift.price!.Transform.Position, 40, LevelBarsBuilder.Ink, 0.15f) > 0.03f, "the gift's amount is not drawn");
            Assert.True(Around(coins, camera, gift.gift.Transform.Position, 150, CoinGold, 0.25f) > 0.005f, "no coins fly out of the gift");
        });
    }

    /// <summary>The top of the gift's ring, as a canvas height (y up) of the preview's canvas.</summary>
    private static float CanvasTop(Camera camera, MysteriousGiftManager gift, RectTransform preview)
    {
        var root = gift.gift!.Transform;
        var top = root.Position + Vector3.Transform(new Vector3(0f, MysteriousGiftBuilder.RingRadius * root.LossyScale.Y, 0f), root.Rotation);
        var v = camera.WorldToViewportPoint(top);
        var canvas = preview.GameObject.GetComponentInParent<Canvas>()!;
        return v.Y * canvas.LayoutSize.Y;
    }

    [WindowFact]
    public void The_daily_bonus_shows_the_days_card_given_beside_the_earlier_ones()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var settings = new MemorySettingsStore();
            settings.SetInt(StoredKeys.Day.Name, 2);
            settings.SetMark(StoredKeys.Passed("Day1").Name);
            settings.SetMark(StoredKeys.Passed("Day2").Name);
            settings.SetDate(StoredKeys.LastLaunchDate.Name, DateTime.Now.AddHours(-25));
            var game = GameScene.Build(new GameContext(scene, settings, new Engine.Assets.AssetLibrary(Engine.Assets.AssetLibrary.DefaultRoot), folder.Path));
            RenderWorld.Of(scene).Readback = new WindowRenderReadback(w, scene);
            var daily = game.DailyBonus;
            Run(w, scene, 2);
            for (int i = 0; i < 120 && !daily.PanelShown; i++) Run(w, scene, 1);
            Assert.True(daily.PanelShown, "no daily bonus a day later");
            for (int i = 0; i < 600 && !daily.OkShown; i++) Run(w, scene, 1);
            Assert.True(daily.OkShown, "the day's card was never given");
            Run(w, scene, 20);
            Assert.Equal(3, daily.day);
            var cards = daily.allBonuses;
            var ok = daily.okButton!.GetComponent<RectTransform>()!;

            void AssertDrawn(Engine.Rendering.Texture2D view, string pack)
            {
                for (int i = 0; i < 3; i++)
                {
                    var face = cards[i].background!.Rect;
                    Assert.True(Share(view, face, cards[i].givedBonusBackColor, 0.04f) > 0.3f, $"{pack}: day {i + 1} is not drawn given");
                    Assert.True(Count(view, cards[i].passedMark!.GetComponent<RectTransform>()!, DailyBonusBuilder.PassedColor, 0.1f) > 40, $"{pack}: day {i + 1} has no tick");
                }
                for (int i = 3; i < cards.Count; i++)
                    Assert.True(Share(view, cards[i].background!.Rect, Color.White, 0.04f) > 0.3f, $"{pack}: day {i + 1} is not drawn white");
                // A skin card shows its skin's own icon, not the plain disc.
                var skinCard = cards.First(c => c.bonusType != DailyBonus.BonusType.Coin && !c.Given);
                Assert.True(Share(view, skinCard.skinIcon!.Rect, DailyBonusBuilder.SkinIconFallback, 0.05f) < 0.2f, $"{pack}: {skinCard.Name} shows no skin icon");
                Assert.True(Share(view, ok, MenuScreensBuilder.PlayColor) > 0.4f, $"{pack}: OK is not drawn green");
                Assert.True(Count(view, ok, Color.White, 0.08f) > 60, $"{pack}: OK's label is not drawn");
                // No platform in the gaps between the cards: it is away behind the screen.
                Assert.True(game.PlatformController.Transform.Position.Z > DailyBonusController.PlatformAwayDepth - 1f, "the platform did not go away behind the daily bonus");
            }

            AssertDrawn(Capture(w, scene, Shot("daily-given.png")), "the daily bonus pack");
            Dark(game, w, scene);
            AssertDrawn(Capture(w, scene, Shot("daily-given-dark.png")), "a dark pack");
        });
    }

    /// <summary>The share of pixels in a square of <paramref name="half"/> pixels either side of where <paramref name="camera"/> shows <paramref name="world"/> that are close to <paramref name="color"/>.</summary>
    private static float Around(Engine.Rendering.Texture2D view, Camera camera, Vector3 world, int half, Color color, float tolerance) =>
        Around(view, camera, world, half, p => Near(p, color, tolerance));

    /// <summary>
    /// Whether <paramref name="pixel"/> could be <paramref name="color"/> lit, in shadow or under a
    /// highlight: a colour of some strength whose channels keep the order of the colour's own (the
    /// strongest stays at least level with the others), so the hue stays in the colour's sector.
    /// </summary>
    private static bool LitShadeOf(Color pixel, Color color)
    {
        ReadOnlySpan<float> p = [pixel.R, pixel.G, pixel.B];
        ReadOnlySpan<float> c = [color.R, color.G, color.B];
        if (MathF.Max(p[0], MathF.Max(p[1], p[2])) - MathF.Min(p[0], MathF.Min(p[1], p[2])) < 0.15f) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (c[i] > c[j] + 0.05f && p[i] < p[j] - 0.03f) return false;
        return true;
    }

    /// <summary>The share of pixels in a square of <paramref name="half"/> pixels either side of where <paramref name="camera"/> shows <paramref name="world"/> that <paramref name="near"/> accepts.</summary>
    private static float Around(Engine.Rendering.Texture2D view, Camera camera, Vector3 world, int half, Func<Color, bool> near)
    {
        var v = camera.WorldToViewportPoint(world);
        int cx = (int)(v.X * view.Width), cy = (int)(v.Y * view.Height);
        int hits = 0, all = 0;
        for (int y = cy - half; y <= cy + half; y++)
            for (int x = cx - half; x <= cx + half; x++)
            {
                if (x < 0 || y < 0 || x >= view.Width || y >= view.Height) continue;
                all++;
                if (near(view.GetPixel(x, y))) hits++;
            }
        return all == 0 ? 0f : hits / (float)all;
    }

    /// <summary>A press and release on a chest where the main camera shows it, through the window's pointer.</summary>
    private static void TapChest(GameWindow w, Engine.Scene scene, GameScene game, Chest chest)
    {
        Tap(w, scene, view =>
        {
            var v = game.MainCamera.WorldToViewportPoint(chest.Transform.Position);
            return new Vector2(v.X * view.X, (1f - v.Y) * view.Y);
        });
        Assert.True(chest.Opened, $"the tap on {chest.Name} did not open it");
    }
}
