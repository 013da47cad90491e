using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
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
    private const float Frame = 1f / 60f;

    private Scene _scene = null!;
    private PlatformController _platform = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        EventManager.ClearAll();
        GameContext.Reset();
        _scene = new Scene("Bench");
        var context = new GameContext(_scene, new MemorySettingsStore(), new AssetLibrary(AssetLibrary.DefaultRoot), Path.GetTempPath());
        var game = GameScene.Build(context);
        _platform = game.PlatformController;
        var host = new HeadlessHost(_scene);
        host.RunFor(1f);
        game.MenuManager.OnPlayButton();
        _scene.Input.SetPointer(new Vector2(270, 480), held: true, pressedThisFrame: true, releasedThisFrame: false);
        host.Step();
        for (int i = 0; i < 120; i++) Hold(i);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        EventManager.ClearAll();
        GameContext.Reset();
    }

    [Benchmark]
    public void DragStep()
    {
        _scene.Input.SetPointer(Pointer(_tick++), held: true, pressedThisFrame: false, releasedThisFrame: false);
        _platform.Rotate();
    }

    [Benchmark]
    public void FrameWithHeldDrag() => Hold(_tick++);

    private void Hold(int i)
    {
        _scene.Input.SetPointer(Pointer(i), held: true, pressedThisFrame: false, releasedThisFrame: false);
        _scene.Step(Frame);
    }

    /// <summary>A pointer circling the middle of the screen, so the tilt keeps changing.</summary>
    private static Vector2 Pointer(int i)
    {
        float a = i * 0.05f;
        return new Vector2(270f + 200f * MathF.Cos(a), 480f + 200f * MathF.Sin(a));
    }
}
