using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game;

namespace Brimble.Desktop.Tests.Rendering;

/// <summary>
/// Frames run and captured in the window, and what their pixels show: the colour at a canvas point,
/// and how much of a control's rectangle is close to a colour. View pixels have their origin at
/// the top left; the captured texture's rows go bottom up.
/// </summary>
internal static class WindowFrames
{
    public const float Frame = 1f / 60f;

    /// <summary>Screenshots go beside the test binaries, in "screenshots".</summary>
    public static string Shot(string name) => Path.Combine(AppContext.BaseDirectory, "screenshots", name);

    /// <summary>Runs one frame of <paramref name="scene"/> and returns what it drew, also written to <paramref name="screenshot"/> when given.</summary>
    public static Engine.Rendering.Texture2D Capture(GameWindow w, Engine.Scene scene, string? screenshot = null)
    {
        if (screenshot is not null) Directory.CreateDirectory(Path.GetDirectoryName(screenshot)!);
        w.CaptureNextFrame();
        if (screenshot is not null) w.RequestScreenshot(screenshot);
        Assert.True(w.RunFrame(scene, Frame));
        if (screenshot is not null) Assert.Null(w.LastScreenshotError);
        return w.LastCapture!;
    }

    /// <summary>A frame that moves nothing on: what the view shows now.</summary>
    public static Engine.Rendering.Texture2D Still(GameWindow w, Engine.Scene scene, string? screenshot)
    {
        if (screenshot is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(screenshot)!);
            w.RequestScreenshot(screenshot);
        }
        w.CaptureNextFrame();
        Assert.True(w.RunFrame(scene, 0f));
        return w.LastCapture!;
    }

    /// <summary>
    /// Resizes the window and runs empty frames until the X server has applied the size (it answers in
    /// its own time, later under load), so the next scene lays itself out for the new size from its first frame.
    /// </summary>
    public static void ResizeWindow(GameWindow w, int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        using var empty = new Engine.Scene("Resize");
        for (int i = 0; i < 600 && (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height); i++)
            Assert.True(w.RunFrame(empty, Frame));
        Assert.True(w.RunFrame(empty, Frame));
        Assert.Equal((width, height), (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
    }

    /// <summary>The game's own scene composed into <paramref name="scene"/>, with fresh settings and its data in <paramref name="dataFolder"/>.</summary>
    public static GameScene BuildGame(Engine.Scene scene, string dataFolder) =>
        GameScene.Build(new GameContext(scene, new MemorySettingsStore(), new AssetLibrary(AssetLibrary.DefaultRoot), dataFolder));

    /// <summary>
    /// The game built as <see cref="BuildGame"/> does (or on <paramref name="settings"/>), run until
    /// its menu has started; the daily bonus a fresh profile opens on is closed the way a player
    /// does, its card given and OK clicked through the window's pointer (after <paramref name="whileDailyBonusUp"/>
    /// has looked at it), and the camera let come back.
    /// </summary>
    public static GameScene StartGame(GameWindow w, Engine.Scene scene, string dataFolder, ISettingsStore? settings = null, Action<GameScene>? configure = null, Action<GameScene>? whileDailyBonusUp = null)
    {
        var game = GameScene.Build(new GameContext(scene, settings ?? new MemorySettingsStore(), new AssetLibrary(AssetLibrary.DefaultRoot), dataFolder));
        configure?.Invoke(game);
        var daily = game.DailyBonus;
        var start = game.MenuManager.startPanel;
        Run(w, scene, 2);
        for (int i = 0; i < 120 && !daily.PanelShown && !(start?.GameObject.ActiveSelf ?? false); i++) Run(w, scene, 1);
        if (!daily.PanelShown) return game;
        for (int i = 0; i < 600 && !daily.OkShown; i++) Run(w, scene, 1);
        Assert.True(daily.OkShown, "the daily bonus's OK never showed");
        Run(w, scene, 15);
        whileDailyBonusUp?.Invoke(game);
        Click(w, scene, daily.okButton!.GetComponent<RectTransform>()!);
        Assert.False(daily.PanelShown, "clicking OK did not close the daily bonus");
        Run(w, scene, (int)((DailyBonusController.PanelSeconds + 0.1f) / Frame));
        return game;
    }

    /// <summary>A press and release on the middle of <paramref name="control"/> through the window's pointer, over three frames.</summary>
    public static void Click(GameWindow w, Engine.Scene scene, RectTransform control) =>
        Tap(w, scene, view =>
        {
            var canvas = control.GameObject.GetComponentInParent<Canvas>()!;
            var r = control.CanvasRect();
            return canvas.CanvasToScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), view);
        });

    /// <summary>A press and release through the window's pointer at the view pixel (top left origin) <paramref name="pixel"/> gives for the view's size, over three frames; then the real mouse again.</summary>
    public static void Tap(GameWindow w, Engine.Scene scene, Func<Vector2, Vector2> pixel)
    {
        var driver = w.PointerDriver;
        w.PointerDriver = new TapAt(pixel);
        Run(w, scene, 3);
        w.PointerDriver = driver;
    }

    private sealed class TapAt(Func<Vector2, Vector2> pixel) : IPointerDriver
    {
        private int frame;

        public bool TryGetPointer(Vector2 viewSize, out Vector2 position, out bool held)
        {
            position = pixel(viewSize);
            held = frame == 0;
            return frame++ < 2;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="scene"/>.</summary>
    public static void Run(GameWindow w, Engine.Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++) Assert.True(w.RunFrame(scene, Frame));
    }

    /// <summary>Whether each of the red, green and blue of <paramref name="a"/> and <paramref name="b"/> are within <paramref name="tolerance"/>.</summary>
    public static bool Near(Color a, Color b, float tolerance = 0.08f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    /// <summary>The colour at a point of <paramref name="canvas"/> (canvas units, y up), the nearest pixel inside the view.</summary>
    public static Color At(Engine.Rendering.Texture2D view, Canvas canvas, Vector2 point)
    {
        var p = canvas.CanvasToScreen(point, new Vector2(view.Width, view.Height));
        return view.GetPixel(Math.Clamp((int)p.X, 0, view.Width - 1), Math.Clamp(view.Height - 1 - (int)p.Y, 0, view.Height - 1));
    }

    /// <summary>The colour at the middle of <paramref name="control"/>, moved by <paramref name="offset"/> canvas units.</summary>
    public static Color At(Engine.Rendering.Texture2D view, Component control, Vector2 offset = default) =>
        At(view, control.GameObject.GetComponentInParent<Canvas>()!, control.GetComponent<RectTransform>()!.CanvasRect().Center + offset);

    /// <summary>Of the pixels inside a rectangle of <paramref name="canvas"/> that lie in the view: how many are close to <paramref name="color"/>, and how many there are.</summary>
    public static (int Near, int Visible) Tally(Engine.Rendering.Texture2D view, Canvas canvas, UiRect rect, Color color, float tolerance)
    {
        var size = new Vector2(view.Width, view.Height);
        var a = canvas.CanvasToScreen(new Vector2(rect.X, rect.YMax), size);
        var b = canvas.CanvasToScreen(new Vector2(rect.XMax, rect.Y), size);
        int near = 0, visible = 0;
        for (int y = Math.Max(0, (int)a.Y); y < Math.Min(view.Height, (int)b.Y); y++)
            for (int x = Math.Max(0, (int)a.X); x < Math.Min(view.Width, (int)b.X); x++)
            {
                visible++;
                if (Near(view.GetPixel(x, view.Height - 1 - y), color, tolerance)) near++;
            }
        return (near, visible);
    }

    /// <summary>How many pixels of a control's rectangle are close to <paramref name="color"/>.</summary>
    public static int Count(Engine.Rendering.Texture2D view, RectTransform rect, Color color, float tolerance = 0.08f) =>
        Tally(view, rect.GameObject.GetComponentInParent<Canvas>()!, rect.CanvasRect(), color, tolerance).Near;

    /// <summary>The share of a control's whole rectangle, in view pixels, that is close to <paramref name="color"/>.</summary>
    public static float Share(Engine.Rendering.Texture2D view, RectTransform rect, Color color, float tolerance = 0.08f)
    {
        var canvas = rect.GameObject.GetComponentInParent<Canvas>()!;
        float scale = canvas.ScaleFor(new Vector2(view.Width, view.Height));
        var r = rect.CanvasRect();
        return Count(view, rect, color, tolerance) / MathF.Max(1f, r.Width * scale * r.Height * scale);
    }

    /// <summary>The share of the part of a control's rectangle inside the view that is close to <paramref name="color"/>.</summary>
    public static float VisibleShare(Engine.Rendering.Texture2D view, RectTransform rect, Color color, float tolerance = 0.1f)
    {
        var (near, visible) = Tally(view, rect.GameObject.GetComponentInParent<Canvas>()!, rect.CanvasRect(), color, tolerance);
        return visible == 0 ? 0f : near / (float)visible;
    }
}
