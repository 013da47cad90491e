/*
 * Checks that events survive a killed process by using the outbox database as the evidence. The
 * test launches the game headless, polls the database until three events are stored, kills the
 * process tree and notes which ids remain. It then opens the same folder with
 * `OutboxEventAnalytics` inside the test process, pointed at a local server, and waits until
 * nothing is left to send. The ids must be read after the kill and before that second start, since
 * they are the list that the server's received events are compared with.
 */
using System.Text.Json;
using Brimble.Engine.Services;
using Brimble.Engine.Tests.Services;
using Microsoft.Data.Sqlite;

namespace Brimble.Desktop.Tests.Services;

/// <summary>
/// The real program's event outbox across processes: a game killed while it plays keeps every
/// event it wrote, and the next start sends them all.
/// </summary>
public sealed class EventOutboxProcessTests
{
    /// <summary>
    /// Applied separately to the wait for events and to the wait for sending, so the two together
    /// may take up to 180 seconds.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);

    /// <summary>The ids in the outbox file, oldest first; read while the program may still be writing it.</summary>
    private static List<string> OutboxIds(string folder)
    {
        string path = Path.Combine(folder, "analytics-outbox.db");
        if (!File.Exists(path)) return new List<string>();
        // Read-only mode keeps this poll from creating or changing the game's database. Without
        // pooling the file is released on dispose, and the timeout lets a query wait up to five
        // seconds on a lock held by the writing game.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 5 }.ToString());
        try
        {
            connection.Open();
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT id FROM outbox ORDER BY seq";
            using var reader = select.ExecuteReader();
            var ids = new List<string>();
            while (reader.Read()) ids.Add(reader.GetString(0));
            return ids;
        }
        catch (SqliteException)
        {
            return new List<string>(); // not made yet
        }
    }

    [Fact]
    public async Task A_game_killed_while_it_plays_loses_no_written_event_and_the_next_start_sends_them_all()
    {
        using var temp = new TempDirectory();
        string folder = Path.Combine(temp.Path, "data");
        using var game = ProgramRun.Launch(["--headless", "--levels", "200", "--data-dir", folder, "--seed", "5"], withDisplay: false);
        // Both streams are drained from the start, because a child process that fills an unread
        // pipe blocks and would stop writing events.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        bool exitedByItself = false;
        // The loop ends on three events, on the deadline or on the game's own exit. That exit is
        // recorded here, before `Kill`, because afterwards `HasExited` is true either way and
        // could not tell the two apart.
        var end = DateTime.UtcNow + Bound;
        while (OutboxIds(folder).Count < 3 && DateTime.UtcNow < end && !(exitedByItself = game.HasExited)) await Task.Delay(50);
        game.Kill(entireProcessTree: true);
        await game.WaitForExitAsync();
        await output;
        Assert.False(exitedByItself, $"the game ended before it was killed: {await errors}");
        Assert.True(OutboxIds(folder).Count >= 3, "the game wrote no three events to its outbox in time");

        var kept = OutboxIds(folder);
        var written = File.ReadAllLines(Path.Combine(folder, OutboxEventAnalytics.EventsFileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!).ToList();
        // Each batch goes to the outbox before events.jsonl: whatever the file has, the outbox has.
        Assert.Subset(kept.ToHashSet(), written.ToHashSet());
        // The log line shows that the killed run had sending switched off, so the events later
        // received by the server come from the second start.
        Assert.Contains("Analytics: sending is off: a headless run sends nothing", File.ReadAllText(Path.Combine(folder, LaunchSession.LogFileName)), StringComparison.Ordinal);

        using var server = new TestHttpServer(_ => new TestAnswer(200, "{}"));
        using (var next = new OutboxEventAnalytics(new OutboxEventAnalyticsOptions { DataFolder = folder, Url = server.Url }))
        {
            next.Start("AB12CD34EF56GH78IJ90", new EventAnalyticsOptions());
            var sendEnd = DateTime.UtcNow + Bound;
            while (next.Waiting > 0)
            {
                Assert.True(DateTime.UtcNow < sendEnd, "the next start did not send the kept events in time");
                await Task.Delay(20);
            }
        }

        var sent = server.Received.SelectMany(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("events").EnumerateArray())
            .Select(e => (Id: e.GetProperty("id").GetString()!, Name: e.GetProperty("name").GetString()!)).ToList();
        // Compares the sequences in order: the ids from the received batches, laid end to end,
        // must equal the kept ids oldest first. A lost, repeated or reordered event fails here.
        Assert.Equal(kept, sent.Select(e => e.Id));
        Assert.Contains(sent, e => e.Name == "Level_Progration");
    }
}
