/*
 * Carries a kind tag beside three slots; each factory fills the matching slot and leaves the
 * others zero or null.
 */
namespace Brimble.Engine.Storage;

/// <summary>One stored value with its type.</summary>
internal readonly record struct SettingValue(SettingKind Kind, int IntValue, float FloatValue, string? TextValue)
{
    public static SettingValue FromInt(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue FromFloat(float value) => new(SettingKind.Float, 0, value, null);

    /// <summary>
    /// Null is not rejected here; MemorySettingsStore.SetString checks before calling.
    /// </summary>
    public static SettingValue FromText(string value) => new(SettingKind.Text, 0, 0f, value);
}
