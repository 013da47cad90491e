/*
 * Checks what SqliteSettingsStore puts in its database file, how it copes with failing writes and
 * bad entries, and when it moves a file aside. Most tests fill a store on a temporary path, end it
 * with Dispose, which flushes, or Abandon, which does not, and open a second store on that path to
 * see what reached the disk. OpenRaw, Exec and Scalar work on the same file with plain SQL, to
 * plant faults or look past the store. A log capture has to be attached before the store acts, or
 * its messages are missed.
 */
using Brimble.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Brimble.Engine.Tests.Storage;

public class SqliteSettingsStoreTests
{
    [Fact]
    public void FlushedChangesSurviveACrashAndUnflushedOnesDoNot()
    {
        using var temp = new TempDirectory();
        string path = temp.File("settings.db");

        var store = new SqliteSettingsStore(path);
        store.SetInt("coinCount", 40);
        store.SetString("lastLaunchDate", "638000000000000000");
        store.SetInt("firstGift", 1);
        store.Flush();

        // One overwrite, one new key and one deletion stay unflushed, so each kind of change is
        // shown to be lost on its own.
        store.SetInt("coinCount", 55);
        store.SetInt("currentLevel", 9);
        store.DeleteKey("firstGift");
        // Abandon plays the crash: Dispose would flush these changes and defeat the test.
        store.Abandon();

        using var reopened = new SqliteSettingsStore(path);
        Assert.Equal(40, reopened.GetInt("coinCount"));
        Assert.Equal("638000000000000000", reopened.GetString("lastLaunchDate"));
        Assert.False(reopened.HasKey("currentLevel"));
        Assert.True(reopened.HasKey("firstGift"));
        Assert.False(reopened.HasUnflushedChanges);
    }

    [Fact]
    public void DisposeFlushes()
    {
        using var temp = new TempDirectory();
        string path = temp.File("settings.db");
        // The block's end is the only thing that can write the value, as Flush is not called.
        using (var store = new SqliteSettingsStore(path))
        {
            store.SetFloat("volume", 0.25f);
        }

        using var reopened = new SqliteSettingsStore(path);
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.True(reopened.IsPersistent);
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void FailedFlushWritesNothingAndKeepsItsChangesForTheNextFlush()
    {
        using var temp = new TempDirectory();
        string path = temp.File("settings.db");
        using var capture = CaptureLogSink.Attach();
        using var store = new SqliteSettingsStore(path);
        // The failing key has a neighbour on each side, so a flush that wrote entries one by one
        // could leave some of them in the table.
        store.SetInt("before", 1);
        store.SetInt("boom", 2);
        store.SetInt("after", 3);

        // Another connection makes the write of "boom" fail half-way through the flush.
        using (var saboteur = OpenRaw(path))
        {
            // RAISE(ABORT) undoes only the statement that failed, so removing the other inserts is
            // left to the store's own rollback.
            Exec(saboteur, "CREATE TRIGGER refuse BEFORE INSERT ON settings WHEN NEW.key = 'boom' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        }

        // The failed flush does not throw. It shows in HasUnflushedChanges and in a single warning
        // that carries SQLite's message, while reads go on returning the new values.
        store.Flush();
        Assert.True(store.HasUnflushedChanges);
        Assert.Equal(2, store.GetInt("boom"));
        Assert.Single(capture.Matching(path), e => e.Level == LogLevel.Warning && e.Message.Contains("refused", StringComparison.Ordinal));

        // Nothing of the failed flush reached the file: it was one transaction.
        using (var reader = OpenRaw(path))
        {
            // SQLite integers arrive as Int64, so the expected zero must be a long to compare
            // equal as an object.
            Assert.Equal(0L, Scalar(reader, "SELECT count(*) FROM settings"));
            Exec(reader, "DROP TRIGGER refuse");
        }

        store.Flush();
        Assert.False(store.HasUnflushedChanges);
        Assert.Contains(capture.Matching(path), e => e.Level == LogLevel.Info && e.Message.Contains("again", StringComparison.Ordinal));

        // With Abandon, the values read below can only come from the second Flush. The using still
        // disposes the store afterwards, so Dispose must accept an abandoned store.
        store.Abandon();
        using var reopened = new SqliteSettingsStore(path);
        Assert.Equal((1, 2, 3), (reopened.GetInt("before"), reopened.GetInt("boom"), reopened.GetInt("after")));
    }

    /// <summary>
    /// Each name selects a case in MakeFile; a name added here without a case there throws.
    /// </summary>
    public static TheoryData<string> FilesNotOurs => ["garbage", "foreign schema", "newer layout", "damaged page", "table of another layout"];

    [Theory]
    [MemberData(nameof(FilesNotOurs))]
    public void FileThatIsNotOursIsMovedAsideAndAFreshStoreStarts(string damage)
    {
        using var temp = new TempDirectory();
        string path = temp.File("settings.db");
        MakeFile(path, damage);
        // Read once MakeFile has closed the file and before the store sees it, so the comparison
        // below shows that moving it aside changed no byte.
        byte[] original = File.ReadAllBytes(path);
        using var capture = CaptureLogSink.Attach();

        using (var store = new SqliteSettingsStore(path))
        {
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsidePath);
            Assert.False(store.HasKey("coinCount"));
            // The replacement must be usable at once, in the same session that moved the old file
            // away.
            store.SetInt("coinCount", 12);
        }

        string aside = Assert.Single(Directory.GetFiles(temp.Path, "settings.db.damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(capture.Matching(path), e => e.Level == LogLevel.Warning && e.Message.Contains(aside, StringComparison.Ordinal));

        // The fresh store is ours from now on: it opens without another move and keeps its data.
        using var reopened = new SqliteSettingsStore(path);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(12, reopened.GetInt("coinCount"));
        // Still one file: reopening the fresh store must not set anything else aside.
        Assert.Single(Directory.GetFiles(temp.Path, "settings.db.damaged-*"));
    }

    [Fact]
    public void EachDamagedFileIsKeptEvenWhenTwoAreMovedAsideInTheSameSecond()
    {
        using var temp = new TempDirectory();
        string path = temp.File("settings.db");
        for (int round = 0; round < 3; round++)
        {
            // Overwrites the database left by the previous round, which is possible because that
            // round's store was disposed at the end of the loop body.
            File.WriteAllText(path, "not a database, round " + round);
            using var store = new SqliteSettingsStore(path);
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsidePath);
        }

        // Each round wrote a different text, so an overwritten copy would be missing here. Sorting
        // is needed because the order of GetFiles is not guaranteed.
        var kept = Directory.GetFiles(temp.Path, "settings.db.damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["not a database, round 0", "not a database, round 1", "not a database, round 2"], kept);
    }

    [Fact]
    public void EmptyFileIsTakenAsANewStore()
    {
        using var temp = new TempDirectory();
        string path = temp.File("settings.db");
        // SQLite itself treats a zero-length file as an empty database, so there is nothing to
        // rescue and no reason to move it.
        File.WriteAllBytes(path, []);

        using (var store = new SqliteSettingsStore(path))
        {
            Assert.Null(store.MovedAsidePath);
            store.SetInt("day", 2);
        }

        using var reopened = new SqliteSettingsStore(path);
        Assert.Equal(2, reopened.GetInt("day"));
        Assert.Empty(Directory.GetFiles(temp.Path, "*damaged*"));
    }

    [Fact]
    public void UnreadableEntryIsSkippedAndTheRestLoads()
    {
        using var temp = new TempDirectory();
        string path = temp.File("settings.db");
        using (var store = new SqliteSettingsStore(path))
        {
            store.SetInt("good", 5);
            store.SetInt("bad", 6);
            store.SetFloat("badFloat", 1f);
        }

        using (var raw = OpenRaw(path))
        {
            // The rows keep their keys but hold text where a number is expected, which damages
            // single entries and leaves the database itself sound.
            Exec(raw, "UPDATE settings SET value = 'six' WHERE key = 'bad'");
            Exec(raw, "UPDATE settings SET value = 'not a number' WHERE key = 'badFloat'");
        }

        using var capture = CaptureLogSink.Attach();
        using var reopened = new SqliteSettingsStore(path);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(5, reopened.GetInt("good"));
        // A skipped entry is absent altogether, so callers get their default instead of a
        // half-read value.
        Assert.False(reopened.HasKey("bad"));
        Assert.False(reopened.HasKey("badFloat"));
        // One message for each of the two bad entries.
        Assert.Equal(2, capture.Matching(path).Count(e => e.Message.Contains("skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void StoreThatCannotBeOpenedKeepsSettingsInMemoryAndLeavesThePathAlone()
    {
        using var temp = new TempDirectory();
        string path = temp.File("settings.db");
        // A folder in the file's place cannot be opened as a database, whatever rights the test
        // runs with.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "keep me");
        using var capture = CaptureLogSink.Attach();

        using (var store = new SqliteSettingsStore(path))
        {
            Assert.False(store.IsPersistent);
            store.SetInt("coinCount", 3);
            // Flushing without a file must not throw, and the changes stay marked as unflushed
            // because they were saved nowhere.
            store.Flush();
            store.Flush();
            Assert.Equal(3, store.GetInt("coinCount"));
            Assert.True(store.HasUnflushedChanges);
        }

        Assert.Equal("keep me", File.ReadAllText(Path.Combine(path, "inside.txt")));
        Assert.Empty(Directory.GetFiles(temp.Path, "*damaged*"));
        // Nothing was opened, so nothing of SQLite's was left beside the folder either.
        Assert.Equal([path], Directory.GetFileSystemEntries(temp.Path));
        Assert.Contains(capture.Matching(path), e => e.Level == LogLevel.Error);
        // Two explicit flushes and the one at disposal produce a single message, so a game that
        // saves often does not flood its log.
        Assert.Single(capture.Matching(path), e => e.Message.StartsWith("Settings not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void CompanionFilesLeftBesideAFolderInTheStoresPlaceAreKeptAsideAndNoneAreLeft()
    {
        using var temp = new TempDirectory();
        string path = temp.File("settings.db");

        // A crash leaves the write-ahead log and shared memory beside the database (a clean
        // close would fold them in and delete them, so they are put back as the crash left
        // them); then a folder takes the database's place.
        var crashed = new SqliteSettingsStore(path);
        crashed.SetInt("coinCount", 9);
        crashed.Flush();
        // Both files are read while the store is still open, since closing it may remove them.
        byte[] wal = File.ReadAllBytes(path + "-wal");
        byte[] shm = File.ReadAllBytes(path + "-shm");
        crashed.Abandon();
        File.WriteAllBytes(path + "-wal", wal);
        File.WriteAllBytes(path + "-shm", shm);
        // With the database moved away, the two companion files have nothing left to belong to.
        File.Move(path, temp.File("elsewhere.db"));
        Directory.CreateDirectory(path);
        using var capture = CaptureLogSink.Attach();

        using (var store = new SqliteSettingsStore(path))
        {
            Assert.False(store.IsPersistent);
            store.SetInt("coinCount", 1);
        }

        // A leftover log could be applied to a later database of the same name, so neither
        // companion may stay under its old name. Their bytes are kept under the damaged names
        // checked below.
        Assert.False(File.Exists(path + "-wal"));
        Assert.False(File.Exists(path + "-shm"));
        Assert.Equal(wal, File.ReadAllBytes(Assert.Single(Directory.GetFiles(temp.Path, "settings.db-wal.damaged-*"))));
        Assert.Equal(shm, File.ReadAllBytes(Assert.Single(Directory.GetFiles(temp.Path, "settings.db-shm.damaged-*"))));
        Assert.Contains(capture.Matching(path), e => e.Level == LogLevel.Warning && e.Message.Contains("belongs to no database", StringComparison.Ordinal));
    }

    [Fact]
    public void UseAfterDisposeIsRefused()
    {
        using var temp = new TempDirectory();
        var store = new SqliteSettingsStore(temp.File("settings.db"));
        store.Dispose();
        // A second Dispose does nothing, whereas writing or flushing after it throws.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
        Assert.Throws<ObjectDisposedException>(store.Flush);
    }

    /// <summary>
    /// Leaves one closed file at the path for the named kind of damage. The cases that start from a
    /// real store fold its write-ahead log into the main file, so comparing that single file's
    /// bytes is enough.
    /// </summary>
    private static void MakeFile(string path, string damage)
    {
        switch (damage)
        {
            case "garbage":
                // A repeatable pattern starting 0, 37, 74, which does not match the text that
                // opens every SQLite file.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251))]);
                break;
            case "foreign schema":
                using (var raw = OpenRaw(path))
                {
                    // A valid database that simply belongs to something else: it has a table, but
                    // no settings.
                    Exec(raw, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1)");
                }

                break;
            case "newer layout":
                using (var store = new SqliteSettingsStore(path))
                {
                    store.SetInt("coinCount", 1);
                }

                using (var raw = OpenRaw(path))
                {
                    // Leaving write-ahead mode merges the log into the main file and deletes it;
                    // the raised version is then written straight to that file.
                    Exec(raw, "PRAGMA journal_mode=DELETE; PRAGMA user_version = 2");
                }

                break;
            case "table of another layout":
                using (var raw = OpenRaw(path))
                {
                    // The application id and version are right and only the columns differ, so
                    // checking those two numbers alone would accept this file.
                    Exec(raw, $"CREATE TABLE settings (key TEXT, v BLOB); PRAGMA application_id = {SqliteSettingsStore.ApplicationId}; PRAGMA user_version = 1");
                }

                break;
            case "damaged page":
                using (var store = new SqliteSettingsStore(path))
                {
                    // 500 values of 50 characters are at least 25,000 bytes, well over the three
                    // pages of 4096 bytes asserted below.
                    for (int i = 0; i < 500; i++)
                    {
                        store.SetString("key" + i, new string('v', 50));
                    }
                }

                using (var raw = OpenRaw(path))
                {
                    Exec(raw, "PRAGMA journal_mode=DELETE");
                }

                using (var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
                {
                    Assert.True(file.Length > 3 * 4096);
                    // Offset 4112 lies past the first 4096 bytes, so the file header stays intact
                    // and the file still looks like a database. The 2000 bytes written from there
                    // spoil content that only shows when it is read.
                    file.Position = 4096 + 16;
                    file.Write([.. Enumerable.Repeat((byte)0xA5, 2000)]);
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "unknown damage");
        }
    }

    /// <summary>
    /// Pooling is off because a pooled connection would keep the file open after Dispose and get in
    /// the way of the moves and byte reads that follow.
    /// </summary>
    private static SqliteConnection OpenRaw(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons; they run in order on the one
    /// connection.
    /// </summary>
    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
