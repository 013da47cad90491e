using System.Diagnostics;
using System.Globalization;
using Brimble.Desktop.Terminal;

namespace Brimble.Soak;

/// <summary>
/// The long run: one headless run of many levels, its memory sampled from outside at a fixed
/// interval, its console relayed (the level lines and the closing figures) and its log file read
/// at the end for error, exception and warning lines. The summary line gives the levels played,
/// the memory after warm-up, at its peak and at the end, and the counts; the run passes when
/// every level was played, the program exited 0, no error or exception line was logged and the
/// memory grew by no more than the limit after warm-up.
/// </summary>
internal sealed class LongRun(LongRunOptions options, TextWriter output, TerminalOutput? terminal)
{
    /// <summary>The share of the levels after which memory counts as warmed up (caches filled, code compiled).</summary>
    private const double WarmUpShare = 0.1;

    private const double BytesPerMegabyte = 1024.0 * 1024.0;

    public int Run()
    {
        string folder = options.DataFolder;
        Directory.CreateDirectory(folder);
        string log = Path.Combine(folder, Desktop.LaunchSession.LogFileName);
        long logStart = LogScan.LengthOf(log);
        var samples = new List<(int Levels, long WorkingSet)>();
        var closing = new List<string>();
        int levels = 0;
        var wall = Stopwatch.StartNew();

        int code = RunProgress.Show(terminal, "level", options.Levels, progress =>
        {
            using var game = GameProcess.Start(options.Program, ["--headless", "--levels", Text(options.Levels), "--data-dir", folder, "--seed", Text(options.Seed)]);
            var played = new System.Collections.Concurrent.ConcurrentQueue<string>();
            game.LineRead += (line, error) =>
            {
                if (error) return;
                if (line.StartsWith("level ", StringComparison.Ordinal)) played.Enqueue(line);
                else if (line.StartsWith("frame times:", StringComparison.Ordinal) || line.StartsWith("wall time:", StringComparison.Ordinal)
                    || line.StartsWith("allocated per frame", StringComparison.Ordinal)) lock (closing) closing.Add(line);
            };
            game.BeginReading();
            var limit = TimeSpan.FromSeconds(120 + 20.0 * options.Levels);
            bool ended;
            do
            {
                ended = game.WaitForExit(TimeSpan.FromMilliseconds(options.SampleMilliseconds));
                // The lines are relayed and counted here, on the thread that owns the progress bar.
                while (played.TryDequeue(out string? line))
                {
                    levels++;
                    output.WriteLine(line);
                    progress.Advance();
                }
                if (!ended && game.Memory() is { } memory) samples.Add((levels, memory.WorkingSet));
            }
            while (!ended && wall.Elapsed < limit);
            if (!ended)
            {
                game.Kill();
                return -1;
            }
            while (played.TryDequeue(out string? line))
            {
                levels++;
                output.WriteLine(line);
                progress.Advance();
            }
            return game.ExitCode;
        });
        wall.Stop();

        var scan = LogScan.OfFile(log, logStart);
        lock (closing) foreach (string line in closing) output.WriteLine(line);
        foreach (string line in scan.Errors.Concat(scan.Exceptions).Distinct().Take(20)) output.WriteLine($"logged: {line}");

        int warmedAt = (int)Math.Ceiling(options.Levels * WarmUpShare);
        var warm = samples.Where(s => s.Levels >= warmedAt).ToList();
        if (warm.Count == 0) warm = samples;
        double baseline = warm.Count > 0 ? warm[0].WorkingSet / BytesPerMegabyte : 0;
        double peak = samples.Count > 0 ? samples.Max(s => s.WorkingSet) / BytesPerMegabyte : 0;
        double last = samples.Count > 0 ? samples[^1].WorkingSet / BytesPerMegabyte : 0;
        double growth = last - baseline;

        var failures = new List<string>();
        if (code != 0) failures.Add(code < 0 ? "the run did not end in time" : $"exit code {code}");
        if (levels != options.Levels) failures.Add($"{levels} of {options.Levels} levels");
        if (scan.Errors.Count > 0) failures.Add("error lines");
        if (scan.Exceptions.Count > 0) failures.Add("exception lines");
        if (growth > options.MaxGrowthMegabytes) failures.Add($"memory grew by more than {options.MaxGrowthMegabytes} MB");

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"long run: {levels}/{options.Levels} levels in {wall.Elapsed.TotalSeconds:F0} s (exit {code}), memory {baseline:F0} MB after warm-up (level {warmedAt}), {peak:F0} MB peak, {last:F0} MB at the end ({growth:+0;-0;0} MB) over {samples.Count} samples, {scan.Errors.Count} error line(s), {scan.Exceptions.Count} exception line(s), {scan.Warnings.Count} warning line(s){(failures.Count == 0 ? ": sound" : ": FAILED (" + string.Join(", ", failures) + ")")}; data in {folder}"));
        return failures.Count == 0 ? 0 : 1;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

internal sealed record LongRunOptions(string Program, string DataFolder, int Levels, int Seed, int SampleMilliseconds, double MaxGrowthMegabytes);
