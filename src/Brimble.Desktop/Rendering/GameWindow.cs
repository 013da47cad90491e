using System.Diagnostics;
using System.Numerics;
using Brimble.Engine;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// The one game window of the process (raylib has a single window and GL context) and its
/// frame loop: read the input into the scene, step the scene, draw it, present. The game view
/// is a 9:16 portrait rectangle letterboxed into whatever size the window has; the pointer is
/// reported in that view's pixels. F11 switches borderless fullscreen; Escape is left to the
/// game as its back key and never closes the window. Use it from the thread that opened it.
/// </summary>
public sealed unsafe class GameWindow : IDisposable
{
    private static GameWindow? current;

    private readonly int ownerThread;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<Key> heldKeys = new();
    private long lastFrameTicks = -1;
    private int appliedFrameRate = int.MinValue;
    private bool rawHeldBefore, pressStartedInside;
    private string? pendingScreenshot;
    private bool pendingCapture;
    private bool closeRequested;
    private bool disposed;

    private static readonly (Rl.KeyboardKey raylib, Key key)[] KeyMap =
    [
        (Rl.KeyboardKey.Escape, Key.Escape), (Rl.KeyboardKey.Enter, Key.Enter), (Rl.KeyboardKey.Space, Key.Space),
        (Rl.KeyboardKey.Backspace, Key.Backspace), (Rl.KeyboardKey.F11, Key.F11), (Rl.KeyboardKey.D, Key.D),
        (Rl.KeyboardKey.S, Key.S), (Rl.KeyboardKey.R, Key.R), (Rl.KeyboardKey.V, Key.V),
    ];

    private GameWindow(WindowOptions options)
    {
        Options = options;
        ownerThread = Environment.CurrentManagedThreadId;
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (!options.Uncapped) flags |= Rl.ConfigFlags.VSyncHint;
        if (options.Antialiasing) flags |= Rl.ConfigFlags.Msaa4xHint;
        if (options.Hidden) flags |= Rl.ConfigFlags.HiddenWindow;
        RaylibLog.Attach();
        Rl.Raylib.SetConfigFlags(flags);
        Rl.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.Raylib.IsWindowReady())
            throw new DisplayUnavailableException("The game window could not be opened: the display refused it or offers no OpenGL 3.3 (raylib's warnings before this line say more).");
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        SetIcon();
        Rl.Raylib.SetWindowMinSize(90, 160);
        if (options.Uncapped) ApplyFrameRate(0);
        try
        {
            Renderer = new SceneRenderer();
        }
        catch
        {
            Rl.Raylib.CloseWindow();
            throw;
        }
        RaylibLog.WindowOpened();
    }

    /// <summary>The game's icon on the window's title bar and task switcher (ignored where the system takes icons from the program's files).</summary>
    private static void SetIcon()
    {
        var icon = RaylibImage.From(AppIcon.Draw(), opaque: false);
        try
        {
            Rl.Raylib.SetWindowIcon(icon);
        }
        finally
        {
            Rl.Raylib.UnloadImage(icon);
        }
    }

    /// <summary>The open window, if any.</summary>
    public static GameWindow? Current => current;

    /// <summary>
    /// Opens the window. Throws <see cref="DisplayUnavailableException"/> with a plain reason when
    /// there is no display, and <see cref="InvalidOperationException"/> when one is already open.
    /// </summary>
    public static GameWindow Open(WindowOptions? options = null)
    {
        if (current is not null) throw new InvalidOperationException("The game window is already open; a process has only one.");
        if (!DisplayCheck.IsAvailable(out var reason)) throw new DisplayUnavailableException(reason);
        current = new GameWindow(options ?? new WindowOptions());
        return current;
    }

    public WindowOptions Options { get; }
    public SceneRenderer Renderer { get; }

    /// <summary>The durations of the frames run so far in milliseconds (from one frame's start to the next), kept in fixed memory.</summary>
    public SampleHistogram FrameTimes { get; } = SampleHistogram.ForMilliseconds();

    /// <summary>Where the game view was in the window at the last frame.</summary>
    public ViewRect View { get; private set; }

    /// <summary>True once the user closed the window or <see cref="RequestClose"/> was called.</summary>
    public bool ShouldClose => closeRequested || Rl.Raylib.WindowShouldClose();

    public void RequestClose() => closeRequested = true;

    /// <summary>The error of the last screenshot, or null when it was written.</summary>
    public string? LastScreenshotError { get; private set; }

    /// <summary>The view's pixels of the frame after <see cref="CaptureNextFrame"/>, bottom row first.</summary>
    public Engine.Rendering.Texture2D? LastCapture { get; private set; }

    /// <summary>Writes a PNG of the game view at the end of the next frame; see <see cref="LastScreenshotError"/>.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    public void CaptureNextFrame() => pendingCapture = true;

    /// <summary>
    /// Runs one frame: input, <see cref="Scene.Step"/> (by <paramref name="deltaTime"/>, or by the
    /// real time since the last frame), drawing and presenting, paced by the scene's
    /// <see cref="GameTime.TargetFrameRate"/> unless the window is uncapped. False, without
    /// running, once the window is to close.
    /// </summary>
    public bool RunFrame(Scene scene, float? deltaTime = null)
    {
        CheckThread();
        if (ShouldClose) return false;

        long now = clock.ElapsedTicks;
        float measured = lastFrameTicks < 0 ? 1f / 60f : (float)((now - lastFrameTicks) / (double)Stopwatch.Frequency);
        if (lastFrameTicks >= 0) FrameTimes.Add((now - lastFrameTicks) * 1000.0 / Stopwatch.Frequency);
        lastFrameTicks = now;

        if (!Options.Uncapped) ApplyFrameRate(scene.Time.TargetFrameRate);
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F11)) Rl.Raylib.ToggleBorderlessWindowed();

        View = Letterbox.Fit(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        FeedInput(scene.Input);
        scene.Step(deltaTime ?? measured);

        Rl.Raylib.BeginDrawing();
        Renderer.Render(scene, View);
        if (pendingScreenshot is not null || pendingCapture)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            var shot = ReadView();
            if (pendingCapture) LastCapture = shot;
            if (pendingScreenshot is not null) LastScreenshotError = WritePng(shot, pendingScreenshot);
            pendingScreenshot = null;
            pendingCapture = false;
        }
        Rl.Raylib.EndDrawing();
        return true;
    }

    /// <summary>Runs frames until the window closes or <see cref="RunOptions.Frames"/> have run; returns their timing.</summary>
    public FrameReport Run(Scene scene, RunOptions? options = null)
    {
        options ??= new RunOptions();
        // The report covers this run only, from its first frame on.
        FrameTimes.Clear();
        lastFrameTicks = -1;
        for (int i = 0; options.Frames is not int n || i < n; i++)
        {
            bool last = options.Frames is int total ? i == total - 1 : i == 0;
            if (last && options.ScreenshotPath is not null) RequestScreenshot(options.ScreenshotPath);
            if (!RunFrame(scene, options.FixedDeltaTime)) break;
            if (options.StopWhen?.Invoke() == true) break;
        }
        return FrameReport.Of(FrameTimes);
    }

    public void Dispose()
    {
        if (disposed) return;
        CheckThread();
        disposed = true;
        Renderer.Dispose();
        Rl.Raylib.CloseWindow();
        if (current == this) current = null;
    }

    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException("The game window can only be used from the thread that opened it.");
    }

    private void ApplyFrameRate(int target)
    {
        int fps = target > 0 ? target : 0;
        if (fps == appliedFrameRate) return;
        Rl.Raylib.SetTargetFPS(fps);
        appliedFrameRate = fps;
    }

    /// <summary>When set, drives the pointer instead of the mouse (a scripted drag, the bot).</summary>
    public IPointerDriver? PointerDriver { get; set; }

    private void FeedInput(InputState input)
    {
        var view = View;
        input.ScreenSize = new Vector2(view.Width, view.Height);

        if (PointerDriver is { } driver && driver.TryGetPointer(input.ScreenSize, out var driven, out bool drivenHeld))
        {
            input.FeedPointer(driven, drivenHeld);
            rawHeldBefore = false;
            pressStartedInside = false;
            FeedKeys(input);
            return;
        }

        Vector2 raw;
        bool held, pressed, released;
        if (Rl.Raylib.GetTouchPointCount() > 0)
        {
            raw = Rl.Raylib.GetTouchPosition(0);
            held = true;
            pressed = !rawHeldBefore;
            released = false;
        }
        else
        {
            raw = Rl.Raylib.GetMousePosition();
            held = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
            pressed = Rl.Raylib.IsMouseButtonPressed(Rl.MouseButton.Left) || (held && !rawHeldBefore);
            released = Rl.Raylib.IsMouseButtonReleased(Rl.MouseButton.Left) || (!held && rawHeldBefore);
        }
        rawHeldBefore = held;

        // A press counts only when it starts inside the game view, not on the bars beside it.
        bool wasInside = pressStartedInside;
        if (pressed) pressStartedInside = view.Contains(raw.X, raw.Y);
        bool inside = pressStartedInside;
        input.SetPointer(Letterbox.ToView(raw, view), held && inside, pressed && inside, released && (inside || wasInside));
        if (!held) pressStartedInside = false;
        input.SetScroll(view.Contains(raw.X, raw.Y) ? Rl.Raylib.GetMouseWheelMove() : 0f);
        FeedKeys(input);
    }

    private void FeedKeys(InputState input)
    {
        heldKeys.Clear();
        foreach (var (raylibKey, key) in KeyMap)
            if (Rl.Raylib.IsKeyDown(raylibKey)) heldKeys.Add(key);
        input.FeedKeys(heldKeys);
    }

    /// <summary>The game view's pixels of the frame just drawn, bottom row first.</summary>
    private Engine.Rendering.Texture2D ReadView()
    {
        var image = Rl.Raylib.LoadImageFromScreen();
        try
        {
            Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            // The screen image may be larger than the window on high-density displays.
            float scale = image.Width / (float)Math.Max(Rl.Raylib.GetScreenWidth(), 1);
            int x = (int)(View.X * scale), y = (int)(View.Y * scale);
            int w = Math.Min((int)(View.Width * scale), image.Width - x), h = Math.Min((int)(View.Height * scale), image.Height - y);
            var result = new Engine.Rendering.Texture2D(Math.Max(w, 1), Math.Max(h, 1), "Screen");
            var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var dst = result.Pixels.AsSpan();
            for (int row = 0; row < h; row++)
                src.Slice(((y + row) * image.Width + x) * 4, w * 4).CopyTo(dst.Slice((h - 1 - row) * w * 4, w * 4));
            result.MarkModified();
            return result;
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes a screenshot of the view as an opaque PNG; returns null or what went wrong (also logged).</summary>
    internal static string? WritePng(Engine.Rendering.Texture2D pixels, string path)
    {
        if (RaylibImage.WritePng(pixels, path, opaque: true) is { } problem)
        {
            var message = $"Could not write the screenshot: {problem}";
            Log.Warning(message);
            return message;
        }
        Log.Info($"Screenshot written to {Path.GetFullPath(path)}");
        return null;
    }
}
