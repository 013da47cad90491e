using System.Collections;
using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The level flow: the level number, stored at every level change; the rounds of a level
/// (milestones) and the milestone bar that shows them; the painted percent of each round; the end
/// of each round, which raises round complete, level complete or bonus level complete; and the
/// way from one level to the next through the after-level screens. It starts before the
/// platform controller, whose first platform depends on the level number loaded here.
/// <para>
/// The painted share is measured by checkpoints: invisible trigger boxes laid over the ground
/// of each new platform, one wherever a ray from a grid over the projection camera's view first
/// meets the ground (the rays pass through the balls). A ball that touches one takes it; the
/// balls' paint reaches as far round them as they take checkpoints, so the percent shown, the
/// share taken rounded down, is the share the player sees painted; 100 ends the round. From 99 an auto-fill timer runs: if the last
/// checkpoints are still untaken when it runs out, the round ends anyway.
/// </para>
/// <para>
/// A round can also be one that no ball can finish: checkpoints out of every ball's reach, or
/// the balls wedged where they cannot roll. When <see cref="stallSeconds"/> of play (the drag
/// held in an open round) go by without a checkpoint taken, the auto-fill timer runs whatever
/// the percent, and the round ends as an auto-filled one. A round in play takes checkpoints far
/// more often than that, and a round nobody plays waits as it always does.
/// </para>
/// <para>
/// Checkpoints and the coins on them are taken only while a round is being played
/// (<see cref="RoundInPlay"/>): from the round's first touch, when the paint starts, to its end.
/// A ball that rests on a checkpoint before then takes it at the first touch, when its paint
/// lands there too. No coin is laid within reach of a ball's starting place, so a coin is always
/// won by rolling a ball to it.
/// </para>
/// <para>
/// Checkpoints are kept from round to round: the old ones are hidden, and laid again where the
/// next platform needs them, so a round's laying makes no garbage once the first rounds have
/// made enough of them.
/// </para>
/// </summary>
[ExecutionOrder(-100)]
public sealed class LevelManager : Component
{
    /// <summary>Grid step used when the scene's step is unusable.</summary>
    public const float DefaultCheckPointDelta = 0.025f;

    /// <summary>
    /// The finest grid step: 201 points a row, about 40,000 rays a round. A finer one would
    /// take too long to cast, and far finer ones stop adding up to 1 in single precision at all.
    /// </summary>
    public const float MinCheckPointDelta = 0.005f;

    /// <summary>Room kept between a coin's checkpoint and the reach of a ball's starting place, in world units.</summary>
    public const float CoinRoomFromStart = 0.25f;

    /// <summary>How far a checkpoint ray reaches from the projection camera.</summary>
    public const float RayLength = 50f;

    /// <summary>From this percent the auto-fill timer runs.</summary>
    public const float AutoFillPercent = 99f;

    /// <summary>Seconds of play without a checkpoint taken after which a round is taken to be one no ball can finish.</summary>
    public const float DefaultStallSeconds = 30f;

    public const string RaycastLogLine = "RAYCAST";
    public const string CheckPointTriggerLogLine = "CheckPointTrigger";

    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static LevelManager? Instance;

    /// <summary>The wallet's game controller: it places a round's coins and counts the coins taken.</summary>
    public ILevelCoins? _gameController;

    /// <summary>The special levels' word packs: the rounds of a level and the special platform come from it.</summary>
    public LettersController? _lettersController;

    /// <summary>The camera that looks down on the platform; its viewport carries the grid.</summary>
    public Camera? projectionCamera;

    public Transform? checkPointsParent;

    /// <summary>One checkpoint: a trigger box with a <see cref="CheckPointController"/>.</summary>
    public Template? checkPointPrefab;

    /// <summary>The checkpoints of the current round; null until the first round's are laid.</summary>
    public List<GameObject>? checkPointsList;

    /// <summary>The grid, in viewport coordinates, in rows of rising y, each by rising x.</summary>
    public List<Vector2> points = new();

    /// <summary>Shows <see cref="percent"/>.</summary>
    public Text? levelPercentText;

    /// <summary>The painted percent, a whole number from 0 to 100.</summary>
    public float percent;

    /// <summary>Checkpoints laid in this round.</summary>
    public int maxCheckPointCount;

    /// <summary>Checkpoints taken in this round.</summary>
    public int checkPointCount;

    public int nextPointCount;

    /// <summary>The level being played, from 1.</summary>
    public int currentLevel = 1;

    /// <summary>Rounds still to play in the level.</summary>
    public int milestoneCount;

    /// <summary>The current round is complete.</summary>
    public bool levelComplete;

    /// <summary>The current round is a bonus round.</summary>
    public bool bonusLevel;

    /// <summary>The pinball bumper the placement moves onto a checkpoint (<see cref="GetPositionForPinballBooster"/>); none in the shipped scene.</summary>
    public Transform? pinBallBooster;

    /// <summary>The propeller the placement moves under a checkpoint (<see cref="GetPositionForPropellerBooster"/>); none in the shipped scene.</summary>
    public Transform? propellerBooster;

    /// <summary>A title for special levels, set in the scene; nothing in the game writes it.</summary>
    public Text? specialPlatformName;

    /// <summary>A checkpoint's size across (its X and Z scale) and its height above the ground.</summary>
    public float checkPointScale = 0.4f;

    /// <summary>Grid step in viewport units; read once, when the grid is built at start.</summary>
    public float checkPointDelta = DefaultCheckPointDelta;

    /// <summary>Seconds of the auto-fill timer (scaled game time).</summary>
    public float autofillTimer = 3f;

    /// <summary>The auto-fill timer runs.</summary>
    public bool timerIsStarted;

    /// <summary>The running auto-fill timer.</summary>
    public Routine? autoFill;

    /// <summary>Play without a checkpoint taken after which the round is auto-filled, in seconds of scaled game time with the drag held.</summary>
    public float stallSeconds = DefaultStallSeconds;

    /// <summary>Play without a checkpoint taken in the current round so far, in seconds.</summary>
    public float stalledFor;

    // ---- rounds, levels and the milestone bar ----

    /// <summary>Shows <see cref="currentLevel"/>.</summary>
    public Text? levelNumberText;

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

    /// <summary>The main game's level while a gallery item is played in the normal edition, to come back to after it.</summary>
    public int mainLevel = 1;

    /// <summary>The main game's level: <see cref="currentLevel"/>, except while a gallery item of the normal edition stands in its place.</summary>
    public int MainGameLevel => gallaryEnabled && !GallaryMode ? mainLevel : currentLevel;

    private readonly Stack<GameObject> spareCheckPoints = new();
    private readonly Queue<GameObject> madeAhead = new();
    private Transform? aheadHolder;
    private readonly List<PropellerBooster> propellersInPlay = new();
    private readonly List<CheckPointController> waiting = new();
    private readonly List<(Vector3 Position, float Reach)> ballStarts = new();
    private Vector3[] groundHits = [];
    private readonly List<Ray> gridRays = new();
    private RaycastHit[] rayHits = [];
    private bool[] rayFound = [];
    private Routine? laying;

    /// <summary>How many steps of laying work (a grid cast, a laying) have been done: a frame that changes it did some.</summary>
    public int Layings { get; private set; }

    /// <summary>The platform whose checkpoints were last laid, all of them.</summary>
    public Transform? LaidPlatform { get; private set; }

    protected override void Awake() => Instance = this;

    /// <summary>
    /// A round is being played: play has begun, the round's first touch has come (its paint is
    /// on), and the round is not complete. Only then do balls take checkpoints and coins.
    /// Without a menu or a platform controller (a bare test rig) only the round's end counts.
    /// </summary>
    public bool RoundInPlay =>
        !levelComplete && (MenuManager.Instance?.gameStarted ?? true) && (PlatformController.Instance?.control ?? true);

    /// <summary>Every frame: the checkpoints balls rested on before play are taken once it begins, and a round that has stopped taking any is watched.</summary>
    protected override void Update()
    {
        TakeWaitingCheckPoints();
        WatchForStall();
        MakeCheckPointsAhead();
    }

    /// <summary>Checkpoints made ahead, a few a frame, until this many are at hand (laid, kept or made ahead): more than the largest platform lays.</summary>
    public const int CheckPointsAhead = 1024;

    /// <summary>How many checkpoints a frame makes ahead.</summary>
    public const int CheckPointsAheadPerFrame = 48;

    /// <summary>
    /// Makes a few checkpoints a frame ahead of need, under a holder that is never active (they
    /// wake when they are laid): the laying after the physics step that lets a platform join then
    /// only places them, instead of also making hundreds at once on the first rounds.
    /// </summary>
    private void MakeCheckPointsAhead()
    {
        if (checkPointPrefab is null || laying is not null) return;
        int atHand = (checkPointsList?.Count ?? 0) + spareCheckPoints.Count + madeAhead.Count;
        if (atHand >= CheckPointsAhead) return;
        if (!aheadHolder.Alive())
        {
            aheadHolder = new GameObject(Scene, "CheckPoints Ahead").Transform;
            aheadHolder.GameObject.SetActive(false);
        }
        for (int i = Math.Min(CheckPointsAheadPerFrame, CheckPointsAhead - atHand); i > 0; i--)
            madeAhead.Enqueue(Scene.Instantiate(checkPointPrefab, aheadHolder));
    }

    /// <summary>The checkpoints balls rested on before the round was in play are taken once it is.</summary>
    private void TakeWaitingCheckPoints()
    {
        if (waiting.Count == 0 || !RoundInPlay) return;
        for (int i = 0; i < waiting.Count && RoundInPlay; i++)
            if (waiting[i].Alive()) waiting[i].Take();
        waiting.Clear();
    }

    /// <summary>A ball rests on <paramref name="point"/> while no round is being played.</summary>
    internal void Wait(CheckPointController point)
    {
        if (!waiting.Contains(point)) waiting.Add(point);
    }

    /// <summary>The last waiting ball has left <paramref name="point"/>.</summary>
    internal void StopWaiting(CheckPointController point) => waiting.Remove(point);

    /// <summary>How far along the ground from a checkpoint's middle a resting ball of <paramref name="ballRadius"/> touches it (see <see cref="CheckPointController.Reach"/>).</summary>
    public float CheckPointReach(float ballRadius) => CheckPointController.Reach(ballRadius, checkPointScale);

    /// <summary>Loads the level, builds the checkpoint grid, sets the level up, and shows the milestone bar and builds the level bar.</summary>
    protected override void Start()
    {
        Load();
        InitPoints();
        InitLevel();
        InitLevelAnim();
        if (!GallaryMode) levelBarShowAnim.Restart();
        LevelBar.Instance?.CreatePoint();
    }

    /// <summary>
    /// Decides whether the level now set up is a special level: outside the gallery edition,
    /// with special levels switched on, a level from 1 on that is a whole multiple of the
    /// special level's frequency, and not right after another special level.
    /// </summary>
    public void CheckSpecial()
    {
        var letters = LettersController.Instance;
        if (letters is null) return;
        var rules = GameController.Instance;
        int every = rules?.specialLevel ?? 0;
        letters.specialPlatform = rules is not null
                                  && !rules.gallaryMode
                                  && (FirebaseController.Instance?.specialLevelEnabler ?? false)
                                  && currentLevel >= 1
                                  && every >= 1 && currentLevel % every == 0
                                  && !letters.specialPlatform;
    }

    protected override void OnDestroy()
    {
        levelBarShowAnim.Kill();
        levelBarCompleteAnim.Kill();
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Builds the grid afresh from <see cref="checkPointDelta"/>: rows at y = 0, d, 2d, … while
    /// below 1, each with the points x = 0, d, 2d, … while below 1, the sums made by repeated
    /// single-precision addition (so 0.025 gives 41 a row, not 40). A step outside
    /// <see cref="MinCheckPointDelta"/> to 1 is refused with a log line and the default used.
    /// </summary>
    public void InitPoints()
    {
        float d = checkPointDelta;
        if (!(d >= MinCheckPointDelta && d <= 1f))
        {
            Log.Error($"The checkpoint grid step {d.ToString(CultureInfo.InvariantCulture)} is outside {MinCheckPointDelta.ToString(CultureInfo.InvariantCulture)} to 1; the grid uses {DefaultCheckPointDelta.ToString(CultureInfo.InvariantCulture)}.");
            d = DefaultCheckPointDelta;
            checkPointDelta = d;
        }
        points.Clear();
        for (float y = 0f; y < 1f; y += d)
            for (float x = 0f; x < 1f; x += d)
                points.Add(new Vector2(x, y));
        if (groundHits.Length < points.Count) groundHits = new Vector3[points.Count];
    }

    /// <summary>
    /// The new platform has arrived: a new round begins, the old round's checkpoints go, the grid
    /// is cast at the platform where it now stands still, and the new checkpoints are laid after
    /// the next physics step. The cast and the laying are the two heaviest pieces of a round's
    /// start; each has a frame of its own.
    /// </summary>
    public void RaycastToPlatform(bool bonus)
    {
        timerIsStarted = false;
        levelComplete = false;
        // The old round's checkpoints go now, not with the laying a step later: no ball of the
        // new platform can take one of them into the new round (and the waiting list goes with them).
        DeleteOldCheckPoints();
        // A timer or a laying still waiting from the platform before belongs to a round that is over.
        autoFill?.Stop();
        autoFill = null;
        laying?.Stop();
        Log.Diagnostic(RaycastLogLine);
        CastAhead();
        laying = StartRoutine(CreateCheckPoints(bonus));
    }

    /// <summary>The ground the grid was cast at ahead of its laying, with the transform it stood in; null when there is no cast waiting.</summary>
    private Transform? castGround;

    private Matrix4x4 castGroundPlace;
    private Vector3 castOffset;

    /// <summary>
    /// Casts the grid at the platform that has just arrived, so that its laying a step later only
    /// places the checkpoints. The rays meet only what stands still (they pass through the balls),
    /// so the answers are those the laying would get.
    /// </summary>
    private void CastAhead()
    {
        castGround = null;
        var camera = projectionCamera;
        var ground = PlatformController.Instance?.ground;
        if (!camera.Alive() || checkPointPrefab is null || !ground.Alive()) return;
        CastRays(camera!, ground!);
        castGround = ground;
        castGroundPlace = ground!.LocalToWorldMatrix;
        castOffset = PlatformOffset();
        Layings++;
    }

    /// <summary>Waits for the next physics step (the platform's colliders are then in place), then lays the round's checkpoints.</summary>
    public IEnumerator CreateCheckPoints(bool bonus)
    {
        yield return WaitForFixedStep.Instance;
        laying = null;
        LayCheckPoints(bonus);
    }

    /// <summary>
    /// The old checkpoints go and a checkpoint is laid, <see cref="checkPointScale"/> above the
    /// ground, under every grid point whose ray, passing through the balls, first meets the
    /// platform's ground (not a border or anything else); then the round's coins are placed and
    /// the counts start again.
    /// A platform that yields no checkpoint at all is logged and auto-filled: its round ends when
    /// the auto-fill timer runs out. The new checkpoints are in the physics world on return.
    /// </summary>
    internal void LayCheckPoints(bool bonus)
    {
        DeleteOldCheckPoints();
        NoteBallStarts();
        var list = checkPointsList ??= new List<GameObject>();
        var camera = projectionCamera;
        var ground = PlatformController.Instance?.ground;
        if (!camera.Alive()) Log.Error("No checkpoint can be laid: the level manager has no projection camera.");
        else if (checkPointPrefab is null) Log.Error("No checkpoint can be laid: the level manager has no checkpoint template.");
        else if (ground.Alive())
        {
            // The cast made as the platform arrived stands while nothing has moved it since.
            bool castStands = ReferenceEquals(castGround, ground) && castGroundPlace == ground!.LocalToWorldMatrix && castOffset == PlatformOffset();
            if (!castStands) CastRays(camera!, ground!);
            int found = GroundHits(ground!);
            for (int i = 0; i < found; i++) list.Add(Place(groundHits[i]));
        }
        castGround = null;

        bonusLevel = false;
        _gameController?.CreateCoin3D(bonus);
        if (bonus)
        {
            milestoneCount = 1;
            bonusLevel = true;
            CreateLevelBarPoints(1);
        }
        maxCheckPointCount = list.Count;
        checkPointCount = 0;
        stalledFor = 0f;
        // The new checkpoints join the physics world now, with the laying, rather than all at
        // once in the next frame's physics step.
        Scene.Physics.SyncTransforms();
        Layings++;
        LaidPlatform = PlatformController.Instance?.currentPlatform;

        if (maxCheckPointCount == 0)
        {
            Log.Error($"No checkpoint could be laid on this platform (no grid ray met its ground); the round ends by itself in {autofillTimer.ToString(CultureInfo.InvariantCulture)} s.");
            autoFill?.Stop();
            autoFill = StartRoutine(AutoFillTimer());
        }
    }

    /// <summary>The old checkpoints leave play: each is hidden, whatever lies on it destroyed, and kept to be laid again.</summary>
    public void DeleteOldCheckPoints()
    {
        waiting.Clear();
        var list = checkPointsList;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.Alive()) continue;
            var t = go.Transform;
            for (int c = t.ChildCount - 1; c >= 0; c--) Scene.Destroy(t.GetChild(c).GameObject);
            go.GetComponent<CheckPointController>()?.Clear();
            go.SetActive(false);
            spareCheckPoints.Push(go);
        }
        list.Clear();
    }

    /// <summary>
    /// A free checkpoint for a coin, drawn uniformly among the untaken checkpoints of the round
    /// that hold neither a coin nor a letter and lie out of reach of every ball's starting place
    /// (by <see cref="CoinRoomFromStart"/> more), so that no ball takes a coin without rolling to
    /// it. When none is left it says so in the log and returns null: the coin is then not placed.
    /// </summary>
    public CheckPointController? GetPoint()
    {
        var list = checkPointsList;
        int free = 0;
        if (list is not null)
            for (int i = 0; i < list.Count; i++)
                if (Free(list[i]) is not null) free++;
        if (free == 0)
        {
            Log.Warning($"No free checkpoint is left for a coin ({list?.Count ?? 0} checkpoints in the round, all taken, holding something or within reach of a ball's starting place); the coin is not placed.");
            return null;
        }
        int pick = Rng.Range(0, free);
        for (int i = 0; i < list!.Count; i++)
        {
            var point = Free(list[i]);
            if (point is null) continue;
            if (pick-- == 0) return point;
        }
        return null;
    }

    /// <summary>
    /// A ball has taken a checkpoint: it is hidden, so it cannot be taken twice, and counted.
    /// Until the round is complete the percent follows; at 100 the round is complete, and from
    /// 99 the auto-fill timer runs. A hidden checkpoint is not taken again.
    /// </summary>
    public void CheckPointTrigger(GameObject checkPoint)
    {
        if (!checkPoint.Alive() || !checkPoint.ActiveSelf) return;
        checkPoint.SetActive(false);
        checkPointCount++;
        stalledFor = 0f;
        if (!levelComplete && maxCheckPointCount > 0)
        {
            percent = MathF.Floor((float)checkPointCount / maxCheckPointCount * 100f);
            ShowPercent();
        }
        if (percent >= 100f && !levelComplete)
        {
            levelComplete = true;
            Log.Diagnostic(CheckPointTriggerLogLine);
            InitLevelBar();
            autoFill?.Stop();
            autoFill = null;
            timerIsStarted = false;
        }
        if (!timerIsStarted && percent >= AutoFillPercent && !levelComplete) autoFill = StartRoutine(AutoFillTimer());
    }

    /// <summary>
    /// Counts the play of an open round since its last checkpoint was taken: scaled game time
    /// while the drag is held. Once it reaches <see cref="stallSeconds"/> the round is taken to be
    /// one no ball can finish, and the auto-fill timer runs whatever the percent.
    /// </summary>
    private void WatchForStall()
    {
        if (levelComplete || timerIsStarted || maxCheckPointCount == 0 || laying is not null) return;
        var platform = PlatformController.Instance;
        if (platform is not { enableControl: true, control: true } || !Scene.Input.PointerHeld) return;
        stalledFor += Time.DeltaTime;
        if (stalledFor < stallSeconds) return;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "No checkpoint was taken in {0:0} s of play at {1:0} % ({2} of {3} left): no ball can reach the rest, and the round is auto-filled.",
            stallSeconds, MathF.Floor((float)checkPointCount / maxCheckPointCount * 100f), maxCheckPointCount - checkPointCount, maxCheckPointCount));
        autoFill?.Stop();
        autoFill = StartRoutine(AutoFillTimer());
    }

    /// <summary>Waits <see cref="autofillTimer"/> seconds; a round still open then is completed at 100.</summary>
    public IEnumerator AutoFillTimer()
    {
        timerIsStarted = true;
        yield return new WaitForSeconds(autofillTimer);
        if (levelComplete || !timerIsStarted) yield break;
        percent = 100f;
        ShowPercent();
        levelComplete = true;
        InitLevelBar();
        timerIsStarted = false;
    }

    /// <summary>
    /// The stored level, when there is one: it is shown, the special levels' word progress is
    /// loaded, and whether it is special is decided.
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
            LettersController.Instance?.Load();
            CheckSpecial();
            return;
        }
        if (store is null) Log.Error("No game is running, so no stored level: the game starts at level 1.");
        currentLevel = 1;
    }

    /// <summary>
    /// Sets up the level: a level pack's level is noted; a gallery item's level brings the
    /// milestone bar in and shows the item's number as the level (in the normal edition the main
    /// game's level is kept aside, to come back after the item); the milestone bar gets one point
    /// per round, and the level is stored (the main game's, not an item's number, in the normal edition).
    /// </summary>
    public void InitLevel()
    {
        // A pack's last platform clears the selection as it is taken: the platform just chosen still makes this a pack's level.
        if (MenuManager.Instance?.levelPacksPanel is { levelPackSelected: true } || PlatformController.Instance is { levelPack: true }) levelPacksEnabled = true;
        if (GallaryManager.Instance is { gallarySelected: true, currentGallary: { } item })
        {
            levelBarShowAnim.Restart();
            // A second item chosen before the first was played keeps the main level kept at the first.
            if (!gallaryEnabled) mainLevel = currentLevel;
            gallaryEnabled = true;
            InitLevelTextInGallaryMode(item.id);
        }
        int rounds = LettersController.Instance?.GetMilestoneCount() ?? GameController.Instance?.milestoneCount ?? 1;
        if (rounds < 1)
        {
            Log.Warning($"A level of {rounds} rounds cannot be played; level {currentLevel} has 1.");
            rounds = 1;
        }
        milestoneCount = rounds;
        CreateLevelBarPoints(milestoneCount);
        int stored = MainGameLevel;
        if (GameContext.IsRunning) GameContext.Current.Settings.SetInt(StoredKeys.CurrentLevel, stored);
        else Log.Error($"No game is running; level {stored} is not stored.");
    }

    /// <summary>
    /// On from a completed level: the finish effect stops, the milestone bar fades out and the
    /// level bar slides out; then the screen due after this level opens, or else the next level
    /// comes at once. The screen's own close brings the next level. After a gallery item only the
    /// skin offer may come (the gallery's reward leads to it), never the chest or the gift; after a
    /// level pack's level nothing comes.
    /// </summary>
    public void PlayNextLevel()
    {
        StopFinishParticle();
        FadeOutMilestoneBar();
        LevelBar.Instance?.CloseBar();
        if (gallaryEnabled)
        {
            if (SkinManager.Instance?.CheckForceUnlockSkin() ?? false) return;
            NextLevel();
            return;
        }
        if (!levelPacksEnabled && AfterLevelScreenOpened()) return;
        NextLevel();
    }

    /// <summary>
    /// The next level: its number goes up (not after a level pack's level, which is the pack's
    /// and not the game's), it is shown, the percent starts again, whether it is special is
    /// decided, the milestone bar fades back in, the game is told, and the level is set up.
    /// After a gallery item its selection ends; in the gallery edition only the game is told,
    /// and in the normal edition the main game's level comes back as it was (see <see cref="BackToMainLevel"/>).
    /// </summary>
    public void NextLevel()
    {
        if (gallaryEnabled)
        {
            gallaryEnabled = false;
            // The item's level is over: later rounds are the main game's again.
            if (GallaryManager.Instance is { } gallery) gallery.gallarySelected = false;
            if (!GallaryMode)
            {
                BackToMainLevel();
                return;
            }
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

    /// <summary>
    /// After a gallery item played in the normal edition: the main game's level kept aside comes
    /// back, unchanged and shown, the percent starts again, and the level is set up again as it
    /// was (a special level keeps its turn: its word pack is taken again for its new platform),
    /// the milestone bar fades back in and the game is told.
    /// </summary>
    private void BackToMainLevel()
    {
        currentLevel = mainLevel;
        ShowLevelNumber();
        percent = 0f;
        if (LettersController.Instance is { } letters) letters.saveid = false;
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
        // The bar comes in from the left edge of the view, wherever along the foot it is anchored.
        float parentWidth = rect.ParentRect?.CanvasRect().Width ?? 0f;
        rect.AnchoredPosition = rect.AnchoredPosition with { X = -rect.AnchorMin.X * parentWidth };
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

    /// <summary>How far below the checkpoint it is placed under the propeller's root goes.</summary>
    public const float PropellerBelowCheckPoint = 2.5f;

    /// <summary>
    /// Moves <see cref="pinBallBooster"/> onto a checkpoint drawn uniformly among the round's
    /// untaken checkpoints that hold no coin; that checkpoint leaves the round (it is hidden, not
    /// destroyed, and no longer counted, so the round can still be painted to 100). Without such
    /// a checkpoint, or without a booster, nothing happens but a log line.
    /// </summary>
    public void GetPositionForPinballBooster()
    {
        if (TakeBoosterPlace(pinBallBooster, "pinball") is not { } place) return;
        pinBallBooster!.Position = place;
        RemoveCovered(null);
    }

    /// <summary>
    /// As <see cref="GetPositionForPinballBooster"/>, for <see cref="propellerBooster"/>, whose root
    /// goes 2.5 below the checkpoint; the other checkpoints its body will stand over leave the
    /// round with it, as no ball could reach them once it has grown.
    /// </summary>
    public void GetPositionForPropellerBooster()
    {
        if (TakeBoosterPlace(propellerBooster, "propeller") is not { } place) return;
        propellerBooster!.Position = place - new Vector3(0f, PropellerBelowCheckPoint, 0f);
        RemoveCovered(propellerBooster.GetComponent<PropellerBooster>());
    }

    /// <summary>The chosen checkpoint's position, the checkpoint taken out of the round; null (with a log line) when there is none or no booster.</summary>
    private Vector3? TakeBoosterPlace(Transform? booster, string what)
    {
        if (!booster.Alive())
        {
            Log.Warning($"No {what} booster is set in the scene; none is placed.");
            return null;
        }
        var list = checkPointsList;
        int free = 0;
        if (list is not null)
            for (int i = 0; i < list.Count; i++)
                if (Free(list[i]) is not null) free++;
        if (free == 0)
        {
            Log.Warning($"No free checkpoint in this round to place the {what} booster on; it stays where it is.");
            return null;
        }
        int pick = Rng.Range(0, free);
        for (int i = 0; i < list!.Count; i++)
        {
            if (Free(list[i]) is null || pick-- != 0) continue;
            var chosen = list[i];
            var place = chosen.Transform.Position;
            LeaveRound(i);
            return place;
        }
        return null;
    }

    /// <summary>The untaken checkpoints the propeller's grown body stands over leave the round too.</summary>
    private void RemoveCovered(PropellerBooster? propeller)
    {
        if (propeller is null || checkPointsList is not { } list) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Alive() && list[i].ActiveSelf && propeller.Covers(list[i].Transform.Position - new Vector3(0f, checkPointScale, 0f))) LeaveRound(i);
    }

    /// <summary>Checkpoint <paramref name="index"/> of the list leaves the round: out of the list, hidden, and not counted.</summary>
    private void LeaveRound(int index)
    {
        var go = checkPointsList![index];
        checkPointsList.RemoveAt(index);
        if (go.Alive() && go.ActiveSelf)
        {
            go.SetActive(false);
            spareCheckPoints.Push(go);
            if (maxCheckPointCount > 0) maxCheckPointCount--;
        }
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
    /// Opens the screen due after the level just completed, asked in the game's order (the
    /// chest, then the mysterious gift, then the skin offer), and tells whether one opened.
    /// </summary>
    private static bool AfterLevelScreenOpened()
    {
        var menu = MenuManager.Instance;
        if (menu is not null && (menu.CheckChest() || menu.CheckMysteriousGift())) return true;
        return SkinManager.Instance?.CheckForceUnlockSkin() ?? false;
    }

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

    /// <summary>
    /// Casts the grid's rays at <paramref name="ground"/>, side by side on the machine's cores;
    /// the answers wait in <see cref="rayHits"/> for <see cref="GroundHits"/>.
    /// </summary>
    private void CastRays(Camera camera, Transform ground)
    {
        var physics = Scene.Physics;
        physics.SyncTransforms();
        // The grid is cast at the platform's depth, which a reward screen may have moved away (the
        // daily bonus at launch) with the checkpoints: the rays meet the ground where it is.
        var offset = PlatformOffset();
        // A ray that passes beside the ground's box cannot meet the ground first: it is not cast.
        var reach = GroundReach(ground);
        gridRays.Clear();
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var ray = camera.ViewportPointToRay(new Vector3(p.X, p.Y, 0f));
            ray = new Ray(ray.Origin + offset, ray.Direction);
            if (reach is { } box && !box.IntersectRay(ray, RayLength)) continue;
            gridRays.Add(ray);
        }
        if (rayHits.Length < gridRays.Count)
        {
            rayHits = new RaycastHit[points.Count];
            rayFound = new bool[points.Count];
        }
        // Through the balls: the ground a ball rests on is painted at the round's first touch, so it has its checkpoints too.
        physics.Raycast(gridRays, RayLength, rayHits, rayFound, ~Layers.BallMask);
    }

    /// <summary>
    /// The points of the last cast where the first hit is <paramref name="ground"/> and no
    /// propeller stands go to <see cref="groundHits"/>, in the grid's order. Returns how many.
    /// </summary>
    private int GroundHits(Transform ground)
    {
        if (groundHits.Length < points.Count) groundHits = new Vector3[points.Count];
        var propellers = PropellersInPlay();
        int found = 0;
        for (int i = 0; i < gridRays.Count; i++)
            if (rayFound[i] && ReferenceEquals(rayHits[i].Collider.Transform, ground) && !Covered(propellers, rayHits[i].Point))
                groundHits[found++] = rayHits[i].Point;
        return found;
    }

    /// <summary>How far a reward screen has the platform away in depth.</summary>
    private static Vector3 PlatformOffset() => new(0f, 0f, PlatformController.Instance?.Transform.Position.Z ?? 0f);

    /// <summary>How far a little more than the ground's collider reaches, in the world; null when the ground has no mesh collider (every ray is then cast).</summary>
    private static Bounds? GroundReach(Transform ground)
    {
        var collider = ground.GetComponent<MeshCollider>();
        if (collider is null || collider.Vertices.IsEmpty) return null;
        var box = Bounds.FromPoints(collider.Vertices).Transformed(ground.LocalToWorldMatrix);
        return box with { Extents = box.Extents + new Vector3(GroundReachMargin) };
    }

    /// <summary>The room left round the ground's box for rays that meet the ground at its very edge.</summary>
    private const float GroundReachMargin = 0.01f;

    /// <summary>
    /// The propellers of the platform on screen and the scene's own, when placed: while folded a
    /// body lets the checkpoint rays through, but a checkpoint there would end up inside it.
    /// </summary>
    private List<PropellerBooster> PropellersInPlay()
    {
        propellersInPlay.Clear();
        if (PlatformController.Instance?.currentPlatform?.GetComponent<Road>()?.propellers is { } onPlatform)
            foreach (var p in onPlatform)
                if (p.Alive() && p.GameObject.ActiveInHierarchy) propellersInPlay.Add(p);
        if (propellerBooster.Alive() && propellerBooster!.GameObject.ActiveInHierarchy && propellerBooster.GetComponent<PropellerBooster>() is { } own)
            propellersInPlay.Add(own);
        return propellersInPlay;
    }

    private static bool Covered(List<PropellerBooster> propellers, Vector3 point)
    {
        for (int i = 0; i < propellers.Count; i++)
            if (propellers[i].Covers(point)) return true;
        return false;
    }

    /// <summary>A checkpoint at a ground point: a kept one when there is one, else one made ahead, else a new copy of the template.</summary>
    private GameObject Place(Vector3 groundPoint)
    {
        GameObject? go = null;
        while (spareCheckPoints.Count > 0 && go is null)
        {
            var spare = spareCheckPoints.Pop();
            if (spare.Alive()) go = spare;
        }
        while (go is null && madeAhead.Count > 0)
        {
            var ahead = madeAhead.Dequeue();
            if (!ahead.Alive()) continue;
            ahead.Transform.SetParent(checkPointsParent, worldPositionStays: false);
            go = ahead;
        }
        go ??= Scene.Instantiate(checkPointPrefab!, checkPointsParent);
        var t = go.Transform;
        t.SetPositionAndRotation(groundPoint + new Vector3(0f, checkPointScale, 0f), Quaternion.Identity);
        t.LocalScale = new Vector3(checkPointScale, t.LocalScale.Y, checkPointScale);
        if (!go.ActiveSelf) go.SetActive(true);
        return go;
    }

    private CheckPointController? Free(GameObject go)
    {
        if (!go.Alive() || !go.ActiveSelf) return null;
        var point = go.GetComponent<CheckPointController>();
        if (point is not { withCoin: false, withLetter: false }) return null;
        var at = go.Transform.Position;
        foreach (var (start, reach) in ballStarts)
        {
            float dx = at.X - start.X, dz = at.Z - start.Z;
            float room = reach + CoinRoomFromStart;
            if (dx * dx + dz * dz < room * room) return null;
        }
        return point;
    }

    /// <summary>Where the balls of the new platform rest as its checkpoints are laid, and how far each reaches.</summary>
    private void NoteBallStarts()
    {
        ballStarts.Clear();
        var balls = PlatformController.Instance?.sphereList;
        if (balls is null) return;
        foreach (var ball in balls)
        {
            if (!ball.Alive()) continue;
            var collider = ball.GetComponent<SphereCollider>();
            float radius = collider is null ? 0f : collider.Radius * MaxScale(ball.Transform.LossyScale);
            ballStarts.Add((ball.Transform.Position, CheckPointReach(radius)));
        }
    }

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    private void ShowPercent()
    {
        if (levelPercentText is null) return;
        int whole = (int)percent;
        levelPercentText.Value = whole >= 0 && whole < PercentTexts.Length && whole == percent
            ? PercentTexts[whole]
            : percent.ToString("0", CultureInfo.InvariantCulture);
    }
}
