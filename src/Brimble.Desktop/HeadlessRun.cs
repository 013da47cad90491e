using System.Diagnostics;
using System.Globalization;
using Brimble.Desktop.Rendering;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Game;

namespace Brimble.Desktop;

/// <summary>
/// The program's run without a window (--headless): the game is built as for the window, the
/// bot plays it on the fixed 1/60 s step as fast as the machine allows, one line per level goes
/// to standard output as each is played through, and the frame figures close the run.
/// </summary>
public static class HeadlessRun
{
    public static int Run(LaunchSession session, TextWriter stdout, TextWriter stderr)
    {
        var options = session.Options;
        int levels = options.Levels ?? 1;
        using var scene = new Scene("Brimble");
        // Service answers arrive at the frame after their request, however the threads are timed: a seeded run repeats itself.
        scene.AwaitAnswers = true;
        var context = new GameContext(scene, session.Settings, new AssetLibrary(AssetLibrary.DefaultRoot), session.DataFolder);
        var game = GameScene.Build(context);
        using var run = new BotRun(game);
        run.LevelPlayed += level => stdout.WriteLine(level.ToString());

        Log.Info($"Headless run: the bot plays {levels} level(s)");
        var wall = Stopwatch.StartNew();
        bool done = run.PlayLevels(levels);
        wall.Stop();

        foreach (string line in Summary(run, wall.Elapsed.TotalSeconds))
        {
            stdout.WriteLine(line);
            Log.Info(line);
        }
        if (done) return ExitCodes.Ok;
        stderr.WriteLine($"{CommandLine.ProgramName}: the bot did not finish: {run.Failure}");
        return ExitCodes.LevelsNotCompleted;
    }

    /// <summary>The closing lines: the frames' processor time, the bytes a frame of play allocates, and the wall time.</summary>
    public static IEnumerable<string> Summary(BotRun run, double wallSeconds)
    {
        var times = new FrameTimes();
        foreach (double ms in run.FrameMilliseconds) times.Add(ms);
        yield return $"frame times: {times.Report()}";

        var bytes = run.PlayFrameAllocations;
        if (bytes.Count > 0)
        {
            var sorted = bytes.ToArray();
            Array.Sort(sorted);
            yield return string.Format(CultureInfo.InvariantCulture,
                "allocated per frame of play: median {0} B, p99 {1} B, mean {2:F0} B over {3} frames",
                sorted[(sorted.Length - 1) / 2], sorted[Math.Clamp((int)Math.Ceiling(0.99 * sorted.Length) - 1, 0, sorted.Length - 1)], bytes.Average(), sorted.Length);
        }

        double gameSeconds = run.Levels.Sum(l => l.GameSeconds);
        yield return string.Format(CultureInfo.InvariantCulture,
            "wall time: {0:F2} s for {1} level(s), {2:F1} s of game time", wallSeconds, run.Levels.Count, gameSeconds);
    }
}
