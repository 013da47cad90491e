using System.Globalization;
using Brimble.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Brimble.Engine.Services;

/// <summary>One event waiting in the outbox: its place in the order of arrival and its JSON object.</summary>
internal readonly record struct OutboxEntry(long Seq, string Json);

/// <summary>
/// The events waiting to be sent, in a SQLite file of their own (never the settings store): each
/// batch added is one committed transaction in the write-ahead log, synced before the commit
/// returns, so a killed process or a lost power loses no batch that was added. An event id that
/// is already there is not added twice. The outbox holds at most <see cref="Cap"/> events: adding
/// beyond that drops the oldest. A file that is not ours is moved aside and a fresh outbox is
/// started; a file that cannot be opened at all leaves the outbox unavailable
/// (<see cref="IsPersistent"/> false: nothing is kept, nothing is sent). Every member is safe
/// from any thread; none throws for a bad file or a failed write (a failed add says so by its result).
/// </summary>
internal sealed class EventOutbox : IDisposable
{
    /// <summary>The outbox's file name in the data folder.</summary>
    public const string DefaultFileName = "analytics-outbox.db";

    /// <summary>The database header's application id: "BRMO".</summary>
    internal const int ApplicationId = 0x42524D4F;

    internal const int SchemaVersion = 1;

    private readonly Lock gate = new();
    private SqliteConnection? connection;
    private int count;

    /// <summary>Opens (or creates) the outbox at <paramref name="path"/>; never throws for a bad file.</summary>
    public EventOutbox(string path, int cap)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(cap, 1);
        Path = System.IO.Path.GetFullPath(path);
        Cap = cap;
        Open();
    }

    public string Path { get; }

    /// <summary>The most events kept; adding more drops the oldest.</summary>
    public int Cap { get; }

    /// <summary>False when the file could not be opened: nothing is kept.</summary>
    public bool IsPersistent
    {
        get { lock (gate) return connection is not null; }
    }

    /// <summary>Where a file that was not ours was moved at opening, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The events waiting.</summary>
    public int Count
    {
        get { lock (gate) return count; }
    }

    /// <summary>
    /// Adds <paramref name="events"/> (each an id and its JSON object) in one transaction, then
    /// drops the oldest beyond the cap. Null when the write failed (nothing was added, the reason
    /// is in <paramref name="problem"/>); else how many old events the cap dropped.
    /// </summary>
    public int? Add(IReadOnlyList<(Guid Id, byte[] Json)> events, out string problem)
    {
        ArgumentNullException.ThrowIfNull(events);
        problem = "";
        lock (gate)
        {
            if (connection is null)
            {
                problem = "the outbox file could not be opened";
                return null;
            }
            if (events.Count == 0) return 0;
            try
            {
                using var transaction = connection.BeginTransaction();
                using var insert = connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT OR IGNORE INTO outbox (id, body) VALUES ($id, $body)";
                var id = insert.Parameters.Add("$id", SqliteType.Text);
                var body = insert.Parameters.Add("$body", SqliteType.Text);
                foreach (var (eventId, json) in events)
                {
                    id.Value = eventId.ToString("D");
                    body.Value = System.Text.Encoding.UTF8.GetString(json);
                    insert.ExecuteNonQuery();
                }

                // Counted afresh: another game on the same data folder may share the file.
                int total = CountRows(connection, transaction);
                int dropped = Math.Max(0, total - Cap);
                if (dropped > 0)
                {
                    using var trim = connection.CreateCommand();
                    trim.Transaction = transaction;
                    trim.CommandText = "DELETE FROM outbox WHERE seq IN (SELECT seq FROM outbox ORDER BY seq LIMIT $n)";
                    trim.Parameters.AddWithValue("$n", dropped);
                    dropped = trim.ExecuteNonQuery();
                }
                transaction.Commit();
                count = total - dropped;
                return dropped;
            }
            catch (SqliteException e)
            {
                problem = e.Message;
                return null;
            }
        }
    }

    /// <summary>The oldest <paramref name="limit"/> events, oldest first (none when the outbox is unavailable or a read fails).</summary>
    public List<OutboxEntry> Oldest(int limit)
    {
        var found = new List<OutboxEntry>();
        lock (gate)
        {
            if (connection is null) return found;
            try
            {
                using var select = connection.CreateCommand();
                select.CommandText = "SELECT seq, body FROM outbox ORDER BY seq LIMIT $n";
                select.Parameters.AddWithValue("$n", limit);
                using var reader = select.ExecuteReader();
                while (reader.Read()) found.Add(new OutboxEntry(reader.GetInt64(0), reader.GetString(1)));
            }
            catch (SqliteException e)
            {
                Log.Warning($"Analytics: could not read the outbox {Path} ({e.Message}); the events stay there for the next try.");
                found.Clear();
            }
        }
        return found;
    }

    /// <summary>Removes the events of <paramref name="entries"/> (those already gone are passed over); false when the write failed.</summary>
    public bool Remove(IReadOnlyList<OutboxEntry> entries, out string problem)
    {
        problem = "";
        lock (gate)
        {
            if (connection is null) return true;
            try
            {
                using var transaction = connection.BeginTransaction();
                using var delete = connection.CreateCommand();
                delete.Transaction = transaction;
                delete.CommandText = "DELETE FROM outbox WHERE seq = $seq";
                var seq = delete.Parameters.Add("$seq", SqliteType.Integer);
                foreach (var entry in entries)
                {
                    seq.Value = entry.Seq;
                    delete.ExecuteNonQuery();
                }
                int left = CountRows(connection, transaction);
                transaction.Commit();
                count = left;
                return true;
            }
            catch (SqliteException e)
            {
                problem = e.Message;
                return false;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
        }
    }

    private void Open()
    {
        string? problem = TryOpen(out bool notOurs);
        if (problem is not null && notOurs)
        {
            if (DamagedFile.TryMoveAside(Path, out string aside, out string moveProblem, SqliteFiles.CompanionSuffixes))
            {
                MovedAsidePath = aside;
                Log.Warning($"Analytics: the outbox {Path} {problem}; moved it aside to {aside} and started a fresh one.");
                problem = TryOpen(out _);
            }
            else
            {
                problem = $"{problem}, and it could not be moved aside ({moveProblem})";
            }
        }
        if (problem is not null)
            Log.Error($"Analytics: the outbox {Path} could not be opened: {problem}. Events go to the events file only this run, and none is sent.");
    }

    /// <summary>Null when opened; else the problem, with <paramref name="notOurs"/> telling a file that is not ours from one out of reach.</summary>
    private string? TryOpen(out bool notOurs)
    {
        notOurs = false;

        // Seconds to wait for another game's lock on the same file; the outbox is written off the frame thread.
        var opened = SqliteFiles.Connection(Path, busySeconds: 5);
        try
        {
            opened.Open();
            if (SqliteFiles.CheckHeader(opened, ApplicationId, SchemaVersion, "analytics outbox", CreateSchema) is { } verdict)
            {
                opened.Dispose();
                notOurs = true;
                return verdict;
            }
            if (!SqliteFiles.Columns(opened, "outbox").SetEquals(["seq", "id", "body"]))
            {
                opened.Dispose();
                notOurs = true;
                return "has no outbox table of the expected layout";
            }

            if (SqliteFiles.UseWriteAheadLog(opened) is { } mode)
                Log.Info($"Analytics: the outbox {Path} has no write-ahead log; using journal mode {mode}.");

            // FULL: every batch is synced before its commit returns. The writes run on the
            // outbox's own thread a few times a second at most, so the sync costs no frame.
            SqliteFiles.Execute(opened, "PRAGMA synchronous=FULL");
            int waiting = CountRows(opened, null);
            lock (gate)
            {
                connection = opened;
                count = waiting;
            }
            return null;
        }
        catch (SqliteException e) when (SqliteFiles.IsDamage(e))
        {
            opened.Dispose();
            notOurs = true;
            return $"is not a readable SQLite database ({e.Message})";
        }
        catch (SqliteException e)
        {
            opened.Dispose();
            return e.Message;
        }
    }

    private static int CountRows(SqliteConnection connection, SqliteTransaction? transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT count(*) FROM outbox";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"""
            CREATE TABLE outbox (
                seq  INTEGER PRIMARY KEY AUTOINCREMENT,
                id   TEXT NOT NULL UNIQUE,
                body TEXT NOT NULL
            );
            PRAGMA application_id = {ApplicationId};
            PRAGMA user_version = {SchemaVersion};
            """;
        command.ExecuteNonQuery();
        transaction.Commit();
    }
}
