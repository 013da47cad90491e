using System.Diagnostics;
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Terminal;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Rendering;
using Brimble.Engine.Services;
using Brimble.Game;

namespace Brimble.Desktop;

/// <summary>
/// The program from command line to exit code: reads the options, starts the session (data
/// folder, log, settings) and runs the game in it.
/// </summary>
public static class GameLauncher
{
    /// <summary>The program on this process's console: on a terminal, long headless runs show a progress bar.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var terminal = TerminalOutput.OfProcess();
        return terminal is null ? Run(args, Console.Out, Console.Error) : Run(args, terminal.Out, terminal.Error ?? Console.Error, terminal);
    }

    /// <param name="stdout">Where the help and the console log go.</param>
    /// <param name="stderr">Where errors, the usage after a bad command line and console warnings go.</param>
    /// <param name="terminal">The terminal that shows a headless run's progress bar, or null for plain lines only.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, TerminalOutput? terminal = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);

        var parse = CommandLine.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (string error in parse.Errors) stderr.WriteLine($"{CommandLine.ProgramName}: {error}");
            stderr.WriteLine();
            stderr.Write(CommandLine.Usage());
            return ExitCodes.Usage;
        }

        if (parse.Request != CommandLineRequest.Run) return parse.Answer(stdout, stderr);
        var options = parse.Options;
        if (options.WriteIconPath is { } iconPath) return WriteIcon(iconPath, stdout, stderr);
        // Whether a window can be opened is asked while the session starts.
        if (!options.Headless) DisplayCheck.AskAhead();

        using var session = LaunchSession.TryStart(options, stdout, stderr, out string startError);
        if (session is null)
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: {startError}");
            return ExitCodes.StartupFailed;
        }

        try
        {
            return RunGame(session, stdout, stderr, terminal);
        }
        catch (Exception ex)
        {
            // The last line of defence: whatever stopped the game ends up in the log file, and the
            // event service keeps it as a crash.
            Log.Error("Brimble stopped on an unexpected error", ex);
            session.Events.ReportCrash(ex);
            return ExitCodes.StartupFailed;
        }
    }

    private static int WriteIcon(string path, TextWriter stdout, TextWriter stderr)
    {
        // Raylib's reports of the file it saved belong to no log here: only its warnings, to none.
        RaylibLog.Attach();
        RaylibLog.WindowOpened();
        if (RaylibImage.WritePng(AppIcon.Draw(), path, opaque: false) is { } problem)
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: the icon could not be written: {problem}");
            return ExitCodes.ScreenshotFailed;
        }
        stdout.WriteLine($"Icon written to {Path.GetFullPath(path)}");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The game of the window run, composed on the scene builder's thread: its context (the
    /// desktop's ports, the clip loading in real time) and the scene with the launch's options applied.
    /// </summary>
    private static GameContext BuildGame(LaunchSession session, Scene scene, HttpWebGet web)
    {
        var options = session.Options;
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        var context = new GameContext(scene, session.Settings, assets, session.DataFolder)
        {
            PrebuildPlatforms = true,
            GalleryEdition = session.GalleryEdition,
            UrlOpener = new SystemUrlOpener(),
            WebGet = web,
            Clock = options.Now is { } now ? LaunchClock.RunningFrom(now) : TimeProvider.System,
            // The game's own clip, its loads ending on a background thread after real seconds.
            RewardedVideo = LocalRewardedVideo.FromSettings(ServicesDefinition.Read(assets).ads, LocalRewardedVideo.LoadClock.RealTime, scene),
            EventAnalytics = session.Events,
        };
        if (options.Now is { } start) Log.Info($"The local clock reads {start:yyyy-MM-dd HH:mm:ss zzz} at launch and runs on from there.");
        var game = GameScene.Build(context);
        if (options.ShowVideo) new GameObject(scene, "Show Video When Loaded").AddComponent<ShowVideoWhenLoaded>();
        if (options.GeolocationUrl is { } lookup) game.GDPR.geolocation.url = lookup;
        return context;
    }

    /// <summary>Frames rendered before a screenshot when --screenshot comes without --frames.</summary>
    public const int DefaultScreenshotFrames = 120;

    private static int RunGame(LaunchSession session, TextWriter stdout, TextWriter stderr, TerminalOutput? terminal)
    {
        var options = session.Options;
        if (options.Seed is int seed)
        {
            Rng.Seed(seed);
            Log.Info($"Random draws seeded with {seed}");
        }

        if (options.Headless) return HeadlessRun.Run(session, stdout, stderr, terminal);

        var scene = new Scene("Brimble");
        var web = new HttpWebGet();
        // The scene is data only: it is composed on a thread of its own while this one opens the
        // window and its GL context, and the first frame waits for both.
        var building = SceneBuild.Start(() => BuildGame(session, scene, web));

        GameWindow window;
        try
        {
            window = GameWindow.Open(new WindowOptions { Uncapped = options.Uncapped });
        }
        catch (Exception e)
        {
            // Whatever stopped the window, the scene's builder is done with the scene before it goes.
            building.TryWait();
            web.Dispose();
            scene.Dispose();
            if (e is not DisplayUnavailableException) throw;
            Log.Error($"No window can be opened: {e.Message}");
            stderr.WriteLine($"{CommandLine.ProgramName}: {e.Message}");
            return ExitCodes.NoDisplay;
        }

        using (window)
        using (scene)
        using (web)
        {
            // While the scene is still being composed, the display's GL gets its shaders ready.
            if (!building.IsDone) RendererWarmUp.Draw(window);
            var context = building.Wait();
            // The scene was composed on the builder's thread: from here on it runs on this one.
            context.MakeCurrent();
            scene.MakeCurrent();
            RenderWorld.Of(scene).Readback = new WindowRenderReadback(window, scene);
            int levelsPlayed = 0;
            EventManager.NextLevel countLevel = () => levelsPlayed++;
            if (options.Bot)
            {
                window.PointerDriver = new GameBot(scene) { Tour = options.BotTour };
                EventManager.OnNextLevel += countLevel;
            }

            int? frames = options.Frames ?? (options.ScreenshotPath is null ? null : DefaultScreenshotFrames);
            // Each frame, start to start, as the window's own figures count it; those of a round's start kept apart.
            var roundStart = new RoundStartFrames();
            long frameEnd = Stopwatch.GetTimestamp();
            var report = window.Run(scene, new RunOptions
            {
                Frames = frames,
                ScreenshotPath = options.ScreenshotPath,
                StopWhen = () =>
                {
                    long now = Stopwatch.GetTimestamp();
                    roundStart.FrameDone((now - frameEnd) * 1000.0 / Stopwatch.Frequency);
                    frameEnd = now;
                    return context.QuitRequested || (options.Levels is int levels && levelsPlayed >= levels);
                },
            });
            EventManager.OnNextLevel -= countLevel;
            if (options.Report)
            {
                foreach (string line in WindowReport.Measure(window, report, roundStart.Milliseconds.Count > 0 ? FrameReport.Of(roundStart.Milliseconds) : null).Lines())
                {
                    stdout.WriteLine(line);
                    Log.Diagnostic(line);
                }
            }
            else
            {
                Log.Info($"Frame times: {report}");
            }

            if (options.ScreenshotPath is not null)
            {
                if (window.LastScreenshotError is { } error)
                {
                    stderr.WriteLine($"{CommandLine.ProgramName}: {error}");
                    return ExitCodes.ScreenshotFailed;
                }
            }
            if (options.Levels is int wanted && levelsPlayed < wanted)
            {
                stderr.WriteLine($"{CommandLine.ProgramName}: the bot played {levelsPlayed} of {wanted} level(s) before the window closed");
                return ExitCodes.LevelsNotCompleted;
            }
        }
        return ExitCodes.Ok;
    }
}
