using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// The game's own scene for a benchmark, built as the program builds it from the shipped
/// assets and run headless, with a pointer to press and hold. It plays the named platform of the
/// catalogue first (a data folder of its own holds weights that give that entry everything), or
/// leaves the first platform to the game's weighted draw. Random draws are seeded, so two runs
/// build the same round. Disposing it ends the game and deletes its data folder.
/// </summary>
public sealed class BenchGame : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>The seed of every random draw of the game (platform, ball colours, coins).</summary>
    public const int Seed = 20_261_223;

    public BenchGame(string? platform, Action<GameScene>? configure = null)
    {
        EventManager.ClearAll();
        GameContext.Reset();
        Rng.Seed(Seed);
        DataFolder = Directory.CreateTempSubdirectory("brimble-bench-").FullName;
        Assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        if (platform is not null)
        {
            var names = Assets.ReadDefinition<SceneDefinition>(GameScene.SceneAsset).allPlatformsNames;
            int entry = names.IndexOf(platform);
            if (entry < 0 || entry >= PlatformController.PlatformsAlwaysInPlay)
                throw new ArgumentException($"\"{platform}\" is not one of the platforms always in play.", nameof(platform));
            var weights = new float[PlatformController.PlatformsAlwaysInPlay];
            weights[entry] = PlatformController.TotalWeight;
            if (!PlatformWeightsFile.Write(Path.Combine(DataFolder, PlatformWeightsFile.FileName), weights))
                throw new IOException("The platform weights could not be written to the benchmark's data folder.");
        }
        Scene = new Scene("Bench");
        Scene.Input.ScreenSize = new Vector2(540, 960);
        Game = GameScene.Build(new GameContext(Scene, new MemorySettingsStore(), Assets, DataFolder));
        configure?.Invoke(Game);
        Host = new HeadlessHost(Scene);
    }

    public Scene Scene { get; }
    public GameScene Game { get; }
    public HeadlessHost Host { get; }
    public AssetLibrary Assets { get; }
    public string DataFolder { get; }
    public PlatformController Platform => Game.PlatformController;
    public LevelManager Levels => Game.LevelManager;

    /// <summary>The balls of the current platform.</summary>
    public List<SphereController> Balls => Platform.sphereList ?? throw new InvalidOperationException("No platform was built.");

    /// <summary>Runs until the first platform has slid in, its checkpoints are laid and the drag is allowed.</summary>
    public BenchGame Start()
    {
        Host.Step(Frame);
        CloseDailyBonus();
        if (!Host.RunUntil(() => Platform.enableControl, 3f, Frame)) throw new InvalidOperationException("The platform never arrived.");
        // Play is pressed: the start screen closes and the drag tilts the world.
        Game.MenuManager.OnPlayButton();
        Host.RunFrames(2, Frame);
        return this;
    }

    /// <summary>
    /// The daily bonus a fresh profile opens on is closed as a player does, once its card is
    /// given; the platform arrives only after it.
    /// </summary>
    public void CloseDailyBonus()
    {
        Host.RunFrames(2, Frame);
        var daily = Game.DailyBonus;
        if (!daily.PanelShown) return;
        if (!Host.RunUntil(() => daily.OkShown, 5f, Frame)) throw new InvalidOperationException("The daily bonus's card was never given.");
        Game.MenuManager.CloseDailyBonusPanel();
        Host.RunFrames(2, Frame);
    }

    /// <summary>One frame with the pointer pressed at a pixel (origin top left).</summary>
    public void Press(Vector2 pixel)
    {
        Scene.Input.SetPointer(pixel, held: true, pressedThisFrame: true, releasedThisFrame: false);
        Scene.Step(Frame);
    }

    /// <summary>One frame with the pointer held at a pixel.</summary>
    public void Hold(Vector2 pixel)
    {
        Scene.Input.SetPointer(pixel, held: true, pressedThisFrame: false, releasedThisFrame: false);
        Scene.Step(Frame);
    }

    /// <summary>
    /// The pointer of a drag that keeps circling the middle of the screen, at its
    /// <paramref name="i"/>th frame, so that the tilt keeps changing and the balls keep rolling.
    /// </summary>
    public static Vector2 Circling(int i, float step, float radius) =>
        new(270f + radius * MathF.Cos(i * step), 480f + radius * MathF.Sin(i * step));

    public void Dispose()
    {
        Scene.Dispose();
        EventManager.ClearAll();
        GameContext.Reset();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }
}
