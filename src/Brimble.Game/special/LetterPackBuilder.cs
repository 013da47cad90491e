using Brimble.Engine;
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
        return new LetterPack { name = path, ward = d.ward, ColorPack = colors, Platform = InPackColours(platform, colors) };
    }

    /// <summary>
    /// The word's platform with its balls in the pack's own colours: on a special level the balls
    /// keep the look their platform gives them (the colour pack's random pick is for ordinary
    /// levels), so the word platform hands out the pack's ball and paint materials in turn.
    /// </summary>
    private static Platform InPackColours(Platform platform, ColorPack colors)
    {
        int looks = Math.Min(colors.ballMaterials.Count, colors.ballPaintMaterials.Count);
        if (looks == 0) return platform;
        var coloured = new Platform { name = platform.name, type = platform.type };
        foreach (var variant in platform.prefabVariant)
        {
            var inner = variant;
            coloured.prefabVariant.Add(new Template(inner.Name, scene =>
            {
                var go = scene.Instantiate(inner);
                var balls = go.GetComponentsInChildren<SphereController>(includeInactive: true);
                for (int i = 0; i < balls.Count; i++)
                {
                    if (balls[i].ballRenderer is { } ball) ball.SharedMaterial = colors.ballMaterials[i % looks];
                    if (balls[i].ballPaintRenderer is { } paint) paint.SharedMaterial = colors.ballPaintMaterials[i % looks];
                }
                return go;
            }));
        }
        return coloured;
    }
}
