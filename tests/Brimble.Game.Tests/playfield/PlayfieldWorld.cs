using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;

namespace Brimble.Game.Tests.playfield;

/// <summary>
/// The game's scene as the program builds it, from the shipped assets, run headless frame by
/// frame on a real physics world, with a pointer to press and drag. Every shared instance and
/// event list starts empty and is emptied again afterwards. Each world has a data folder of its
/// own (deleted afterwards) unless it is handed one, so that a second world can read what a
/// first one saved.
/// </summary>
internal sealed class PlayfieldWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool ownsDataFolder;

    /// <param name="platformId">
    /// The catalogue entry played first: the saved weights give it all the weight, so the game's
    /// own weighted draw takes it. Null leaves the draw to the weights the data folder holds.
    /// </param>
    /// <param name="level">The level stored from an earlier launch (1, the default, is a first launch: nothing stored).</param>
    /// <param name="variant">Keep only this variant of the entry (the game picks one at random).</param>
    /// <param name="settings">The stored settings (a fresh store when none is given).</param>
    /// <param name="dataFolder">The data folder ("Probs.dat" lives there); a fresh one when none is given.</param>
    /// <param name="prebuildPlatforms">Build the catalogue's platforms on a thread of their own, as the program does.</param>
    public PlayfieldWorld(int? platformId = 0, int level = 1, int? variant = null, Action<GameScene>? configure = null,
        ISettingsStore? settings = null, string? dataFolder = null, bool prebuildPlatforms = false)
    {
        ResetStatics();
        ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? NewDataFolder();
        if (platformId is int forced) PlatformWeightsFile.Write(Path.Combine(DataFolder, PlatformWeightsFile.FileName), OneHot(forced));
        var scene = new Scene("Playfield test");
        scene.Input.ScreenSize = new Vector2(540, 960);
        Settings = settings ?? new MemorySettingsStore();
        Context = new GameContext(scene, Settings, new AssetLibrary(AssetLibrary.DefaultRoot), DataFolder) { PrebuildPlatforms = prebuildPlatforms };
        Game = GameScene.Build(Context);
        if (platformId is int id) Game.PlatformController.platformID = id;
        if (level != 1) Context.Settings.SetInt(StoredKeys.CurrentLevel, level);
        Game.HapticManager.haptics = Haptics;
        if (variant is int v)
        {
            if (platformId is null) throw new ArgumentException("A variant is kept only of a given catalogue entry.");
            var platform = Context.Assets.Load<Platform>("Platforms/" + Game.Definition.allPlatformsNames[platformId.Value]);
            var kept = platform.prefabVariant[v];
            platform.prefabVariant.Clear();
            platform.prefabVariant.Add(kept);
        }
        configure?.Invoke(Game);
        Host = new HeadlessHost(scene);
    }

    public GameContext Context { get; }
    public string DataFolder { get; }
    public ISettingsStore Settings { get; }
    public string WeightsPath => Path.Combine(DataFolder, PlatformWeightsFile.FileName);
    public GameScene Game { get; }
    public HeadlessHost Host { get; }
    public RecordingHaptics Haptics { get; } = new();
    public Scene Scene => Context.Scene;
    public PlatformController Platform => Game.PlatformController;
    public List<SphereController> Balls => Platform.sphereList ?? throw new InvalidOperationException("No platform was built.");

    /// <summary>
    /// Keeps the platform in place whatever the checkpoints say: the platform controller no longer
    /// hears the round and level events, so a round that paints itself full mid-test does not send
    /// the platform away, and the menu does not end play. For tests of the ball physics, not of the level flow.
    /// </summary>
    public PlayfieldWorld HoldRoundFlow()
    {
        EventManager.OnRoundComplete -= Platform.OnRoundComplete;
        EventManager.OnLevelComplete -= Platform.OnLevelComplete;
        EventManager.OnBonusLevelComplete -= Platform.OnBonusLevelComplete;
        EventManager.OnNextLevel -= Platform.OnNextLevel;
        // Nor does the menu: play stays on.
        EventManager.OnLevelComplete -= Game.MenuManager.OnLevelComplete;
        EventManager.OnBonusLevelComplete -= Game.MenuManager.OnBonusLevelComplete;
        EventManager.OnNextLevel -= Game.MenuManager.OnNextLevel;
        return this;
    }

    /// <summary>Runs until the first platform has slid in and the drag is allowed, then presses play.</summary>
    public PlayfieldWorld Start()
    {
        StartOnMenu();
        Game.MenuManager.OnPlayButton();
        return this;
    }

    /// <summary>Runs until the first platform has slid in, leaving the start screen up (play not pressed).</summary>
    public PlayfieldWorld StartOnMenu()
    {
        Host.Step(Frame);
        CloseDailyBonus();
        Assert.True(Host.RunUntil(() => Platform.enableControl, 3f, Frame), "The platform never arrived.");
        return this;
    }

    /// <summary>
    /// The daily bonus a fresh profile opens on, closed the way a player does: once the menu has
    /// started, if the daily bonus's screen is up, its card is given and OK is pressed. It returns
    /// in the frame the start screen begins to open (the camera still drawing back).
    /// </summary>
    public PlayfieldWorld CloseDailyBonus()
    {
        var daily = Game.DailyBonus;
        var start = Game.MenuManager.startPanel;
        Host.RunUntil(() => daily.PanelShown || (start is not null && start.GameObject.ActiveSelf), 2f, Frame);
        if (!daily.PanelShown) return this;
        Assert.True(Host.RunUntil(() => daily.OkShown, 6f, Frame), "The daily bonus's OK never showed.");
        Host.RunFor(0.3f, Frame);
        Click(daily.okButton!.GetComponent<RectTransform>()!);
        Assert.False(daily.PanelShown, "OK did not close the daily bonus.");
        return this;
    }

    /// <summary>
    /// Stored settings of a player who has had today's daily bonus card (the first one, given
    /// now): the next launch goes straight to the start screen. For tests about something else
    /// that must not see the daily bonus's colours, coins or camera.
    /// </summary>
    public static MemorySettingsStore DailyBonusGivenToday()
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.Day.Name, 1);
        store.SetMark(StoredKeys.Passed("Day1").Name);
        store.SetDate(StoredKeys.LastLaunchDate.Name, DateTime.Now);
        store.Flush();
        return store;
    }

    /// <summary>Presses and releases the pointer over the middle of <paramref name="control"/>, one frame each.</summary>
    public void Click(Component control)
    {
        var rect = control.GetComponent<RectTransform>() ?? throw new ArgumentException($"{control.Name} has no rect.");
        var pixel = Pixel(rect);
        Scene.Input.SetPointer(pixel, held: true, pressedThisFrame: true, releasedThisFrame: false);
        Step();
        Scene.Input.SetPointer(pixel, held: false, pressedThisFrame: false, releasedThisFrame: true);
        Step();
    }

    /// <summary>The middle of a control's rectangle in view pixels.</summary>
    public Vector2 Pixel(RectTransform rect)
    {
        var canvas = rect.GameObject.GetComponentInParent<Canvas>() ?? throw new ArgumentException($"{rect.Name} is on no canvas.");
        var r = rect.CanvasRect();
        return canvas.CanvasToScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), Scene.Input.ScreenSize);
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void RunFor(float seconds) => Host.RunFor(seconds, Frame);

    /// <summary>Presses the pointer at a pixel (origin top left, y down) for one frame.</summary>
    public void Press(Vector2 pixel)
    {
        Scene.Input.SetPointer(pixel, held: true, pressedThisFrame: true, releasedThisFrame: false);
        Step();
    }

    /// <summary>Holds the pointer at a pixel for one frame.</summary>
    public void HoldAt(Vector2 pixel)
    {
        Scene.Input.SetPointer(pixel, held: true, pressedThisFrame: false, releasedThisFrame: false);
        Step();
    }

    public void Release()
    {
        Scene.Input.SetPointer(Scene.Input.PointerPosition, held: false, pressedThisFrame: false, releasedThisFrame: true);
        Step();
    }

    /// <summary>The round's first touch: a press and release at the middle of the view, which tilts nothing. The paint comes on, and balls take checkpoints from now on.</summary>
    public void Touch()
    {
        Press(Scene.Input.ScreenSize / 2f);
        Release();
    }

    /// <summary>Drags from one pixel to another in even steps, one frame each.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) HoldAt(Vector2.Lerp(from, to, (float)i / steps));
    }

    /// <summary>The objects whose methods are subscribed to one of the game's events, in order.</summary>
    public static List<object?> Subscribers(string eventName)
    {
        var field = typeof(EventManager).GetField(eventName, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
                    ?? throw new ArgumentException($"No event {eventName}.");
        var list = field.GetValue(null) as Delegate;
        return list is null ? new List<object?>() : list.GetInvocationList().Select(d => d.Target).ToList();
    }

    public static int BallsListening(string eventName) => Subscribers(eventName).Count(t => t is SphereController);

    /// <summary>A new empty folder under the temporary folder.</summary>
    public static string NewDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brimble-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static void DeleteFolder(string folder)
    {
        // A save of the weights still being written finishes before its folder goes.
        PlatformWeightsWriter.Flush();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }

    /// <summary>Weights (for the always-played catalogue unless told) with all of them on one entry.</summary>
    public static float[] OneHot(int entry, int length = PlatformController.PlatformsAlwaysInPlay)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(entry, length);
        var weights = new float[length];
        weights[entry] = PlatformController.TotalWeight;
        return weights;
    }

    /// <summary>The index of a shipped platform in the catalogue.</summary>
    public static int Entry(string name)
    {
        var scene = new AssetLibrary(AssetLibrary.DefaultRoot).ReadDefinition<SceneDefinition>(GameScene.SceneAsset);
        int index = scene.allPlatformsNames.IndexOf(name);
        if (index < 0) throw new ArgumentException($"No platform \"{name}\" in the catalogue.");
        return index;
    }

    public static void ResetStatics()
    {
        GallaryManager.Instance = null;
        ChestManager.Instance = null;
        MysteriousGiftManager.Instance = null;
        EventManager.ClearAll();
        GameContext.Reset();
        PlatformController.Instance = null;
        ColorManager.Instance = null;
        MenuManager.Instance = null;
        LevelManager.Instance = null;
        SkinManager.Instance = null;
        LettersController.Instance = null;
        HapticManager.instance = null;
        LevelBar.Instance = null;
        MainCameraScript.Instance = null;
        GameController.Instance = null;
        FirebaseController.Instance = null;
        AdMobMediation.Instance = null;
        Analytics.instance = null;
        ButtonParticle.Instance = null;
        DailyBonusController.Instance = null;
    }

    public void Dispose()
    {
        Scene.Dispose();
        ResetStatics();
        if (ownsDataFolder) DeleteFolder(DataFolder);
    }
}
