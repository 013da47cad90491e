using System.Diagnostics;
using System.Globalization;
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Terminal;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Services;
using Brimble.Game;

namespace Brimble.Desktop;

/// <summary>
/// The program's run without a window (--headless): the game is built as for the window, the
/// bot plays it on the fixed 1/60 s step as fast as the machine allows, one line per level goes
/// to standard output as each is played through, and the frame figures close the run. It has no
/// network, except that a country lookup address given on the command line is asked, the frame
/// waiting for the answer so that a seeded run still repeats.
/// </summary>
public static class HeadlessRun
{
    /// <param name="terminal">Where a progress bar of the levels is shown below the lines; null keeps to the plain lines.</param>
    public static int Run(LaunchSession session, TextWriter stdout, TextWriter stderr, TerminalOutput? terminal = null)
    {
        var options = session.Options;
        int levels = options.Levels ?? 1;
        using var scene = new Scene("Brimble");
        // Service answers arrive at the frame after their request, however the threads are timed: a seeded run repeats itself.
        scene.AwaitAnswers = true;
        // A run without a window has no network, except for the country lookup it was given an address for.
        using var web = options.GeolocationUrl is null ? null : new HttpWebGet { AnswerAtOnce = true };
        var assets = new AssetLibrary(AssetLibrary.DefaultRoot);
        // The clock runs on with the game's time, so a seeded run repeats whatever the machine's pace.
        var launch = options.Now ?? TimeProvider.System.GetLocalNow();
        var context = new GameContext(scene, session.Settings, assets, session.DataFolder)
        {
            PrebuildPlatforms = true,
            GalleryEdition = session.GalleryEdition,
            // The same clip as in the window, its loads ending after fixed frames of game time.
            RewardedVideo = LocalRewardedVideo.FromSettings(ServicesDefinition.Read(assets).ads, LocalRewardedVideo.LoadClock.GameFrames, scene),
            EventAnalytics = session.Events,
            Clock = GameTimeClock.For(scene, launch),
        };
        Log.Info($"Headless run: the local clock reads {launch:yyyy-MM-dd HH:mm:ss zzz} at launch and runs on with the game's time.");
        if (web is not null) context.WebGet = web;
        var game = GameScene.Build(context);
        if (options.GeolocationUrl is { } lookup)
        {
            game.GDPR.geolocation.url = lookup;
            Log.Info($"Headless run: the country lookup asks {lookup}; the frame that asks waits for the answer.");
        }
        if (options.ShowVideo) new GameObject(scene, "Show Video When Loaded").AddComponent<ShowVideoWhenLoaded>();
        using var run = new BotRun(game);
        run.Bot.Tour = options.BotTour;

        Log.Info($"Headless run: the bot plays {levels} level(s)");
        var wall = Stopwatch.StartNew();
        bool done = RunProgress.Show(terminal, "level", levels, progress =>
        {
            run.LevelPlayed += level =>
            {
                stdout.WriteLine(level.ToString());
                progress.Advance();
            };
            return run.PlayLevels(levels);
        });
        wall.Stop();

        foreach (string line in Summary(run, wall.Elapsed.TotalSeconds))
        {
            stdout.WriteLine(line);
            // The console has the line already; the log file keeps its copy.
            Log.Diagnostic(line);
        }
        if (done) return ExitCodes.Ok;
        stderr.WriteLine($"{CommandLine.ProgramName}: the bot did not finish: {run.Failure}");
        return ExitCodes.LevelsNotCompleted;
    }

    /// <summary>The closing lines: the frames' processor time (all, and those that built a new platform and laid its checkpoints), the bytes a frame of play allocates, and the wall time.</summary>
    public static IEnumerable<string> Summary(BotRun run, double wallSeconds)
    {
        yield return $"frame times: {FrameReport.Of(run.FrameMilliseconds)}";

        if (run.PlatformFrameMilliseconds.Count > 0)
            yield return $"frames building a platform: {FrameReport.Of(run.PlatformFrameMilliseconds)}";
        if (run.RoundStartFrameMilliseconds.Count > 0)
            yield return $"a round's start, new platform to all its checkpoints laid, the scene's step alone: {FrameReport.Of(run.RoundStartFrameMilliseconds)}";

        var bytes = run.PlayFrameAllocations;
        if (bytes.Count > 0)
        {
            yield return string.Format(CultureInfo.InvariantCulture,
                "allocated per frame of play: median {0:F0} B, p99 {1:F0} B, mean {2:F0} B over {3} frames",
                bytes.Median, bytes.P99, bytes.Mean, bytes.Count);
        }

        double gameSeconds = run.Levels.Sum(l => l.GameSeconds);
        yield return string.Format(CultureInfo.InvariantCulture,
            "wall time: {0:F2} s for {1} level(s), {2:F1} s of game time", wallSeconds, run.Levels.Count, gameSeconds);
    }
}
