using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The play field: the platform on screen and its balls, and the tilt. The platform never
/// turns during play; a drag turns the world's gravity and the main camera together about the
/// origin, by up to 20 degrees each way, so the platform looks tilted and the balls roll
/// downhill. Each ball also gets a constant force that follows the tilted gravity, and its speed
/// is capped at every physics step. The first touch of a round switches the paint camera on.
/// The arrow keys, W A S D and a gamepad's left stick tilt through the same clamp as the drag
/// (<see cref="TiltBy"/>, fed by <see cref="KeyTilt"/>) while <see cref="KeysTilt"/> holds.
/// </summary>
public sealed class PlatformController : Component
{
    public const float MaxTilt = 20f;
    public const float MaxBallSpeed = 40f;
    public const float GravityStrength = 9.81f;
    public const int FrameRate = 60;

    /// <summary>Where a new platform starts its slide onto the screen.</summary>
    public static readonly Vector3 PlatformEntry = new(50f, 0f, 0f);

    public const float SlideSeconds = 0.5f;

    /// <summary>Catalogue entries always in play; the rest only while the new-levels switch is on.</summary>
    public const int PlatformsAlwaysInPlay = 76;

    /// <summary>On the first levels the draw stays among this many first entries, the friendliest platforms.</summary>
    public const int FirstLevelsPlatforms = 20;

    /// <summary>The last level on which the draw stays among the first entries.</summary>
    public const int FirstLevels = 4;

    /// <summary>The weights always add up to this.</summary>
    public const float TotalWeight = 1000f;

    public static readonly Vector3 Down = new(0f, -GravityStrength, 0f);

    public static PlatformController? Instance;

    public bool test;
    public int platformID;
    public bool loadFromResources;
    public Transform? checkPointParent;

    /// <summary>
    /// Drag sensitivity: degrees of tilt per unit of drag, times π/180. A drag is measured in
    /// the canvas's reference units (<see cref="Canvas.DefaultReferenceSize"/>), not in pixels,
    /// so the same share of the view tilts as far in a small window as in a large one.
    /// </summary>
    public float rotationSpeed;

    public float[] platformsProbability = [];
    public List<string> allPlatformsNames = new();
    public List<string> allBonusPlatformsNames = new();

    /// <summary>The ground of the current platform, the target of the checkpoint rays.</summary>
    public Transform? ground;

    public Transform? platformParent;
    public Transform? currentPlatform;
    public Transform? mainCamera;

    /// <summary>The paint camera, which draws the balls' paint into the paint texture.</summary>
    public Camera? rendererCamera;

    /// <summary>The paint texture.</summary>
    public RenderTexture? renderTexture;

    /// <summary>The ground material of the current platform.</summary>
    public Material? platformMaterial;

    /// <summary>Fills the gaps in the paint when a round ends; stopped whenever the play field is reset.</summary>
    public PaintFill? paintFill;

    public List<SphereController>? sphereList;
    public LevelCompletePanel? _levelCompletePanel;

    /// <summary>Tilt from horizontal drags, degrees, within ±20.</summary>
    public float rotationX;

    /// <summary>Tilt from vertical drags, degrees, within ±20.</summary>
    public float rotationY;

    public Vector3 camInitialPos;
    public Quaternion camInitialRot = Quaternion.Identity;

    /// <summary>The tilt rotation last applied.</summary>
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>
    /// Pointer position at the last press or drag step, in the canvas's reference units
    /// measured from the bottom left of the view (x right, y up), the way the cameras' viewports run.
    /// </summary>
    public Vector2 prevMousePos;

    /// <summary>The drag may tilt now.</summary>
    public bool enableControl;

    /// <summary>A drag has begun in this round; the paint camera is on.</summary>
    public bool control;

    public bool bonus;
    public bool unique;
    public bool levelPack;
    public bool gallary;
    public bool showRateUs;
    public bool changeColorPack;
    public bool newLevelEnabler;
    public Sequence complete;
    public Sequence levelCompleteSeq;
    public Sequence nextLevelSeq;
    public int[] lastPlatformIDs = [-1, -1];
    public float maxValue;

    private readonly KeyTilt keyTilt = new();
    private int failedSaves;
    private bool saveFailureTold;
    private bool readFailureTold;

    protected override void Awake()
    {
        Time.TargetFrameRate = FrameRate;
        Instance = this;
        EventManager.OnRoundComplete += OnRoundComplete;
        EventManager.OnLevelComplete += OnLevelComplete;
        EventManager.OnBonusLevelComplete += OnBonusLevelComplete;
        EventManager.OnNextLevel += OnNextLevel;
        changeColorPack = true;
        LoadPlatformsProbability();
        if (rendererCamera is not null) rendererCamera.Enabled = false;
        platformParent = Transform;
        InitCamera();
        ResetAllValues();
        test = false;
    }

    /// <summary>Builds the first platform (not in the gallery edition, whose gallery chooses it) and the round and level sequences.</summary>
    protected override void Start()
    {
        if (!(GameController.Instance?.gallaryMode ?? false)) CreatePlatform();
        InitSequence();
    }

    protected override void OnDestroy()
    {
        PlatformWeightsWriter.Flush();
        complete.Kill();
        levelCompleteSeq.Kill();
        nextLevelSeq.Kill();
        EventManager.OnRoundComplete -= OnRoundComplete;
        EventManager.OnLevelComplete -= OnLevelComplete;
        EventManager.OnBonusLevelComplete -= OnBonusLevelComplete;
        EventManager.OnNextLevel -= OnNextLevel;
        if (Instance == this) Instance = null;
    }

    /// <summary>Press and drag, and the keys and the stick, while play has begun.</summary>
    protected override void Update()
    {
        if (!(MenuManager.Instance?.gameStarted ?? false)) return;
        var input = Scene.Input;
        if (input.PointerPressed)
        {
            prevMousePos = PointerInReferenceUnits(input);
            TakeControl();
            keyTilt.Reset();
        }
        else if (input.PointerHeld && control)
        {
            Rotate();
            keyTilt.Reset();
        }
        else if (KeysTilt)
        {
            var step = keyTilt.Step(input, new Vector2(rotationX, rotationY), Time.DeltaTime);
            if (step != Vector2.Zero)
            {
                TakeControl();
                TiltBy(step.X, step.Y);
            }
        }
    }

    /// <summary>
    /// The keys and the stick belong to the tilt now: play has begun, the drag is allowed and no
    /// screen that takes the back key is open over the play field. Elsewhere the arrows walk the
    /// buttons and the letter keys keep their other uses.
    /// </summary>
    public bool KeysTilt => enableControl && (MenuManager.Instance?.gameStarted ?? false) && !BackKeyRouter.Of(Scene).AnyOpen;

    /// <summary>The first touch of a round, or the first key or stick move: control begins and the paint camera starts.</summary>
    private void TakeControl()
    {
        if (!enableControl || control) return;
        control = true;
        if (rendererCamera is not null) rendererCamera.Enabled = true;
    }

    /// <summary>The speed cap: each ball in order, up to the first one that no longer exists, goes no faster than 40.</summary>
    protected override void FixedUpdate()
    {
        var balls = sphereList;
        if (balls is null) return;
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            if (!ball.Alive()) break;
            var body = ball.Rigidbody;
            if (body is null || body.IsDestroyed) continue;
            var v = body.Velocity;
            float squared = v.LengthSquared();
            if (squared > MaxBallSpeed * MaxBallSpeed) body.Velocity = v * (MaxBallSpeed / MathF.Sqrt(squared));
        }
    }

    /// <summary>One drag step: the tilt follows the pointer's move since the last step, and gravity, the camera and the balls' forces follow the tilt.</summary>
    public void Rotate()
    {
        if (!enableControl) return;
        var position = PointerInReferenceUnits(Scene.Input);
        var delta = position - prevMousePos;
        prevMousePos = position;
        TiltBy(delta.X * rotationSpeed * MathF.PI / 180f, delta.Y * rotationSpeed * MathF.PI / 180f);
    }

    /// <summary>
    /// The one way the tilt changes, for the drag, the keys and the stick alike: each angle moves
    /// by its degrees and stops at ±20, and gravity, the camera and the balls' forces follow.
    /// </summary>
    public void TiltBy(float degreesX, float degreesY)
    {
        if (!enableControl) return;
        rotationX = Math.Clamp(rotationX + degreesX, -MaxTilt, MaxTilt);
        rotationY = Math.Clamp(rotationY + degreesY, -MaxTilt, MaxTilt);
        // Z first, then X: a drag to the right tips gravity towards +X, a drag up towards +Z.
        rotation = MathUtil.Euler(-rotationY, 0f, rotationX);
        Scene.Physics.Gravity = Vector3.Transform(Down, rotation);
        if (mainCamera is not null)
        {
            mainCamera.Position = Vector3.Transform(camInitialPos, rotation);
            mainCamera.Rotation = rotation * camInitialRot;
        }
        UpdateBallForces();
    }

    /// <summary>Each ball's constant force follows gravity: fifteen times its sideways pull, and a twelfth of its downward pull.</summary>
    public void UpdateBallForces()
    {
        var balls = sphereList;
        if (balls is null) return;
        var g = Scene.Physics.Gravity;
        var force = new Vector3(g.X * 15f, g.Y / 180f * 15f, g.Z * 15f);
        for (int i = 0; i < balls.Count; i++)
        {
            var f = balls[i].Alive() ? balls[i].ConstantForce : null;
            if (f.Alive()) f!.Force = force;
        }
    }

    public void InitCamera()
    {
        if (mainCamera is null) return;
        camInitialPos = mainCamera.Position;
        camInitialRot = mainCamera.Rotation;
    }

    public void ResetCamera()
    {
        if (mainCamera is null) return;
        mainCamera.Position = camInitialPos;
        mainCamera.Rotation = camInitialRot;
    }

    /// <summary>A fresh start for the play field: a paint fill under way stopped, the paint wiped to opaque black, the camera back, no tilt, gravity straight down.</summary>
    public void ResetAllValues()
    {
        if (paintFill.Alive()) paintFill!.Stop();
        if (renderTexture is not null)
        {
            renderTexture.Release();
            renderTexture.Clear(Color.Black, clearDepth: true);
        }
        ResetCamera();
        rotationX = 0f;
        rotationY = 0f;
        keyTilt.Reset();
        Scene.Physics.Gravity = Down;
    }

    /// <summary>Every ball takes the skin's mesh and effect.</summary>
    public void ChangeSkin(SphereController.LegendarySkinType type)
    {
        var balls = sphereList;
        if (balls is null) return;
        foreach (var ball in balls)
            if (ball.Alive()) ball.ChangeSkin(type);
    }

    /// <summary>
    /// Builds the next platform. The current one goes; the new one is chosen, first match wins:
    /// a gallery item's (its picture on the item's last level, else an ordinary draw), a level
    /// pack's next, a bonus platform on a bonus level, a special level's word pack, or else the
    /// weighted draw of the ordinary catalogue with one of the entry's variants at random. It is put
    /// under the platform parent at the side of the screen, with a new colour theme when one is
    /// due, and slides in while turning once about its axis; when it has arrived the drag is
    /// allowed (unless the chest screen shows) and its checkpoints are laid.
    /// </summary>
    public void CreatePlatform()
    {
        if (currentPlatform.Alive()) Scene.Destroy(currentPlatform!.GameObject);
        currentPlatform = null;
        ground = null;
        sphereList = null;
        platformMaterial = null;
        if (platformParent is null) return;
        // Put back square as well, so that the slide always turns exactly once.
        Scene.Tweens.Kill(platformParent);
        // A reward screen may have the platform away in depth: the new one waits there until it closes.
        platformParent.Position = PlatformEntry with { Z = platformParent.Position.Z };
        platformParent.LocalEulerAngles = Vector3.Zero;

        var template = ChooseTemplate();
        if (template is null)
        {
            Log.Error("No platform to play: neither the chosen platform nor an ordinary one could be loaded.");
            return;
        }

        if (changeColorPack) ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.Null);
        changeColorPack = false;

        var instance = Scene.Instantiate(template);
        instance.Transform.SetParent(platformParent, worldPositionStays: true);
        var road = instance.GetComponent<Road>();
        platformMaterial = road?.groundMaterial;
        platformMaterial?.SetColor(ShaderProperties.TintColor, Color.Black);
        ResetAllValues();
        currentPlatform = instance.Transform;
        currentPlatform.LocalPosition = Vector3.Zero;
        if (MenuManager.Instance is { } menu)
        {
            menu.bonus = bonus;
            menu.unique = unique;
        }
        ground = road?.ground?.Transform;
        sphereList = road?.sphereList;
        Accessibility.Instance?.ApplyPaint();

        // A swing of the whole picture: under reduced motion the platform is simply there, on the same beat.
        platformParent.TweenLocalEulerAngles(new Vector3(0f, 360f, 0f), SlideSeconds).SetMotion();
        platformParent.TweenLocalPositionX(0f, SlideSeconds).SetMotion().OnComplete(Arrived);

        MenuManager.Instance?.ShowSticker(Sticker.StickerType.nothing);
    }

    /// <summary>The template of the coming platform, setting the flags of its kind; null when none could be loaded.</summary>
    private Template? ChooseTemplate()
    {
        if (GallaryManager.Instance is { gallarySelected: true } gallery)
        {
            gallary = true;
            var pack = gallery.currentGallary?.GetPlatform();
            if (pack is not null)
            {
                var picture = FirstVariant(pack.Platform, $"the gallery item's word pack \"{pack.ward}\"");
                if (picture is not null)
                {
                    ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.Special);
                    return picture;
                }
            }
            return OrdinaryTemplate();
        }

        if (MenuManager.Instance?.levelPacksPanel is { levelPackSelected: true } panel)
        {
            levelPack = true;
            var pack = panel.currentLevelPack?.GetPlatform();
            changeColorPack = true;
            return FirstVariant(pack?.Platform, "the level pack's next word pack") ?? OrdinaryTemplate();
        }

        if (IsBonusLevel())
        {
            bonus = true;
            if (_levelCompletePanel is not null) _levelCompletePanel.bonus = true;
            var template = FirstVariant(LoadBonusPlatform(), "the bonus platform");
            if (template is not null) return template;
            // Nothing to play a bonus round on: an ordinary round instead.
            bonus = false;
            if (_levelCompletePanel is not null) _levelCompletePanel.bonus = false;
            return OrdinaryTemplate();
        }

        if (!(GameController.Instance?.gallaryMode ?? false) && LettersController.Instance is { specialPlatform: true } letters)
        {
            letters.GetSpecialLevel();
            var template = FirstVariant(letters.currentLetterPack?.Platform, "the special level's word pack");
            if (template is null) return OrdinaryTemplate();
            if (GameContext.IsRunning && !GameContext.Current.Settings.Exists(StoredKeys.ShowRateUs)) showRateUs = true;
            unique = true;
            return template;
        }

        return OrdinaryTemplate();
    }

    /// <summary>A bonus level: the remote bonus switch is on and the level is a whole multiple of the bonus rule.</summary>
    public bool IsBonusLevel()
    {
        int level = LevelManager.Instance?.currentLevel ?? 0;
        int rule = GameController.Instance?.bonusLevel ?? 0;
        return (FirebaseController.Instance?.bonusLevelEnabler ?? false) && level > 0 && rule > 0 && level % rule == 0;
    }

    /// <summary>The weighted draw, then one of the drawn platform's variants at random.</summary>
    private Template? OrdinaryTemplate()
    {
        var platform = LoadPlatform();
        if (platform is null || platform.prefabVariant.Count == 0) return null;
        return platform.prefabVariant[Rng.Range(0, platform.prefabVariant.Count)];
    }

    private static Template? FirstVariant(Platform? platform, string what)
    {
        if (platform is { prefabVariant.Count: > 0 }) return platform.prefabVariant[0];
        Log.Error($"No platform in {what}; an ordinary platform is played instead.");
        return null;
    }

    /// <summary>The catalogue entry the weighted draw gives, under "Platforms"; null (with a log line) when it cannot be loaded.</summary>
    public Platform? LoadPlatform()
    {
        int id = GetPlatformIDByProbability();
        if ((uint)id >= (uint)allPlatformsNames.Count)
        {
            Log.Error($"Platform {id} is not in the catalogue of {allPlatformsNames.Count}.");
            return null;
        }
        return LoadNamed(allPlatformsNames[id]);
    }

    /// <summary>A bonus platform chosen uniformly from <see cref="allBonusPlatformsNames"/>, under "Platforms"; null (with a log line) when there is none.</summary>
    public Platform? LoadBonusPlatform()
    {
        if (allBonusPlatformsNames.Count == 0)
        {
            Log.Error("No bonus platform is listed.");
            return null;
        }
        return LoadNamed(allBonusPlatformsNames[Rng.Range(0, allBonusPlatformsNames.Count)]);
    }

    /// <summary>A platform asset by name, built on first use and kept.</summary>
    private static Platform? LoadNamed(string name)
    {
        if (!GameContext.IsRunning)
        {
            Log.Error("Platforms cannot be loaded: no game is running.");
            return null;
        }
        return GameContext.Current.Assets.TryLoad<Platform>("Platforms/" + name);
    }

    /// <summary>"Probs.dat" in the data folder.</summary>
    public static string WeightsPath => Path.Combine(GameContext.Current.DataFolder, PlatformWeightsFile.FileName);

    /// <summary>How many weights the draw has: every catalogue entry while the new-levels switch is on, else the 76 always in play.</summary>
    private int WeightCount() => WeightCountFor(newLevelEnabler);

    private int WeightCountFor(bool newLevels) => newLevels ? Math.Max(PlatformsAlwaysInPlay, allPlatformsNames.Count) : PlatformsAlwaysInPlay;

    /// <summary>
    /// The weights: the switch state they were built for from the stored settings, then the
    /// weights from "Probs.dat" when it holds a sound array, else fresh uniform weights. A sound
    /// file built for the other state of the switch (the stored state lost, as with a fresh
    /// settings store) is no damage: its weights are kept and the state they were built for is
    /// stored again. A refused file is kept aside as "Probs.dat.damaged-&lt;time&gt;"; each of
    /// these says so in one log line. A file that cannot be read at all (a folder in its place)
    /// is warned of once a run.
    /// </summary>
    public void LoadPlatformsProbability()
    {
        if (!GameContext.IsRunning)
        {
            platformsProbability = Uniform(WeightCount());
            return;
        }
        // A save still under way lands first: the file read is the last one written.
        PlatformWeightsWriter.Flush();
        var settings = GameContext.Current.Settings;
        if (settings.Exists(StoredKeys.NewLevelEnabler)) newLevelEnabler = settings.GetFlag(StoredKeys.NewLevelEnabler);
        int count = WeightCount(), other = WeightCountFor(!newLevelEnabler);
        string path = WeightsPath;
        switch (PlatformWeightsFile.Read(path, count == other ? [count] : [count, other], out var weights, out string problem))
        {
            case WeightsFileRead.Read:
                if (weights.Length != count)
                {
                    newLevelEnabler = !newLevelEnabler;
                    settings.SetFlag(StoredKeys.NewLevelEnabler, newLevelEnabler);
                    Log.Info($"Platform weights file {path} holds the {weights.Length} weights of the new-levels switch {(newLevelEnabler ? "on" : "off")}; that state is stored again and the weights are kept.");
                }
                platformsProbability = weights;
                return;
            case WeightsFileRead.Refused:
                string? aside = PlatformWeightsFile.SetAside(path, out string moveProblem);
                string kept = aside is null ? $"it could not be kept aside ({moveProblem}) and the next save replaces it" : $"kept aside as {aside}";
                Log.Warning($"Platform weights file {path} refused: {problem}; {kept}. The draw starts again from {count} equal weights.");
                break;
            case WeightsFileRead.Unreadable:
                string unreadable = $"Platform weights file {path} could not be read: {problem} The draw starts from {count} equal weights.";
                if (readFailureTold) Log.Debug(unreadable);
                else Log.Warning(unreadable);
                readFailureTold = true;
                break;
        }
        platformsProbability = Uniform(count);
    }

    /// <summary>
    /// Forgets the saved weights (deleting "Probs.dat") and loads them afresh, uniform for the
    /// current switch state. A file that will not go is not read back: the weights start uniform
    /// all the same, and the next save replaces it if it can.
    /// </summary>
    public void DeleteExistPlatformProbability()
    {
        if (GameContext.IsRunning)
        {
            var path = WeightsPath;
            // A save still under way must not put the file back after it is deleted.
            PlatformWeightsWriter.Flush();
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Platform weights file {path} could not be deleted: {e.Message} The draw starts again from equal weights all the same.");
                platformsProbability = Uniform(WeightCount());
                return;
            }
        }
        LoadPlatformsProbability();
    }

    /// <summary>
    /// The weighted draw of the next ordinary platform. A change of the new-levels switch first
    /// rebuilds the weights for the new catalogue; until the remote configuration has answered,
    /// the switch holds the state the weights were built for, so a launch does not throw them
    /// away before it knows. On the first four levels only the first 20 entries can come; the
    /// entry drawn drops to weight 0 and its weight is shared evenly among all the others, and
    /// the weights are saved.
    /// </summary>
    public int GetPlatformIDByProbability()
    {
        if (FirebaseController.Instance is { valuesCopied: true } remote && remote.newLevelEnabler != newLevelEnabler)
        {
            newLevelEnabler = remote.newLevelEnabler;
            if (GameContext.IsRunning) GameContext.Current.Settings.SetFlag(StoredKeys.NewLevelEnabler, newLevelEnabler);
            DeleteExistPlatformProbability();
        }

        var weights = platformsProbability;
        int n = weights.Length;
        if (n == 0)
        {
            Log.Error("No platform weights to draw from.");
            return platformID;
        }
        int level = LevelManager.Instance?.currentLevel ?? 0;
        int counted = level <= FirstLevels ? Math.Min(FirstLevelsPlatforms, n) : n;
        maxValue = 0f;
        for (int i = 0; i < counted; i++) maxValue += weights[i];

        float r = Rng.Range(0f, maxValue);
        float running = 0f;
        for (int i = 0; i < n; i++)
        {
            running += weights[i];
            if (r < running)
            {
                platformID = i;
                break;
            }
        }

        if ((uint)platformID < (uint)n && n > 1)
        {
            float w = weights[platformID];
            weights[platformID] = 0f;
            float share = w / (n - 1);
            for (int i = 0; i < n; i++)
                if (i != platformID) weights[i] += share;
        }
        SaveData();
        return platformID;
    }

    /// <summary>
    /// Writes the weights to "Probs.dat", on the weights writer's thread (<see cref="PlatformWeightsWriter"/>):
    /// the draw goes on at once with the weights in memory. A failed save leaves the old file; the
    /// first failure of a run is a warning, later ones only debug lines, and the first save that
    /// works again says so.
    /// </summary>
    public void SaveData()
    {
        if (!GameContext.IsRunning) return;
        string path = WeightsPath;
        // Told on the writer's thread, one save after another, so these counts need no lock.
        PlatformWeightsWriter.Save(path, platformsProbability, (saved, problem) =>
        {
            if (saved)
            {
                if (failedSaves > 0) Log.Info($"Platform weights saved to {path} again after {failedSaves} failed save(s).");
                failedSaves = 0;
                return;
            }
            failedSaves++;
            if (saveFailureTold)
            {
                Log.Debug($"Platform weights not saved to {problem}");
                return;
            }
            saveFailureTold = true;
            Log.Warning($"Platform weights not saved to {problem} The draw goes on with the weights in memory; later failures of this run are not repeated here.");
        });
    }

    /// <summary>Reads "Probs.dat" into the weights when it holds a sound array of the expected length; otherwise leaves them (the refusal is logged).</summary>
    public void LoadData()
    {
        if (!GameContext.IsRunning) return;
        PlatformWeightsWriter.Flush();
        if (PlatformWeightsFile.TryRead(WeightsPath, out var weights, WeightCount())) platformsProbability = weights;
    }

    /// <summary>
    /// A uniform draw that repeats neither of the last two: among every catalogue entry after the
    /// first four levels, else among the first 20. Not part of the level flow.
    /// </summary>
    public int GetPlatformID()
    {
        int level = LevelManager.Instance?.currentLevel ?? 0;
        int pool = level > FirstLevels ? allPlatformsNames.Count : FirstLevelsPlatforms;
        int id;
        bool anyAccepted = false;
        for (int i = 0; i < pool && !anyAccepted; i++) anyAccepted = CheckID(i);
        if (!anyAccepted)
        {
            Log.Warning($"No platform among {pool} differs from the last two; one is drawn anyway.");
            id = Rng.Range(0, Math.Max(1, pool));
        }
        else
        {
            do id = Rng.Range(0, pool);
            while (!CheckID(id));
        }
        lastPlatformIDs[1] = lastPlatformIDs[0];
        lastPlatformIDs[0] = id;
        return id;
    }

    /// <summary>False when <paramref name="id"/> is one of the last two drawn.</summary>
    public bool CheckID(int id)
    {
        foreach (int last in lastPlatformIDs)
            if (last == id) return false;
        return true;
    }

    /// <summary>The ground's tint back to opaque black.</summary>
    public void ResetPlatformMaterial()
    {
        platformMaterial?.SetColor(ShaderProperties.TintColor, Color.Black);
    }

    private static float[] Uniform(int count)
    {
        var weights = new float[count];
        Array.Fill(weights, TotalWeight / count);
        return weights;
    }

    // ---- rounds and levels ----

    /// <summary>Where a finished platform leaves to.</summary>
    public const float PlatformExitX = -50f;

    /// <summary>
    /// Builds the three sequences, once, paused and kept: <see cref="complete"/> (round end:
    /// control off at once, paint camera off at 1 s, the platform leaves from 1 s to 1.5 s, then
    /// the play field is reset and the next platform built), <see cref="levelCompleteSeq"/>
    /// (control off; the platform stays under the level-complete screen) and
    /// <see cref="nextLevelSeq"/> (paint camera off, the platform leaves in 0.5 s, then the play
    /// field is reset and, unless in the gallery edition, the new level's platform built).
    /// </summary>
    public void InitSequence()
    {
        var tweens = Scene.Tweens;
        complete.Kill();
        complete = tweens.Sequence().SetAutoKill(false)
            .AppendCallback(StopControl)
            .AppendInterval(1f)
            .AppendCallback(PaintCameraOff);
        AppendLeave(complete);
        complete.AppendCallback(() =>
        {
            ResetAllValues();
            CreatePlatform();
        }).Pause();

        levelCompleteSeq.Kill();
        levelCompleteSeq = tweens.Sequence().SetAutoKill(false)
            .AppendCallback(StopControl)
            .Pause();

        nextLevelSeq.Kill();
        nextLevelSeq = tweens.Sequence().SetAutoKill(false)
            .AppendCallback(PaintCameraOff);
        AppendLeave(nextLevelSeq);
        nextLevelSeq.AppendCallback(() =>
        {
            ResetAllValues();
            if (!(GameController.Instance?.gallaryMode ?? false)) CreatePlatform();
        }).Pause();
    }

    /// <summary>The round-complete event: the round-end sequence runs from its start.</summary>
    public void OnRoundComplete() => complete.Restart();

    /// <summary>The level-complete event: the next platform gets a new colour theme, the drag stops, and after the first special level the rate-us screen opens.</summary>
    public void OnLevelComplete()
    {
        changeColorPack = true;
        levelCompleteSeq.Restart();
        if (showRateUs)
        {
            AdMobMediation.OnRateUs();
            if (GameContext.IsRunning) GameContext.Current.Settings.SetFlag(StoredKeys.ShowRateUs, true);
            showRateUs = false;
        }
    }

    /// <summary>
    /// The bonus-level-complete event: control off, and a second later the bonus platform leaves
    /// and the play field is reset. The checkpoints the round left untaken (the auto-fill timer
    /// ends a round with some) go with it, so their coins do not hang in the air over the bonus
    /// panel. The next platform comes with the next level.
    /// </summary>
    public void OnBonusLevelComplete()
    {
        var seq = Scene.Tweens.Sequence()
            .AppendCallback(StopControl)
            .AppendInterval(1f)
            .AppendCallback(PaintCameraOff);
        AppendLeave(seq);
        seq.AppendCallback(ResetAllValues);
        seq.AppendCallback(static () => LevelManager.Instance?.DeleteOldCheckPoints());
    }

    /// <summary>The next-level event: the next-level sequence runs from its start.</summary>
    public void OnNextLevel() => nextLevelSeq.Restart();

    private void StopControl()
    {
        enableControl = false;
        control = false;
    }

    private void PaintCameraOff()
    {
        if (rendererCamera.Alive()) rendererCamera!.Enabled = false;
    }

    /// <summary>
    /// The platform leaves: to X = -50 while turning once about Y, both over 0.5 s. It leaves
    /// from wherever it stands when the move begins (so a platform already gone stays gone).
    /// </summary>
    private void AppendLeave(Sequence seq)
    {
        var parent = platformParent;
        if (parent is null) return;
        float fromX = 0f;
        seq.AppendCallback(() => fromX = parent.Position.X);
        seq.Append(Scene.Tweens.To(() => 0f, p =>
        {
            parent.Position = parent.Position with { X = fromX + (PlatformExitX - fromX) * p };
            parent.Rotation = MathUtil.Euler(0f, 360f * p, 0f);
        }, 1f, SlideSeconds).SetMotion());
    }

    /// <summary>The pointer in screen pixels from the bottom left, y up (the input reports it from the top left, y down).</summary>
    public static Vector2 PointerOnScreen(InputState input) =>
        new(input.PointerPosition.X, input.ScreenSize.Y - input.PointerPosition.Y);

    /// <summary>The pointer from the bottom left, y up, in the canvas's reference units: pixels divided by the canvas's scale for this view.</summary>
    public static Vector2 PointerInReferenceUnits(InputState input) => PointerOnScreen(input) * UnitsPerPixel(input.ScreenSize);

    /// <summary>Degrees of tilt a drag of one pixel gives in a view of <paramref name="viewSize"/> pixels.</summary>
    public float DegreesPerPixel(Vector2 viewSize) => rotationSpeed * MathF.PI / 180f * UnitsPerPixel(viewSize);

    /// <summary>The canvas's reference units in one pixel of a view of <paramref name="viewSize"/> pixels (1 for a view of no size).</summary>
    private static float UnitsPerPixel(Vector2 viewSize)
    {
        float scale = Canvas.ScaleFor(viewSize, Canvas.DefaultReferenceSize);
        return scale > 0f && float.IsFinite(scale) ? 1f / scale : 1f;
    }

    /// <summary>
    /// A screen over the play field (the daily bonus) holds the platform's arrival: a platform
    /// that slides in meanwhile waits, without the drag or its checkpoints, until
    /// <see cref="ReleaseArrival"/>.
    /// </summary>
    public bool HoldArrival { get; set; }

    private bool arrivalHeld;

    /// <summary>The screen that held the arrival has gone: a platform that came in meanwhile arrives now.</summary>
    public void ReleaseArrival()
    {
        HoldArrival = false;
        if (!arrivalHeld) return;
        arrivalHeld = false;
        Arrived();
    }

    /// <summary>The platform has slid in: the drag is handed back unless the chest screen shows, the checkpoints are laid, and the kind flags end.</summary>
    private void Arrived()
    {
        if (HoldArrival)
        {
            arrivalHeld = true;
            return;
        }
        if (!(ChestManager.Instance?.PanelShowing ?? false)) enableControl = true;
        LevelManager.Instance?.RaycastToPlatform(bonus);
        levelPack = false;
        bonus = false;
        unique = false;
    }
}
