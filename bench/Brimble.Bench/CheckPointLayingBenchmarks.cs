using BenchmarkDotNet.Attributes;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// Laying a round's checkpoints on the game's own scene, as the platform's arrival does after
/// the next physics step: the old checkpoints leave, the 2,601 rays of a grid step of 0.02 are
/// cast through the paint camera's view, a checkpoint is laid wherever a ray first meets the
/// ground (about 1,000 on the square platform, the balls' places left out) and they all join the
/// physics world. Each lay is timed alone, and a frame of play (untimed) runs between two lays,
/// as between two rounds of the game: the round's coins start and settle on their checkpoints,
/// and what the frame destroys is gone. Once the first rounds have made enough checkpoints the
/// checkpoints make no garbage: what a lay allocates is the round's new coins.
/// </summary>
[Config(typeof(SingleFrameConfig))]
public class CheckPointLayingBenchmarks
{
    private BenchGame _game = null!;
    private LevelManager _levels = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame("Square", g => g.LevelManager.checkPointDelta = 0.02f).Start();
        _levels = _game.Levels;
        if (_levels.points.Count != 2601) throw new InvalidOperationException($"The grid has {_levels.points.Count} points, not 2,601.");
        for (int i = 0; i < 3; i++)
        {
            LayCheckPoints();
            FrameBetweenLays();
        }
        Console.WriteLine($"// {_levels.maxCheckPointCount} checkpoints laid from {_levels.points.Count} rays");
    }

    /// <summary>The frame of play between two rounds' lays.</summary>
    [IterationSetup]
    public void FrameBetweenLays() => _game.Scene.Step(BenchGame.Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {_game.Scene.RootObjects.Count} root objects in the scene at the end");
        _game.Dispose();
    }

    [Benchmark]
    public int LayCheckPoints()
    {
        _levels.LayCheckPoints(false);
        return _levels.maxCheckPointCount;
    }
}
