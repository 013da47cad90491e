using System.Globalization;

namespace Brimble.Engine.Storage;

/// <summary>
/// The encodings the game layers on the plain store: flags, marks and dates. Like the plain
/// writes, these do not flush.
/// </summary>
public static class StoredSettings
{
    /// <summary>Writes a flag: the integer 1 for true, 0 for false.</summary>
    public static void SetFlag(this ISettingsStore store, string key, bool value)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, value ? 1 : 0);
    }

    /// <summary>
    /// Reads a flag: true exactly when the key holds the integer 1. Absent, 0, any other
    /// integer and a value of another type all read as false.
    /// </summary>
    public static bool GetFlag(this ISettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.HasKey(key) && store.GetInt(key, 0) == 1;
    }

    /// <summary>Writes a mark: the integer 1. Most marks are tested by presence only (<see cref="ISettingsStore.HasKey"/>).</summary>
    public static void SetMark(this ISettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, 1);
    }

    /// <summary>
    /// Writes a date as text: <see cref="DateTime.ToBinary"/> (ticks in the low 62 bits, the
    /// kind in the top two) printed as decimal digits.
    /// </summary>
    public static void SetDate(this ISettingsStore store, string key, DateTime value)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(key, value.ToBinary().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads a date written by <see cref="SetDate"/>, kind included. Null when the key is
    /// absent, and also when what is stored is not such a date (with a log line saying so).
    /// </summary>
    public static DateTime? GetDate(this ISettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(key))
        {
            return null;
        }

        string text = store.GetString(key, string.Empty);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary))
        {
            try
            {
                return DateTime.FromBinary(binary);
            }
            catch (ArgumentException)
            {
                // Out of the range of dates: handled as unreadable below.
            }
        }

        Log.Warning($"Stored date \"{key}\" is not a readable date (\"{text}\"); treated as absent");
        return null;
    }
}
