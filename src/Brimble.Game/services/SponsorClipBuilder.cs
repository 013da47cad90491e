/*
 * Composes the object tree of the rewarded clip once and hands back the SponsorClip that drives
 * it. Compose creates the canvas root and the clip component, loads the looks, then lets three
 * helpers fill the screen: the top controls and figures, the stage, and the foot. Each helper
 * stores what it makes in fields of the clip or the stage, and those references are how the two
 * change the picture later. Colours, sizes and texts set here are starting values where Play,
 * Dress, Show or Prepare write them again. Composing has to be finished before the first Play,
 * which prepares the stage through these parts.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;

namespace Brimble.Game;

/// <summary>
/// Builds the rewarded-video clip (<see cref="SponsorClip"/>) on a canvas above everything: an
/// opaque, modal backdrop in the look's background colour; at the top the early close (left) and
/// the countdown ring with the close button in its place (right); the game's name and what the
/// clip is; the painted percent and the coins taken; the stage with its platform, paint, coins
/// and balls; and the caption card at the foot.
/// </summary>
public static class SponsorClipBuilder
{
    public const string BrandText = "BRIMBLE";

    /// <summary>Words on a light look; on a dark one they are white.</summary>
    public static readonly Color Ink = Color.FromHex("#2D3142");
    /// <summary>
    /// The softer tone for secondary lines; on a dark look Dress swaps it for white at 82% opacity.
    /// </summary>
    public static readonly Color Muted = Color.FromHex("#555B73");

    /// <summary>How many balls and coins the stage has room for.</summary>
    public const int Balls = 5, Coins = 4;

    /// <summary>The countdown's (and the close button's) centre, from the top right corner.</summary>
    public static readonly Vector2 CountdownPosition = new(-110f, -110f);
    /// <summary>
    /// The side of both the ring and the close button, so one covers exactly the place of the
    /// other. With the centre 110 from each edge and half the size being 75, a margin of 35 units
    /// remains; a larger size needs a larger offset.
    /// </summary>
    public const float CountdownSize = 150f;

    public static SponsorClip Compose(Scene scene, AssetLibrary assets, AdsDefinition ads)
    {
        var root = Canvas(scene, "Sponsor Clip Canvas", UiLayer.Cover, SponsorClip.SortOrder);
        // The component sits on the canvas root and switches only the child screen on and off, so
        // hiding the picture never deactivates the clip itself.
        var clip = root.AddComponent<SponsorClip>();
        clip.looks = SponsorClipLook.Load(assets, ads);

        var screen = Stretched(scene, root, "Sponsor Clip");
        screen.AddComponent<ModalLayer>();
        clip.screen = screen.GameObject;
        var backdrop = screen.AddComponent<Image>();
        // Holds only until a showing with a look begins, when Dress puts the pack's background
        // here.
        backdrop.Color = Color.FromHex("#E1F7EF");
        // The backdrop catches presses that miss the buttons, so they end here and not on
        // something beneath.
        backdrop.RaycastTarget = true;
        clip.background = backdrop;

        ComposeTop(scene, screen, clip);
        clip.stage = ComposeStage(scene, screen);
        ComposeFoot(scene, screen, clip);
        return clip;
    }

    /// <summary>
    /// Both buttons call the same Close; whether the reward was paid depends on Earn having run
    /// before, not on which button was pressed.
    /// </summary>
    private static void ComposeTop(Scene scene, RectTransform screen, SponsorClip clip)
    {
        // The early close: a quiet pill that says what it costs.
        var early = Place(scene, screen, "Early Close", new Vector2(0f, 1f), new Vector2(50f, -110f), new Vector2(480f, 96f), pivot: new Vector2(0f, 0.5f));
        // A corner radius of 48 is half the height of 96, which gives round ends. The pill stays
        // white in every look, so its icon and label keep the dark ink and are not added to
        // inkTexts.
        Sliced(early, UiSprites.RoundedRect(48f), new Color(1f, 1f, 1f, 0.92f), raycast: true);
        var earlyIcon = Place(scene, early, "Icon", new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(40f, 40f));
        Picture(earlyIcon, UiSprites.Icon(UiIcon.Close), Ink);
        var earlyLabel = Label(scene, early, "Label", SponsorClip.EarlyCloseText, 31f, Ink, bold: true, new Vector2(0f, 0.5f), new Vector2(92f, 2f), new Vector2(370f, 70f));
        // With the pivot on its left edge the label starts at 92, clear of the icon that ends at
        // 76, and its 370 units end at 462 inside the 480 wide pill.
        earlyLabel.Rect.Pivot = new Vector2(0f, 0.5f);
        earlyLabel.Alignment = TextAlignment.Left;
        earlyLabel.ShrinkToFit = true;
        earlyLabel.MinFontSize = 24f;
        earlyLabel.RaycastTarget = false;
        earlyLabel.LetterSpacing = 1f;
        GameUi.MakeButton(early, clip.Close);
        clip.earlyClose = early.GameObject;

        // The countdown ring, emptying clockwise from the top, with the seconds left inside.
        var countdown = Place(scene, screen, "Countdown", new Vector2(1f, 1f), CountdownPosition, new Vector2(CountdownSize, CountdownSize));
        Picture(Stretched(scene, countdown, "Disc", 8f), UiSprites.Disc(), new Color(1f, 1f, 1f, 0.92f));
        // The faint track uses the same ring picture as the countdown but is never emptied, so it
        // shows the part already run out.
        Picture(Stretched(scene, countdown, "Track"), UiSprites.Ring(CountdownSize, 14f), new Color(0.2f, 0.22f, 0.35f, 0.18f));
        var ring = Picture(Stretched(scene, countdown, "Ring"), UiSprites.Ring(CountdownSize, 14f), LevelBarsBuilder.Accent);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        // The fill runs anticlockwise from the top so that the gap opens clockwise: with 15 of 20
        // seconds left the amount is 0.75, and the missing quarter lies between the top and the
        // right.
        ring.FillClockwise = false;
        clip.countdownRing = ring;
        var seconds = Label(scene, countdown, "Seconds", "", 60f, Ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(110f, 90f));
        seconds.RaycastTarget = false;
        clip.countdownText = seconds;
        clip.countdown = countdown.GameObject;

        // The close button that takes the ring's place once the reward is earned.
        var close = Place(scene, screen, "Close Button", new Vector2(1f, 1f), CountdownPosition, new Vector2(CountdownSize, CountdownSize));
        var closeShadow = Place(scene, close, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(CountdownSize + 12f, CountdownSize + 12f));
        Picture(closeShadow, UiSprites.Disc(), new Color(0.05f, 0.06f, 0.2f, 0.25f));
        var closeFace = Picture(Stretched(scene, close, "Face"), UiSprites.Disc(), Color.White, raycast: true);
        Picture(Place(scene, close, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f)), UiSprites.Icon(UiIcon.Close), Ink);
        // The button's own object carries no image, so the face both takes the pointer and serves
        // as the button's graphic.
        GameUi.MakeButton(close, clip.Close).TargetGraphic = closeFace;
        var bot = close.AddComponent<BotTarget>();
        bot.priority = SponsorClip.CloseBotPriority;
        // Evaluated when asked, not now: the bot may press only after the reward is earned.
        bot.When = () => clip.RewardEarned;
        close.GameObject.SetActive(false);
        clip.closeButton = close.GameObject;

        // The game's own name, and what the clip is.
        var brand = Label(scene, screen, "Brand", BrandText, 96f, Ink, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(800f, 120f));
        brand.LetterSpacing = 10f;
        brand.RaycastTarget = false;
        // Texts drawn straight on the backdrop must join inkTexts or mutedTexts, or they keep
        // their light-look colour on a dark background.
        clip.inkTexts.Add(brand);
        // Under the name, a row of dots in the balls' colours.
        var dots = Place(scene, screen, "Brand Dots", new Vector2(0.5f, 1f), new Vector2(0f, -345f), new Vector2(300f, 24f));
        Color[] candy = [Color.FromHex("#FF6B6B"), Color.FromHex("#FFA63D"), Color.FromHex("#2ECC71"), Color.FromHex("#3DB8F5"), Color.FromHex("#B06CF0")];
        // Subtracting 2 centres five dots, at -88, -44, 0, 44 and 88; another number of colours
        // needs another middle index.
        for (int i = 0; i < candy.Length; i++)
            Picture(Place(scene, dots, "Dot", new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 44f, 0f), new Vector2(22f, 22f)), UiSprites.Disc(), candy[i]);
        var sub = Label(scene, screen, "Sub Title", SponsorClip.SubTitleText, 42f, Muted, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -410f), new Vector2(900f, 64f));
        sub.RaycastTarget = false;
        clip.mutedTexts.Add(sub);

        // The painted percent, as the HUD shows it, and the coins the balls took.
        var title = Label(scene, screen, "Percent Title", SponsorClip.PaintedText, 34f, Muted, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -510f), new Vector2(400f, 48f));
        title.LetterSpacing = 6f;
        title.RaycastTarget = false;
        clip.mutedTexts.Add(title);
        var percent = Label(scene, screen, "Percent", "0%", 100f, Ink, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -590f), new Vector2(420f, 120f));
        percent.RaycastTarget = false;
        clip.inkTexts.Add(percent);
        clip.percentText = percent;

        var coins = Place(scene, screen, "Coins", new Vector2(1f, 1f), new Vector2(-150f, -590f), new Vector2(190f, 88f));
        // The pill is dark in every look, so the white count on it needs no recolouring.
        Sliced(coins, UiSprites.RoundedRect(44f), Ink with { A = 0.88f });
        Picture(Place(scene, coins, "Icon", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(64f, 64f)), UiSprites.Coin(), LevelBarsBuilder.Gold);
        // Room for two digits is enough, because Show caps the figure at 99.
        var coinCount = Label(scene, coins, "Count", "0", 50f, Color.White, bold: true, new Vector2(0f, 0.5f), new Vector2(130f, 2f), new Vector2(90f, 70f));
        coinCount.RaycastTarget = false;
        clip.coinText = coinCount;
    }

    /// <summary>
    /// Creation order is drawing order, from the platform's shadow up to the balls, so moving a
    /// block changes what covers what.
    /// </summary>
    private static SponsorClipStage ComposeStage(Scene scene, RectTransform screen)
    {
        var stage = new SponsorClipStage();
        var size = new Vector2(SponsorClipStage.Size, SponsorClipStage.Size);
        // The side must equal SponsorClipStage.Size, since the stage turns its 0 to 1 positions
        // into offsets from this centre: 0.75 across becomes 0.25 * 860 = 215 units to the right.
        var rect = Place(scene, screen, "Stage", new Vector2(0.5f, 0.5f), new Vector2(0f, -190f), size);
        stage.root = rect;
        stage.shadow = Layer(scene, rect, "Shadow", size);
        stage.slab = Layer(scene, rect, "Slab", size);
        stage.rim = Layer(scene, rect, "Rim", size);
        stage.ground = Layer(scene, rect, "Ground", size);
        stage.paintLayer = Layer(scene, rect, "Paint", size);
        for (int i = 0; i < Coins; i++)
        {
            var coin = Place(scene, rect, "Coin", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
            stage.coinParts.Add((coin, Picture(coin, UiSprites.Coin(), LevelBarsBuilder.Gold)));
        }
        // The shadows are made in a loop of their own, before the balls, so that no ball's shadow
        // falls over another ball.
        var shadows = new List<RectTransform>();
        for (int i = 0; i < Balls; i++)
        {
            var shade = Place(scene, rect, "Ball Shadow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
            Picture(shade, UiSprites.Disc(), new Color(0.05f, 0.06f, 0.2f, 0.22f));
            shadows.Add(shade);
        }
        for (int i = 0; i < Balls; i++)
        {
            // The 60 units are provisional: Prepare resizes each ball in use to the platform's
            // scale, between about 60 and 120 units.
            var ball = Place(scene, rect, "Ball", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
            var face = Picture(ball, SponsorClipStage.BallSprite(), Color.White);
            var shine = Place(scene, ball, "Shine", new Vector2(0.32f, 0.7f), Vector2.Zero, Vector2.Zero);
            // Anchors spanning 38% of the ball, with no extra size, make the shine grow with it
            // when Prepare sets the ball's size; a ball of 100 units gets a shine of 38.
            shine.AnchorMin = new Vector2(0.14f, 0.5f);
            shine.AnchorMax = new Vector2(0.52f, 0.88f);
            shine.SizeDelta = Vector2.Zero;
            Picture(shine, SponsorClipStage.ShineSprite(), new Color(1f, 1f, 1f, 0.75f));
            // The index ties a ball to its shadow, and the length of this list caps the balls:
            // starts beyond the fifth on a platform are not used.
            stage.ballParts.Add((ball, face, shadows[i]));
        }
        return stage;
    }

    /// <summary>
    /// Makes an image without a picture, since Prepare assigns sprite and colour for each look. All
    /// layers share the stage's size, so the 512 pixel platform and the 256 pixel paint line up.
    /// </summary>
    private static Image Layer(Scene scene, RectTransform stage, string name, Vector2 size)
    {
        var layer = Place(scene, stage, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = layer.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    private static void ComposeFoot(Scene scene, RectTransform screen, SponsorClip clip)
    {
        var card = GameUi.Card(scene, screen, "Caption Card", new Vector2(0f, -800f), new Vector2(900f, 130f), 8f, UiSprites.SoftRect(65f, 24f), faceTakesPointer: false);
        var caption = Label(scene, card, "Caption", SponsorClip.WatchText, 40f, Ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(820f, 100f));
        // The same label later holds the longer EarnedText, so it may shrink from 40 down to 28 to
        // stay within the card.
        caption.ShrinkToFit = true;
        caption.MinFontSize = 28f;
        caption.RaycastTarget = false;
        clip.caption = caption;
    }
}
