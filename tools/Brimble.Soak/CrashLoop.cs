using System.Globalization;
using Brimble.Desktop.Terminal;

namespace Brimble.Soak;

/// <summary>
/// The crash loop: start a headless run, kill it at a random moment (start-up, mid-round, a
/// level's end, a save), check the data folder as the next start finds it, and go again; after
/// the last kill one more run plays a level through. Each kill prints one plain line; the
/// summary line says whether anything was lost: the store unsound, the stored level gone back,
/// a file kept aside as damaged, or a start that was not clean (an error or a damage line in its
/// log, or a run that ended by itself).
/// </summary>
internal sealed class CrashLoop(CrashLoopOptions options, TextWriter output, TerminalOutput? terminal)
{
    /// <summary>Levels a killed run is asked for: more than it can play before its kill.</summary>
    private const int EndlessLevels = 100_000;

    private static readonly TimeSpan FinalRunLimit = TimeSpan.FromMinutes(5);

    public int Run()
    {
        var random = new Random(options.Seed);
        string folder = options.DataFolder;
        Directory.CreateDirectory(folder);
        string log = Path.Combine(folder, Desktop.LaunchSession.LogFileName);
        int[] weightCounts = StoreCheck.WeightCounts(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.Program))!, "assets"));

        var problems = new List<string>();
        var before = StoreCheck.Inspect(folder, weightCounts);
        problems.AddRange(before.Problems.Select(p => $"before the first run: {p}"));
        int firstLevel = before.Level ?? 1, highest = firstLevel;
        bool settingsSeen = before.Level is not null, weightsSeen = before.WeightsPresent;
        double shortest = double.MaxValue, longest = 0;

        RunProgress.Show(terminal, "kill", options.Kills, progress =>
        {
            for (int kill = 1; kill <= options.Kills; kill++)
            {
                double delay = options.MinDelaySeconds + random.NextDouble() * (options.MaxDelaySeconds - options.MinDelaySeconds);
                shortest = Math.Min(shortest, delay);
                longest = Math.Max(longest, delay);
                long logStart = LogScan.LengthOf(log);
                int levelsPlayed = 0;
                string? endedByItself = null;
                using (var game = GameProcess.Start(options.Program, ["--headless", "--levels", Text(EndlessLevels), "--data-dir", folder, "--seed", Text(options.Seed + kill)]))
                {
                    game.LineRead += (line, _) =>
                    {
                        if (line.StartsWith("level ", StringComparison.Ordinal)) Interlocked.Increment(ref levelsPlayed);
                    };
                    game.BeginReading();
                    if (game.WaitForExit(TimeSpan.FromSeconds(delay))) endedByItself = $"run {kill} ended by itself with exit code {game.ExitCode} before its kill";
                    else game.Kill();
                }

                var found = new List<string>();
                if (endedByItself is not null) found.Add(endedByItself);
                var start = LogScan.OfFile(log, logStart);
                found.AddRange(start.Errors.Concat(start.Damage).Distinct().Select(l => $"run {kill} logged: {l}"));
                var state = StoreCheck.Inspect(folder, weightCounts);
                found.AddRange(state.Problems.Select(p => $"after kill {kill}: {p}"));
                if (state.Level is int level)
                {
                    if (level < highest) found.Add($"after kill {kill}: the stored level went back from {highest} to {level}");
                    highest = Math.Max(highest, level);
                    settingsSeen = true;
                }
                else if (settingsSeen && !File.Exists(Path.Combine(folder, StoreCheck.SettingsFile)))
                {
                    found.Add($"after kill {kill}: {StoreCheck.SettingsFile} is gone");
                }
                if (weightsSeen && !state.WeightsPresent) found.Add($"after kill {kill}: {Game.PlatformWeightsFile.FileName} is gone");
                weightsSeen |= state.WeightsPresent;
                problems.AddRange(found);

                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"kill {kill}/{options.Kills}: after {delay:F2} s, {levelsPlayed} level(s) played, stored level {(state.Level is int l ? Text(l) : "none yet")}, {(found.Count == 0 ? "store sound" : string.Join("; ", found))}"));
                progress.Advance($"stored level {highest}");
            }
            return 0;
        });

        // The start after the last kill plays a level through: clean, and one level further on.
        long finalStart = LogScan.LengthOf(log);
        int finalCode;
        using (var final = GameProcess.Start(options.Program, ["--headless", "--levels", "1", "--data-dir", folder, "--seed", Text(options.Seed)]))
        {
            final.BeginReading();
            if (final.WaitForExit(FinalRunLimit)) finalCode = final.ExitCode;
            else
            {
                final.Kill();
                finalCode = -1;
            }
        }
        var finalLog = LogScan.OfFile(log, finalStart);
        var after = StoreCheck.Inspect(folder, weightCounts);
        if (finalCode != 0) problems.Add($"the final run exited with {(finalCode < 0 ? $"no end within {FinalRunLimit}" : Text(finalCode))}");
        problems.AddRange(finalLog.Errors.Concat(finalLog.Damage).Distinct().Select(l => $"the final run logged: {l}"));
        problems.AddRange(after.Problems.Select(p => $"after the final run: {p}"));
        if (after.Level != highest + 1) problems.Add($"after the final run the stored level is {after.Level?.ToString(CultureInfo.InvariantCulture) ?? "none"}, not {highest + 1}");

        foreach (string problem in problems) output.WriteLine($"problem: {problem}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crash loop: {options.Kills} kills at {shortest:F1}-{longest:F1} s, stored level {firstLevel} -> {highest} never went back, final run exit {finalCode} at level {after.Level?.ToString(CultureInfo.InvariantCulture) ?? "none"}, {problems.Count} problem(s){(problems.Count == 0 ? ": nothing lost" : "")}; data in {folder}"));
        return problems.Count == 0 ? 0 : 1;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

internal sealed record CrashLoopOptions(string Program, string DataFolder, int Kills, int Seed, double MinDelaySeconds, double MaxDelaySeconds);
