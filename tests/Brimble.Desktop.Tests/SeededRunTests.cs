using System.Text.RegularExpressions;
using Brimble.Engine.Storage;
using Brimble.Game;
using Microsoft.Data.Sqlite;

namespace Brimble.Desktop.Tests;

/// <summary>A seeded headless run is a reproduction: the real program, run twice in two processes at once, plays the same levels and leaves the same stored values.</summary>
public class SeededRunTests
{
    private const int Levels = 3;

    [Fact]
    public async Task Two_processes_with_the_same_seed_print_the_same_level_lines_and_store_the_same_values()
    {
        using var temp = new TempDirectory();
        var runs = await Task.WhenAll(new[] { ("5", "a"), ("5", "b"), ("6", "c") }
            .Select(r => Task.Run(() => Play(temp, seed: r.Item1, folder: r.Item2))));
        var (first, second, otherSeed) = (runs[0], runs[1], runs[2]);

        Assert.Equal(Levels, first.Lines.Count);
        Assert.Equal(first.Lines, second.Lines);
        Assert.Contains(first.Stored, row => row.StartsWith("currentLevel ", StringComparison.Ordinal));
        Assert.Equal(first.Stored, second.Stored);
        Assert.Equal(first.Weights, second.Weights);
        // The seed is what repeats the run: another one plays other rounds.
        Assert.NotEqual(first.Lines, otherSeed.Lines);
    }

    private static Played Play(TempDirectory temp, string seed, string folder)
    {
        string data = Path.Combine(temp.Path, folder);
        // The same launch time too: the daily bonus stores the clock's time, which runs on with the game's.
        var run = ProgramRun.Start(["--headless", "--levels", Levels.ToString(), "--seed", seed, "--now", "2025-06-01T09:00", "--data-dir", data], withDisplay: false);
        Assert.True(run.Code == ExitCodes.Ok, $"seed {seed}: exit code {run.Code}: {run.Stderr}");
        // The wall time a level took is the machine's, not the run's.
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("level ", StringComparison.Ordinal))
            .Select(l => Regex.Replace(l, @" \(\d+\.\d+ s wall time\)$", ""))
            .ToList();
        return new Played(lines, StoredRows(Path.Combine(data, SqliteSettingsStore.DefaultFileName)), File.ReadAllBytes(Path.Combine(data, PlatformWeightsFile.FileName)));
    }

    private static List<string> StoredRows(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, quote(value) FROM settings ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add($"{reader.GetString(0)} {reader.GetString(1)} {reader.GetString(2)}");
        return rows;
    }

    private sealed record Played(List<string> Lines, List<string> Stored, byte[] Weights);
}
