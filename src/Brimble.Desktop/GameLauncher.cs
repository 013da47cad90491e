using Brimble.Desktop.Rendering;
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
    public static int Run(IReadOnlyList<string> args) => Run(args, Console.Out, Console.Error);

    /// <param name="stdout">Where the help and the console log go.</param>
    /// <param name="stderr">Where errors, the usage after a bad command line and console warnings go.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);

        if (!CommandLine.TryParse(args, out var options, out string parseError))
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: {parseError}");
            stderr.WriteLine();
            stderr.Write(CommandLine.Usage());
            return ExitCodes.Usage;
        }

        if (options.ShowHelp)
        {
            stdout.Write(CommandLine.Usage());
            return ExitCodes.Ok;
        }

        using var session = LaunchSession.TryStart(options, stdout, stderr, out string startError);
        if (session is null)
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: {startError}");
            return ExitCodes.StartupFailed;
        }

        try
        {
            return RunGame(session, stdout, stderr);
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

    /// <summary>Frames rendered before a screenshot when --screenshot comes without --frames.</summary>
    public const int DefaultScreenshotFrames = 120;

    private static int RunGame(LaunchSession session, TextWriter stdout, TextWriter stderr)
    {
        var options = session.Options;
        if (options.Seed is int seed)
        {
            Rng.Seed(seed);
            Log.Info($"Random draws seeded with {seed}");
        }

        if (options.Headless) return HeadlessRun.Run(session, stdout, stderr);

        GameWindow window;
        try
        {
            window = GameWindow.Open(new WindowOptions { Uncapped = options.Uncapped });
        }
        catch (DisplayUnavailableException e)
        {
            Log.Error($"No window can be opened: {e.Message}");
            stderr.WriteLine($"{CommandLine.ProgramName}: {e.Message}");
            return ExitCodes.NoDisplay;
        }

        using (window)
        using (var scene = new Scene("Brimble"))
        using (var web = new HttpWebGet())
        {
            var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
            var context = new GameContext(scene, session.Settings, assets, session.DataFolder)
            {
                GalleryEdition = session.GalleryEdition,
                UrlOpener = new SystemUrlOpener(),
                WebGet = web,
                // The game's own clip, its loads ending on a background thread after real seconds.
                RewardedVideo = LocalRewardedVideo.FromSettings(ServicesDefinition.Read(assets).ads, LocalRewardedVideo.LoadClock.RealTime, scene),
                EventAnalytics = session.Events,
            };
            var game = GameScene.Build(context);
            if (options.ShowVideo) new GameObject(scene, "Show Video When Loaded").AddComponent<ShowVideoWhenLoaded>();
            if (options.GeolocationUrl is { } lookup) game.GDPR.geolocation.url = lookup;
            RenderWorld.Of(scene).Readback = new WindowRenderReadback(window, scene);
            int levelsPlayed = 0;
            EventManager.NextLevel countLevel = () => levelsPlayed++;
            if (options.Bot)
            {
                window.PointerDriver = new GameBot(scene) { Tour = options.BotTour };
                EventManager.OnNextLevel += countLevel;
            }

            int? frames = options.Frames ?? (options.ScreenshotPath is null ? null : DefaultScreenshotFrames);
            var report = window.Run(scene, new RunOptions
            {
                Frames = frames,
                ScreenshotPath = options.ScreenshotPath,
                StopWhen = () => context.QuitRequested || (options.Levels is int levels && levelsPlayed >= levels),
            });
            EventManager.OnNextLevel -= countLevel;
            Log.Info($"Frame times: {report}");
            if (options.Report) stdout.WriteLine($"frame times: {report}");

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
