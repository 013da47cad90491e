using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;
using static Brimble.Game.GameUi;

namespace Brimble.Game;

/// <summary>
/// Builds the gallery from assets/Gallery.json on the portrait canvas of 1080 x 1920 units:
/// <list type="bullet">
/// <item>the manager (<see cref="GallaryManager"/>) on an object of its own, awake from the start;</item>
/// <item>the screen: an opaque backdrop over everything beneath it, a top bar with the close
/// button (the normal edition's; the gallery edition's home has none), the notification banner
/// that drops from behind the bar, and the groups in a clipped viewport that scrolls (drag with
/// inertia, or the mouse wheel);</item>
/// <item>each group: its header (the first group's is the gallery's title; a locked one shows a
/// lock with the levels played against the levels needed) and its grid of items;</item>
/// <item>each item, a white card that is its button: its number on a disc in its picture's
/// colours, its picture once played, a lock while its group is locked, and a video badge on its
/// corner while it costs a video.</item>
/// </list>
/// An item whose data cannot be used is left out with a log line; a gallery that cannot be read
/// at all leaves the game without one.
/// </summary>
public static class GalleryBuilder
{
    public const string TitleText = "GALLERY";

    /// <summary>Sort order among the screens: over the start screen and the level packs.</summary>
    public const int SortOrder = 12;

    /// <summary>The top bar, a group's header (the title group's is taller), and the room under the last group.</summary>
    public const float TopBarHeight = 170f, HeaderHeight = 150f, TitleHeaderHeight = 270f, BottomRoom = 60f;

    /// <summary>The least room between the titles and the sides of the view.</summary>
    public const float SideRoom = 40f;

    /// <summary>A group's name's box: room for the longest name, clear of the lock badge at the designed size.</summary>
    public const float NameWidth = 380f;

    /// <summary>How much the banner's slot stretches its moves: its 60 units of rest height carry it fully behind the top bar.</summary>
    public const float BannerStretch = 2.4f;

    /// <summary>Bot priorities: the next item to play (in the gallery edition), and the close button.</summary>
    public const int ItemPriority = 8, ClosePriority = 5;

    public static readonly Color Backdrop = Color.FromHex("#F4F1FB");
    public static readonly Color Ink = LevelBarsBuilder.Ink;
    public static readonly Color Muted = LevelBarsBuilder.Muted;
    public static readonly Color LockedFace = Color.FromHex("#E4E6F0");
    public static readonly Color VideoColor = Color.FromHex("#4A58D6");

    /// <summary>The banner: near black, so that its red number reads at 4.5:1 as its white words do.</summary>
    public static readonly Color BannerColor = Color.FromHex("#101018");

    /// <summary>Composes the gallery into <paramref name="scene"/> and gives it to <paramref name="menu"/>; null (logged) when its data cannot be read.</summary>
    public static GallaryManager? Compose(Scene scene, AssetLibrary assets, MenuManager menu)
    {
        GalleryDefinition definition;
        try
        {
            definition = assets.ReadDefinition<GalleryDefinition>(GallaryManager.GalleryAsset);
        }
        catch (AssetException e)
        {
            Log.Error($"{e.Message} The game has no gallery.");
            return null;
        }
        if (definition.columns < 1 || definition.cellSize.X <= 0f || definition.cellSize.Y <= 0f)
        {
            Log.Error($"The gallery's grid of {definition.columns} columns of {definition.cellSize} cells cannot be laid out; the game has no gallery.");
            return null;
        }

        var manager = new GameObject(scene, "Gallary Manager").AddComponent<GallaryManager>();
        var root = Canvas(scene, "Gallery Canvas", UiLayer.Screens, SortOrder);
        var rect = Stretched(scene, root, "Gallery Panel");
        var group = rect.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        rect.AddComponent<ModalLayer>();
        var wash = Stretched(scene, rect, "Backdrop").AddComponent<Image>();
        wash.Color = Backdrop;
        wash.RaycastTarget = true;
        manager.galleryPanel = group;
        var back = rect.AddComponent<BackKeyScreen>();
        back.IsOpen = () => manager.Showing;
        // The gallery edition's home hands the back key on to the exit dialog.
        back.OnBack = () =>
        {
            if (GameController.Instance?.gallaryMode ?? false) return false;
            manager.ClosePanel();
            return true;
        };

        // The groups in a clipped viewport under the top bar, the content hanging from its top.
        var viewport = Stretched(scene, rect, "Viewport");
        viewport.SizeDelta = new Vector2(0f, -TopBarHeight);
        viewport.AnchoredPosition = new Vector2(0f, -TopBarHeight * 0.5f);
        viewport.AddComponent<RectMask>();
        var catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear;
        catcher.RaycastTarget = true;
        var content = Place(scene, viewport, "Scroll Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 0f), pivot: new Vector2(0.5f, 1f));
        Across(content);
        // In a narrower view (a larger UI size) the grids take fewer columns of the same cells.
        var columns = content.AddComponent<GalleryColumns>();
        columns.most = definition.columns;
        columns.cellWidth = definition.cellSize.X;
        columns.spacing = definition.spacing.X;
        viewport.AddComponent<ScrollContent>().Content = content;
        manager.scrollContent = content;

        var ids = new HashSet<int>();
        var names = new HashSet<string>();
        foreach (var g in definition.groups)
        {
            if (string.IsNullOrEmpty(g.name) || !g.name.All(char.IsLetter) || !names.Add(g.name))
            {
                Log.Error($"A gallery group is named \"{g.name}\"; a group's name is letters only and its own (it is the stem of its stored key). The group is left out.");
                continue;
            }
            ComposeGroup(scene, assets, content, definition, g, names.Count == 1, ids);
        }
        manager.bottomRoom = BottomRoom;
        ComposeTopBar(scene, rect, manager);
        ComposeBanner(scene, rect, manager);
        rect.GameObject.SetActive(false);
        menu.gallaryManager = manager;
        return manager;
    }

    private static void ComposeTopBar(Scene scene, RectTransform panel, GallaryManager manager)
    {
        var bar = Place(scene, panel, "Top Bar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, TopBarHeight), pivot: new Vector2(0.5f, 1f));
        Across(bar);
        var cover = bar.AddComponent<Image>();
        cover.Color = Backdrop;
        cover.RaycastTarget = true;
        var close = Place(scene, bar, "Close Button", new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(116f, 116f));
        var shadow = Place(scene, close, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -7f), new Vector2(126f, 126f));
        Picture(shadow, UiSprites.Disc(), new Color(0.12f, 0.14f, 0.35f, 0.18f));
        var face = Picture(Place(scene, close, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116f, 116f)), UiSprites.Disc(), Color.White, raycast: true);
        Picture(Place(scene, close, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)), UiSprites.Icon(UiIcon.Close), Ink);
        MakeButton(close, manager.ClosePanel).TargetGraphic = face;
        close.AddComponent<BotTarget>().priority = ClosePriority;
        manager.closeButton = close.GameObject;
    }

    /// <summary>
    /// The banner: a dark pill in a slot under the top bar. The slot stretches its child's moves
    /// (and the pill undoes the stretch), so that the banner's rest at anchored height 60 lies
    /// wholly behind the bar and its drop to 0 shows it whole.
    /// </summary>
    private static void ComposeBanner(Scene scene, RectTransform panel, GallaryManager manager)
    {
        var slot = Place(scene, panel, "Banner Slot", new Vector2(0.5f, 1f), new Vector2(0f, -TopBarHeight), new Vector2(960f, GallaryManager.BannerHiddenY), pivot: new Vector2(0.5f, 1f));
        slot.Transform.LocalScale = new Vector3(1f, BannerStretch, 1f);
        // Narrowed as a whole in a narrower view, as the groups are.
        slot.FitWidthMargin = 30f;
        var holder = Place(scene, slot, "Notification", new Vector2(0.5f, 1f), new Vector2(0f, GallaryManager.BannerHiddenY), new Vector2(960f, GallaryManager.BannerHiddenY), pivot: new Vector2(0.5f, 1f));
        var pill = Place(scene, holder, "Banner", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900f, GallaryManager.BannerHiddenY * BannerStretch), pivot: new Vector2(0.5f, 1f));
        pill.Transform.LocalScale = new Vector3(1f, 1f / BannerStretch, 1f);
        Sliced(pill, UiSprites.RoundedRect(50f), BannerColor);
        var text = Label(scene, pill, "Text", "", 50f, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(860f, 110f));
        text.RichText = true;
        text.RaycastTarget = false;
        manager.notificationRect = holder;
        manager.notificationText = text;
        // Drawn under the top bar: the bar is its cover at rest.
        slot.Transform.SetSiblingIndex(panel.Transform.Find("Top Bar")!.GetSiblingIndex());
    }

    private static void ComposeGroup(Scene scene, AssetLibrary assets, RectTransform content, GalleryDefinition d, GalleryGroupDefinition g, bool titleGroup, HashSet<int> ids)
    {
        var rect = Place(scene, content, g.name, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 100f), pivot: new Vector2(0.5f, 1f));
        Across(rect);
        var grid = rect.AddComponent<GridLayout>();
        grid.Columns = d.columns;
        grid.CellSize = d.cellSize;
        grid.Spacing = d.spacing;
        grid.ChildAlignment = GridAlignment.UpperCenter;
        var group = rect.AddComponent<GallaryGroup>();
        group.id = g.id;
        group.unlockLevel = Math.Max(0, g.unlockLevel);
        group.titleGroup = titleGroup;
        group._gridLayoutGroup = grid;
        group._rectTransform = rect;

        // The header, kept out of the grid's layout; its height is the grid's top padding.
        float height = titleGroup ? TitleHeaderHeight : HeaderHeight;
        var header = Place(scene, rect, "Header", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, height), pivot: new Vector2(0.5f, 1f));
        Across(header);
        header.AddComponent<LayoutElement>().IgnoreLayout = true;
        group.title = header;
        float nameY = -height + 62f;
        var open = Stretched(scene, header, "Title Unlock");
        var names = new List<Text> { Heading(scene, open, g.title, Ink, nameY) };
        var locked = Stretched(scene, header, "Title Lock");
        if (titleGroup)
        {
            var title = Label(scene, locked, "Gallery Title", TitleText, 104f, Ink, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 124f));
            title.LetterSpacing = 8f;
            title.ShrinkToFit = true;
            Fluid(title.Rect, SideRoom);
            names.Add(Heading(scene, locked, g.title, Muted, nameY));
        }
        else names.Add(Heading(scene, locked, g.title, Muted, nameY));
        group.titleUnlock = open.GameObject;
        group.titleLock = locked.GameObject;

        // The lock badge at the header's right: a dark pill with the lock and "played/needed".
        var badge = Place(scene, header, "Lock Badge", new Vector2(1f, 0f), new Vector2(-200f, 62f), new Vector2(250f, 84f));
        Sliced(badge, UiSprites.RoundedRect(42f), Ink);
        Picture(Place(scene, badge, "Icon", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(46f, 46f)), UiSprites.Icon(UiIcon.Lock), Color.White);
        var progress = Label(scene, badge, "Progress", "", 44f, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(26f, 2f), new Vector2(170f, 70f));
        group.titlText = progress;
        group.lockBadge = badge.GameObject;
        // In a narrower view the group's name moves over, and narrows, to keep clear of the lock badge.
        foreach (var name in names)
        {
            var clear = name.AddComponent<KeepClear>();
            clear.other = badge;
            clear.margin = SideRoom;
            clear.narrow = true;
        }

        foreach (var item in g.items)
        {
            if (item.id < 1 || !ids.Add(item.id))
            {
                Log.Error($"Gallery item {item.id} of group {g.name} is not a number of its own from 1; it is left out.");
                continue;
            }
            ComposeItem(scene, assets, rect, d, item);
        }
    }

    /// <summary>Stretches a rect hanging from its parent's top across the parent's whole width, keeping its height.</summary>
    private static void Across(RectTransform rect)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.SizeDelta = rect.SizeDelta with { X = 0f };
    }

    private static Text Heading(Scene scene, RectTransform parent, string text, Color color, float y)
    {
        var label = Label(scene, parent, "Name", text, 60f, color, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(NameWidth, 80f));
        label.LetterSpacing = 5f;
        label.ShrinkToFit = true;
        return label;
    }

    private static void ComposeItem(Scene scene, AssetLibrary assets, RectTransform group, GalleryDefinition d, GalleryItemDefinition item)
    {
        PlatformVariantDefinition? picture;
        ColorPack? colors;
        try
        {
            picture = assets.ReadDefinition<PlatformDefinition>(item.Platform).prefabVariant.FirstOrDefault();
            colors = assets.Load<ColorPack>(item.ColorPack);
        }
        catch (AssetException e)
        {
            Log.Error($"Gallery item {item.id}: {e.Message} The item is left out.");
            return;
        }
        if (picture is null)
        {
            Log.Error($"Gallery item {item.id}: its platform '{item.Platform}' has no variant; the item is left out.");
            return;
        }

        var cell = d.cellSize;
        var card = Place(scene, group, "Gallary " + item.id, new Vector2(0f, 1f), Vector2.Zero, cell);
        var shadow = Stretched(scene, card, "Shadow", -18f);
        shadow.AnchoredPosition = new Vector2(0f, -10f);
        Sliced(shadow, UiSprites.SoftRect(48f, 18f), CardShadow with { A = 0.2f });
        var face = Sliced(Stretched(scene, card, "Face"), UiSprites.RoundedRect(48f), Color.White, raycast: true);

        // The number on a disc in the picture's background colour, its ink the one that reads on it.
        var tint = colors.backgroundMaterial.Color with { A = 1f };
        var numberFace = Place(scene, card, "Number Face", new Vector2(0.5f, 0.5f), Vector2.Zero, cell * 0.6f);
        Picture(numberFace, UiSprites.Disc(), tint);
        var number = Label(scene, card, "Id", item.id.ToString(System.Globalization.CultureInfo.InvariantCulture), cell.Y * 0.3f,
            Contrast.BestOn(tint, Ink, Color.White), bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), cell * 0.6f);

        var icon = Picture(Place(scene, card, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, cell * 0.86f), UiSprites.Disc(), Color.White, preserveAspect: true);
        // No picture until the item is played: it is drawn then.
        icon.Sprite = null;

        var lockedFace = Stretched(scene, card, "Locked");
        Sliced(lockedFace, UiSprites.RoundedRect(48f), LockedFace);
        Picture(Place(scene, lockedFace, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, cell * 0.32f), UiSprites.Icon(UiIcon.Lock), Muted);

        // The video face: a badge with the video sign on the card's top right corner.
        var video = Place(scene, card, "Video", new Vector2(1f, 1f), new Vector2(-34f, -34f), new Vector2(96f, 96f));
        var badgeShadow = Place(scene, video, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -5f), new Vector2(100f, 100f));
        Picture(badgeShadow, UiSprites.Disc(), CardShadow with { A = 0.25f });
        Picture(Stretched(scene, video, "Face"), UiSprites.Disc(), VideoColor);
        Picture(Place(scene, video, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f)), UiSprites.Icon(UiIcon.Video), Color.White);

        var gallary = card.AddComponent<Gallary>();
        gallary.id = item.id;
        gallary.milestoneCount = Math.Clamp(item.milestoneCount, 1, TunedRange.MilestoneCount.Max);
        gallary.withReward = item.withReward;
        gallary.specialPlatformDefinition = new LetterPackDefinition { ward = item.ward, ColorPack = item.ColorPack, Platform = item.Platform };
        gallary.pictureSource = picture;
        gallary.pictureColors = colors;
        gallary.rectTransform = card;
        gallary.idText = number;
        gallary.numberFace = numberFace.GameObject;
        gallary.icon = icon;
        gallary.gallaryLocked = lockedFace.GameObject;
        gallary.gallaryWithReward = video.GameObject;
        var button = MakeButton(card, gallary.SelectPack);
        button.TargetGraphic = face;
        gallary.button = button;

        // The bot: in the gallery edition it plays the items in turn; on its tour it plays one (or pays for one) and comes back.
        var next = card.AddComponent<BotTarget>();
        next.priority = ItemPriority;
        next.When = () => (GameController.Instance?.gallaryMode ?? false) && GallaryManager.Instance?.NextForTheBot() == gallary;
        gallary.botTarget = next;
        var tour = card.AddComponent<BotTarget>();
        tour.kind = BotTargetKind.Tour;
        tour.When = () => GallaryManager.Instance?.NextForTheBot() == gallary;
        gallary.tourTarget = tour;
    }
}
