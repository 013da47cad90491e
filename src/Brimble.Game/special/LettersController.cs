using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The special levels: the word packs they play in a fixed order that wraps round, the number of
/// rounds of every level, and the letters strip, a UI strip above the play field that shows the
/// word of the coming special level. A special level is one round on the pack's platform, in the
/// pack's colours, with the strip faded out; the word index moves on at the level after it and
/// is stored, so a special level cut short by closing the game is played again with its pack.
/// </summary>
public sealed class LettersController : Component
{
    public const string LetterPackFolder = "LetterPack";

    /// <summary>The special level's frequency once the word list has been played through.</summary>
    public const int SpecialLevelAfterWrap = 4;

    /// <summary>The strip's anchored Y in play, and while the level-complete screen shows.</summary>
    public const float StripY = 160f, StripCompleteY = 120f;

    public const float StripMoveSeconds = 0.5f, StripFadeSeconds = 0.2f;

    public static LettersController? Instance;

    /// <summary>Names of the word packs under "LetterPack", in play order.</summary>
    public List<string> allLetterPacksNames = new();

    /// <summary>The letters strip: its rect is moved and its canvas group faded.</summary>
    public Transform? uiLetterParent;

    /// <summary>The letter index; stays 0 and is stored with the word index.</summary>
    public int letterId;

    /// <summary>Index in <see cref="allLetterPacksNames"/> of the pack the next special level plays.</summary>
    public int currentWordId;

    /// <summary>The level being set up or played is a special level.</summary>
    public bool specialPlatform;

    /// <summary>The pack of the current special level (a gallery item also puts its pack here).</summary>
    public LetterPack? currentLetterPack;

    /// <summary>A pack was taken for this level, so the word index moves on at the next level.</summary>
    public bool saveid;

    /// <summary>One letter of the strip: a tile whose image takes the pack's colour, with a text child showing the letter.</summary>
    public Template? uiLetterPrefab;

    /// <summary>Where the strip's letter tiles go, side by side and centred.</summary>
    public RectTransform? uiLetterRow;

    /// <summary>Width of a letter tile and the space between two, in UI units.</summary>
    public float uiLetterSize = 110f, uiLetterSpacing = 16f;

    /// <summary>The tiles now in the strip, in reading order.</summary>
    public List<GameObject> uiLetters = new();

    private bool subscribed;

    private RectTransform? StripRect => uiLetterParent.Alive() ? uiLetterParent!.GameObject.GetComponent<RectTransform>() : null;
    private CanvasGroup? StripGroup => uiLetterParent.Alive() ? uiLetterParent!.GameObject.GetComponent<CanvasGroup>() : null;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        if (subscribed) return;
        subscribed = true;
        EventManager.OnLevelComplete += OnLevelComplete;
        EventManager.OnNextLevel += OnNextLevel;
    }

    protected override void Start() => ShowNextWord();

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            EventManager.OnLevelComplete -= OnLevelComplete;
            EventManager.OnNextLevel -= OnNextLevel;
        }
        if (Instance == this) Instance = null;
    }

    /// <summary>The word index from the stored progress ("currentWordId"), or 0 when none is stored.</summary>
    public void Load()
    {
        currentWordId = GameContext.IsRunning ? GameContext.Current.Settings.GetInt(StoredKeys.CurrentWordId) : 0;
        ShowNextWord();
    }

    /// <summary>
    /// Takes the pack of the special level being built into <see cref="currentLetterPack"/>. When
    /// the list has been played through it starts again from its first pack, and special levels
    /// come every 4th level from then on (stored under "specialLevel"). A pack that cannot be
    /// loaded is logged and leaves no pack; the index still moves on past it at the next level.
    /// </summary>
    public void GetSpecialLevel()
    {
        if (allLetterPacksNames.Count == 0)
        {
            Log.Error("A special level has no word pack to play: the list of word packs is empty.");
            currentLetterPack = null;
            return;
        }
        if (currentWordId >= allLetterPacksNames.Count || currentWordId < 0)
        {
            currentWordId = 0;
            if (GameController.Instance is { } rules) rules.specialLevel = SpecialLevelAfterWrap;
            if (GameContext.IsRunning) GameContext.Current.Settings.SetInt(StoredKeys.SpecialLevel, SpecialLevelAfterWrap);
        }
        currentLetterPack = LoadPack(currentWordId);
        saveid = true;
    }

    /// <summary>
    /// The number of rounds of the level being set up: one on a special level and on a bonus
    /// platform, two on the listed two-round levels while that switch is on, else the configured
    /// count; while a level pack is played, the pack's own count; while a gallery item is played,
    /// the item's own count. The milestone bar shows or hides with the level pack; that joins this
    /// with the bar.
    /// </summary>
    public int GetMilestoneCount()
    {
        var rules = GameController.Instance;
        int n = rules?.milestoneCount ?? 1;
        int level = LevelManager.Instance?.currentLevel ?? 0;
        if ((FirebaseController.Instance?.twoMilestoneLevelsEnabler ?? false) && rules is not null && rules.levelsFor2Milestone.Contains(level)) n = 2;
        int count = specialPlatform ? 1 : (PlatformController.Instance?.bonus ?? false) ? 1 : n;
        var panel = MenuManager.Instance?.levelPacksPanel;
        bool packLevel = panel is { levelPackSelected: true } || (LevelManager.Instance?.levelPacksEnabled ?? false);
        if (packLevel && panel?.currentLevelPack is { } pack) count = pack.GetMilestoneCount();
        if (GallaryManager.Instance is { gallarySelected: true, currentGallary: { } item }) return item.milestoneCount;
        return count;
    }

    /// <summary>Stops the strip's running tweens, completing them, then fades it in (<paramref name="show"/>) or out over 0.2 s.</summary>
    public void ShowHideUiLetters(bool show)
    {
        StripRect?.KillTweens(complete: true);
        var group = StripGroup;
        if (group is null) return;
        group.KillTweens(complete: true);
        group.TweenAlpha(show ? 1f : 0f, StripFadeSeconds);
    }

    /// <summary>The level-complete screen opens: the strip moves down a little.</summary>
    public void OnLevelComplete() => StripRect?.TweenAnchoredPositionY(StripCompleteY, StripMoveSeconds);

    /// <summary>
    /// The next level begins (whether it is special is already decided): the strip moves back up,
    /// at once, and fades in for an ordinary level or out for a special one; after a special
    /// level the word index moves on and is stored.
    /// </summary>
    public void OnNextLevel()
    {
        StripRect?.TweenAnchoredPositionY(StripY, StripMoveSeconds);
        ShowHideUiLetters(!specialPlatform);
        if (!saveid) return;
        saveid = false;
        currentWordId++;
        if (GameContext.IsRunning)
        {
            var settings = GameContext.Current.Settings;
            settings.SetInt(StoredKeys.CurrentWordId, currentWordId);
            settings.SetInt(StoredKeys.LetterId, letterId);
        }
        ShowNextWord();
    }

    /// <summary>The index of the pack the next special level plays: the stored index, or the list's start once it has been played through.</summary>
    public int NextWordId => currentWordId >= 0 && currentWordId < allLetterPacksNames.Count ? currentWordId : 0;

    /// <summary>Fills the strip with the letters of the coming special level's word, in its colour.</summary>
    public void ShowNextWord()
    {
        if (uiLetterRow is null || uiLetterPrefab is null) return;
        foreach (var tile in uiLetters)
            if (tile.Alive()) Scene.Destroy(tile);
        uiLetters.Clear();
        if (allLetterPacksNames.Count == 0) return;
        var pack = LoadPack(NextWordId);
        if (pack is null) return;
        var word = pack.ward;
        var color = pack.ColorPack is { ballMaterials.Count: > 0 } colors ? colors.ballMaterials[0].Color : Color.White;
        float width = word.Length * uiLetterSize + (word.Length - 1) * uiLetterSpacing;
        for (int i = 0; i < word.Length; i++)
        {
            var tile = Scene.Instantiate(uiLetterPrefab, uiLetterRow.Transform);
            tile.Name = $"Letter {i + 1}";
            if (tile.GetComponent<RectTransform>() is { } rect)
            {
                rect.SetAnchors(new Vector2(0.5f, 0.5f));
                rect.AnchoredPosition = new Vector2(-width * 0.5f + uiLetterSize * 0.5f + i * (uiLetterSize + uiLetterSpacing), 0f);
            }
            if (tile.GetComponent<Image>() is { } image) image.Color = color;
            var text = tile.GetComponentInChildren<Text>();
            if (text is not null)
            {
                text.Value = word[i].ToString();
                // The letter in whichever ink reads on the tile: the packs' ball colours run from pale to deep.
                text.Color = Contrast.BestOn(color, LevelBarsBuilder.Ink, Color.White);
            }
            uiLetters.Add(tile);
        }
    }

    private LetterPack? LoadPack(int index)
    {
        if (!GameContext.IsRunning)
        {
            Log.Error("Word packs cannot be loaded: no game is running.");
            return null;
        }
        return GameContext.Current.Assets.TryLoad<LetterPack>(LetterPackFolder + "/" + allLetterPacksNames[index]);
    }
}
