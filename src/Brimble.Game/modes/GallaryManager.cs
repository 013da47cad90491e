using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Storage;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The gallery: a scrollable screen of titled groups of numbered items, each standing for a
/// picture platform (<see cref="Gallary"/>), and the count of gallery levels played, which opens
/// the groups one by one (<see cref="GallaryGroup"/>). It is the home screen of the gallery
/// edition, where the menu's start opens it, and the start screen's gallery button opens it in
/// either edition. Playing an item closes it; the item's level is counted when it ends.
/// <para>
/// The first opening, before any item has been played, starts the first item of the first group
/// at once instead of showing the screen. In the normal edition an item played there counts as
/// a gallery level too, so that the gallery's groups open and its items show their pictures in
/// either edition, and the main game's level is left as it was (see <see cref="LevelManager"/>).
/// Stored keys are written only when their value changes.
/// </para>
/// </summary>
public sealed class GallaryManager : Component
{
    /// <summary>The gallery's data under assets/.</summary>
    public const string GalleryAsset = "Gallery";

    /// <summary>How long the screen fades in and out.</summary>
    public const float FadeSeconds = 0.3f;

    /// <summary>The banner's anchored height at rest (out of view) and shown, and its timing.</summary>
    public const float BannerHiddenY = 60f, BannerShownY = 0f, BannerMoveSeconds = 0.3f, BannerHoldSeconds = 1f;

    public static GallaryManager? Instance;

    /// <summary>The screen.</summary>
    public CanvasGroup? galleryPanel;

    /// <summary>The scrolled content; the groups are its descendants.</summary>
    public RectTransform? scrollContent;

    /// <summary>The notification banner: at anchored height 60 out of view, dropping to 0 to show.</summary>
    public RectTransform? notificationRect;

    public Text? notificationText;

    /// <summary>The item being played (or last played).</summary>
    public Gallary? currentGallary;

    /// <summary>An item has been chosen and its level is under way: the platforms come through <see cref="currentGallary"/>.</summary>
    public bool gallarySelected;

    /// <summary>An item was paid for with a video: the next level's end in the gallery edition shows the skin offer once.</summary>
    public bool giveSkinGift;

    /// <summary>Gallery levels completed, over the install.</summary>
    public int playedGallaryCount;

    /// <summary>The groups, in hierarchy order.</summary>
    public List<GallaryGroup> allGallaryGroups = new();

    /// <summary>The running banner animation.</summary>
    public Sequence not;

    /// <summary>Room left under the last group, UI units.</summary>
    public float bottomRoom;

    /// <summary>The screen's close button; the gallery edition, whose home the gallery is, has none.</summary>
    public GameObject? closeButton;

    private bool subscribed;

    /// <summary>The screen is up and not fading out.</summary>
    public bool Showing => galleryPanel.Alive() && galleryPanel!.GameObject.ActiveSelf && !closing;

    private bool closing;

    /// <summary>
    /// Waking: the groups are gathered and sized and the content made as tall as they are
    /// together, the banner put out of view, the count of gallery levels loaded, and the level's
    /// end heard.
    /// </summary>
    protected override void Awake()
    {
        Instance = this;
        allGallaryGroups = new List<GallaryGroup>();
        if (scrollContent.Alive())
        {
            Gather(scrollContent!.Transform, allGallaryGroups);
            GalleryColumns.Stack(allGallaryGroups, g => g.SetGroupSize(), scrollContent, bottomRoom);
        }
        if (notificationRect.Alive()) notificationRect!.AnchoredPosition = notificationRect.AnchoredPosition with { Y = BannerHiddenY };
        playedGallaryCount = GameContext.IsRunning ? Math.Max(0, GameContext.Current.Settings.GetInt(StoredKeys.PlayedGallaryCount)) : 0;
        EventManager.OnLevelComplete += OnLevelComplete;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) EventManager.OnLevelComplete -= OnLevelComplete;
        not.Kill();
        if (galleryPanel.Alive()) galleryPanel!.KillTweens();
        if (Instance == this) Instance = null;
    }

    private static void Gather(Transform parent, List<GallaryGroup> groups)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.GetComponent<GallaryGroup>() is { } group) groups.Add(group);
            else Gather(child, groups);
        }
    }

    /// <summary>
    /// Opens the gallery (from the menu's start in the gallery edition, or from the start
    /// screen's gallery button): the drag stops, the gallery button shows; before any item has
    /// been played the first item of the first group starts at once; otherwise the items take
    /// presses and the screen fades in.
    /// </summary>
    public void OpenPanel(bool fromMenu)
    {
        if (PlatformController.Instance is { } platform) platform.enableControl = false;
        ShowGalleryButton(true);
        if (CheckFirstStart()) return;
        if (!galleryPanel.Alive())
        {
            Log.Info($"The gallery has no screen in this scene ({(fromMenu ? "menu button" : "gallery home")}).");
            return;
        }
        EnableDisableButtons(true);
        closing = false;
        DrawPlayedPictures(sideBySide: true);
        var panel = galleryPanel!;
        panel.KillTweens();
        panel.GameObject.SetActive(true);
        panel.TweenAlpha(1f, FadeSeconds);
        if (closeButton.Alive()) closeButton!.SetActive(!GallaryMode);
    }

    /// <summary>
    /// The first opening: before any item has been played (in the gallery edition, before any
    /// gallery level), the first item of the first group starts at once, and in the gallery
    /// edition the gallery button hides until the gallery comes back. Tells whether it started.
    /// </summary>
    public bool CheckFirstStart()
    {
        bool first = GallaryMode ? playedGallaryCount == 0 : PlayedGallaryCounter() == 0;
        if (!first) return false;
        var item = allGallaryGroups.Count > 0 && allGallaryGroups[0].allGallarys.Count > 0 ? allGallaryGroups[0].allGallarys[0] : null;
        if (item is null)
        {
            Log.Error("The gallery has no item to start with.");
            return false;
        }
        if (!item.unlocked) item.Unlock();
        item.PlayPack();
        // The gallery edition shows the button again when its gallery comes back after the item; the
        // normal edition has nothing to bring it back, so there it stays.
        if (GallaryMode) ShowGalleryButton(false);
        return true;
    }

    /// <summary>The start screen opens, the screen fades out over 0.3 s, and then the drag comes back and the screen hides.</summary>
    public void ClosePanel()
    {
        MenuManager.Instance?.OpenStartPanel();
        if (!galleryPanel.Alive()) return;
        var panel = galleryPanel!;
        closing = true;
        panel.KillTweens();
        panel.TweenAlpha(0f, FadeSeconds).OnComplete(() =>
        {
            closing = false;
            if (PlatformController.Instance is { } platform) platform.enableControl = true;
            panel.GameObject.SetActive(false);
        });
    }

    /// <summary>
    /// Draws the pictures of the played items not drawn yet, ahead of their showing: after the
    /// first frame on a spare thread one by one, and as the gallery opens <paramref name="sideBySide"/>
    /// on the thread pool (the gallery edition opens on it at once).
    /// </summary>
    public void DrawPlayedPictures(bool sideBySide = false)
    {
        var due = new List<Gallary>();
        foreach (var group in allGallaryGroups)
            foreach (var item in group.allGallarys)
                if (item.played && !item.PictureDrawn) due.Add(item);
        if (sideBySide && due.Count > 1) Parallel.ForEach(due, item => item.DrawPicture());
        else foreach (var item in due) item.DrawPicture();
    }

    /// <summary>Every item's button takes presses (<paramref name="enable"/>) or not.</summary>
    public void EnableDisableButtons(bool enable)
    {
        foreach (var group in allGallaryGroups) group.EnableDisableButtons(enable);
    }

    /// <summary>The items played so far, over every group (each reloaded from the store first).</summary>
    public int PlayedGallaryCounter()
    {
        int n = 0;
        foreach (var group in allGallaryGroups) n += group.PlayedGallaryCounter();
        return n;
    }

    /// <summary>The banner "Play N more levels!" (N in red) drops in over 0.3 s, stays a second and goes back; a banner under way first jumps to its end.</summary>
    public void ShowNotification(int groupUnlockLevel)
    {
        int more = Math.Max(0, groupUnlockLevel - playedGallaryCount);
        if (notificationText.Alive()) notificationText!.Value = $"Play <color=red>{more}</color> more levels!";
        not.Kill(complete: true);
        if (!notificationRect.Alive()) return;
        var rect = notificationRect!;
        not = Scene.Tweens.Sequence()
            .Append(rect.TweenAnchoredPositionY(BannerShownY, BannerMoveSeconds))
            .AppendInterval(BannerHoldSeconds)
            .Append(rect.TweenAnchoredPositionY(BannerHiddenY, BannerMoveSeconds));
    }

    /// <summary>
    /// A level has ended: after a gallery item's level (every level of the gallery edition is
    /// one) the count of gallery levels goes up and is stored, and the item is marked played.
    /// </summary>
    public void OnLevelComplete()
    {
        bool itemLevel = LevelManager.Instance?.gallaryEnabled ?? false;
        if (!GallaryMode && !itemLevel) return;
        playedGallaryCount++;
        if (GameContext.IsRunning) GameContext.Current.Settings.SetInt(StoredKeys.PlayedGallaryCount, playedGallaryCount);
        currentGallary?.Played();
    }

    /// <summary>Stores the mark <paramref name="key"/> = 1, unless it is already stored so (each write is a committed transaction).</summary>
    public static void SetMark(StoredKey key)
    {
        if (!GameContext.IsRunning) return;
        var store = GameContext.Current.Settings;
        if (store.Exists(key) && store.GetInt(key) == 1) return;
        store.SetMark(key);
    }

    /// <summary>
    /// The item the bot plays next: the first open item not yet played that it can start now (no
    /// video to pay, or a video loaded), else the first open one not yet played, else the first
    /// open one.
    /// </summary>
    public Gallary? NextForTheBot()
    {
        bool videoLoaded = AdMobMediation.Instance?.rewardBasedVideo?.IsLoaded() ?? false;
        Gallary? unplayed = null, any = null;
        foreach (var group in allGallaryGroups)
            foreach (var item in group.allGallarys)
            {
                if (!item.unlocked) continue;
                any ??= item;
                if (item.played) continue;
                if (!item.withReward || videoLoaded) return item;
                unplayed ??= item;
            }
        return unplayed ?? any;
    }

    private static bool GallaryMode => GameController.Instance?.gallaryMode ?? false;

    private static void ShowGalleryButton(bool show)
    {
        if (MenuManager.Instance?.startPanel?.galleryButton is { } button && button.Alive()) button.GameObject.SetActive(show);
    }
}
