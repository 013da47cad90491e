/*
 * Pins the exact text of the composed storage keys and the rules a MemorySettingsStore keeps when
 * used through typed keys. The theory compares each key's Name with a literal from ComposedKeys.
 * The three facts cover flushing, absent against stored values, and mismatched encodings, each on
 * a fresh store, so no state passes between tests.
 */
using Brimble.Engine.Storage;

namespace Brimble.Game.Tests.core;

public class StoredKeysTests
{
    /// <summary>
    /// Expected names are spelled out because a stored value is found again only under the same
    /// string. The id comes last in some keys (selected7) and first in others (g1played). With no
    /// separator, a group and an item of the same name would share one key: "g1" gives g1unlocked
    /// for both.
    /// </summary>
    public static TheoryData<StoredKey, string> ComposedKeys => new()
    {
        { StoredKeys.Unlocked(12), "unlocked12" },
        { StoredKeys.Unlocked(0), "unlocked0" },
        { StoredKeys.Selected(7), "selected7" },
        { StoredKeys.Passed("Day3"), "passedDay3" },
        { StoredKeys.UnlockedLevelPack("Animals"), "unlockedLevelPackAnimals" },
        { StoredKeys.PlatformId("Animals"), "AnimalsplatformId" },
        { StoredKeys.RwCount("Animals"), "AnimalsrwCount" },
        { StoredKeys.LevelPackFinished("Animals"), "Animalsfinished" },
        { StoredKeys.GallaryItemPlayed("g1"), "g1played" },
        { StoredKeys.GallaryItemWithReward("g1"), "g1withReward" },
        { StoredKeys.GallaryItemUnlocked("g1"), "g1unlocked" },
        { StoredKeys.GallaryGroupUnlocked("Group 2"), "Group 2unlocked" },
    };

    [Theory]
    [MemberData(nameof(ComposedKeys))]
    public void Composed_keys_join_their_parts_without_a_separator(StoredKey key, string expected) => Assert.Equal(expected, key.Name);

    [Fact]
    public void Every_write_flushes_and_a_gallery_unlock_deletion_waits_for_the_next_write()
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.CoinCount, 5);
        store.SetFlag(StoredKeys.Vibration, true);
        store.SetMark(StoredKeys.FirstGift);
        store.SetDate(StoredKeys.LastLaunchDate, new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local));
        store.SetText(StoredKeys.EventSent, "true");
        Assert.Equal(5, store.FlushCount);
        Assert.False(store.HasUnflushedChanges);

        // This write flushes, so the pending change seen below can only come from the deletion,
        // which reads already reflect.
        store.SetMark(StoredKeys.GallaryItemUnlocked("g1"));
        store.DeleteUnflushed(StoredKeys.GallaryItemUnlocked("g1"));
        Assert.True(store.HasUnflushedChanges);
        Assert.False(store.Exists(StoredKeys.GallaryItemUnlocked("g1")));
    }

    [Fact]
    public void A_flag_written_false_reads_like_an_absent_one_and_a_mark_of_zero_still_counts()
    {
        var store = new MemorySettingsStore();
        Assert.False(store.GetFlag(StoredKeys.Showed));
        store.SetFlag(StoredKeys.Showed, false);
        Assert.False(store.GetFlag(StoredKeys.Showed));
        // False is stored as an entry, so Exists cannot stand in for GetFlag.
        Assert.True(store.Exists(StoredKeys.Showed));

        // Written by raw name because SetMark takes no value; a mark counts by presence, whatever
        // its number.
        store.SetInt(StoredKeys.Rated.Name, 0); // an old install may hold a 0 mark
        Assert.True(store.Exists(StoredKeys.Rated));
        Assert.Equal(0, store.GetInt(StoredKeys.Rated));
    }

    [Fact]
    public void Using_a_key_with_another_encoding_is_refused()
    {
        var store = new MemorySettingsStore();
        Assert.Throws<InvalidOperationException>(() => store.SetInt(StoredKeys.Vibration, 2));
        Assert.Throws<InvalidOperationException>(() => store.GetDate(StoredKeys.CoinCount));
        // The refused SetInt must leave no entry behind.
        Assert.False(store.Exists(StoredKeys.Vibration));
    }
}
