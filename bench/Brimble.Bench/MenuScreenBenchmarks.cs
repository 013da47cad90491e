using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// The UI work of one frame on the game's start screen, once it has opened: every canvas's draw
/// list (the layout of each element from the root canvas down), the geometry of every image and
/// the text runs of every text, as the renderer asks for them, and the pointer's hit test. None of
/// it should allocate on a screen that stands still.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MenuScreenBenchmarks
{
    private Scene _scene = null!;
    private readonly UiDrawLists _drawLists = new();
    private UiInput _input = null!;

    [GlobalSetup]
    public void Setup()
    {
        EventManager.ClearAll();
        GameContext.Reset();
        _scene = new Scene("Bench");
        var context = new GameContext(_scene, new MemorySettingsStore(), new AssetLibrary(AssetLibrary.DefaultRoot), Path.GetTempPath());
        var game = GameScene.Build(context);
        var host = new HeadlessHost(_scene);
        host.RunFor(1.5f);
        if (!game.MenuManager.startPanel!.panelOpened) throw new InvalidOperationException("The start screen did not open.");
        _input = UiInput.Of(_scene);
        int graphics = _drawLists.Build(_scene);
        Console.WriteLine($"// {graphics} graphics on the start screen's canvases");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        EventManager.ClearAll();
        GameContext.Reset();
    }

    /// <summary>Layout and draw lists of every canvas, with the images' geometry and the texts' runs.</summary>
    [Benchmark]
    public int StartScreenUiFrame() => _drawLists.Build(_scene);

    /// <summary>A whole frame of the game standing on its start screen: the menu, the tutorial's marker, the balls at rest, the pointer routing.</summary>
    [Benchmark]
    public void IdleStartScreenFrame() => _scene.Step(1f / 60f);

    /// <summary>The pointer's hit test over the start screen (at the play button).</summary>
    [Benchmark]
    public bool StartScreenPointerHit() => _input.Raycast(new Vector2(270f, 745f)).OverUi;
}
