using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// One frame of play on the game's own scene, timed frame by frame: the plus-shaped platform
/// with its five balls rolling under a drag that keeps circling, and about 2,500 checkpoints on
/// its ground (a grid step of 0.0118), which the balls take as they pass: physics, triggers,
/// taking, the percent shown, the speed cap, the tilt and everything else a frame runs. Before
/// a frame, when the balls have taken more than a tenth of the checkpoints, the round's
/// checkpoints are laid again (not timed), so every timed frame plays a nearly full round.
/// <para>
/// The balls are measured as the game makes them, with continuous collision detection, and
/// without it: it keeps a fast ball from sinking into the rim for a step, and it is most of a
/// frame's physics.
/// </para>
/// </summary>
[Config(typeof(SingleFrameConfig))]
public class CheckPointFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private Scene _scene = null!;
    private LevelManager _levels = null!;
    private int _tick;
    private long _allocatedBefore, _allocated, _allocatingFrames, _frames, _relays, _taken;

    /// <summary>Whether the balls keep the continuous collision detection the game gives them.</summary>
    [Params(true, false)]
    public bool BallsContinuousCollision { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EventManager.ClearAll();
        GameContext.Reset();
        _scene = new Scene("Bench");
        var context = new GameContext(_scene, new MemorySettingsStore(), new AssetLibrary(AssetLibrary.DefaultRoot), Path.GetTempPath());
        var game = GameScene.Build(context);
        game.PlatformController.platformID = 2;
        _levels = game.LevelManager;
        _levels.checkPointDelta = 0.0118f;
        var host = new HeadlessHost(_scene);
        host.RunFor(1f);
        game.MenuManager.OnPlayButton();
        if (game.PlatformController.sphereList?.Count != 5) throw new InvalidOperationException("The plus platform should carry five balls.");
        foreach (var ball in game.PlatformController.sphereList) ball.Rigidbody!.ContinuousCollision = BallsContinuousCollision;
        NewRound();
        _scene.Input.SetPointer(new Vector2(270, 480), held: true, pressedThisFrame: true, releasedThisFrame: false);
        host.Step();
        for (int i = 0; i < 600; i++) FramePlayed();
        NewRound();
        Console.WriteLine($"// {_levels.maxCheckPointCount} checkpoints, {game.PlatformController.sphereList.Count} balls");
    }

    [IterationSetup]
    public void KeepTheRoundNearlyFull()
    {
        if (_levels.checkPointCount * 10 > _levels.maxCheckPointCount)
        {
            _taken += _levels.checkPointCount;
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
        _taken += _levels.checkPointCount;
        Console.WriteLine($"// {_frames} frames: {_allocated} bytes allocated in {_allocatingFrames} of them, {_taken} checkpoints taken, {_relays} re-lays between frames");
        _scene.Dispose();
        EventManager.ClearAll();
        GameContext.Reset();
    }

    [Benchmark]
    public void FramePlayed()
    {
        _scene.Input.SetPointer(Pointer(_tick++), held: true, pressedThisFrame: false, releasedThisFrame: false);
        _scene.Step(Frame);
    }

    /// <summary>As a platform's arrival does: a new round, its checkpoints laid in the frame's physics step.</summary>
    private void NewRound()
    {
        _levels.RaycastToPlatform(false);
        _scene.Input.SetPointer(Pointer(_tick++), held: true, pressedThisFrame: false, releasedThisFrame: false);
        _scene.Step(Frame);
    }

    /// <summary>A pointer circling the middle of the screen, so the tilt keeps changing and the balls keep rolling.</summary>
    private static Vector2 Pointer(int i)
    {
        float a = i * 0.03f;
        return new Vector2(270f + 220f * MathF.Cos(a), 480f + 220f * MathF.Sin(a));
    }
}
