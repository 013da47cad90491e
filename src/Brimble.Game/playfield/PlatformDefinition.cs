namespace Brimble.Game;

/// <summary>A platform as written under assets/Platforms.</summary>
public sealed class PlatformDefinition
{
    public Platform.Type type = Platform.Type.medium;
    public List<PlatformVariantDefinition> prefabVariant = new();
}
