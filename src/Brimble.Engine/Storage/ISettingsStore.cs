namespace Brimble.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of 32-bit integers, single-precision floats and
/// texts under text keys.
/// <para>
/// Every key holds one value of one type; writing a key under another type replaces it.
/// Reading a key that is absent, or that holds a value of another type, returns the given
/// default (an int key read as a float gives the float default, not the converted number).
/// </para>
/// <para>
/// Writes and deletions change what the reads return at once, but reach permanent storage
/// only at the next <see cref="Flush"/>; the game decides when to flush. Stores are used
/// from the main thread only.
/// </para>
/// </summary>
public interface ISettingsStore
{
    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Removes the key and its value; nothing happens when it is absent.</summary>
    void DeleteKey(string key);

    /// <summary>Writes every change since the last flush to permanent storage.</summary>
    void Flush();
}
