using System.Globalization;
using Brimble.Engine.Storage;
using CsCheck;
using Microsoft.Data.Sqlite;

namespace Brimble.Engine.Tests.Properties;

/// <summary>
/// The settings store's values as the file holds them, whatever wrote it: an older or newer build,
/// another program, a disk that flipped bits. Each entry is read as what it is or skipped; a file
/// that is not a sound store is set aside and a fresh one started; nothing throws or hangs.
/// </summary>
public sealed class SettingsStoreProperties
{
    /// <summary>One row as another writer may have left it, and what the store should read from it (null: skipped).</summary>
    private sealed record Row(string Type, object Value, SettingValue? Expected);

    private static readonly Gen<object> NotText = Gen.OneOf<object>(Gen.Long.Select(l => (object)l), Gen.Double.Select(d => (object)d), Gen.Byte.Array[0, 16].Select(b => (object)b));

    private static readonly Gen<Row> Rows = Gen.OneOf(
        Gen.Int.Select(i => new Row("int", (long)i, SettingValue.FromInt(i))),
        Gen.Long.Where(l => l is < int.MinValue or > int.MaxValue).Select(l => new Row("int", l, null)),
        Gen.OneOf(OutsideInput.ValueText.Select(t => (object)t), Gen.Double.Select(d => (object)d), Gen.Byte.Array[0, 8].Select(b => (object)b)).Select(v => new Row("int", v, null)),
        Gen.Float.Select(f => new Row("float", f.ToString("R", CultureInfo.InvariantCulture), SettingValue.FromFloat(f))),
        Gen.OneOf<string>("", "abc", "1,5", "0x10", "--1", "1e", "⁵").Select(t => new Row("float", t, null)),
        NotText.Select(v => new Row("float", v, null)),
        OutsideInput.ValueText.Select(t => new Row("text", t, SettingValue.FromText(t))),
        NotText.Select(v => new Row("text", v, null)),
        Gen.Select(OutsideInput.Key.Where(t => t is not ("int" or "float" or "text")), NotText).Select((type, v) => new Row(type, v, null)));

    [Fact]
    public void Every_stored_entry_is_read_as_what_it_holds_or_skipped_and_the_game_reads_on_it_safely()
    {
        var gen = Gen.Select(OutsideInput.Key, Rows).Array[0, 12].Select(rows => rows.DistinctBy(r => r.Item1, StringComparer.Ordinal).ToArray());
        gen.Sample(rows =>
        {
            using var temp = new TempDirectory();
            string path = temp.File(SqliteSettingsStore.DefaultFileName);
            new SqliteSettingsStore(path).Dispose();
            Insert(path, rows);

            using var store = OutsideInput.Within(() => new SqliteSettingsStore(path), "opening the settings store");

            Assert.True(store.IsPersistent, "a sound file with odd entries was not opened");
            Assert.Null(store.MovedAsidePath);
            foreach (var (key, row) in rows)
            {
                Assert.Equal(row.Expected is not null, store.HasKey(key));
                if (row.Expected is { } expected)
                {
                    switch (expected.Kind)
                    {
                        case SettingKind.Int: Assert.Equal(expected.IntValue, store.GetInt(key)); break;
                        case SettingKind.Float: Assert.Equal(expected.FloatValue, store.GetFloat(key)); break;
                        default: Assert.Equal(expected.TextValue, store.GetString(key)); break;
                    }
                }
                // The game's own readings on top of the plain ones.
                _ = store.GetFlag(key);
                _ = store.GetDate(key);
                _ = store.GetInt(key, -1) + store.GetFloat(key, -1f) + store.GetString(key, "?").Length;
                store.SetInt(key, 1);
            }
            store.Flush();
            Assert.False(store.HasUnflushedChanges, "the store could not save over the odd entries");
        }, iter: 300, threads: OutsideInput.SampleThreads);
    }

    [Fact]
    public void A_damaged_file_is_read_or_set_aside_and_the_next_start_opens_a_sound_store()
    {
        var damage = Gen.Select(Gen.Int[1, 40], Gen.Int[0, 2], Gen.Int);
        damage.Sample(StartTwiceAfterDamage, iter: 120, threads: OutsideInput.SampleThreads);
    }

    /// <summary>Damage the samples above once met, kept so that it stays mended.</summary>
    [Theory]
    [InlineData(33, 0, -11081)] // one of the flips turns the header's schema format number 4 into 20
    [InlineData(30, 2, 6249106)] // the noise gives a cell an enormous size: "string or blob too big"
    [InlineData(23, 0, -6096)] // a flip turns the CHECK rule's 'int' into 'Int', and every save of an int fails
    public void A_damage_once_found_is_read_or_set_aside_and_the_next_start_opens_a_sound_store(int flips, int kind, int seed) =>
        StartTwiceAfterDamage(flips, kind, seed);

    /// <summary>
    /// One bit of a header field flipped, in a file whose entries are all sound. Each start saves
    /// again, and what SQLite can still read is in the fresh store; the file as it was waits aside.
    /// </summary>
    [Theory]
    // Schema format number 4 becomes 20: SQLite refuses the file with a plain error ("unsupported
    // file format"), which was taken for a file out of reach, so every start played without saving.
    [InlineData(47, 4, false)]
    // Write version 2 becomes 6: SQLite reads the file but will never write it, so every save failed.
    [InlineData(18, 2, true)]
    // The largest root page (an auto-vacuum file's) is set: the integrity check finds no pointer
    // map, though every entry is sound; the fresh store started without them.
    [InlineData(55, 3, true)]
    // Text encoding UTF-8 becomes UTF-16: the table's name reads as noise.
    [InlineData(59, 1, false)]
    public void A_header_field_flipped_by_one_bit_leaves_a_store_that_saves_and_keeps_what_is_readable(int offset, int bit, bool entriesReadable)
    {
        using var temp = new TempDirectory();
        string path = temp.File(SqliteSettingsStore.DefaultFileName);
        WriteSoundStore(path);
        byte[] damaged = File.ReadAllBytes(path);
        damaged[offset] ^= (byte)(1 << bit);
        File.WriteAllBytes(path, damaged);
        using var capture = CaptureLogSink.Attach();

        using (var store = new SqliteSettingsStore(path))
        {
            Assert.True(store.IsPersistent, "the damaged store left the game without saving");
            string aside = Assert.IsType<string>(store.MovedAsidePath);
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Equal(entriesReadable ? 42 : 0, store.GetInt("currentLevel"));
            Assert.Equal(entriesReadable, Enumerable.Range(0, 200).All(i => store.HasKey("key" + i)));
            store.SetInt("currentLevel", 43);
            store.Flush();
            Assert.False(store.HasUnflushedChanges, "the fresh store could not save");
        }
        Assert.Single(capture.Matching(path), e => e.Level >= LogLevel.Warning);

        using var next = new SqliteSettingsStore(path);
        Assert.True(next.IsPersistent, "the next start could not open the store");
        Assert.Null(next.MovedAsidePath);
        Assert.Equal(43, next.GetInt("currentLevel"));
        Assert.Equal(entriesReadable, Enumerable.Range(0, 200).All(i => next.GetString("key" + i) == Value(i)));
    }

    /// <summary>
    /// The level's key turned from text into a blob by one bit of its cell. A save of the level
    /// then added a second row beside it, and the next start read the old one: the progress of
    /// every later session was lost.
    /// </summary>
    [Fact]
    public void A_key_damaged_out_of_text_does_not_undo_the_next_save_of_it()
    {
        using var temp = new TempDirectory();
        string path = temp.File(SqliteSettingsStore.DefaultFileName);
        WriteSoundStore(path);
        byte[] bytes = File.ReadAllBytes(path);
        int key = System.Text.Encoding.ASCII.GetString(bytes).IndexOf("currentLevelint", StringComparison.Ordinal);
        const byte text12 = 12 * 2 + 13;
        Assert.True(key > 3 && bytes[key - 3] == text12, "the level's cell is not where a cell of a 12-letter text key has its key's type");
        bytes[key - 3] ^= 1; // a blob of 12 bytes
        File.WriteAllBytes(path, bytes);

        using (var store = new SqliteSettingsStore(path))
        {
            store.SetInt("currentLevel", 43);
        }
        using (var next = new SqliteSettingsStore(path))
        {
            Assert.Equal(43, next.GetInt("currentLevel"));
            Assert.Equal(Value(7), next.GetString("key7"));
            next.SetInt("currentLevel", 44);
        }
        using var third = new SqliteSettingsStore(path);
        Assert.Equal(44, third.GetInt("currentLevel"));
    }

    /// <summary>
    /// A leaf page amid the table no longer a page of it: the reading stops there from either end,
    /// and the entries on both sides of it are carried into the fresh store.
    /// </summary>
    [Fact]
    public void A_damaged_page_amid_the_table_keeps_the_entries_on_both_sides_of_it()
    {
        const int pageSize = 4096;
        const byte leaf = 0x0A; // a leaf page of a keyed b-tree, as the table without rowids is
        using var temp = new TempDirectory();
        string path = temp.File(SqliteSettingsStore.DefaultFileName);
        var keys = Enumerable.Range(0, 500).Select(i => "key" + i).Order(StringComparer.Ordinal).ToArray();
        using (var sound = new SqliteSettingsStore(path))
        {
            foreach (string key in keys) sound.SetString(key, new string('v', 50));
        }
        byte[] bytes = File.ReadAllBytes(path);
        var leaves = Enumerable.Range(1, bytes.Length / pageSize - 1).Where(page => bytes[page * pageSize] == leaf).ToArray();
        Assert.True(leaves.Length >= 3, "the table has no leaf page amid others");
        bytes[leaves[leaves.Length / 2] * pageSize] = 0;
        File.WriteAllBytes(path, bytes);

        int kept;
        using (var store = new SqliteSettingsStore(path))
        {
            Assert.NotNull(store.MovedAsidePath);
            Assert.True(store.HasKey(keys[0]) && store.HasKey(keys[^1]), "the entries before or after the damaged page were lost");
            kept = keys.Count(store.HasKey);
            Assert.InRange(kept, keys.Length / 2, keys.Length - 1);
        }
        using var next = new SqliteSettingsStore(path);
        Assert.Null(next.MovedAsidePath);
        Assert.Equal(kept, keys.Count(key => next.GetString(key) == new string('v', 50)));
    }

    private static void StartTwiceAfterDamage(int flips, int kind, int seed)
    {
        using var temp = new TempDirectory();
        string path = temp.File(SqliteSettingsStore.DefaultFileName);
        WriteSoundStore(path);
        Damage(path, flips, kind, new Random(seed));

        bool setAside;
        using (var store = OutsideInput.Within(() => new SqliteSettingsStore(path), "opening a damaged settings store"))
        {
            setAside = store.MovedAsidePath is not null;
            _ = store.GetInt("currentLevel");
            store.SetInt("currentLevel", 43);
            store.Flush();
            Assert.True(store.IsPersistent, "the damaged store left the game without saving");
            Assert.False(store.HasUnflushedChanges, "the store opened on the damaged file could not save");
        }

        using var next = OutsideInput.Within(() => new SqliteSettingsStore(path), "the next start's opening");
        Assert.True(next.IsPersistent, "the next start could not open the store");
        if (setAside) Assert.Null(next.MovedAsidePath);
    }

    /// <summary>A store of 200 texts and the level, as a player's file holds them after some play.</summary>
    private static void WriteSoundStore(string path)
    {
        using var sound = new SqliteSettingsStore(path);
        for (int i = 0; i < 200; i++) sound.SetString("key" + i, Value(i));
        sound.SetInt("currentLevel", 42);
    }

    private static string Value(int i) => new((char)('a' + i % 26), 1 + i % 40);

    /// <summary>
    /// One byte of the table's text in the schema page damaged. Either SQLite cannot take the
    /// schema back in whole, or it can and the table then refuses every save; either way the file
    /// goes aside, and the fresh store saves again with the entries, which are all still readable.
    /// </summary>
    [Theory]
    // "type IN (" becomes a call of an unknown function "type_IN", which only a save would call.
    [InlineData("type IN (", 4, '_')]
    // The CHECK rule's 'int' becomes 'Int': the schema parses and passes the integrity check, and every int's save failed.
    [InlineData("('int'", 2, 'I')]
    public void A_schema_damaged_in_its_text_is_set_aside_and_a_fresh_store_saves_again(string text, int at, char damage)
    {
        using var temp = new TempDirectory();
        string path = temp.File(SqliteSettingsStore.DefaultFileName);
        using (var sound = new SqliteSettingsStore(path)) sound.SetInt("currentLevel", 42);
        byte[] bytes = File.ReadAllBytes(path);
        int found = System.Text.Encoding.ASCII.GetString(bytes).IndexOf(text, StringComparison.Ordinal);
        Assert.True(found > 0, "the schema's CHECK rule is not in the file");
        bytes[found + at] = (byte)damage;
        File.WriteAllBytes(path, bytes);

        using (var store = new SqliteSettingsStore(path))
        {
            Assert.True(store.IsPersistent, "the damaged store left the game without saving");
            Assert.NotNull(store.MovedAsidePath);
            Assert.Equal(42, store.GetInt("currentLevel"));
            store.SetInt("coinCount", 1);
            store.Flush();
            Assert.False(store.HasUnflushedChanges, "the fresh store could not save");
        }
        using var next = new SqliteSettingsStore(path);
        Assert.Null(next.MovedAsidePath);
        Assert.Equal(1, next.GetInt("coinCount"));
        Assert.Equal(42, next.GetInt("currentLevel"));
    }

    private static void Insert(string path, (string Key, Row Row)[] rows)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using (var pragma = db.CreateCommand())
        {
            // Another writer need not keep to our table's rule on types.
            pragma.CommandText = "PRAGMA ignore_check_constraints = ON";
            pragma.ExecuteNonQuery();
        }
        foreach (var (key, row) in rows)
        {
            using var insert = db.CreateCommand();
            insert.CommandText = "INSERT INTO settings (key, type, value) VALUES ($key, $type, $value)";
            insert.Parameters.AddWithValue("$key", key);
            insert.Parameters.AddWithValue("$type", row.Type);
            insert.Parameters.AddWithValue("$value", row.Value);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>Flips bytes anywhere (0), cuts the file short (1), or overwrites a run of bytes with noise (2).</summary>
    private static void Damage(string path, int amount, int kind, Random random)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (kind)
        {
            case 0:
                for (int i = 0; i < amount; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                Array.Resize(ref bytes, random.Next(bytes.Length));
                break;
            default:
                int start = random.Next(bytes.Length);
                for (int i = start; i < Math.Min(bytes.Length, start + amount * 16); i++) bytes[i] = (byte)random.Next(256);
                break;
        }
        File.WriteAllBytes(path, bytes);
    }
}
