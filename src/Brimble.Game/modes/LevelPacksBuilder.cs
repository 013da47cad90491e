using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;
using static Brimble.Game.GameUi;

namespace Brimble.Game;

/// <summary>
/// Builds the level packs from their data under assets/LevelPacks and their screen, on the
/// portrait canvas of 1080 x 1920 units:
/// <list type="bullet">
/// <item>the screen: a backdrop in the level packs' own colour over everything beneath it (the
/// back key closes it while it is the topmost screen), its
/// close button at the top left, a line on how packs open, room for the "LEVEL PACKS" sticker
/// (its title), and the list of packs, which scrolls (drag with inertia, or the mouse wheel)
/// inside a clipped viewport when it is taller than the view;</item>
/// <item>each pack's face, one card across the list: a disc in the colour of the pack's first
/// theme with the pack's first platform seen from above, the pack's name, its progress as a bar
/// and "p/n", and at the right either its video price (locked: a lock on the disc and a pill with
/// the video sign and "w/n") or its play pill (open); the whole card is the button;</item>
/// <item>the in-play caption of a pack (<see cref="LevelManager.levelBarForLevelPacks"/>): a
/// white pill under the milestone bar, between the corner buttons, with the pack's name and
/// "p/n", shown while a pack is played.</item>
/// </list>
/// A pack whose data cannot be read is left out with a log line.
/// </summary>
public static class LevelPacksBuilder
{
    public const string HintText = "Watch videos to open new packs";

    /// <summary>Sort order among the screens: over the start screen; the sticker (the screen's title) and the coin counter are indicators, above every screen.</summary>
    public const int SortOrder = 10;

    /// <summary>A pack's card, the gap between cards, and the room above the list (the close button, the hint and the sticker).</summary>
    public const float CardWidth = 960f, CardHeight = 260f, CardGap = 34f, ListTop = LevelCompleteBuilder.StickerTop + 90f, ListBottom = 40f;

    /// <summary>Bot priority of the close button, pressed when the screen is up and nothing else is due.</summary>
    public const int ClosePriority = 5;

    public static readonly Color Ink = LevelBarsBuilder.Ink;

    /// <summary>Secondary text: dark enough for 4.5:1 on the white card.</summary>
    public static readonly Color Secondary = Color.FromHex("#565C72");

    /// <summary>The video pill (white text at 5.9:1) and the play pill (white text at 5:1).</summary>
    public static readonly Color VideoColor = Color.FromHex("#4A58D6");
    public static readonly Color PlayColor = Color.FromHex("#17804A");
    public static readonly Color LockedFace = Color.FromHex("#F3F4F9");

    /// <summary>
    /// Composes the packs named in <paramref name="definition"/> and their screen into
    /// <paramref name="scene"/>, and gives them to <paramref name="menu"/> and <paramref name="levels"/>.
    /// </summary>
    public static LevelPacksPanel Compose(Scene scene, AssetLibrary assets, SceneDefinition definition, MenuManager menu, LevelManager levels, Color backdrop)
    {
        var caption = ComposeCaption(scene, levels);
        var root = Canvas(scene, "Level Packs Canvas", UiLayer.Screens, SortOrder);
        var rect = Stretched(scene, root, "Level Packs Panel");
        var group = rect.AddComponent<CanvasGroup>();
        rect.AddComponent<ModalLayer>();
        // The backdrop, in the level packs' colour: nothing of the screens beneath shows through it,
        // and the cards read the same on every theme.
        var wash = Stretched(scene, rect, "Backdrop").AddComponent<Image>();
        wash.Color = backdrop with { A = 1f };
        wash.RaycastTarget = true;
        var panel = rect.AddComponent<LevelPacksPanel>();
        panel.canvasGroup = group;
        var back = rect.AddComponent<BackKeyScreen>();
        back.IsOpen = () => panel.Showing;
        back.OnBack = () =>
        {
            panel.ClosePanel();
            return true;
        };

        var hint = Label(scene, rect, "Hint", HintText, 44f, Secondary, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(960f, 64f));
        hint.LetterSpacing = 1f;
        hint.ShrinkToFit = true;
        Fluid(hint.Rect, 40f);

        var close = Place(scene, rect, "Close Button", new Vector2(0f, 1f), new Vector2(110f, -115f), new Vector2(116f, 116f));
        var closeShadow = Place(scene, close, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -7f), new Vector2(126f, 126f));
        Picture(closeShadow, UiSprites.Disc(), new Color(0.12f, 0.14f, 0.35f, 0.18f));
        var closeFace = Picture(Place(scene, close, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116f, 116f)), UiSprites.Disc(), Color.White, raycast: true);
        Picture(Place(scene, close, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)), UiSprites.Icon(UiIcon.Close), Ink);
        MakeButton(close, panel.ClosePanel).TargetGraphic = closeFace;
        close.AddComponent<BotTarget>().priority = ClosePriority;

        // The list: a clipped viewport that catches drags between the cards, and the content hanging from its top.
        var viewport = Stretched(scene, rect, "Viewport");
        viewport.SizeDelta = new Vector2(0f, -(ListTop + ListBottom));
        viewport.AnchoredPosition = new Vector2(0f, (ListBottom - ListTop) * 0.5f);
        viewport.AddComponent<RectMask>();
        var catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear;
        catcher.RaycastTarget = true;
        var content = Place(scene, viewport, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(CardWidth + 60f, 0f), pivot: new Vector2(0.5f, 1f));
        // In a narrower view (a larger UI size) the list is drawn smaller as a whole rather than cut at the sides.
        content.FitWidthMargin = 0f;
        var scroll = viewport.AddComponent<ScrollContent>();
        scroll.Content = content;
        panel.content = content.Transform;

        int index = 0;
        foreach (var path in definition.levelPacks)
        {
            if (ReadPack(assets, path) is not { } pack) continue;
            ComposePack(scene, content, index++, pack, caption);
        }
        content.SizeDelta = content.SizeDelta with { Y = index * (CardHeight + CardGap) + CardGap };
        if (index == 0) Log.Warning("No level pack could be read; the level packs screen is empty.");

        menu.levelPacksPanel = panel;
        return panel;
    }

    /// <summary>A pack's data, its platforms to be loaded at its first showing; null (logged) when the pack's own data is unusable.</summary>
    private static (LevelPackDefinition Definition, LevelPackContent Content)? ReadPack(AssetLibrary assets, string path)
    {
        LevelPackDefinition d;
        try
        {
            d = assets.ReadDefinition<LevelPackDefinition>(path);
        }
        catch (AssetException e)
        {
            Log.Error($"{e.Message} The level pack is left out.");
            return null;
        }
        if (string.IsNullOrWhiteSpace(d.name) || !d.name.All(char.IsLetter))
        {
            Log.Error($"Level pack '{path}' has the name \"{d.name}\"; a pack's name is letters only (it is the stem of its stored keys). The pack is left out.");
            return null;
        }
        if (!TunedRange.VideosPerPack.Contains(d.rwCount))
        {
            Log.Error($"Level pack '{path}' needs {d.rwCount} videos; it must be {TunedRange.VideosPerPack}. The pack is left out.");
            return null;
        }
        if (d.platforms.Count == 0)
        {
            Log.Error($"Level pack '{path}' has no platform that can be played; the pack is left out.");
            return null;
        }
        return (d, new LevelPackContent(assets, path, d));
    }

    private static void ComposePack(Scene scene, RectTransform content, int index, (LevelPackDefinition Definition, LevelPackContent Content) data, Text caption)
    {
        var (d, packContent) = data;
        var card = Place(scene, content, "Level Pack " + d.name, new Vector2(0.5f, 1f), new Vector2(0f, -(CardGap + index * (CardHeight + CardGap) + CardHeight * 0.5f)), new Vector2(CardWidth, CardHeight));
        card.GameObject.SetActive(false);
        var shadow = Stretched(scene, card, "Shadow", -CardShadowReach * 0.6f);
        shadow.AnchoredPosition = new Vector2(0f, -10f);
        Sliced(shadow, UiSprites.SoftRect(60f, 24f), CardShadow with { A = 0.22f });
        var face = Sliced(Stretched(scene, card, "Face"), UiSprites.RoundedRect(56f), Color.White, raycast: true);

        // The disc: the pack's first theme with its first platform on it, both taken with the pack's platforms at its first showing.
        var disc = Place(scene, card, "Disc", new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(200f, 200f));
        var discImage = Picture(disc, UiSprites.Disc(), LevelBarsBuilder.Accent);
        var platformImage = Picture(Place(scene, disc, "Platform", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f)), UiSprites.Disc(), Color.White);
        platformImage.Sprite = null;
        platformImage.GameObject.SetActive(false);

        var name = Label(scene, card, "Name", d.name.ToUpperInvariant(), 64f, Ink, bold: true, new Vector2(0f, 0.5f), new Vector2(270f, 42f), new Vector2(400f, 80f));
        name.Rect.Pivot = new Vector2(0f, 0.5f);
        name.Alignment = TextAlignment.Left;
        name.LetterSpacing = 3f;

        // Progress: a bar and "p/n".
        var slot = Place(scene, card, "Progress", new Vector2(0f, 0.5f), new Vector2(270f, -40f), new Vector2(250f, 22f), pivot: new Vector2(0f, 0.5f));
        Sliced(slot, UiSprites.RoundedRect(22f), LevelBarsBuilder.Slot);
        var fill = Picture(Stretched(scene, slot, "Fill"), UiSprites.RoundedRect(22f), VideoColor);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var progress = Label(scene, card, "Platform Id", $"0/{d.platforms.Count}", 44f, Secondary, bold: true, new Vector2(0f, 0.5f), new Vector2(540f, -40f), new Vector2(150f, 60f));
        progress.Rect.Pivot = new Vector2(0f, 0.5f);
        progress.Alignment = TextAlignment.Left;

        // Locked: a lock on the disc and the video pill with "w/n".
        var price = Stretched(scene, card, "Price");
        var lockBadge = Place(scene, price, "Lock", new Vector2(0f, 0.5f), new Vector2(210f, -64f), new Vector2(84f, 84f));
        Picture(lockBadge, UiSprites.Disc(), Ink);
        Picture(Place(scene, lockBadge, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f)), UiSprites.Icon(UiIcon.Lock), Color.White);
        var videoPill = Pill(scene, price, "Video", VideoColor, UiIcon.Video, $"0/{d.rwCount}", out var rwText);
        var watch = videoPill.AddComponent<BotTarget>();
        watch.kind = BotTargetKind.Tour;
        watch.tourStep = BotTour.LevelPacksWatch;

        // Open: the play pill.
        var play = Stretched(scene, card, "Play");
        var playPill = Pill(scene, play, "Play Pill", PlayColor, UiIcon.Play, "PLAY", out _);
        var start = playPill.AddComponent<BotTarget>();
        start.kind = BotTargetKind.Tour;
        start.tourStep = BotTour.LevelPacksPlay;

        var pack = card.AddComponent<LevelPack>();
        pack.name = d.name;
        pack.rwCount = d.rwCount;
        pack.content = packContent;
        pack.themeDisc = discImage;
        pack.platformPicture = platformImage;
        pack.rectTransform = card;
        pack.nameText = name;
        pack.platformIdText = progress;
        pack.progressFill = fill;
        pack.rwCountText = rwText;
        pack.priceObj = price.GameObject;
        pack.playUiObj = play.GameObject;
        pack.lockedFace = face;
        pack.levelBarText = caption;
        var button = card.AddComponent<Button>();
        button.Transition = SelectableTransition.ColorTint;
        button.TargetGraphic = face;
        button.OnClick.AddListener(pack.SelectPack);
        card.GameObject.SetActive(true);
    }

    /// <summary>A card's pill: its width and height, its icon's size and centre from the pill's left, and the gaps after the icon and before the right end that the label keeps.</summary>
    public const float PillWidth = 236f, PillHeight = 110f, PillIcon = 54f, PillIconX = 56f, PillLabelGap = 12f, PillLabelEnd = 18f;

    /// <summary>
    /// The pill at the right of a card: its colour, an icon and a white label. The label has the
    /// room from just past the icon to the pill's rounded end, and a longer one ("PLAY") shrinks
    /// to it rather than running into the icon.
    /// </summary>
    private static RectTransform Pill(Scene scene, RectTransform parent, string name, Color color, UiIcon icon, string text, out Text label)
    {
        var pill = Place(scene, parent, name, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(PillWidth, PillHeight));
        var image = Sliced(pill, UiSprites.RoundedRect(PillHeight / 2f), color, raycast: true);
        image.AddComponent<Shadow>().EffectColor = (color * 0.7f) with { A = 1f };
        image.GetComponent<Shadow>()!.EffectDistance = new Vector2(0f, -8f);
        Picture(Place(scene, pill, "Icon", new Vector2(0f, 0.5f), new Vector2(PillIconX, 0f), new Vector2(PillIcon, PillIcon)), UiSprites.Icon(icon), Color.White);
        float left = PillIconX + PillIcon / 2f + PillLabelGap, right = PillWidth - PillLabelEnd;
        label = Label(scene, pill, "Label", text, 46f, Color.White, bold: true, new Vector2(0f, 0.5f), new Vector2((left + right) / 2f, 2f), new Vector2(right - left, 90f));
        label.LetterSpacing = 2f;
        label.ShrinkToFit = true;
        label.MinFontSize = 34f;
        return pill;
    }

    /// <summary>The in-play caption of a pack: a white pill under the milestone bar, hidden until a pack's platform comes on.</summary>
    private static Text ComposeCaption(Scene scene, LevelManager levels)
    {
        var root = Canvas(scene, "Level Pack Bar Canvas", UiLayer.PlayField, 1);
        var bar = Place(scene, root, "Level Bar For Level Packs", new Vector2(0.5f, 0f), new Vector2(0f, 76f), new Vector2(440f, 112f));
        var shadow = Stretched(scene, bar, "Shadow", -16f);
        shadow.AnchoredPosition = new Vector2(0f, -8f);
        Sliced(shadow, UiSprites.SoftRect(60f, 30f), new Color(0.12f, 0.14f, 0.35f, 0.22f));
        Sliced(Stretched(scene, bar, "Pill"), UiSprites.RoundedRect(60f), new Color(1f, 1f, 1f, 0.94f));
        var text = Label(scene, bar, "Text", "", 38f, Ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(420f, 104f));
        text.LetterSpacing = 2f;
        text.LineSpacing = 1.05f;
        var group = bar.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        bar.GameObject.SetActive(false);
        levels.levelBarForLevelPacks = bar.GameObject;
        return text;
    }
}
