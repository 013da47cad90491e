using Brimble.Engine.Assets;

namespace Brimble.Game;

/// <summary>Makes a <see cref="LetterPack"/> from its definition, loading the colour pack and platform it names.</summary>
public static class LetterPackBuilder
{
    public static LetterPack Build(LetterPackDefinition d, string path, AssetLibrary assets)
    {
        if (string.IsNullOrWhiteSpace(d.ward)) throw new AssetException($"Word pack '{path}' has no word.");
        if (string.IsNullOrWhiteSpace(d.ColorPack)) throw new AssetException($"Word pack '{path}' names no colour pack.");
        if (string.IsNullOrWhiteSpace(d.Platform)) throw new AssetException($"Word pack '{path}' names no platform.");
        ColorPack colors;
        Platform platform;
        try
        {
            colors = assets.Load<ColorPack>(d.ColorPack);
            platform = assets.Load<Platform>(d.Platform);
        }
        catch (AssetException e)
        {
            throw new AssetException($"Word pack '{path}': {e.Message}", e);
        }
        if (platform.prefabVariant.Count == 0) throw new AssetException($"Word pack '{path}': its platform '{d.Platform}' has no variant.");
        return new LetterPack { name = path, ward = d.ward, ColorPack = colors, Platform = platform };
    }
}
