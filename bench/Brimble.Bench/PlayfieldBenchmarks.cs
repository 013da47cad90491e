using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// The play field's per-frame and per-step work on the game's own scene: one drag step of the
/// tilt (gravity, camera and ball forces), and one whole frame of play with a held drag (speed
/// cap, physics, balls). Neither should allocate once warmed up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayfieldBenchmarks
{
    private BenchGame _game = null!;
    private PlatformController _platform = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame(platform: null).Start();
        _platform = _game.Platform;
        _game.Press(new Vector2(270, 480));
        for (int i = 0; i < 120; i++) _game.Hold(Pointer(i));
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void DragStep()
    {
        _game.Scene.Input.SetPointer(Pointer(_tick++), held: true, pressedThisFrame: false, releasedThisFrame: false);
        _platform.Rotate();
    }

    [Benchmark]
    public void FrameWithHeldDrag() => _game.Hold(Pointer(_tick++));

    private static Vector2 Pointer(int i) => BenchGame.Circling(i, 0.05f, 200f);
}
