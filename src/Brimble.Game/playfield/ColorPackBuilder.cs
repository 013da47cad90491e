using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>Makes a <see cref="ColorPack"/> from its definition: its materials, finish gradient and trail texture, and its background texture.</summary>
public static class ColorPackBuilder
{
    public const int TrailWidth = 64, TrailHeight = 16;

    /// <summary>Builds the pack at <paramref name="path"/>; a bad definition throws <see cref="AssetException"/>.</summary>
    public static ColorPack Build(ColorPackDefinition d, string path, AssetLibrary assets)
    {
        if (d.balls.Count == 0 && !d.special)
            throw new AssetException($"Colour pack '{path}' has no ball look; every pack but a special one needs at least one.");
        if (d.doneParticleStartColor.Count == 0)
            throw new AssetException($"Colour pack '{path}' has no finish colours (doneParticleStartColor).");
        if (!Enum.IsDefined(d.colorScheme))
            throw new AssetException($"Colour pack '{path}' has an unknown colour scheme {(int)d.colorScheme}.");

        var pack = new ColorPack
        {
            name = path,
            special = d.special,
            bonus = d.bonus,
            skin = d.skin,
            chest = d.chest,
            dailyBonus = d.dailyBonus,
            targetPlatformColor = d.targetPlatformColor,
            backgroundMaterial = new Material(ShaderNames.Background, path + " background") { Color = d.backgroundColor },
            doneParticleStartColor = Gradient.Evenly([.. d.doneParticleStartColor]),
            coinColor = d.coinColor,
            colorScheme = d.colorScheme,
        };
        for (int i = 0; i < d.balls.Count; i++)
        {
            pack.ballMaterials.Add(new Material(ShaderNames.Lit, $"{path} ball {i}") { Color = d.balls[i].ball });
            pack.ballPaintMaterials.Add(new Material(ShaderNames.Paint, $"{path} paint {i}") { Color = d.balls[i].paint });
            pack.ballColors.Add(d.balls[i].ball);
            pack.paintColors.Add(d.balls[i].paint);
        }
        pack.legendarySkinTrailSprite = TrailSprite(pack.doneParticleStartColor, path + " trail");
        if (!string.IsNullOrWhiteSpace(d.BackTexture))
        {
            try
            {
                pack.BackTexture = assets.Load<BackTexture>(d.BackTexture);
            }
            catch (AssetException e)
            {
                throw new AssetException($"Colour pack '{path}': its background texture could not be loaded: {e.Message}", e);
            }
        }
        return pack;
    }

    /// <summary>
    /// The trail effect's streak: the finish colours from its tail (u = 0) to its head (u = 1),
    /// fading in along its length and soft at its two long edges.
    /// </summary>
    public static Texture2D TrailSprite(Gradient colors, string name)
    {
        var t = new Texture2D(TrailWidth, TrailHeight, name) { WrapMode = TextureWrapMode.Clamp };
        t.Generate((u, v) =>
        {
            float across = 1f - MathF.Abs(v * 2f - 1f);
            float alpha = MathUtil.Clamp01(across * 1.6f) * MathUtil.Clamp01(u * 1.4f);
            return colors.Evaluate(u).WithAlpha(alpha * alpha * (3f - 2f * alpha));
        });
        return t;
    }
}
