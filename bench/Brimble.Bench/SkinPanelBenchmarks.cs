using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// The skin panel open over the start screen: a whole idle frame (a page of wobbling skins, the
/// pulsing circle and buttons, the 3D picking check, the UI), the UI's draw lists alone, one tap
/// pick through the panel's camera, and generating the models of the whole catalogue, one after
/// another and side by side (the icons are drawn on the GPU in a window, which a benchmark has not).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkinPanelBenchmarks
{
    private Scene _scene = null!;
    private GameScene _game = null!;
    private readonly List<UiDrawItem> _items = new();
    private readonly List<UiQuad> _quads = new();
    private SkinCatalogueDefinition _catalogue = null!;
    private Vector2 _skinPixel;

    [GlobalSetup]
    public void Setup()
    {
        EventManager.ClearAll();
        GameContext.Reset();
        Rng.Seed(BenchGame.Seed);
        _scene = new Scene("Bench");
        _scene.Input.ScreenSize = new Vector2(540, 960);
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        _game = GameScene.Build(new GameContext(_scene, new MemorySettingsStore(), assets, Path.GetTempPath()));
        var host = new HeadlessHost(_scene);
        host.RunFor(1.5f);
        _game.SkinManager.OnSkinButton();
        // Long enough for every wobble to have restarted a few times: the tweens' pools are warm.
        host.RunFor(6f);
        if (!_game.SkinManager.raycast) throw new InvalidOperationException("The skin panel did not open.");
        var skin = _game.SkinManager.openedGroup!.skins[4];
        var p = _game.SkinManager.camera!.WorldToScreenPoint(skin.Transform.Position);
        _skinPixel = new Vector2(p.X, p.Y);
        if (_game.SkinManager.Pick(_skinPixel) != skin) throw new InvalidOperationException("The tap pick misses the skin in the middle.");
        _catalogue = assets.ReadDefinition<SkinCatalogueDefinition>("Skins/Catalogue");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        EventManager.ClearAll();
        GameContext.Reset();
    }

    /// <summary>A whole frame of the game with the skin panel up and nothing pressed.</summary>
    [Benchmark]
    public void IdleSkinPanelFrame() => _scene.Step(1f / 60f);

    /// <summary>The UI's layout and draw lists with the panel up, as the renderer asks for them.</summary>
    [Benchmark]
    public int SkinPanelUiFrame()
    {
        int n = 0;
        var canvases = UiWorld.Of(_scene).CanvasesBottomUp();
        for (int c = 0; c < canvases.Count; c++)
        {
            UiWorld.CollectDrawList(canvases[c], _items);
            for (int i = 0; i < _items.Count; i++)
            {
                if (_items[i].Graphic is Image image)
                {
                    image.BuildGeometry(_items[i].Frame, _quads);
                    n += _quads.Count;
                }
            }
        }
        return n;
    }

    /// <summary>One tap's pick: the ray from the panel's camera through the middle skin.</summary>
    [Benchmark]
    public Skin? TapPick() => _game.SkinManager.Pick(_skinPixel);

    /// <summary>Every skin's model (both meshes) from the catalogue's looks, one after another.</summary>
    [Benchmark]
    public int GenerateAllModels()
    {
        int n = 0;
        foreach (var skin in _catalogue.AllSkins) n += SkinMeshes.Build(skin.look, skin.name).Panel.VertexCount;
        return n;
    }

    /// <summary>Every skin's model side by side on the thread pool, as the game builds them while its scene is composed.</summary>
    [Benchmark]
    public int GenerateAllModelsSideBySide() => SkinModels.Build(_catalogue).Length;
}
