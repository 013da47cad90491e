namespace Brimble.Engine.Storage;

/// <summary>The type of value a settings key holds.</summary>
internal enum SettingKind
{
    Int,
    Float,
    Text,
}
