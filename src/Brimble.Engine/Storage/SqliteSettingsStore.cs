using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Brimble.Engine.Storage;

/// <summary>
/// The stored settings on disk: a SQLite database file (usually "settings.db" in the data
/// folder).
/// <para>
/// Opening reads every row into memory; reads are served from there. Writes change the
/// memory image and wait; <see cref="Flush"/> writes all waiting changes in one committed
/// transaction, so a crash loses at most what was not flushed and never leaves half a flush
/// behind. Disposing flushes.
/// </para>
/// <para>
/// A file that is not ours (not SQLite, another program's database, a layout of another
/// version, damaged) is renamed to "&lt;name&gt;.damaged-&lt;UTC time&gt;" and a fresh store
/// is started; when it is a damaged store of ours, the entries still readable from it are
/// carried into the fresh one and saved there at once. A file that cannot be opened at all (a folder in the way, no permission) is
/// left alone and the store keeps the session's settings in memory only; no SQLite companion
/// file is left beside it (a write-ahead log beside a folder, left by a crash of the database
/// the folder replaced, is kept aside as damaged too). A flush that fails
/// (disk full, read-only) keeps its changes for the next flush. Each of these is logged;
/// none of them throws.
/// </para>
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>The usual file name in the data folder.</summary>
    public const string DefaultFileName = "settings.db";

    /// <summary>The database header's application id: "BRMB".</summary>
    public const int ApplicationId = 0x42524D42;

    /// <summary>The layout version kept in the header's user version.</summary>
    internal const int SchemaVersion = 1;

    private const string TypeInt = "int";
    private const string TypeFloat = "float";
    private const string TypeText = "text";

    private readonly SettingsTable _table = new();

    // The entries still readable from a damaged file of ours, carried into the fresh store that replaces it.
    private readonly Dictionary<string, SettingValue> _salvaged = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private int _failedFlushes;
    private bool _unavailableReported;
    private bool _disposed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. Never throws for a bad file.</summary>
    public SqliteSettingsStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Open();
    }

    /// <summary>Opens (or creates) the store's usual file, <see cref="DefaultFileName"/>, in <paramref name="dataFolder"/>.</summary>
    public static SqliteSettingsStore OpenInFolder(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return new SqliteSettingsStore(System.IO.Path.Combine(dataFolder, DefaultFileName));
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>
    /// False when the file could not be opened and this session's settings live in memory
    /// only; flushes then keep their changes and report that nothing was saved.
    /// </summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Where a file that was not ours was moved at opening, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when a write or deletion has happened since the last successful flush.</summary>
    public bool HasUnflushedChanges => _table.HasPending;

    public bool HasKey(string key) => _table.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        _table.Set(key, SettingValue.FromInt(value));
    }

    public void SetFloat(string key, float value)
    {
        ThrowIfDisposed();
        _table.Set(key, SettingValue.FromFloat(value));
    }

    public void SetString(string key, string value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(value);
        _table.Set(key, SettingValue.FromText(value));
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        _table.Delete(key);
    }

    public void Flush()
    {
        ThrowIfDisposed();
        if (!_table.HasPending)
        {
            return;
        }

        if (_connection is null)
        {
            if (!_unavailableReported)
            {
                _unavailableReported = true;
                Log.Warning($"Settings not saved: {Path} could not be opened at start, so this session's settings stay in memory only");
            }

            return;
        }

        try
        {
            WritePending(_connection);
            _table.ClearPending();
            if (_failedFlushes > 0)
            {
                Log.Info($"Settings saved to {Path} again after {_failedFlushes} failed attempt(s)");
                _failedFlushes = 0;
            }
        }
        catch (SqliteException ex)
        {
            _failedFlushes++;
            string message = $"Saving settings to {Path} failed ({ex.Message}); {_table.Pending.Count} change(s) kept for the next flush";
            if (_failedFlushes == 1)
            {
                Log.Warning(message);
            }
            else
            {
                Log.Debug(message);
            }
        }
    }

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Flush();
        if (_table.HasPending && _connection is not null)
        {
            Log.Warning($"Closing settings store {Path} with {_table.Pending.Count} unsaved change(s)");
        }

        Close();
    }

    /// <summary>
    /// Closes the file without flushing, losing the changes since the last flush just as a
    /// crash would.
    /// </summary>
    internal void Abandon()
    {
        if (!_disposed)
        {
            Close();
        }
    }

    private void Close()
    {
        _disposed = true;
        _connection?.Dispose();
        _connection = null;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private void Open()
    {
        var companionsBefore = SqliteFiles.CompanionSuffixes.Where(suffix => File.Exists(Path + suffix)).ToHashSet(StringComparer.Ordinal);
        var outcome = TryOpen(out string problem);
        if (outcome == OpenOutcome.NotOurs)
        {
            if (TryMoveAside(out string aside, out string moveProblem))
            {
                MovedAsidePath = aside;
                string damaged = problem;
                outcome = TryOpen(out problem);
                if (outcome == OpenOutcome.NotOurs)
                {
                    outcome = OpenOutcome.Unavailable;
                }

                string kept = outcome == OpenOutcome.Opened && _salvaged.Count > 0
                    ? $" with the {_salvaged.Count} entries still readable from it"
                    : string.Empty;
                Log.Warning($"Settings file {Path} {damaged}; moved it aside to {aside} and started a fresh store{kept}");
                if (kept.Length > 0)
                {
                    foreach (var (key, value) in _salvaged)
                    {
                        _table.Set(key, value);
                    }

                    Flush();
                }

                _salvaged.Clear();
            }
            else
            {
                outcome = OpenOutcome.Unavailable;
                problem = $"{problem}, and it could not be moved aside ({moveProblem})";
            }
        }

        if (outcome == OpenOutcome.Unavailable)
        {
            RemoveCompanionsOfFailedOpen(companionsBefore);
            Log.Error($"Settings file {Path} could not be opened: {problem}. Settings are kept in memory only this session and will not be saved");
            if (Directory.Exists(Path))
            {
                MoveOrphanedCompanionsAside();
            }
        }
    }

    /// <summary>
    /// A write-ahead log or journal beside a folder belongs to a database that is gone (a crash
    /// left it, then the file was replaced). Replayed into a store made here later it would bring
    /// back pages of another file, so each is kept aside as damaged, like a file that is not ours.
    /// </summary>
    private void MoveOrphanedCompanionsAside()
    {
        foreach (string suffix in SqliteFiles.CompanionSuffixes)
        {
            string companion = Path + suffix;
            if (!File.Exists(companion))
            {
                continue;
            }

            if (DamagedFile.TryMoveAside(companion, out string aside, out string problem))
            {
                Log.Warning($"Settings file {Path}: {companion} belongs to no database (a folder stands in the database's place); moved it aside to {aside}");
            }
            else
            {
                Log.Warning($"Settings file {Path}: {companion} belongs to no database and could not be moved aside ({problem})");
            }
        }
    }

    /// <summary>A store that was never opened leaves nothing behind: the companion files its attempts made go again (those that were there before stay).</summary>
    private void RemoveCompanionsOfFailedOpen(HashSet<string> before)
    {
        foreach (string suffix in SqliteFiles.CompanionSuffixes)
        {
            string companion = Path + suffix;
            if (before.Contains(suffix) || !File.Exists(companion))
            {
                continue;
            }

            try
            {
                File.Delete(companion);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Settings file {Path}: could not remove {companion}, left by the failed opening ({ex.Message})");
            }
        }
    }

    private OpenOutcome TryOpen(out string problem)
    {
        if (Directory.Exists(Path))
        {
            // Not handed to SQLite at all: nothing it could make of a folder is wanted beside it.
            problem = "a folder stands where the settings file belongs";
            return OpenOutcome.Unavailable;
        }

        // Seconds to wait for another process's lock before a statement fails; a flush runs on
        // the frame thread and must not hang it.
        var connection = SqliteFiles.Connection(Path, busySeconds: 1);
        try
        {
            connection.Open();
            var verdict = CheckFile(connection);
            if (verdict is not null)
            {
                Salvage(connection);
                connection.Dispose();
                problem = verdict;
                return OpenOutcome.NotOurs;
            }

            // Write-ahead log: a commit appends to the log and never rewrites the pages a
            // reader or a crash could catch half done. With synchronous=NORMAL the log is
            // synced at checkpoints rather than at every commit: a process crash loses
            // nothing that was committed, a power cut may lose the last few commits, and
            // neither can corrupt the file. The game flushes after nearly every write, from
            // the frame thread, so an fsync per flush (FULL) would cost frames for a
            // guarantee against power loss a casual game does not need.
            if (SqliteFiles.UseWriteAheadLog(connection) is { } mode)
            {
                Log.Info($"Settings file {Path}: write-ahead log unavailable, using journal mode {mode}");
            }

            SqliteFiles.Execute(connection, "PRAGMA synchronous=NORMAL");
            LoadRows(connection);
            _connection = connection;
            problem = string.Empty;
            return OpenOutcome.Opened;
        }
        catch (SqliteException ex) when (SqliteFiles.IsDamage(ex))
        {
            Salvage(connection);
            connection.Dispose();
            problem = $"is not a readable SQLite database ({ex.Message})";
            return OpenOutcome.NotOurs;
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            problem = ex.Message;
            return OpenOutcome.Unavailable;
        }
    }

    /// <summary>
    /// The settings table as this build makes it. A file of ours holds this and nothing else: a
    /// schema whose text damage changed (a CHECK rule that no longer admits "int", say) still
    /// parses and passes the integrity check, and then refuses every save.
    /// </summary>
    private const string TableSql = $"""
        CREATE TABLE settings (
            key   TEXT PRIMARY KEY NOT NULL,
            type  TEXT NOT NULL CHECK (type IN ('{TypeInt}', '{TypeFloat}', '{TypeText}')),
            value NOT NULL
        ) WITHOUT ROWID
        """;

    /// <summary>Null when the open file is our store (creating it when the file is new), else what is wrong.</summary>
    private static string? CheckFile(SqliteConnection connection)
    {
        if (SqliteFiles.CheckHeader(connection, ApplicationId, SchemaVersion, "settings", CreateSchema, entriesTable: "settings") is { } problem)
        {
            return problem;
        }

        if (!HasOurColumns(connection))
        {
            return "has no settings table of the expected layout";
        }

        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type, name, sql FROM sqlite_schema";
        using var reader = command.ExecuteReader();
        int objects = 0;
        bool ours = true;
        while (reader.Read())
        {
            objects++;
            ours &= reader.GetValue(0) is "table" && reader.GetValue(1) is "settings" && reader.GetValue(2) is TableSql;
        }

        return ours && objects == 1 ? null : "is damaged (its schema is not the settings table this build writes)";
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;

        // value has no declared type: ints are kept as INTEGER and texts as TEXT. Floats are
        // kept as their round-trip text ("R" format) so that NaN, infinities and -0 survive,
        // which a SQLite REAL does not promise for NaN.
        command.CommandText = $"""
            {TableSql};
            PRAGMA application_id = {ApplicationId};
            PRAGMA user_version = {SchemaVersion};
            """;
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private void LoadRows(SqliteConnection connection)
    {
        // Into the image only once the whole table has been read: damage met half-way sets the
        // file aside, and none of its entries may linger beside the fresh store's.
        var rows = new List<(string Key, SettingValue Value)>();
        ReadRows(connection, (key, value) => rows.Add((key, value)), (key, type) => Log.Warning($"Settings file {Path}: entry \"{key}\" ({type}) is unreadable and was skipped"));
        foreach (var (key, value) in rows)
        {
            _table.Load(key, value);
        }
    }

    /// <summary>
    /// Keeps what a file that declares itself our store of this layout, but failed the checks,
    /// still gives: each entry read before the damage stops the reading. A file that is not ours
    /// (another program's, another layout) gives nothing; it waits aside as it was.
    /// </summary>
    private void Salvage(SqliteConnection connection)
    {
        _salvaged.Clear();
        try
        {
            if (Convert.ToInt64(SqliteFiles.Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture) != ApplicationId
                || Convert.ToInt64(SqliteFiles.Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture) != SchemaVersion
                || !HasOurColumns(connection))
            {
                return;
            }
        }
        catch (SqliteException)
        {
            return;
        }

        // From each end of the table up to the damage, which ends a reading: the entries on both
        // sides of a damaged page are kept. Entries the damage turned into noise are left with
        // the file aside, uncounted: the one line at opening says what was kept.
        foreach (bool descending in (ReadOnlySpan<bool>)[false, true])
        {
            try
            {
                ReadRows(connection, (key, value) => _salvaged.TryAdd(key, value), (_, _) => { }, descending);
            }
            catch (SqliteException)
            {
                // What was read before the damage is kept.
            }
        }
    }

    private static bool HasOurColumns(SqliteConnection connection) =>
        SqliteFiles.Columns(connection, "settings").SetEquals(["key", "type", "value"]);

    private static void ReadRows(SqliteConnection connection, Action<string, SettingValue> read, Action<string, string> unreadable, bool descending = false)
    {
        using var command = connection.CreateCommand();
        command.CommandText = descending ? "SELECT key, type, value FROM settings ORDER BY key DESC" : "SELECT key, type, value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // Keys are written as text only. One kept as anything else (damage turned it into a
            // blob, say) is no key a save can reach: the save's text key sorts apart from it
            // and adds a second row, and reading the first as that key would undo the save at
            // the next start.
            if (reader.GetValue(0) is not string key)
            {
                unreadable(reader.IsDBNull(0) ? string.Empty : reader.GetString(0), "key not text");
                continue;
            }

            string type = reader.IsDBNull(1) ? string.Empty : reader.GetString(1);
            object raw = reader.GetValue(2);
            if (TryDecode(type, raw, out var value))
            {
                read(key, value);
            }
            else
            {
                unreadable(key, type);
            }
        }
    }

    private static bool TryDecode(string type, object raw, out SettingValue value)
    {
        switch (type)
        {
            case TypeInt when raw is long l && l is >= int.MinValue and <= int.MaxValue:
                value = SettingValue.FromInt((int)l);
                return true;
            case TypeFloat when raw is string s
                && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = SettingValue.FromFloat(f);
                return true;
            case TypeText when raw is string t:
                value = SettingValue.FromText(t);
                return true;
            default:
                value = default;
                return false;
        }
    }

    private void WritePending(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var upsert = connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = """
            INSERT INTO settings (key, type, value) VALUES ($key, $type, $value)
            ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value
            """;
        var upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var upsertType = upsert.Parameters.Add("$type", SqliteType.Text);
        var upsertValue = upsert.Parameters.Add("$value", SqliteType.Text);

        using var delete = connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM settings WHERE key = $key";
        var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (var (key, change) in _table.Pending)
        {
            if (change is not { } value)
            {
                deleteKey.Value = key;
                delete.ExecuteNonQuery();
                continue;
            }

            upsertKey.Value = key;
            switch (value.Kind)
            {
                case SettingKind.Int:
                    upsertType.Value = TypeInt;
                    upsertValue.SqliteType = SqliteType.Integer;
                    upsertValue.Value = value.IntValue;
                    break;
                case SettingKind.Float:
                    upsertType.Value = TypeFloat;
                    upsertValue.SqliteType = SqliteType.Text;
                    upsertValue.Value = value.FloatValue.ToString("R", CultureInfo.InvariantCulture);
                    break;
                default:
                    upsertType.Value = TypeText;
                    upsertValue.SqliteType = SqliteType.Text;
                    upsertValue.Value = value.TextValue;
                    break;
            }

            upsert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    // SQLite's companion files belong to the database they were written for; they go with it.
    private bool TryMoveAside(out string aside, out string problem) =>
        DamagedFile.TryMoveAside(Path, out aside, out problem, SqliteFiles.CompanionSuffixes);

    private enum OpenOutcome
    {
        Opened,
        NotOurs,
        Unavailable,
    }
}
