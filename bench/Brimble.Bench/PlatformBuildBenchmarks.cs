using BenchmarkDotNet.Attributes;
using Brimble.Engine;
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
    private BenchGame _game = null!;
    private PlatformBuilder _builder = null!;
    private PlatformDefinition _definition = null!;
    private GameObject? _copy;

    [Params("Square", "Butterfly", "Gear", "FlowerStones", "Orbit")]
    public string Platform { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        // No platform of the game's own: the one built here is alone in the world.
        _game = new BenchGame(platform: null, g => g.PlatformController.allPlatformsNames.Clear());
        _game.Host.RunFrames(3);
        _builder = new PlatformBuilder(_game.Game.PaintTexture, _game.Game.Balls!);
        _definition = _game.Assets.ReadDefinition<PlatformDefinition>("Platforms/" + Platform);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationCleanup]
    public void RemoveCopy()
    {
        _game.Scene.Destroy(_copy);
        _copy = null;
        _game.Scene.Step(BenchGame.Frame);
    }

    [Benchmark]
    [InvocationCount(1)]
    public GameObject BuildOnePlatform()
    {
        var platform = _builder.Build(_definition, "Platforms/" + Platform, _game.Assets);
        _copy = _game.Scene.Instantiate(platform.prefabVariant[0]);
        _game.Scene.Physics.SyncTransforms();
        return _copy;
    }
}
