using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;
using Brimble.Game;

namespace Brimble.Bench;

/// <summary>
/// The gallery with every item played (all 36 pictures on show, every group open): a whole idle
/// frame with the UI's draw lists, a frame while a finger drags the list up and down, opening
/// the screen (from hidden to its first frame drawn), and drawing all the pictures from their
/// platforms, which the gallery does once, when it wakes, and keeps.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GalleryBenchmarks
{
    private Scene _scene = null!;
    private GameScene _game = null!;
    private GallaryManager _gallery = null!;
    private readonly UiDrawLists _drawLists = new();
    private Vector2 _pointer;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        EventManager.ClearAll();
        GameContext.Reset();
        Rng.Seed(BenchGame.Seed);
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.PlayedGallaryCount.Name, 40);
        for (int id = 1; id <= 36; id++) store.SetInt(id + "played", 1);
        _scene = new Scene("Bench");
        _scene.Input.ScreenSize = new Vector2(540, 960);
        _game = GameScene.Build(new GameContext(_scene, store, new AssetLibrary(AssetLibrary.DefaultRoot), Path.GetTempPath()));
        var host = new HeadlessHost(_scene);
        host.RunFor(1.5f);
        _gallery = _game.GallaryManager ?? throw new InvalidOperationException("The scene has no gallery.");
        _game.MenuManager.OnGallaryButton();
        host.RunFor(1f);
        if (!_gallery.Showing) throw new InvalidOperationException("The gallery did not open.");
        int pictures = _gallery.allGallaryGroups.SelectMany(g => g.allGallarys).Count(i => i.icon!.Sprite is not null && i.icon.GameObject.ActiveSelf);
        Console.WriteLine($"// {pictures} pictures on show, {_drawLists.Build(_scene)} graphics on the canvases");
        // A drag under way in the middle of the list.
        _pointer = new Vector2(270f, 600f);
        _scene.Input.SetPointer(_pointer, held: true, pressedThisFrame: true, releasedThisFrame: false);
        _scene.Step(1f / 60f);
        for (int i = 0; i < 120; i++) DragFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        EventManager.ClearAll();
        GameContext.Reset();
    }

    /// <summary>A whole frame with the gallery up and nothing pressed, and its UI's draw lists.</summary>
    [Benchmark]
    public int IdleGalleryFrame()
    {
        _scene.Input.SetPointer(_pointer, held: false, pressedThisFrame: false, releasedThisFrame: false);
        _scene.Step(1f / 60f);
        return _drawLists.Build(_scene);
    }

    /// <summary>A whole frame of a finger dragging the list (down and up again over two seconds), and its UI's draw lists.</summary>
    [Benchmark]
    public int ScrollingGalleryFrame() => DragFrame();

    private int DragFrame()
    {
        _step = (_step + 1) % 120;
        _pointer.Y += _step < 60 ? 6f : -6f;
        _scene.Input.SetPointer(_pointer, held: true, pressedThisFrame: false, releasedThisFrame: false);
        _scene.Step(1f / 60f);
        return _drawLists.Build(_scene);
    }

    /// <summary>Opening the gallery from hidden: the screen and every group and item coming on, and its first frame's draw lists.</summary>
    [Benchmark]
    public int OpenGallery()
    {
        var panel = _gallery.galleryPanel!;
        panel.KillTweens();
        panel.GameObject.SetActive(false);
        _gallery.OpenPanel(true);
        _scene.Step(1f / 60f);
        return _drawLists.Build(_scene);
    }

    /// <summary>Drawing every item's picture from its platform, as the gallery does once when it wakes.</summary>
    [Benchmark]
    public int DrawAllPictures()
    {
        int n = 0;
        foreach (var item in _gallery.allGallaryGroups.SelectMany(g => g.allGallarys))
            n += GalleryPicture.Of(item.pictureSource!, item.pictureColors, "Bench picture").Texture.Width;
        return n;
    }
}
