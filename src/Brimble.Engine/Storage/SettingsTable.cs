namespace Brimble.Engine.Storage;

/// <summary>
/// The in-memory image of a settings store plus the changes not yet flushed. Shared by the
/// stores so that they read and write alike.
/// </summary>
internal sealed class SettingsTable
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

    // Key -> new value, or null for a deletion. Only the latest change per key is kept.
    private readonly Dictionary<string, SettingValue?> _pending = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public IReadOnlyDictionary<string, SettingValue?> Pending => _pending;

    public bool HasPending => _pending.Count > 0;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Text ? v.TextValue! : defaultValue;
    }

    public void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _pending[key] = value;
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
        _pending[key] = null;
    }

    /// <summary>Puts a value read from permanent storage in place, without marking it as a change.</summary>
    public void Load(string key, SettingValue value) => _values[key] = value;

    public void ClearPending() => _pending.Clear();
}
