using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Brimble.Engine.Storage;

/// <summary>
/// What the game's SQLite files share: opening one connection of their own, telling a damaged
/// file from an unreachable one, checking that a file is ours by its header, and the companion
/// files that go with a file that is moved aside (<see cref="DamagedFile"/>).
/// </summary>
internal static class SqliteFiles
{
    /// <summary>A connection of its own to <paramref name="path"/>, created when missing, not pooled, not open yet.</summary>
    /// <param name="busySeconds">Seconds a statement waits for another connection's lock before it fails.</param>
    public static SqliteConnection Connection(string path, int busySeconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,

            // One connection for the file's lifetime; no pool keeping the file open behind our back.
            Pooling = false,
            DefaultTimeout = busySeconds,
        };
        return new SqliteConnection(builder.ToString());
    }

    /// <summary>Switches <paramref name="connection"/> to the write-ahead log; the journal mode in use when it cannot.</summary>
    public static string? UseWriteAheadLog(SqliteConnection connection)
    {
        string mode = Scalar(connection, "PRAGMA journal_mode=WAL")?.ToString() ?? string.Empty;
        return string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase) ? null : mode;
    }

    /// <summary>
    /// Null when the open file passes the integrity check and carries <paramref name="applicationId"/>
    /// and <paramref name="version"/> in its header, with <paramref name="create"/> run first on a
    /// new, empty file; else what is wrong, for the log. With <paramref name="entriesTable"/>, rows of
    /// that table that break its CHECK rule (an entry of a type this build does not know) are no
    /// damage: the file is sound, and the loading skips just those entries.
    /// </summary>
    public static string? CheckHeader(SqliteConnection connection, int applicationId, int version, string kind, Action<SqliteConnection> create, string? entriesTable = null)
    {
        var findings = new List<string>();
        using (var command = connection.CreateCommand())
        {
            // The full check, not quick_check: that one leaves out the order of the keys, and a
            // flipped bit that puts a row out of order makes a save of its key add a second row
            // beside it, which the next start may read instead. The game's files are small
            // enough for the full check to cost nothing a player would notice.
            command.CommandText = "PRAGMA integrity_check";
            using var reader = command.ExecuteReader();
            while (reader.Read()) findings.Add(reader.IsDBNull(0) ? string.Empty : reader.GetValue(0).ToString() ?? string.Empty);
        }
        string? skipped = entriesTable is null ? null : $"CHECK constraint failed in {entriesTable}";
        var damage = findings.Where(f => f != "ok" && (skipped is null || !f.StartsWith(skipped, StringComparison.Ordinal))).ToList();
        if (damage.Count > 0 || findings.Count == 0)
        {
            return $"is damaged (integrity check: {string.Join("; ", damage.Take(3))})";
        }

        if (FormatVersionFault(connection.DataSource) is { } fault)
        {
            return $"is damaged ({fault})";
        }

        long foundId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        long foundVersion = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        long objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);

        if (foundId == 0 && foundVersion == 0 && objects == 0)
        {
            create(connection);
            return null;
        }

        if (foundId != applicationId)
        {
            return $"is not a Brimble {kind} database";
        }

        if (foundVersion != version)
        {
            return $"has {kind} layout version {foundVersion}, this build reads version {version}";
        }

        return null;
    }

    /// <summary>
    /// What is wrong with the file format versions in the header of the database at
    /// <paramref name="path"/>, or null. SQLite reads a file whose write version it does not know
    /// (anything but 1, rollback journal, or 2, write-ahead log) but never writes it again: a bit
    /// flipped there passes every check and then fails every save.
    /// </summary>
    private static string? FormatVersionFault(string path)
    {
        const int writeVersionAt = 18;
        Span<byte> versions = stackalloc byte[2];
        try
        {
            // Shared both ways: the connection has the file open already.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            file.Position = writeVersionAt;
            if (file.ReadAtLeast(versions, versions.Length, throwOnEndOfStream: false) < versions.Length)
            {
                // A file too short for a header is one SQLite is about to make.
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Out of reach for a plain read: SQLite's own reading stands.
            return null;
        }

        return versions[0] is 1 or 2 && versions[1] is 1 or 2
            ? null
            : $"header format versions {versions[0]}/{versions[1]}, which SQLite will not write";
    }

    /// <summary>The names of the columns of <paramref name="table"/>.</summary>
    public static HashSet<string> Columns(SqliteConnection connection, string table)
    {
        var columns = new HashSet<string>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info($table)";
        command.Parameters.AddWithValue("$table", table);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            columns.Add(reader.GetString(0));
        }

        return columns;
    }

    /// <summary>The files SQLite keeps beside a database: its write-ahead log, shared memory and rollback journal.</summary>
    public static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// True when an error met while opening a file is about what the file holds rather than the
    /// file being out of reach. Out of reach is a short list: no permission, locked by another
    /// process, no memory, read-only, the disk failing or full, no way to open it. Everything else
    /// is the file's doing: the statements run at opening are the game's own and fixed, so damage
    /// fails them in many ways besides "malformed" and "not a database" (a schema format number
    /// SQLite does not know, a schema that no longer parses, a cell whose size was turned
    /// enormous, a text encoding that turns the table names to noise).
    /// </summary>
    public static bool IsDamage(SqliteException ex)
    {
        const int sqlitePerm = 3;
        const int sqliteBusy = 5;
        const int sqliteLocked = 6;
        const int sqliteNoMem = 7;
        const int sqliteReadOnly = 8;
        const int sqliteInterrupt = 9;
        const int sqliteIoErr = 10;
        const int sqliteFull = 13;
        const int sqliteCantOpen = 14;
        const int sqliteProtocol = 15;
        const int sqliteNoLfs = 22;
        const int sqliteAuth = 23;
        int primary = ex.SqliteErrorCode & 0xFF;
        return primary is not (sqlitePerm or sqliteBusy or sqliteLocked or sqliteNoMem or sqliteReadOnly or sqliteInterrupt
            or sqliteIoErr or sqliteFull or sqliteCantOpen or sqliteProtocol or sqliteNoLfs or sqliteAuth);
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
