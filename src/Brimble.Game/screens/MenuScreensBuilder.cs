using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;
using static Brimble.Game.GameUi;

namespace Brimble.Game;

/// <summary>
/// Builds the menu's screens and gives them to the <see cref="MenuManager"/>, on the portrait
/// canvas of 1080 x 1920 units:
/// <list type="bullet">
/// <item>the start screen (a screen): the title and its caret at the top left (the coin counter
/// keeps the top right), the hint "DRAG TO TILT" (or the keys or stick, whichever the player used
/// last: <see cref="TiltHint"/>) in the sticker's row under the letters strip and
/// the tutorial's figure of eight over the platform, the big green play button above the milestone
/// bar, and round side buttons in the bottom corners either side of the milestone bar (settings and
/// gallery on the left, skins and level packs on the right). While it is up the platform is framed
/// into the room between the sticker's row and the play button (<see cref="PlayFieldFraming"/>);</item>
/// <item>the HUD (over the play field): the "PAINTED" caption and the painted percent at the top
/// centre, between the screen's edge and the letters strip, and the level's message in the
/// sticker's row; its texts take a dark or a light ink by the colour theme (<see cref="BackgroundInk"/>);</item>
/// <item>the settings panel (vibration switch, the three accessibility switches of
/// <see cref="Accessibility"/>, privacy policy, close), a pop-up, and the exit
/// dialog, a dialog over everything: each a card over a dimmed, modal backdrop, each taking the
/// back key while it is up (<see cref="BackKeyScreen"/>);</item>
/// <item>the notice that says what could not be done, over even the dialogs;</item>
/// <item>the coin icon of the fly-in.</item>
/// </list>
/// </summary>
public static class MenuScreensBuilder
{
    public const string TitleText =
        "<color=#FF6B6B>B</color><color=#FFA63D>R</color><color=#FFC93C>I</color><color=#2ECC71>M</color><color=#3DB8F5>B</color><color=#5B6CF0>L</color><color=#B06CF0>E</color>";
    public const string SubTitleText = "Tilt, roll and paint it all!";
    public const string PercentTitleText = "PAINTED";
    public const string TutorText = "DRAG TO TILT";
    public const string PlayText = "PLAY";
    public const string SettingsTitle = "SETTINGS";
    public const string VibrationLabel = "VIBRATION";
    public const string PrivacyPolicyText = "PRIVACY POLICY";
    public const string ColorBlindLabel = "COLOUR-SAFE PAINT";
    public const string ReducedMotionLabel = "REDUCED MOTION";
    public const string UiScaleLabel = "UI SIZE";
    public const string ExitTitle = "LEAVING?";
    public const string ExitMessage = "Do you want to quit the game?";
    public const string ExitYes = "YES";
    public const string ExitNo = "NO";

    /// <summary>What the title leaves free at the top right for the coin counter, in canvas units from the right edge.</summary>
    public const float TitleRoomRight = 390f;

    /// <summary>The play button's face.</summary>
    public static Color PlayColor => LevelBarsBuilder.Go;
    public static Color PlayEdge => LevelBarsBuilder.GoEdge;

    /// <summary>Where the play button stands: its centre, from the bottom middle of the canvas.</summary>
    public static readonly Vector2 PlayPosition = new(0f, 430f);
    public static readonly Vector2 PlaySize = new(560f, 170f);

    /// <summary>The side buttons' size and the centres of their columns and rows, from the bottom corners.</summary>
    public const float SideButtonSize = 140f;
    public const float SideColumnX = 115f;
    public const float SideLowerY = 150f, SideUpperY = 325f;

    /// <summary>The sticker's row, under the letters strip: its middle in canvas units under the top of the view.</summary>
    public const float RowTop = 470f;

    /// <summary>
    /// The room the start screen frames the platform into, in canvas units: from just over the
    /// play button (from the bottom) to just under the sticker's row (from the top).
    /// </summary>
    public static readonly Vector2 StartFieldBand = new(PlayPosition.Y + 85f + 25f, RowTop + 60f);

    /// <summary>Bot priorities: the exit dialog's no over the play button.</summary>
    public const int PlayPriority = 10, ExitNoPriority = 100;

    private static Color Ink => LevelBarsBuilder.Ink;
    private static Color Muted => LevelBarsBuilder.Muted;
    private static Color Accent => LevelBarsBuilder.Accent;
    private static Color Slot => LevelBarsBuilder.Slot;

    /// <summary>
    /// Composes the screens into <paramref name="scene"/> and wires them to
    /// <paramref name="menu"/>; the painted percent the <paramref name="levels"/> manager writes is
    /// the HUD's percent, which keeps clear of the <paramref name="coinCounter"/>.
    /// </summary>
    public static void Compose(Scene scene, AssetLibrary assets, MenuManager menu, LevelManager levels, LevelCompletePanel levelCompletePanel, Camera mainCamera, Vector2 playFieldSpan, RectTransform? coinCounter)
    {
        var root = Canvas(scene, "Menu Canvas", UiLayer.Screens);
        var hudRoot = Canvas(scene, "HUD Canvas", UiLayer.PlayField);

        menu.startPanel = ComposeStartPanel(scene, root, menu);
        var framing = mainCamera.AddComponent<PlayFieldFraming>();
        framing.mainCamera = mainCamera;
        framing.canvas = root.GetComponent<Canvas>();
        framing.band = StartFieldBand;
        framing.playFieldSpan = playFieldSpan;
        menu.startPanel.framing = framing;
        menu.gamePlayPanel = ComposeHud(scene, hudRoot, levels, menu.sticker, coinCounter);
        menu.levelCompletePanel = levelCompletePanel;
        ComposeSettings(scene, menu);
        menu.exitDialog = ComposeExitDialog(scene, menu);
        menu.notice = ComposeNotice(scene);
        menu.coinPrefab = new Template("Coin Icon", CoinIconObject);
        menu.privacyPolicyUrl = ServicesDefinition.Read(assets).privacyPolicyUrl;
    }

    // ---- the start screen ----

    private static StartPanel ComposeStartPanel(Scene scene, RectTransform root, MenuManager menu)
    {
        var panelRect = Stretched(scene, root, "Start Panel");
        var panel = panelRect.AddComponent<StartPanel>();

        // The title: the game's name in candy colours at the top left, the caret after it.
        // It keeps clear of the coin counter at the top right, shrinking when the view is narrow (a large UI scale).
        var title = Label(scene, panelRect, "Title", TitleText, 104f, Ink, bold: true, new Vector2(0f, 1f), new Vector2(60f, -46f), new Vector2(-60f - TitleRoomRight, 124f));
        title.Rect.AnchorMax = new Vector2(1f, 1f);
        title.Rect.MaxSize = new Vector2(640f, 0f);
        title.Rect.Pivot = new Vector2(0f, 1f);
        title.ShrinkToFit = true;
        title.MinFontSize = 48f;
        title.Alignment = TextAlignment.Left;
        title.LetterSpacing = 4f;
        title.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -6f);
        var titleCursor = Caret(scene, title, "Title Caret", Accent);
        panel.title = title;
        panel.titleCursor = titleCursor.GameObject;

        // The sub-title slides in from the screen's edge to line up under the title.
        var sub = Label(scene, panelRect, "Sub Title", SubTitleText, 40f, Muted, bold: true, new Vector2(0f, 1f), new Vector2(64f, -176f), new Vector2(620f, 56f));
        sub.Rect.Pivot = new Vector2(0f, 1f);
        sub.Alignment = TextAlignment.Left;
        OverPlayField(sub, Muted, LevelBarsBuilder.InkOnDark);
        panel.subTitle = sub;

        panel.tutor = ComposeTutor(scene, panelRect, menu.sticker);

        // The play button.
        // Between the side columns at any UI scale: as designed where there is room, narrower where there is not.
        var play = Fluid(Place(scene, panelRect, "Play Button", new Vector2(0.5f, 0f), PlayPosition, PlaySize), SideColumnX + SideButtonSize / 2f + 16f);
        var face = Sliced(play, UiSprites.RoundedRect(64f), PlayColor);
        face.RaycastTarget = true;
        face.AddComponent<Shadow>().EffectColor = PlayEdge;
        face.GetComponent<Shadow>()!.EffectDistance = new Vector2(0f, -14f);
        // The label fills the button (up to its designed box), shrinking on a narrow one; the icon stands just left of it.
        var playLabel = Label(scene, play, "Label", PlayText, 84f, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(40f, 6f), new Vector2(-200f, 140f));
        playLabel.Rect.AnchorMin = new Vector2(0f, 0.5f);
        playLabel.Rect.AnchorMax = new Vector2(1f, 0.5f);
        playLabel.Rect.MaxSize = new Vector2(300f, 0f);
        var playIcon = Place(scene, playLabel, "Icon", new Vector2(0f, 0.5f), new Vector2(-46f, -2f), new Vector2(84f, 84f));
        Picture(playIcon, UiSprites.Icon(UiIcon.Play), Color.White);
        playLabel.ShrinkToFit = true;
        playLabel.MinFontSize = 44f;
        playLabel.LetterSpacing = 6f;
        playLabel.AddComponent<Shadow>().EffectColor = new Color(0.08f, 0.42f, 0.2f, 0.55f);
        panel.playGroup = play.AddComponent<CanvasGroup>();
        var playButton = MakeButton(play, menu.OnPlayButton);
        playButton.TargetGraphic = face;
        play.AddComponent<BotTarget>().priority = PlayPriority;
        menu.playButton = play.GameObject;

        // The side buttons, in the bottom corners either side of the milestone bar.
        panel.settingsButton = SideButton(scene, panelRect, "Settings Button", UiIcon.Settings, left: true, SideLowerY, () => menu.OnSettingsButton(true));
        TourTarget(panel.settingsButton, BotTour.SettingsOpen);
        panel.galleryButton = SideButton(scene, panelRect, "Gallery Button", UiIcon.Gallery, left: true, SideUpperY, menu.OnGallaryButton);
        TourTarget(panel.galleryButton, BotTour.GalleryOpen);
        panel.skinButton = SideButton(scene, panelRect, "Skin Button", UiIcon.Skins, left: false, SideLowerY, OpenSkins);
        panel.levelPacksButton = SideButton(scene, panelRect, "Level Packs Button", UiIcon.LevelPacks, left: false, SideUpperY, menu.OpenLevelPacksPanel);
        TourTarget(panel.levelPacksButton, BotTour.LevelPacksOpen);
        return panel;
    }

    private static void OpenSkins()
    {
        if (SkinManager.Instance is { } skins) skins.OnSkinButton();
        else Log.Info("The skin button was pressed, but the scene has no skin catalogue.");
    }

    /// <summary>
    /// The hint: a faint figure of eight with the marker running round it over the middle of the
    /// framed platform, and its caption in the sticker's row, clear of the sticker.
    /// </summary>
    private static CanvasGroup ComposeTutor(Scene scene, RectTransform panel, Sticker? sticker)
    {
        // The room between the play button and the sticker's row, across the whole view, so that
        // its caption can keep clear of the sticker across the whole row; it reflows with the UI scale.
        var rect = Stretched(scene, panel, "Tutor");
        rect.AnchoredPosition = new Vector2(0f, (StartFieldBand.X - StartFieldBand.Y) / 2f);
        rect.SizeDelta = new Vector2(0f, -(StartFieldBand.X + StartFieldBand.Y));
        var group = rect.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        const float scale = 170f, scaleY = 1.3f;
        var path = TutorialControl.BuildPath(scale, scaleY);
        var trail = Place(scene, rect, "Trail", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), Vector2.Zero);
        for (int i = 0; i < path.Count; i += 3)
        {
            var dot = Place(scene, trail, "Dot", new Vector2(0.5f, 0.5f), new Vector2(path[i].X, path[i].Y), new Vector2(14f, 14f));
            Picture(dot, UiSprites.Disc(), Accent with { A = 0.35f });
        }
        var marker = Place(scene, trail, "Marker", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f));
        var halo = Place(scene, marker, "Halo", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        Picture(halo, UiSprites.Disc(), Accent with { A = 0.22f });
        Picture(Place(scene, marker, "Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f)), UiSprites.Disc(), Color.White);
        Picture(Place(scene, marker, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f)), UiSprites.Ring(128f, 18f), Accent);

        var control = trail.AddComponent<TutorialControl>();
        control.point = marker;
        control.scale = scale;
        control.scaleY = scaleY;
        control.pointMoveDuration = 0.035f;

        // The caption sits in the sticker's row: RowTop under the top of the view, over the tutor's top, the row's width less the sticker's gaps.
        var caption = Label(scene, rect, "Caption", TutorText, 40f, Ink, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, StartFieldBand.Y - RowTop), new Vector2(0f, 60f));
        caption.Rect.AnchorMin = new Vector2(0f, 1f);
        caption.Rect.AnchorMax = new Vector2(1f, 1f);
        caption.Rect.SizeDelta = new Vector2(-2f * BesideSticker.Gap, 60f);
        caption.LetterSpacing = 3f;
        caption.ShrinkToFit = true;
        caption.MinFontSize = 28f;
        caption.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -3f);
        OverPlayField(caption, Ink, LevelBarsBuilder.InkOnDark);
        caption.AddComponent<BesideSticker>().sticker = sticker;
        caption.AddComponent<TiltHint>().caption = caption;
        return group;
    }

    private static RectTransform SideButton(Scene scene, RectTransform panel, string name, UiIcon icon, bool left, float y, Action press)
    {
        var anchor = new Vector2(left ? 0f : 1f, 0f);
        var holder = Place(scene, panel, name + " Place", anchor, new Vector2(left ? SideColumnX : -SideColumnX, y), new Vector2(SideButtonSize, SideButtonSize));
        var rect = Place(scene, holder, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SideButtonSize, SideButtonSize));
        var shadow = Place(scene, rect, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(SideButtonSize + 10f, SideButtonSize + 10f));
        Picture(shadow, UiSprites.Disc(), new Color(0.12f, 0.14f, 0.35f, 0.18f));
        var disc = Picture(Place(scene, rect, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SideButtonSize, SideButtonSize)), UiSprites.Disc(), Color.White);
        disc.RaycastTarget = true;
        Picture(Place(scene, rect, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f)), UiSprites.Icon(icon), Accent);
        var button = MakeButton(rect, press);
        button.TargetGraphic = disc;
        return rect;
    }

    // ---- the HUD ----

    private static GamePlayPanel ComposeHud(Scene scene, RectTransform root, LevelManager levels, Sticker? sticker, RectTransform? coinCounter)
    {
        var rect = Stretched(scene, root, "Game Play Panel");
        var group = rect.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var hud = rect.AddComponent<GamePlayPanel>();

        // The caption and the value stand on one block at the top centre, which moves over to the
        // free side when the counter at the top right would reach it (a larger UI scale).
        var block = Place(scene, rect, "Percent Block", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(PercentBlockWidth, 240f), pivot: new Vector2(0.5f, 1f));
        ClearOfCounter(block, coinCounter);
        var title = Label(scene, block, "Percent Title", PercentTitleText, 34f, Muted, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(PercentBlockWidth, 48f));
        title.Bold = true;
        title.LetterSpacing = 6f;
        OverPlayField(title, Muted, LevelBarsBuilder.InkOnDark);
        hud.percentTitle = title;
        var titleCaret = Caret(scene, title, "Percent Title Caret", Ink);
        OverPlayField(titleCaret.caret!, Ink, LevelBarsBuilder.InkOnDark);
        hud.percentTitleCursor = titleCaret.GameObject;

        var value = Label(scene, block, "Level Percent Text", "0", 112f, Ink, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -146f), new Vector2(PercentBlockWidth, 130f));
        value.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -5f);
        OverPlayField(value, Ink, LevelBarsBuilder.InkOnDark);
        var sign = Caret(scene, value, "Percent Sign", Ink);
        sign.GetComponent<TextCaret>()!.shownAfter = PercentSign;
        sign.GetComponent<TextCaret>()!.hideWhenEmpty = true;
        sign.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -5f);
        OverPlayField(sign.caret!, Ink, LevelBarsBuilder.InkOnDark);
        var valueCaret = Caret(scene, value, "Percent Caret", Ink);
        valueCaret.GetComponent<TextCaret>()!.hiddenAfter = PercentSign;
        OverPlayField(valueCaret.caret!, Ink, LevelBarsBuilder.InkOnDark);
        hud.percentText = value;
        hud.percentTextCursor = valueCaret.GameObject;
        levels.levelPercentText = value;

        var message = Label(scene, rect, "Message", "", 88f, Ink, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -RowTop), new Vector2(-2f * BesideSticker.Gap, 110f));
        message.Rect.AnchorMin = new Vector2(0f, 1f);
        message.Rect.AnchorMax = new Vector2(1f, 1f);
        message.LetterSpacing = 4f;
        message.ShrinkToFit = true;
        message.MinFontSize = 48f;
        message.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -5f);
        OverPlayField(message, Ink, LevelBarsBuilder.InkOnDark);
        message.AddComponent<BesideSticker>().sticker = sticker;
        hud.message = message;
        return hud;
    }

    /// <summary>
    /// A text over the play field: <paramref name="onLight"/> on the light colour themes with a
    /// soft white glow beneath, <paramref name="onDark"/> on the dark ones with a soft dark shadow.
    /// </summary>
    private static void OverPlayField(Text text, Color onLight, Color onDark)
    {
        var ink = text.AddComponent<BackgroundInk>();
        ink.onLight = onLight;
        ink.shadowOnLight = new Color(1f, 1f, 1f, 0.8f);
        ink.onDark = onDark;
        ink.shadowOnDark = new Color(0.05f, 0.06f, 0.16f, 0.45f);
    }

    /// <summary>The width of the painted percent's block (its caption and value): room for "100%".</summary>
    public const float PercentBlockWidth = 330f;

    /// <summary>The percent sign after the painted percent: a little smaller than the digits.</summary>
    public const string PercentSign = "<size=55%>%</size>";

    // ---- the settings panel ----

    private static void ComposeSettings(Scene scene, MenuManager menu)
    {
        var root = Canvas(scene, "Settings Canvas", UiLayer.Popups);

        var rect = Stretched(scene, root, "Settings Panel");
        var group = rect.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        rect.AddComponent<ModalLayer>();
        rect.AddComponent<BackKeyScreen>().OnBack = () =>
        {
            menu.OnSettingsButton(false);
            return true;
        };
        Backdrop(scene, rect, () => menu.OnSettingsButton(false));

        var card = Fluid(Card(scene, rect, "Card", Vector2.Zero, new Vector2(820f, SettingsCardHeight), 16f, UiSprites.SoftRect(70f, 30f), faceTakesPointer: true), 40f);
        // The title keeps clear of the close button at the top right, shrinking when the card is narrow.
        var header = Label(scene, card, "Title", SettingsTitle, 68f, Ink, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(-2f * 160f, 100f));
        header.Rect.AnchorMin = new Vector2(0f, 1f);
        header.Rect.AnchorMax = new Vector2(1f, 1f);
        header.Rect.MaxSize = new Vector2(560f, 0f);
        header.ShrinkToFit = true;
        header.MinFontSize = 40f;
        header.LetterSpacing = 4f;

        var close = Place(scene, card, "Close Button", new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(104f, 104f));
        var closeFace = Picture(close, UiSprites.Disc(), Slot);
        closeFace.RaycastTarget = true;
        Picture(Place(scene, close, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f)), UiSprites.Icon(UiIcon.Close), Ink);
        MakeButton(close, () => menu.OnSettingsButton(false)).TargetGraphic = closeFace;
        TourTarget(close, BotTour.SettingsClose);

        // The switches, one row each: an icon, a name and a state pill.
        var vibr = SettingRow(scene, card, "Vibration Button", VibrationLabel, UiIcon.VibrationOff, SettingsRowTop, menu.OnVibrationButton);
        TourTarget(vibr.Row, BotTour.SettingsVibration);
        vibr.Label.Value = MenuManager.VibrationOffText;
        menu.vibraIcon = vibr.Icon;
        menu.vibrText = vibr.Label;
        menu.vibrState = vibr.Face;
        menu.vibrOnSprite = UiSprites.Icon(UiIcon.VibrationOn);
        menu.vibrOffSprite = UiSprites.Icon(UiIcon.VibrationOff);

        // On an object of its own, always active: the stored settings apply from the launch on, not from the first opening of the panel.
        var access = new GameObject(scene, "Accessibility").AddComponent<Accessibility>();
        var paint = SettingRow(scene, card, "Color Blind Button", ColorBlindLabel, UiIcon.Eye, SettingsRowTop + SettingsRowStep, access.OnColorBlindButton);
        (access.colorBlindState, access.colorBlindText) = (paint.Face, paint.Label);
        TourTarget(paint.Row, BotTour.SettingsColorBlind);
        var motion = SettingRow(scene, card, "Reduced Motion Button", ReducedMotionLabel, UiIcon.Motion, SettingsRowTop + 2f * SettingsRowStep, access.OnReducedMotionButton);
        (access.reducedMotionState, access.reducedMotionText) = (motion.Face, motion.Label);
        TourTarget(motion.Row, BotTour.SettingsReducedMotion);
        var size = SettingRow(scene, card, "UI Scale Button", UiScaleLabel, UiIcon.Magnifier, SettingsRowTop + 3f * SettingsRowStep, access.OnUiScaleButton);
        (access.uiScaleState, access.uiScaleText) = (size.Face, size.Label);
        TourTarget(size.Row, BotTour.SettingsUiSize);

        // The privacy policy.
        var privacy = Place(scene, card, "Privacy Policy Button", new Vector2(0.5f, 1f), new Vector2(0f, SettingsRowTop + 4f * SettingsRowStep - 15f), new Vector2(-2f * SettingsRowInset, 130f));
        privacy.AnchorMin = new Vector2(0f, 1f);
        privacy.AnchorMax = new Vector2(1f, 1f);
        var privacyFace = Sliced(privacy, UiSprites.RoundedRect(48f), Accent);
        privacyFace.RaycastTarget = true;
        privacyFace.AddComponent<Shadow>().EffectColor = ServiceUi.AccentEdge;
        privacyFace.GetComponent<Shadow>()!.EffectDistance = new Vector2(0f, -10f);
        var privacyLabel = Label(scene, privacy, "Label", PrivacyPolicyText, 44f, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(-40f, 110f));
        privacyLabel.Rect.AnchorMin = new Vector2(0f, 0.5f);
        privacyLabel.Rect.AnchorMax = new Vector2(1f, 0.5f);
        privacyLabel.ShrinkToFit = true;
        privacyLabel.MinFontSize = 30f;
        privacyLabel.LetterSpacing = 2f;
        MakeButton(privacy, menu.OnPrivacyPolicyButton).TargetGraphic = privacyFace;

        var footer = Label(scene, card, "Footer", "Brimble", 34f, Muted, bold: true, new Vector2(0.5f, 0f), new Vector2(0f, 55f), new Vector2(500f, 50f));
        footer.LetterSpacing = 3f;

        menu.settingsPanel = group;
    }

    /// <summary>The settings card's height, where its first row's middle lies under its top, the step between rows, and the rows' inset from its sides.</summary>
    public const float SettingsCardHeight = 1080f, SettingsRowTop = -250f, SettingsRowStep = -150f, SettingsRowInset = 70f;

    /// <summary>One switch of the settings: a pale row across the card with the icon, the name and the state pill (whose label shows the state).</summary>
    private static (RectTransform Row, Image Icon, Image Face, Text Label) SettingRow(Scene scene, RectTransform card, string name, string label, UiIcon icon, float y, Action press)
    {
        var row = Place(scene, card, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(-2f * SettingsRowInset, 130f));
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = new Vector2(1f, 1f);
        var face = Sliced(row, UiSprites.RoundedRect(44f), Color.FromHex("#F1F3FA"));
        face.RaycastTarget = true;
        var image = Picture(Place(scene, row, "Icon", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(80f, 80f)), UiSprites.Icon(icon), Accent);
        // The name fills the room between the icon and the state pill, shrinking to fit it.
        var text = Label(scene, row, "Name", label, 40f, Ink, bold: true, new Vector2(0f, 0.5f), new Vector2(130f, 2f), new Vector2(-130f - 190f, 70f));
        text.Rect.AnchorMax = new Vector2(1f, 0.5f);
        text.Rect.Pivot = new Vector2(0f, 0.5f);
        text.Alignment = TextAlignment.Left;
        text.WordWrap = true;
        text.ShrinkToFit = true;
        text.MinFontSize = 26f;
        var state = Place(scene, row, "State", new Vector2(1f, 0.5f), new Vector2(-95f, 0f), new Vector2(150f, 80f));
        var stateFace = Sliced(state, UiSprites.RoundedRect(40f), GameUi.SwitchOff.Face);
        var stateText = Label(scene, state, "Label", Accessibility.OffText, 38f, GameUi.SwitchOff.Ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(150f, 80f));
        stateText.ShrinkToFit = true;
        stateText.MinFontSize = 26f;
        MakeButton(row, press).TargetGraphic = face;
        return (row, image, stateFace, stateText);
    }

    // ---- the exit dialog ----

    private static ExitDialog ComposeExitDialog(Scene scene, MenuManager menu)
    {
        var root = Canvas(scene, "Exit Dialog Canvas", UiLayer.Dialogs);

        var rect = Stretched(scene, root, "Exit Dialog");
        var group = rect.AddComponent<CanvasGroup>();
        rect.AddComponent<ModalLayer>();
        rect.AddComponent<BackKeyScreen>().OnBack = () =>
        {
            menu.ExitDialogNo();
            return true;
        };
        Backdrop(scene, rect, null);
        var card = Fluid(Card(scene, rect, "Card", Vector2.Zero, new Vector2(820f, 620f), 16f, UiSprites.SoftRect(70f, 30f), faceTakesPointer: true), 40f);
        var title = Label(scene, card, "Title", ExitTitle, 68f, Ink, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(700f, 100f));
        title.LetterSpacing = 3f;
        // The message wraps in the card less a margin each side, however narrow the card is.
        var message = Label(scene, card, "Message", ExitMessage, 42f, Muted, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(-160f, 130f));
        message.Rect.AnchorMin = new Vector2(0f, 1f);
        message.Rect.AnchorMax = new Vector2(1f, 1f);
        message.WordWrap = true;

        var no = DialogButton(scene, card, "No Button", ExitNo, right: true, PlayColor, PlayEdge, Color.White, menu.ExitDialogNo);
        no.AddComponent<BotTarget>().priority = ExitNoPriority;
        var yes = DialogButton(scene, card, "Yes Button", ExitYes, right: false, Slot, Color.FromHex("#B9C0D4"), Ink, menu.ExitDialogYes);

        var dialog = rect.AddComponent<ExitDialog>();
        dialog.group = group;
        dialog.card = card;
        dialog.titleText = title;
        dialog.messageText = message;
        dialog.yesButton = yes;
        dialog.noButton = no;
        return dialog;
    }

    /// <summary>The dialog's buttons: their width in the designed card, how far each stands in from the middle of its half of the card, and how high.</summary>
    public const float DialogButtonWidth = 300f, DialogButtonInward = 35f, DialogButtonY = 120f;

    /// <summary>
    /// A dialog button in the left or <paramref name="right"/> half of the card: as designed in the
    /// full card, and narrower in a narrow one, keeping the same gap between the two.
    /// </summary>
    private static Button DialogButton(Scene scene, RectTransform card, string name, string text, bool right, Color face, Color edge, Color ink, Action press)
    {
        var rect = Place(scene, card, name, new Vector2(0.5f, 0f), new Vector2(right ? -DialogButtonInward : DialogButtonInward, DialogButtonY), new Vector2(DialogButtonWidth, 136f));
        rect.AnchorMin = new Vector2(right ? 0.5f : 0f, 0f);
        rect.AnchorMax = new Vector2(right ? 1f : 0.5f, 0f);
        // In the designed card (820 wide) each half less this is the designed width.
        rect.SizeDelta = rect.SizeDelta with { X = DialogButtonWidth - 410f };
        var image = Sliced(rect, UiSprites.RoundedRect(52f), face);
        image.RaycastTarget = true;
        image.AddComponent<Shadow>().EffectColor = edge;
        image.GetComponent<Shadow>()!.EffectDistance = new Vector2(0f, -10f);
        var label = Label(scene, rect, "Label", text, 56f, ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(-20f, 120f));
        label.Rect.AnchorMin = new Vector2(0f, 0.5f);
        label.Rect.AnchorMax = new Vector2(1f, 0.5f);
        label.LetterSpacing = 3f;
        label.ShrinkToFit = true;
        label.MinFontSize = 36f;
        var button = MakeButton(rect, press);
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A dimmed backdrop over the whole view; a press on it runs <paramref name="press"/> (or does nothing).</summary>
    private static void Backdrop(Scene scene, RectTransform parent, Action? press)
    {
        var rect = Stretched(scene, parent, "Backdrop");
        var image = rect.AddComponent<Image>();
        image.Color = new Color(0.09f, 0.1f, 0.2f, 0.55f);
        image.RaycastTarget = true;
        if (press is null) return;
        var button = rect.AddComponent<Button>();
        button.Transition = SelectableTransition.None;
        button.OnClick.AddListener(press);
    }

    // ---- the notice ----

    /// <summary>The notice: a dark pill with white words, low in the view, over everything and taking no press.</summary>
    private static Notice ComposeNotice(Scene scene)
    {
        var root = Canvas(scene, "Notice Canvas", UiLayer.Notices);
        var rect = Place(scene, root, "Notice", new Vector2(0.5f, 0f), new Vector2(0f, 640f), new Vector2(940f, 200f));
        var group = rect.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Sliced(rect, UiSprites.RoundedRect(50f), NoticeColor).AddComponent<Shadow>().EffectColor = GameUi.CardShadow;
        var label = Label(scene, rect, "Label", "", 40f, Color.White, bold: true, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 170f));
        label.WordWrap = true;
        label.ShrinkToFit = true;
        label.MinFontSize = 26f;
        var notice = rect.AddComponent<Notice>();
        notice.group = group;
        notice.label = label;
        return notice;
    }

    /// <summary>The notice's pill.</summary>
    public static readonly Color NoticeColor = Color.FromHex("#2D3142F0");

    // ---- the coin icon ----

    private static GameObject CoinIconObject(Scene scene)
    {
        var go = new GameObject(scene, "Coin Icon");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(72f, 72f);
        var image = go.AddComponent<Image>();
        image.Sprite = UiSprites.Coin();
        image.Color = LevelBarsBuilder.Gold;
        image.RaycastTarget = false;
        go.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -4f);
        go.AddComponent<CoinIcon>().coloredPart = image;
        return go;
    }

    // ---- small helpers ----

    /// <summary>A caret (or mark) over <paramref name="text"/>'s box that follows its end.</summary>
    private static TextCaret Caret(Scene scene, Text text, string name, Color color)
    {
        var rect = new GameObject(scene, name, text.Transform).AddComponent<RectTransform>();
        rect.Stretch();
        var t = rect.AddComponent<Text>();
        t.FontSize = text.FontSize;
        t.Bold = text.Bold;
        t.Alignment = text.Alignment;
        t.LetterSpacing = text.LetterSpacing;
        t.Color = color;
        var caret = rect.AddComponent<TextCaret>();
        caret.source = text;
        caret.caret = t;
        return caret;
    }
}
