namespace Brimble.Engine.Storage;

/// <summary>
/// A settings store that lives in memory only: the test double of the stored settings. It
/// counts flushes and knows whether changes wait for one, so tests can check that the game
/// flushes where it should.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly SettingsTable _table = new();

    /// <summary>How many times <see cref="Flush"/> has been called.</summary>
    public int FlushCount { get; private set; }

    /// <summary>True when a write or deletion has happened since the last flush.</summary>
    public bool HasUnflushedChanges => _table.HasPending;

    /// <summary>The keys currently present.</summary>
    public IReadOnlyCollection<string> Keys => _table.Keys;

    public bool HasKey(string key) => _table.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _table.Set(key, SettingValue.FromInt(value));

    public void SetFloat(string key, float value) => _table.Set(key, SettingValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _table.Set(key, SettingValue.FromText(value));
    }

    public void DeleteKey(string key) => _table.Delete(key);

    public void Flush()
    {
        _table.ClearPending();
        FlushCount++;
    }
}
