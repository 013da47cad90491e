using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;

namespace Brimble.Game;

/// <summary>
/// The play field: the platform on screen and its balls, and the tilt. The platform never
/// turns during play; a drag turns the world's gravity and the main camera together about the
/// origin, by up to 20 degrees each way, so the platform looks tilted and the balls roll
/// downhill. Each ball also gets a constant force that follows the tilted gravity, and its speed
/// is capped at every physics step. The first touch of a round switches the paint camera on.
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

    public static readonly Vector3 Down = new(0f, -GravityStrength, 0f);

    public static PlatformController? Instance;

    public bool test;
    public int platformID;
    public bool loadFromResources;
    public Transform? checkPointParent;

    /// <summary>Drag sensitivity: degrees of tilt per pixel, times π/180.</summary>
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
    /// Pointer position at the last press or drag step, in screen pixels measured from the
    /// bottom left (x right, y up), the way the cameras' viewports run.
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

    private float slideAngle;

    protected override void Awake()
    {
        Time.TargetFrameRate = FrameRate;
        Instance = this;
        EventManager.OnRoundComplete += OnRoundComplete;
        EventManager.OnLevelComplete += OnLevelComplete;
        EventManager.OnBonusLevelComplete += OnBonusLevelComplete;
        EventManager.OnNextLevel += OnNextLevel;
        changeColorPack = true;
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
        complete.Kill();
        levelCompleteSeq.Kill();
        nextLevelSeq.Kill();
        EventManager.OnRoundComplete -= OnRoundComplete;
        EventManager.OnLevelComplete -= OnLevelComplete;
        EventManager.OnBonusLevelComplete -= OnBonusLevelComplete;
        EventManager.OnNextLevel -= OnNextLevel;
        if (Instance == this) Instance = null;
    }

    /// <summary>Press and drag, while play has begun.</summary>
    protected override void Update()
    {
        if (!(MenuManager.Instance?.gameStarted ?? false)) return;
        var input = Scene.Input;
        if (input.PointerPressed)
        {
            prevMousePos = PointerOnScreen(input);
            if (enableControl && !control)
            {
                control = true;
                if (rendererCamera is not null) rendererCamera.Enabled = true;
            }
        }
        else if (input.PointerHeld && control)
        {
            Rotate();
        }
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
        var position = PointerOnScreen(Scene.Input);
        var delta = position - prevMousePos;
        prevMousePos = position;
        rotationX = Math.Clamp(rotationX + delta.X * rotationSpeed * MathF.PI / 180f, -MaxTilt, MaxTilt);
        rotationY = Math.Clamp(rotationY + delta.Y * rotationSpeed * MathF.PI / 180f, -MaxTilt, MaxTilt);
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

    /// <summary>A fresh start for the play field: the paint wiped to opaque black, the camera back, no tilt, gravity straight down.</summary>
    public void ResetAllValues()
    {
        if (renderTexture is not null)
        {
            renderTexture.Release();
            renderTexture.Clear(Color.Black, clearDepth: true);
        }
        ResetCamera();
        rotationX = 0f;
        rotationY = 0f;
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
    /// Builds the next platform: the current one goes, the platform of <see cref="platformID"/>
    /// in the catalogue is loaded and one of its variants (chosen at random) is put under the
    /// platform parent, with a new colour theme when one is due. It slides in from the side while
    /// turning once about its axis, and the drag is allowed when it has arrived. The weighted draw
    /// and the bonus, special, level pack and gallery platforms join with the platform catalogue.
    /// </summary>
    public void CreatePlatform()
    {
        if (currentPlatform.Alive()) Scene.Destroy(currentPlatform!.GameObject);
        currentPlatform = null;
        ground = null;
        sphereList = null;
        platformMaterial = null;
        if (platformParent is null) return;
        platformParent.Position = PlatformEntry;

        var platform = LoadPlatform();
        if (platform is null || platform.prefabVariant.Count == 0)
        {
            Log.Error("No platform to play: the catalogue entry could not be loaded.");
            return;
        }
        var template = platform.prefabVariant[Rng.Range(0, platform.prefabVariant.Count)];

        if (changeColorPack) ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.Null);
        changeColorPack = false;

        var instance = Scene.Instantiate(template, platformParent);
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
        SlideIn(platformParent);
    }

    /// <summary>The catalogue entry <see cref="platformID"/> under "Platforms", or null (with a log line) when it cannot be loaded.</summary>
    public Platform? LoadPlatform()
    {
        if ((uint)platformID >= (uint)allPlatformsNames.Count)
        {
            Log.Error($"Platform {platformID} is not in the catalogue of {allPlatformsNames.Count}.");
            return null;
        }
        if (!GameContext.IsRunning)
        {
            Log.Error("Platforms cannot be loaded: no game is running.");
            return null;
        }
        return GameContext.Current.Assets.TryLoad<Platform>("Platforms/" + allPlatformsNames[platformID]);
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

    /// <summary>The level-complete event: the next platform gets a new colour theme, and the drag stops.</summary>
    public void OnLevelComplete()
    {
        changeColorPack = true;
        levelCompleteSeq.Restart();
        // The rate-us screen of the first special level joins with the services; until then the wish to show it is kept.
    }

    /// <summary>The bonus-level-complete event: control off, and a second later the bonus platform leaves and the play field is reset. The next platform comes with the next level.</summary>
    public void OnBonusLevelComplete()
    {
        var seq = Scene.Tweens.Sequence()
            .AppendCallback(StopControl)
            .AppendInterval(1f)
            .AppendCallback(PaintCameraOff);
        AppendLeave(seq);
        seq.AppendCallback(ResetAllValues);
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
        }, 1f, SlideSeconds));
    }

    /// <summary>The pointer in screen pixels from the bottom left, y up (the input reports it from the top left, y down).</summary>
    public static Vector2 PointerOnScreen(InputState input) =>
        new(input.PointerPosition.X, input.ScreenSize.Y - input.PointerPosition.Y);

    private void SlideIn(Transform parent)
    {
        var tweens = Scene.Tweens;
        tweens.Kill(parent);
        slideAngle = 0f;
        parent.Rotation = Quaternion.Identity;
        tweens.To(() => slideAngle, a =>
            {
                slideAngle = a;
                parent.Rotation = MathUtil.Euler(0f, a, 0f);
            }, 360f, SlideSeconds)
            .SetTarget(parent);
        tweens.To(() => parent.Position.X, x => parent.Position = parent.Position with { X = x }, 0f, SlideSeconds)
            .SetTarget(parent)
            .OnComplete(Arrived);
    }

    private void Arrived()
    {
        enableControl = true;
        levelPack = false;
        bonus = false;
        unique = false;
    }
}
