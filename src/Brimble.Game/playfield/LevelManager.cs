using System.Collections;
using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The level flow, so far with the level number and the painted percent. It starts before the
/// platform controller, as the level flow requires.
/// <para>
/// The painted share is measured by checkpoints: invisible trigger boxes laid over the ground
/// of each new platform, one wherever a ray from a grid over the projection camera's view first
/// meets the ground. A ball that touches one takes it; the percent shown is the share taken,
/// rounded down, and 100 ends the round. From 99 an auto-fill timer runs: if the last
/// checkpoints are still untaken when it runs out, the round ends anyway.
/// </para>
/// <para>
/// Checkpoints are kept from round to round: the old ones are hidden, and laid again where the
/// next platform needs them, so a round's laying makes no garbage once the first rounds have
/// made enough of them.
/// </para>
/// Loading and advancing the level, the milestone bar and the level bar join this class with
/// the round and level flow.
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

    /// <summary>How far a checkpoint ray reaches from the projection camera.</summary>
    public const float RayLength = 50f;

    /// <summary>From this percent the auto-fill timer runs.</summary>
    public const float AutoFillPercent = 99f;

    public const string RaycastLogLine = "RAYCAST";
    public const string CheckPointTriggerLogLine = "CheckPointTrigger";

    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static LevelManager? Instance;

    /// <summary>The wallet's game controller: it places a round's coins and counts the coins taken.</summary>
    public ILevelCoins? _gameController;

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

    private readonly Stack<GameObject> spareCheckPoints = new();
    private Vector3[] groundHits = [];
    private Routine? laying;

    protected override void Awake() => Instance = this;

    protected override void Start() => InitPoints();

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

    /// <summary>The new platform has arrived: a new round begins, and its checkpoints are laid after the next physics step.</summary>
    public void RaycastToPlatform(bool bonus)
    {
        timerIsStarted = false;
        levelComplete = false;
        // A timer or a laying still waiting from the platform before belongs to a round that is over.
        autoFill?.Stop();
        autoFill = null;
        laying?.Stop();
        Log.Info(RaycastLogLine);
        laying = StartRoutine(CreateCheckPoints(bonus));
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
    /// ground, under every grid point whose ray first meets the platform's ground (not a ball,
    /// a border or anything else); then the round's coins are placed and the counts start again.
    /// A platform that yields no checkpoint at all is logged and auto-filled: its round ends when
    /// the auto-fill timer runs out. The new checkpoints are in the physics world on return.
    /// </summary>
    internal void LayCheckPoints(bool bonus)
    {
        DeleteOldCheckPoints();
        var list = checkPointsList ??= new List<GameObject>();
        var camera = projectionCamera;
        var ground = PlatformController.Instance?.ground;
        if (!camera.Alive()) Log.Error("No checkpoint can be laid: the level manager has no projection camera.");
        else if (checkPointPrefab is null) Log.Error("No checkpoint can be laid: the level manager has no checkpoint template.");
        else if (ground.Alive())
        {
            int found = CastGrid(camera!, ground!);
            for (int i = 0; i < found; i++) list.Add(Place(groundHits[i]));
        }

        bonusLevel = false;
        _gameController?.CreateCoin3D(bonus);
        if (bonus)
        {
            milestoneCount = 1;
            bonusLevel = true;
        }
        maxCheckPointCount = list.Count;
        checkPointCount = 0;
        // The new checkpoints join the physics world now, with the laying, rather than all at
        // once in the next frame's physics step.
        Scene.Physics.SyncTransforms();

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
    /// that hold neither a coin nor a letter. When none is left it says so in the log and returns
    /// null: the coin is then not placed.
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
            Log.Warning($"No free checkpoint is left for a coin ({list?.Count ?? 0} checkpoints in the round, all taken or holding something); the coin is not placed.");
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
        if (!levelComplete && maxCheckPointCount > 0)
        {
            percent = MathF.Floor((float)checkPointCount / maxCheckPointCount * 100f);
            ShowPercent();
        }
        if (percent >= 100f && !levelComplete)
        {
            levelComplete = true;
            Log.Info(CheckPointTriggerLogLine);
            InitLevelBar();
            autoFill?.Stop();
            autoFill = null;
            timerIsStarted = false;
        }
        if (!timerIsStarted && percent >= AutoFillPercent && !levelComplete) autoFill = StartRoutine(AutoFillTimer());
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
    /// The round's end, as far as rounds and the game's events go: one round is counted off the
    /// level, and the game is told: round complete while rounds remain, else bonus level complete
    /// after a bonus round, else level complete. The milestone bar's points, its fading and the
    /// finish effect join this method with the level bar.
    /// </summary>
    public void InitLevelBar()
    {
        milestoneCount--;
        if (milestoneCount != 0)
        {
            EventManager.CallOnRoundComplete();
            return;
        }
        if (bonusLevel)
        {
            EventManager.CallOnBonusLevelComplete();
            return;
        }
        EventManager.CallOnLevelComplete();
    }

    /// <summary>Casts the grid's rays; the points where the first hit is the ground go to <see cref="groundHits"/>. Returns how many.</summary>
    private int CastGrid(Camera camera, Transform ground)
    {
        var physics = Scene.Physics;
        physics.SyncTransforms();
        if (groundHits.Length < points.Count) groundHits = new Vector3[points.Count];
        int found = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var ray = camera.ViewportPointToRay(new Vector3(p.X, p.Y, 0f));
            if (physics.Raycast(ray, RayLength, out var hit) && ReferenceEquals(hit.Collider.Transform, ground))
                groundHits[found++] = hit.Point;
        }
        return found;
    }

    /// <summary>A checkpoint at a ground point: a kept one when there is one, else a new copy of the template.</summary>
    private GameObject Place(Vector3 groundPoint)
    {
        GameObject? go = null;
        while (spareCheckPoints.Count > 0 && go is null)
        {
            var spare = spareCheckPoints.Pop();
            if (spare.Alive()) go = spare;
        }
        go ??= Scene.Instantiate(checkPointPrefab!, checkPointsParent);
        var t = go.Transform;
        t.SetPositionAndRotation(groundPoint + new Vector3(0f, checkPointScale, 0f), Quaternion.Identity);
        t.LocalScale = new Vector3(checkPointScale, t.LocalScale.Y, checkPointScale);
        if (!go.ActiveSelf) go.SetActive(true);
        return go;
    }

    private static CheckPointController? Free(GameObject go)
    {
        if (!go.Alive() || !go.ActiveSelf) return null;
        var point = go.GetComponent<CheckPointController>();
        return point is { withCoin: false, withLetter: false } ? point : null;
    }

    private void ShowPercent()
    {
        if (levelPercentText is null) return;
        int whole = (int)percent;
        levelPercentText.Value = whole >= 0 && whole < PercentTexts.Length && whole == percent
            ? PercentTexts[whole]
            : percent.ToString("0", CultureInfo.InvariantCulture);
    }
}
