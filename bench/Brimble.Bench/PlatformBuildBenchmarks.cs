using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// Building one platform from its definition, as the game does the first time it draws it: the
/// outline (unions, rounded corners, holes), the ground and rim meshes, the walls, and one copy
/// put in the scene with its ground collider, walls and balls joined to the physics world.
/// A plain shape, a union of parts, the finest outline, and the two slowest of the catalogue
/// (many blocks; a curved block in a disc, two variants).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlatformBuildBenchmarks
{
    private Scene _scene = null!;
    private PlatformBuilder _builder = null!;
    private AssetLibrary _assets = null!;
    private PlatformDefinition _definition = null!;
    private string _dataFolder = "";
    private GameObject? _copy;

    [Params("Square", "Butterfly", "Gear", "FlowerStones", "Orbit")]
    public string Platform { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        EventManager.ClearAll();
        GameContext.Reset();
        _scene = new Scene("Bench");
        _dataFolder = Directory.CreateTempSubdirectory("brimble-bench-").FullName;
        _assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        var context = new GameContext(_scene, new MemorySettingsStore(), _assets, _dataFolder);
        var game = GameScene.Build(context);
        game.PlatformController.allPlatformsNames.Clear();
        new HeadlessHost(_scene).RunFrames(3);
        _builder = new PlatformBuilder(game.PaintTexture, game.Balls!);
        _definition = _assets.ReadDefinition<PlatformDefinition>("Platforms/" + Platform);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        EventManager.ClearAll();
        GameContext.Reset();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }

    [IterationCleanup]
    public void RemoveCopy()
    {
        _scene.Destroy(_copy);
        _copy = null;
        _scene.Step(1f / 60f);
    }

    [Benchmark]
    [InvocationCount(1)]
    public GameObject BuildOnePlatform()
    {
        var platform = _builder.Build(_definition, "Platforms/" + Platform, _assets);
        _copy = _scene.Instantiate(platform.prefabVariant[0]);
        _scene.Physics.SyncTransforms();
        return _copy;
    }
}
