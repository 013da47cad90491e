using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The level flow: the level number, stored at every level change; the rounds of a level
/// (milestones) and the milestone bar that shows them; the end of each round, which raises round
/// complete, level complete or bonus level complete; and the way from one level to the next
/// through the after-level screens. It starts before the platform controller, whose first
/// platform depends on the level number loaded here.
/// </summary>
[ExecutionOrder(-100)]
public sealed class LevelManager : Component
{
    public static LevelManager? Instance;

    /// <summary>The level being played, from 1.</summary>
    public int currentLevel = 1;

    // ---- rounds, levels and the milestone bar ----

    /// <summary>Shows <see cref="currentLevel"/>.</summary>
    public Text? levelNumberText;

    /// <summary>The painted percent of the round, a whole number from 0 to 100.</summary>
    public float percent;

    /// <summary>Rounds still to play in this level.</summary>
    public int milestoneCount;

    /// <summary>The current round is a bonus round.</summary>
    public bool bonusLevel;

    /// <summary>The level packs' own bar; hidden at a level's end.</summary>
    public GameObject? levelBarForLevelPacks;

    /// <summary>The milestone bar, with a canvas group.</summary>
    public RectTransform? levelBarRect;

    /// <summary>The points of the milestone bar, first round first.</summary>
    public List<LevelPoint> levelBarPoints = new();

    /// <summary>One milestone point.</summary>
    public Template? levelbarPointPrefab;

    /// <summary>The milestone bar's resting anchored X, stored at set-up.</summary>
    public float levelTextTargetPosX;

    /// <summary>Fades and slides the milestone bar in.</summary>
    public Sequence levelBarShowAnim;

    /// <summary>Fades the milestone bar out.</summary>
    public Sequence levelBarCompleteAnim;

    /// <summary>The level-complete screen leaves the level bar out this time.</summary>
    public bool dontShowLevelBar;

    /// <summary>Played when a level ends, with the effects under it.</summary>
    public ParticleSystem? finishParticle;

    /// <summary>A level pack's level is being played.</summary>
    public bool levelPacksEnabled;

    /// <summary>A gallery item is being played.</summary>
    public bool gallaryEnabled;

    protected override void Awake() => Instance = this;

    /// <summary>Loads the level, sets it up, and shows the milestone bar and builds the level bar.</summary>
    protected override void Start()
    {
        Load();
        InitLevel();
        InitLevelAnim();
        if (!GallaryMode) levelBarShowAnim.Restart();
        LevelBar.Instance?.CreatePoint();
    }

    protected override void OnDestroy()
    {
        levelBarShowAnim.Kill();
        levelBarCompleteAnim.Kill();
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The stored level, when there is one: it is shown, and whether it is special is decided.
    /// On the first launch the level is 1 and nothing else happens (so it is never special).
    /// </summary>
    public void Load()
    {
        var store = GameContext.IsRunning ? GameContext.Current.Settings : null;
        if (store is not null && store.Exists(StoredKeys.CurrentLevel))
        {
            int stored = store.GetInt(StoredKeys.CurrentLevel);
            if (stored < 1)
            {
                Log.Warning($"The stored level {stored} is not a level; the game goes on from level 1.");
                stored = 1;
            }
            currentLevel = stored;
            ShowLevelNumber();
            CheckSpecial();
            return;
        }
        if (store is null) Log.Error("No game is running, so no stored level: the game starts at level 1.");
        currentLevel = 1;
    }

    /// <summary>Sets up the level: a level pack's level is noted, the milestone bar gets one point per round, and the level is stored.</summary>
    public void InitLevel()
    {
        if (MenuManager.Instance?.levelPacksPanel is { levelPackSelected: true }) levelPacksEnabled = true;
        int rounds = MilestoneCountOfLevel();
        if (rounds < 1)
        {
            Log.Warning($"A level of {rounds} rounds cannot be played; level {currentLevel} has 1.");
            rounds = 1;
        }
        milestoneCount = rounds;
        CreateLevelBarPoints(milestoneCount);
        if (GameContext.IsRunning) GameContext.Current.Settings.SetInt(StoredKeys.CurrentLevel, currentLevel);
        else Log.Error($"No game is running; level {currentLevel} is not stored.");
    }

    /// <summary>
    /// The coming level is special exactly when special levels are on, the game is not the
    /// gallery edition, the level is a whole multiple of the special rule, and the level before
    /// was not special: a special level is never followed by another.
    /// </summary>
    public void CheckSpecial()
    {
        var letters = LettersController.Instance;
        if (letters is null) return;
        bool wasSpecial = letters.specialPlatform;
        letters.specialPlatform = !GallaryMode
                                  && (FirebaseController.Instance?.specialLevelEnabler ?? false)
                                  && IsLevelOfKind(currentLevel, GameController.Instance?.specialLevel ?? 0)
                                  && !wasSpecial;
    }

    /// <summary>
    /// On from a completed level: the finish effect stops, the milestone bar fades out and the
    /// level bar slides out; then the screen due after this level opens, or else the next level
    /// comes at once. The screen's own close brings the next level.
    /// </summary>
    public void PlayNextLevel()
    {
        StopFinishParticle();
        FadeOutMilestoneBar();
        LevelBar.Instance?.CloseBar();
        if (!levelPacksEnabled && AfterLevelScreenOpened()) return;
        NextLevel();
    }

    /// <summary>
    /// The next level: its number goes up (not after a level pack's level, which is the pack's
    /// and not the game's), it is shown, the percent starts again, whether it is special is
    /// decided, the milestone bar fades back in, the game is told, and the level is set up.
    /// After a gallery item only the game is told.
    /// </summary>
    public void NextLevel()
    {
        if (gallaryEnabled)
        {
            gallaryEnabled = false;
            EventManager.CallOnNextLevel();
            MediumHaptic();
            return;
        }
        if (!levelPacksEnabled) currentLevel++;
        levelPacksEnabled = false;
        ShowLevelNumber();
        percent = 0f;
        CheckSpecial();
        levelBarCompleteAnim.PlayBackwards();
        EventManager.CallOnNextLevel();
        MediumHaptic();
        InitLevel();
    }

    /// <summary>A debugging aid: the level ends at once, and one second of real time later (whatever the game's time scale) the game moves on as if Next were pressed.</summary>
    public void SkipLevel()
    {
        FadeOutMilestoneBar();
        EventManager.CallOnLevelComplete();
        Scene.Tweens.DelayedCall(1f, PlayNextLevel, ignoreTimeScale: true);
    }

    /// <summary>The milestone bar's set-up: it rests transparent at X 0, with the two animations built to bring it to its place and to fade it out.</summary>
    public void InitLevelAnim()
    {
        var rect = levelBarRect;
        var group = rect.Alive() ? rect!.GetComponent<CanvasGroup>() : null;
        if (rect is null || group is null)
        {
            Log.Error("The milestone bar is missing or has no canvas group; it is not animated.");
            return;
        }
        levelTextTargetPosX = rect.AnchoredPosition.X;
        rect.AnchoredPosition = rect.AnchoredPosition with { X = 0f };
        group.Alpha = 0f;

        var tweens = Scene.Tweens;
        levelBarShowAnim.Kill();
        levelBarShowAnim = tweens.Sequence().SetAutoKill(false)
            .Append(group.TweenAlpha(1f, 0.5f))
            .Join(rect.TweenAnchoredPositionX(levelTextTargetPosX, 0.5f))
            .Pause();
        levelBarCompleteAnim.Kill();
        levelBarCompleteAnim = tweens.Sequence().SetAutoKill(false)
            .Append(group.TweenAlpha(0f, 0.3f))
            .Pause();
    }

    /// <summary>The milestone bar gets <paramref name="count"/> new points, one per round, each 10 apart from 20 on, not yet revealed.</summary>
    public void CreateLevelBarPoints(int count)
    {
        foreach (var old in levelBarPoints)
            if (old.Alive()) Scene.Destroy(old.GameObject);
        levelBarPoints.Clear();
        if (levelbarPointPrefab is null || !levelBarRect.Alive())
        {
            Log.Error("The milestone bar has no point template or no bar; it stays empty.");
            return;
        }
        for (int k = 0; k < count; k++)
        {
            var go = Scene.Instantiate(levelbarPointPrefab, levelBarRect!.Transform);
            var point = go.GetComponent<LevelPoint>();
            if (point is null)
            {
                Log.Error($"The milestone point template '{levelbarPointPrefab.Name}' has no level point.");
                Scene.Destroy(go);
                return;
            }
            if (go.GetComponent<RectTransform>() is { } r) r.AnchoredPosition = new Vector2(20f + 10f * k, 0f);
            go.Transform.LocalPosition = go.Transform.LocalPosition with { Z = 0f };
            go.Transform.LocalRotation = Quaternion.Identity;
            go.Transform.LocalScale = Vector3.One;
            levelBarPoints.Add(point);
        }
        for (int k = 0; k + 1 < levelBarPoints.Count; k++) levelBarPoints[k].nextOne = levelBarPoints[k + 1];
        // The bar fits its points: 20 on either side of the first and last.
        levelBarRect!.SizeDelta = levelBarRect.SizeDelta with { X = 40f + 10f * Math.Max(0, count - 1) };
    }

    /// <summary>Reveals the milestone points, all together after 0.1 s; the play HUD calls it when it opens.</summary>
    public void ShowPoints()
    {
        var points = levelBarPoints.ToArray();
        Scene.Tweens.DelayedCall(0.1f, () =>
        {
            foreach (var p in points)
                if (p.Alive()) p.Show();
        });
    }

    /// <summary>
    /// The end of a round: the round is counted off the level and its point passed. While rounds
    /// remain the game is told the round is complete. Otherwise the milestone bar fades out and the
    /// level is over: after a gallery item the level bar is left out; after a bonus round the game
    /// is told the bonus level is complete (the bonus panel tells the level's end later); else the
    /// level is complete and the finish effect plays.
    /// </summary>
    public void InitLevelBar()
    {
        milestoneCount--;
        int passedCount = Math.Min(levelBarPoints.Count, levelBarPoints.Count - milestoneCount);
        for (int i = 0; i < passedCount; i++)
            if (levelBarPoints[i].Alive()) levelBarPoints[i].Pass();
        if (milestoneCount > 0)
        {
            EventManager.CallOnRoundComplete();
            return;
        }

        if (!GallaryMode) FadeOutMilestoneBar();
        if (gallaryEnabled)
        {
            PlayFinishParticle();
            dontShowLevelBar = true;
            EventManager.CallOnLevelComplete();
            return;
        }
        // The flag is for this level's end alone: a level pack's bar on screen leaves the level bar out.
        bool packBarShown = levelBarForLevelPacks.Alive() && levelBarForLevelPacks!.ActiveSelf;
        if (packBarShown) levelBarForLevelPacks!.SetActive(false);
        dontShowLevelBar = packBarShown;
        if (bonusLevel)
        {
            EventManager.CallOnBonusLevelComplete();
            return;
        }
        EventManager.CallOnLevelComplete();
        PlayFinishParticle();
        dontShowLevelBar = false;
    }

    /// <summary>A gallery item's number stands as the level: <paramref name="lvlNumber"/> becomes the level and is shown.</summary>
    public void InitLevelTextInGallaryMode(int lvlNumber)
    {
        currentLevel = lvlNumber;
        ShowLevelNumber();
    }

    /// <summary>Level <paramref name="level"/> is of the kind that comes every <paramref name="rule"/> levels: above 0 and a whole multiple of it.</summary>
    public static bool IsLevelOfKind(int level, int rule) => level > 0 && rule > 0 && level % rule == 0;

    private static bool GallaryMode => GameController.Instance?.gallaryMode ?? false;

    /// <summary>
    /// The rounds of the level about to be played: one on a special or a bonus level, else the
    /// level rules' count. (The special levels' own count, with its two-round levels, level
    /// packs and gallery items, replaces this when it joins.)
    /// </summary>
    private int MilestoneCountOfLevel()
    {
        var rules = GameController.Instance;
        if (LettersController.Instance is { specialPlatform: true }) return 1;
        if ((FirebaseController.Instance?.bonusLevelEnabler ?? false) && IsLevelOfKind(currentLevel, rules?.bonusLevel ?? 0)) return 1;
        return rules?.milestoneCount ?? 1;
    }

    /// <summary>
    /// Opens the screen due after the level just completed, asked in the game's order (after an
    /// ordinary level the chest, then the mysterious gift, then the skin offer; after a gallery
    /// item the skin offer), and tells whether one opened. The game has none of these screens
    /// yet, so none opens and every level leads straight to the next.
    /// </summary>
    private static bool AfterLevelScreenOpened() => false;

    /// <summary>The milestone bar fades out; a bar already faded out stays so (restarting its fade would show it for a moment).</summary>
    private void FadeOutMilestoneBar()
    {
        if (!levelBarCompleteAnim.IsComplete) levelBarCompleteAnim.Restart();
    }

    private void ShowLevelNumber()
    {
        if (levelNumberText.Alive()) levelNumberText!.Value = currentLevel.ToString(CultureInfo.InvariantCulture);
    }

    private static void MediumHaptic()
    {
        if (MenuManager.Instance is { vibration: true }) HapticManager.instance?.Impact(ImpactFeedback.Medium);
    }

    private void PlayFinishParticle()
    {
        if (!finishParticle.Alive()) return;
        foreach (var p in finishParticle!.GameObject.GetComponentsInChildren<ParticleSystem>()) p.Play();
    }

    private void StopFinishParticle()
    {
        if (!finishParticle.Alive()) return;
        foreach (var p in finishParticle!.GameObject.GetComponentsInChildren<ParticleSystem>()) p.Stop();
    }
}
