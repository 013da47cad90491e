/*
 * Holds the memory and the SQLite store to one contract by running the same theories on both
 * through StoreHarness. A test writes values, calls Reload and reads them back, so that the SQLite
 * answers come from the disk and not from what was just set. Tests reach the store through
 * harness.Store each time instead of keeping it in a local across a Reload. The last test covers
 * the flush bookkeeping of MemorySettingsStore alone.
 */
using Brimble.Engine.Storage;

namespace Brimble.Engine.Tests.Storage;

/// <summary>What every settings store must do alike; the SQLite store is also checked after a trip through the disk.</summary>
public class SettingsStoreTests
{
    private static readonly int[] Ints = [0, 1, -1, 110, int.MinValue, int.MaxValue];

    /// <summary>
    /// Includes the values a detour through text or rounding would damage: negative zero, the
    /// smallest subnormal, both extremes, NaN, the infinities and 1/3, which has no exact decimal
    /// form.
    /// </summary>
    private static readonly float[] Floats =
        [0f, -0f, 0.1f, -3.75f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1f / 3f];

    /// <summary>
    /// Covers empty text, characters outside the basic plane, mixed line ends, a quote that would
    /// break SQL built by joining strings, an embedded NUL that could cut the text short, and a
    /// long value.
    /// </summary>
    private static readonly string[] Texts =
        ["", "true", "héllo ✓ 🎈 日本", "two\nlines\r\nand a\ttab", "'; DROP TABLE settings; --", "nul\0inside", new string('x', 100_000)];

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void EveryTypeRoundTripsExactly(string kind)
    {
        using var harness = new StoreHarness(kind);
        for (int i = 0; i < Ints.Length; i++)
        {
            harness.Store.SetInt("int" + i, Ints[i]);
        }

        for (int i = 0; i < Floats.Length; i++)
        {
            harness.Store.SetFloat("float" + i, Floats[i]);
        }

        for (int i = 0; i < Texts.Length; i++)
        {
            harness.Store.SetString("text" + i, Texts[i]);
        }

        // Keys are texts too: empty, spaced, non-ASCII.
        harness.Store.SetInt("", 7);
        harness.Store.SetInt("key with spaces", 8);
        harness.Store.SetInt("clé✓", 9);

        harness.Reload();

        for (int i = 0; i < Ints.Length; i++)
        {
            // The fallback 12345 is not among the test values, so a lost key cannot pass as a
            // correct read. The float and text loops use their fallbacks the same way.
            Assert.Equal(Ints[i], harness.Store.GetInt("int" + i, 12345));
        }

        for (int i = 0; i < Floats.Length; i++)
        {
            // Bit for bit: -0 must stay -0 and NaN must stay NaN.
            Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(harness.Store.GetFloat("float" + i, 12345f)));
        }

        for (int i = 0; i < Texts.Length; i++)
        {
            Assert.Equal(Texts[i], harness.Store.GetString("text" + i, "default"));
        }

        Assert.Equal(7, harness.Store.GetInt(""));
        Assert.Equal(8, harness.Store.GetInt("key with spaces"));
        Assert.Equal(9, harness.Store.GetInt("clé✓"));
        // Keys are case-sensitive: only "key with spaces" was written.
        Assert.False(harness.Store.HasKey("Key With Spaces"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void AbsentKeyReadsAsTheDefault(string kind)
    {
        using var harness = new StoreHarness(kind);
        // Another key is stored so that the lookups below miss in a store that has content, not in
        // an empty one.
        harness.Store.SetInt("other", 1);
        harness.Reload();

        Assert.False(harness.Store.HasKey("coinCount"));
        // With no default given, an absent key reads as 0, 0f or the empty string.
        Assert.Equal(0, harness.Store.GetInt("coinCount"));
        Assert.Equal(0f, harness.Store.GetFloat("coinCount"));
        Assert.Equal("", harness.Store.GetString("coinCount"));
        Assert.Equal(3, harness.Store.GetInt("coinCount", 3));
        Assert.Equal(2.5f, harness.Store.GetFloat("coinCount", 2.5f));
        Assert.Equal("none", harness.Store.GetString("coinCount", "none"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void ReadingUnderAnotherTypeGivesTheDefaultAndLastWriteSetsTheType(string kind)
    {
        using var harness = new StoreHarness(kind);
        harness.Store.SetInt("i", 5);
        harness.Store.SetFloat("f", 1f);
        harness.Store.SetString("s", "12");
        // The same key is written as an int and then as a string; the second write must replace
        // both the value and its type.
        harness.Store.SetInt("changed", 4);
        harness.Store.SetString("changed", "four");
        harness.Reload();

        // No conversion takes place: the int 5 read as a float gives the fallback -1, not 5, and
        // the text "12" read as an int gives -1, not 12.
        Assert.Equal(-1f, harness.Store.GetFloat("i", -1f));
        Assert.Equal("d", harness.Store.GetString("i", "d"));
        Assert.Equal(-1, harness.Store.GetInt("f", -1));
        Assert.Equal("d", harness.Store.GetString("f", "d"));
        Assert.Equal(-1, harness.Store.GetInt("s", -1));
        Assert.Equal(-1f, harness.Store.GetFloat("s", -1f));

        // HasKey looks at the key alone, so an entry counts as present even where a getter of
        // another type returns its default.
        Assert.True(harness.Store.HasKey("i") && harness.Store.HasKey("f") && harness.Store.HasKey("s"));
        Assert.Equal(-1, harness.Store.GetInt("changed", -1));
        Assert.Equal("four", harness.Store.GetString("changed"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void DeletedKeyIsGoneAndStaysGone(string kind)
    {
        using var harness = new StoreHarness(kind);
        harness.Store.SetInt("item3unlocked", 1);
        harness.Store.SetInt("keep", 2);
        harness.Reload();

        // The Reload before this makes the deletion hit a stored entry instead of merely
        // cancelling a pending write. The result is checked both before and after the next Reload.
        harness.Store.DeleteKey("item3unlocked");
        // Deleting a key that never existed must neither throw nor leave an entry.
        harness.Store.DeleteKey("never-there");
        Assert.False(harness.Store.HasKey("item3unlocked"));
        Assert.Equal(0, harness.Store.GetInt("item3unlocked"));
        harness.Reload();

        Assert.False(harness.Store.HasKey("item3unlocked"));
        Assert.False(harness.Store.HasKey("never-there"));
        Assert.Equal(2, harness.Store.GetInt("keep"));

        // Written again after the deletion: present again.
        harness.Store.SetInt("item3unlocked", 0);
        harness.Reload();
        // The stored 0 equals GetInt's default, so only HasKey can tell that the entry is back.
        Assert.True(harness.Store.HasKey("item3unlocked"));
    }

    [Fact]
    public void MemoryStoreCountsFlushesAndKnowsWhatIsUnflushed()
    {
        var store = new MemorySettingsStore();
        Assert.False(store.HasUnflushedChanges);

        store.SetInt("a", 1);
        Assert.True(store.HasUnflushedChanges);
        store.Flush();
        Assert.False(store.HasUnflushedChanges);

        store.DeleteKey("a");
        Assert.True(store.HasUnflushedChanges);
        store.Flush();
        // Nothing is pending here, yet the call still counts: one flush after the write and two
        // after the deletion make 3.
        store.Flush();

        Assert.Equal(3, store.FlushCount);
        Assert.False(store.HasUnflushedChanges);
        Assert.Empty(store.Keys);
    }
}
