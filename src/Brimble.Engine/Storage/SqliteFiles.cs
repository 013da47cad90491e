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
            command.CommandText = "PRAGMA quick_check";
            using var reader = command.ExecuteReader();
            while (reader.Read()) findings.Add(reader.IsDBNull(0) ? string.Empty : reader.GetValue(0).ToString() ?? string.Empty);
        }
        string? skipped = entriesTable is null ? null : $"CHECK constraint failed in {entriesTable}";
        var damage = findings.Where(f => f != "ok" && (skipped is null || !f.StartsWith(skipped, StringComparison.Ordinal))).ToList();
        if (damage.Count > 0 || findings.Count == 0)
        {
            return $"is damaged (integrity check: {string.Join("; ", damage.Take(3))})";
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
    /// True when the error says the file is not a sound SQLite database (rather than out of reach).
    /// A schema SQLite cannot read back (a damaged byte in a table's text, so that it names an
    /// unknown function or does not parse) fails with the plain SQLITE_ERROR and a message about it.
    /// </summary>
    public static bool IsDamage(SqliteException ex)
    {
        const int sqliteError = 1;
        const int sqliteCorrupt = 11;
        const int sqliteFormat = 24;
        const int sqliteNotADatabase = 26;
        int primary = ex.SqliteErrorCode & 0xFF;
        return primary is sqliteCorrupt or sqliteFormat or sqliteNotADatabase
            || (primary == sqliteError && (ex.Message.Contains("malformed database schema", StringComparison.OrdinalIgnoreCase)
                || ex.Message.Contains("unknown function", StringComparison.OrdinalIgnoreCase)
                || ex.Message.Contains("syntax error", StringComparison.OrdinalIgnoreCase)));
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
