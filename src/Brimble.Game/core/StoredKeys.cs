using System.Globalization;
using Brimble.Engine.Storage;

namespace Brimble.Game;

/// <summary>How a stored key's value is written.</summary>
public enum StoredKind
{
    /// <summary>A 32-bit signed integer.</summary>
    Int,
    /// <summary>An integer 1 (true) or 0 (false); reads true exactly when it is 1.</summary>
    Flag,
    /// <summary>An integer written as 1; for most marks only its presence counts.</summary>
    Mark,
    /// <summary>Text: the 64-bit binary date form in decimal digits.</summary>
    Date,
    /// <summary>Free text.</summary>
    Text,
}

/// <summary>One key of the stored progress with its encoding.</summary>
public readonly record struct StoredKey(string Name, StoredKind Kind)
{
    public override string ToString() => Name;
}

/// <summary>
/// Every key the game stores, declared once with its encoding. Keys built from parts join them
/// without a separator ("unlocked" and skin 12 make "unlocked12"); numbers are plain decimal
/// digits. Owners read and write through these declarations, never through literals of their own.
/// </summary>
public static class StoredKeys
{
    public static readonly StoredKey CoinCount = new("coinCount", StoredKind.Int);
    public static readonly StoredKey SpecialLevel = new("specialLevel", StoredKind.Int);
    public static readonly StoredKey CurrentLevel = new("currentLevel", StoredKind.Int);
    public static readonly StoredKey NewLevelEnabler = new("newLevelEnabler", StoredKind.Flag);
    public static readonly StoredKey ShowRateUs = new("showRateUs", StoredKind.Flag);
    public static readonly StoredKey CoinMuliplyer = new("coinMuliplyer", StoredKind.Int);
    public static readonly StoredKey Vibration = new("vibration", StoredKind.Flag);
    public static readonly StoredKey CurrentWordId = new("currentWordId", StoredKind.Int);
    public static readonly StoredKey LetterId = new("letterId", StoredKind.Int);
    public static readonly StoredKey PriceID = new("priceID", StoredKind.Int);
    public static readonly StoredKey UnlockedSkinCount = new("unlockedSkinCount", StoredKind.Int);
    public static readonly StoredKey FirstGift = new("firstGift", StoredKind.Mark);
    public static readonly StoredKey Day = new("day", StoredKind.Int);
    public static readonly StoredKey LastLaunchDate = new("lastLaunchDate", StoredKind.Date);
    public static readonly StoredKey PlayedGallaryCount = new("playedGallaryCount", StoredKind.Int);
    public static readonly StoredKey EventSent = new("eventSent", StoredKind.Text);
    public static readonly StoredKey FirstOpen = new("firstOpen", StoredKind.Mark);
    public static readonly StoredKey Showed = new("showed", StoredKind.Flag);
    public static readonly StoredKey Rated = new("rated", StoredKind.Mark);
    public static readonly StoredKey ColorBlindPaint = new("colorBlindPaint", StoredKind.Flag);
    public static readonly StoredKey ReducedMotion = new("reducedMotion", StoredKind.Flag);

    /// <summary>The UI scale in percent (100, 125 or 150); absent means 100.</summary>
    public static readonly StoredKey UiScale = new("uiScale", StoredKind.Int);

    /// <summary>A skin is unlocked (any stored value counts).</summary>
    public static StoredKey Unlocked(int skinId) => new("unlocked" + Digits(skinId), StoredKind.Mark);

    /// <summary>A skin is selected (1) or explicitly unselected (0); absent falls back to the scene.</summary>
    public static StoredKey Selected(int skinId) => new("selected" + Digits(skinId), StoredKind.Flag);

    /// <summary>A daily-bonus card, by its object's name, has been given.</summary>
    public static StoredKey Passed(string cardObjectName) => new("passed" + cardObjectName, StoredKind.Mark);

    /// <summary>A level pack, by its name, is open (value 1 required).</summary>
    public static StoredKey UnlockedLevelPack(string packName) => new("unlockedLevelPack" + packName, StoredKind.Mark);

    /// <summary>Index of a level pack's next platform.</summary>
    public static StoredKey PlatformId(string packName) => new(packName + "platformId", StoredKind.Int);

    /// <summary>A level pack's level was completed on its last platform: its next play starts from its first.</summary>
    public static StoredKey LevelPackFinished(string packName) => new(packName + "finished", StoredKind.Mark);

    /// <summary>Rewarded videos watched towards opening a level pack.</summary>
    public static StoredKey RwCount(string packName) => new(packName + "rwCount", StoredKind.Int);

    /// <summary>A gallery item has been played.</summary>
    public static StoredKey GallaryItemPlayed(string itemId) => new(itemId + "played", StoredKind.Mark);

    /// <summary>A gallery item was paid for with a video.</summary>
    public static StoredKey GallaryItemWithReward(string itemId) => new(itemId + "withReward", StoredKind.Mark);

    /// <summary>A gallery item's group is open; deleted when the group locks.</summary>
    public static StoredKey GallaryItemUnlocked(string itemId) => new(itemId + "unlocked", StoredKind.Mark);

    /// <summary>A gallery group, by its object's name, is open.</summary>
    public static StoredKey GallaryGroupUnlocked(string groupObjectName) => new(groupObjectName + "unlocked", StoredKind.Mark);

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Reads and writes of declared keys. Every write is flushed at once, as the game requires;
/// the one exception, deleting a gallery item's "unlocked" key, is flushed by the next write.
/// Using a key with an operation of another encoding is a programming error and throws.
/// </summary>
public static class StoredKeyAccess
{
    public static bool Exists(this ISettingsStore store, StoredKey key) => store.HasKey(key.Name);

    public static int GetInt(this ISettingsStore store, StoredKey key, int absent = 0)
    {
        Expect(key, StoredKind.Int, StoredKind.Mark, StoredKind.Flag);
        return store.GetInt(key.Name, absent);
    }

    public static void SetInt(this ISettingsStore store, StoredKey key, int value)
    {
        Expect(key, StoredKind.Int);
        store.SetInt(key.Name, value);
        store.Flush();
    }

    public static bool GetFlag(this ISettingsStore store, StoredKey key)
    {
        Expect(key, StoredKind.Flag);
        return store.GetFlag(key.Name);
    }

    public static void SetFlag(this ISettingsStore store, StoredKey key, bool value)
    {
        Expect(key, StoredKind.Flag);
        store.SetFlag(key.Name, value);
        store.Flush();
    }

    public static void SetMark(this ISettingsStore store, StoredKey key)
    {
        Expect(key, StoredKind.Mark);
        store.SetMark(key.Name);
        store.Flush();
    }

    public static DateTime? GetDate(this ISettingsStore store, StoredKey key)
    {
        Expect(key, StoredKind.Date);
        return store.GetDate(key.Name);
    }

    public static void SetDate(this ISettingsStore store, StoredKey key, DateTime value)
    {
        Expect(key, StoredKind.Date);
        store.SetDate(key.Name, value);
        store.Flush();
    }

    public static string GetText(this ISettingsStore store, StoredKey key)
    {
        Expect(key, StoredKind.Text);
        return store.GetString(key.Name, "");
    }

    public static void SetText(this ISettingsStore store, StoredKey key, string value)
    {
        Expect(key, StoredKind.Text);
        store.SetString(key.Name, value);
        store.Flush();
    }

    /// <summary>Deletes a key and flushes at once.</summary>
    public static void Delete(this ISettingsStore store, StoredKey key)
    {
        store.DeleteKey(key.Name);
        store.Flush();
    }

    /// <summary>Deletes a key without flushing; the next write flushes it.</summary>
    public static void DeleteUnflushed(this ISettingsStore store, StoredKey key) => store.DeleteKey(key.Name);

    private static void Expect(StoredKey key, params StoredKind[] kinds)
    {
        if (Array.IndexOf(kinds, key.Kind) < 0)
            throw new InvalidOperationException($"Stored key \"{key.Name}\" is a {key.Kind}, not a {string.Join(" or ", kinds)}.");
    }
}
