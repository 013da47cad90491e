using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// One frame of play on the game's own scene, timed frame by frame: the plus-shaped platform
/// with its five balls rolling under a drag that keeps circling, and about 2,500 checkpoints on
/// its ground (a grid step of 0.0118), which the balls take as they pass: physics, triggers,
/// taking, the percent shown, the speed cap, the tilt and everything else a frame runs. Before
/// a frame, when the balls have taken more than a tenth of the checkpoints since the last lay,
/// the round's checkpoints are laid again (not timed), so every timed frame plays a nearly full
/// round. A lay is followed by one frame, not timed either, in which the balls take the
/// checkpoints laid under them (about a fifth of the round at once, which no frame of play
/// does): the timed frames take what the rolling balls reach, a dozen or two a frame.
/// <para>
/// The balls are measured as the game makes them, with continuous collision detection (the
/// physics sweeps a ball only in the steps where it closes fast on a wall or another ball), and
/// without it: it keeps a fast ball from sinking into the rim for a step, and a sweep is the
/// dearest part of a step.
/// </para>
/// <para>
/// The baseline is a raw Jitter2 step of the same platform and balls: their solid colliders
/// copied into a bare world with the game's solver settings (<see cref="RawPlatformWorld"/>),
/// the balls pushed by a turning tilt as the game pushes them, with continuous collision as the
/// parameter says, and no checkpoints, triggers or scene.
/// </para>
/// </summary>
[Config(typeof(SingleFrameConfig))]
public class CheckPointFrameBenchmarks
{
    private BenchGame _game = null!;
    private LevelManager _levels = null!;
    private RawPlatformWorld _raw = null!;
    private int _tick;
    private int _takenAtLay;
    private long _allocatedBefore, _allocated, _allocatingFrames, _frames, _relays, _taken;

    /// <summary>Whether the balls keep the continuous collision detection the game gives them.</summary>
    [Params(true, false)]
    public bool BallsContinuousCollision { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame("Plus", g => g.LevelManager.checkPointDelta = 0.0118f).Start();
        _levels = _game.Levels;
        if (_game.Balls.Count != 5) throw new InvalidOperationException("The plus platform should carry five balls.");
        foreach (var ball in _game.Balls) ball.Rigidbody!.ContinuousCollision = BallsContinuousCollision;
        NewRound();
        _game.Press(new Vector2(270, 480));
        for (int i = 0; i < 600; i++) FramePlayed();
        NewRound();
        _raw = new RawPlatformWorld(_game.Scene, BallsContinuousCollision);
        for (int i = 0; i < 300; i++) _raw.Step();
        Console.WriteLine($"// {_levels.maxCheckPointCount} checkpoints, {_game.Balls.Count} balls; the raw world {_raw.BallCount} balls on {_raw.StaticShapes} shapes");
    }

    [IterationSetup]
    public void KeepTheRoundNearlyFull()
    {
        if ((_levels.checkPointCount - _takenAtLay) * 10 > _levels.maxCheckPointCount)
        {
            _taken += _levels.checkPointCount - _takenAtLay;
            NewRound();
            _relays++;
        }
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    [IterationCleanup]
    public void CountAllocations()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        _allocated += allocated;
        if (allocated > 0) _allocatingFrames++;
        _frames++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _taken += _levels.checkPointCount - _takenAtLay;
        Console.WriteLine($"// {_frames} frames: {_allocated} bytes allocated in {_allocatingFrames} of them, {_taken} checkpoints taken in timed and warm-up frames, {_relays} re-lays between frames");
        _raw.Dispose();
        _game.Dispose();
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2 step")]
    public void RawJitterStep() => _raw.Step();

    [Benchmark(Description = "frame of play")]
    public void FramePlayed() => _game.Hold(Pointer(_tick++));

    /// <summary>As a platform's arrival does: a new round, its checkpoints laid in the frame's physics
    /// step; then the frame in which the balls take those laid under them.</summary>
    private void NewRound()
    {
        _levels.RaycastToPlatform(false);
        _game.Hold(Pointer(_tick++));
        _game.Hold(Pointer(_tick++));
        _takenAtLay = _levels.checkPointCount;
    }

    private static Vector2 Pointer(int i) => BenchGame.Circling(i, 0.03f, 220f);
}
