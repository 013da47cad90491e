using System.Globalization;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// One gallery item: a numbered button that stands for one picture platform. Pressing it plays
/// the item as one level of <see cref="milestoneCount"/> rounds whose last round is the picture
/// (the rounds before it are ordinary platforms); once its level has been played the button shows
/// the picture instead of the number. An item of a locked group shows a lock and, pressed,
/// the banner that says how many more levels open it; an item that costs a video shows the video
/// face until it has been paid for, once. Its stored keys are its number followed by "played",
/// "withReward" and "unlocked".
/// </summary>
public sealed class Gallary : Component
{
    /// <summary>The item's group.</summary>
    public GallaryGroup? GallaryGroup;

    /// <summary>The item's button; made non-interactive while an item starts.</summary>
    public Button? button;

    /// <summary>Scaled as press feedback.</summary>
    public RectTransform? rectTransform;

    /// <summary>The item's number: shown on it, the stem of its stored keys, and the level number while it is played.</summary>
    public int id;

    /// <summary>The picture's word pack: its platform and colour pack.</summary>
    public LetterPack? specialPlatform;

    /// <summary>Rounds in one play of the item; the last one is the picture.</summary>
    public int milestoneCount = 2;

    /// <summary>The item's group is open.</summary>
    public bool unlocked;

    /// <summary>The item still needs a rewarded video before its first play.</summary>
    public bool withReward;

    /// <summary>Shows <see cref="id"/>.</summary>
    public Text? idText;

    /// <summary>The picture, drawn from the item's platform.</summary>
    public Image? icon;

    /// <summary>The locked face.</summary>
    public GameObject? gallaryLocked;

    /// <summary>The video face.</summary>
    public GameObject? gallaryWithReward;

    /// <summary>Rounds taken in the current play of the item.</summary>
    public int platformId;

    /// <summary>The item's level has been completed at least once.</summary>
    public bool played;

    /// <summary>The first variant of the picture's platform as written, from which the picture is drawn; null leaves the item without a picture.</summary>
    public PlatformVariantDefinition? pictureSource;

    /// <summary>The colours the picture is drawn in: the picture's colour pack.</summary>
    public ColorPack? pictureColors;

    /// <summary>The word pack of the picture as written; <see cref="specialPlatform"/> is built from it when the item is first played (building every picture's platform at launch would take long).</summary>
    public LetterPackDefinition? specialPlatformDefinition;

    /// <summary>The number face (the number on its disc): shown while the picture is not.</summary>
    public GameObject? numberFace;

    /// <summary>What the bot presses: the item in the gallery edition, and the item on its tour (to play it, or to pay for it).</summary>
    public BotTarget? botTarget, tourTarget;

    private bool woken;

    /// <summary>The item's number as it stands in its stored keys.</summary>
    public string Key => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Wakes with its stored state (played, paid for), then takes its picture when it is on show.</summary>
    protected override void Awake()
    {
        woken = true;
        Load();
        ShowPicture();
    }

    /// <summary>Each showing: the face follows the item's state.</summary>
    protected override void OnEnable() => Init();

    /// <summary>Links the item to its group and shows its number.</summary>
    public void InitGallary(GallaryGroup group)
    {
        GallaryGroup = group;
        if (idText.Alive()) idText!.Value = Key;
        if (!woken) Load();
    }

    /// <summary>The stored state: played once stored so, and no longer costing a video once paid for.</summary>
    public void Load()
    {
        if (!GameContext.IsRunning) return;
        var store = GameContext.Current.Settings;
        if (store.Exists(StoredKeys.GallaryItemPlayed(Key))) Played();
        if (store.Exists(StoredKeys.GallaryItemWithReward(Key))) withReward = false;
    }

    /// <summary>The item's face by its state: locked, open with its video face and number, open with its number, or played with its picture.</summary>
    public void Init()
    {
        bool showPicture = unlocked && played;
        if (gallaryLocked.Alive()) gallaryLocked!.SetActive(!unlocked);
        if (gallaryWithReward.Alive()) gallaryWithReward!.SetActive(unlocked && withReward);
        if (idText.Alive()) idText!.GameObject.SetActive(unlocked && !showPicture);
        if (numberFace.Alive()) numberFace!.SetActive(unlocked && !showPicture);
        if (showPicture) ShowPicture();
        if (icon.Alive()) icon!.GameObject.SetActive(showPicture && icon.Sprite is not null);
        if (botTarget is not null) botTarget.kind = withReward ? BotTargetKind.VideoOffer : BotTargetKind.Control;
        if (tourTarget is not null) tourTarget.tourStep = withReward ? BotTour.GalleryWatch : BotTour.GalleryPlay;
    }

    /// <summary>The group opened: stored as open (written only when it was not), and the face refreshed.</summary>
    public void Unlock()
    {
        unlocked = true;
        GallaryManager.SetMark(StoredKeys.GallaryItemUnlocked(Key));
        Init();
    }

    /// <summary>The group is locked: the open mark goes (flushed by the next write), and the face is refreshed.</summary>
    public void Lock()
    {
        if (GameContext.IsRunning && GameContext.Current.Settings.Exists(StoredKeys.GallaryItemUnlocked(Key)))
            GameContext.Current.Settings.DeleteUnflushed(StoredKeys.GallaryItemUnlocked(Key));
        unlocked = false;
        Init();
    }

    /// <summary>The item has been played: stored so (once), and it shows its picture.</summary>
    public void Played()
    {
        played = true;
        GallaryManager.SetMark(StoredKeys.GallaryItemPlayed(Key));
        ShowPicture();
        Init();
    }

    /// <summary>
    /// The item pressed: a locked group's item shows the banner of the levels still to play; an
    /// item that costs a video asks for one; any other starts at once.
    /// </summary>
    public void SelectPack()
    {
        if (!unlocked)
        {
            GallaryManager.Instance?.ShowNotification(GallaryGroup?.unlockLevel ?? 0);
            return;
        }
        if (withReward)
        {
            ShowReward();
            return;
        }
        PlayPack();
    }

    /// <summary>Asks for the rewarded video that pays for the item; it starts when the video has paid.</summary>
    public void ShowReward()
    {
        if (AdMobMediation.Instance is { } ads) ads.UserOptToWatchAd(Analytics.RvType.None, GetReward);
        else Log.Warning($"Gallery item {Key} needs a video, but the scene has no rewarded videos; it stays as it is.");
    }

    /// <summary>The video has paid: the item is paid for for good, starts at once, and the level's end brings the skin offer.</summary>
    public void GetReward()
    {
        withReward = false;
        GallaryManager.SetMark(StoredKeys.GallaryItemWithReward(Key));
        Init();
        PlayPack();
        if (GallaryManager.Instance is { } gallery) gallery.giveSkinGift = true;
    }

    /// <summary>
    /// Starts the item: its round count from 0, every item button made non-interactive, the
    /// item chosen, the gallery closed, its word pack made the current one (its colours are the
    /// picture's), the first round's platform built and the level set up.
    /// </summary>
    public void PlayPack()
    {
        platformId = 0;
        var gallery = GallaryManager.Instance;
        if (gallery is not null)
        {
            gallery.EnableDisableButtons(false);
            gallery.gallarySelected = true;
            gallery.currentGallary = this;
            gallery.ClosePanel();
        }
        LoadSpecialPlatform();
        if (LettersController.Instance is { } letters) letters.currentLetterPack = specialPlatform;
        PlatformController.Instance?.CreatePlatform();
        LevelManager.Instance?.InitLevel();
    }

    /// <summary>
    /// The platform of the next round of this play: the picture's word pack on the last round,
    /// and none on the others (an ordinary platform is drawn for them); none after the last.
    /// </summary>
    public LetterPack? GetPlatform()
    {
        platformId++;
        return platformId == milestoneCount ? specialPlatform : null;
    }

    /// <summary>Builds <see cref="specialPlatform"/> from its definition, once; a picture that cannot be built leaves it none (the item's rounds are then all ordinary ones).</summary>
    public void LoadSpecialPlatform()
    {
        if (specialPlatform is not null || specialPlatformDefinition is null || !GameContext.IsRunning) return;
        try
        {
            specialPlatform = LetterPackBuilder.Build(specialPlatformDefinition, "Gallery item " + Key, GameContext.Current.Assets);
        }
        catch (Engine.Assets.AssetException e)
        {
            Log.Error($"{e.Message} Gallery item {Key} is played without its picture.");
            specialPlatformDefinition = null;
        }
    }

    /// <summary>
    /// The picture of a played item, taken when the item is on show: drawn then, unless it was
    /// drawn ahead (<see cref="DrawPicture"/>), and kept.
    /// </summary>
    private void ShowPicture()
    {
        if (!played || !icon.Alive() || icon!.Sprite is not null || pictureSource is null || !GameObject.ActiveInHierarchy) return;
        icon.Sprite = Picture.Value;
    }

    /// <summary>
    /// Draws the picture of a played item ahead of its showing, on any thread: the gallery draws
    /// its played items' pictures after the first frame, or side by side as it opens, so that
    /// neither the start nor the opening waits for them one by one.
    /// </summary>
    public void DrawPicture()
    {
        if (played && pictureSource is not null) _ = Picture.Value;
    }

    /// <summary>True once the picture has been drawn (it is drawn once, whoever asks first).</summary>
    public bool PictureDrawn => picture is { IsValueCreated: true };

    private Lazy<Sprite>? picture;

    private Lazy<Sprite> Picture => LazyInitializer.EnsureInitialized(ref picture, () =>
    {
        var source = pictureSource!;
        var colors = pictureColors ?? specialPlatform?.ColorPack;
        string name = "Gallery picture " + Key;
        return new Lazy<Sprite>(() => GalleryPicture.Of(source, colors, name), LazyThreadSafetyMode.ExecutionAndPublication);
    });
}
