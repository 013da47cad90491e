using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// The play field's per-frame and per-step work on the game's own scene: one drag step of the
/// tilt (gravity, camera and ball forces), and one whole frame of play with a held drag (speed
/// cap, physics, balls). Neither should allocate once warmed up. On the platform the game draws
/// first, and on the one whose rim has the most sharp points (its walls go into them in thin
/// pieces, the most walls for its size).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayfieldBenchmarks
{
    private BenchGame _game = null!;
    private PlatformController _platform = null!;
    private int _tick;

    /// <summary>The platform played: "drawn" for the game's own first draw.</summary>
    [Params(Drawn, "Propeller")]
    public string Platform { get; set; } = Drawn;

    private const string Drawn = "drawn";

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame(platform: Platform == Drawn ? null : Platform).Start();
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
