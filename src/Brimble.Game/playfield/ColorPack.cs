using Brimble.Engine;
using Brimble.Engine.Rendering;

namespace Brimble.Game;

/// <summary>
/// A colour theme: ball and paint looks (two parallel lists), the background colour (the
/// colour of <see cref="backgroundMaterial"/>) and texture, the colours of the finish effects,
/// the coin colour and the platform's shine colour. The flags say which screen or level kind
/// the theme belongs to.
/// </summary>
public sealed class ColorPack
{
    public enum ColorScheme
    {
        Dark = 0,
        Light = 1,
    }

    public string name = "";
    public bool special;
    public bool bonus;
    public bool skin;
    public bool chest;
    public bool dailyBonus;

    /// <summary>The platform's shine colour at round end.</summary>
    public Color targetPlatformColor = Color.White;

    /// <summary>Ball looks ("Lit" materials with "_Color"); parallel to <see cref="ballPaintMaterials"/>.</summary>
    public List<Material> ballMaterials = new();

    /// <summary>Paint looks ("Paint" materials), one per ball look.</summary>
    public List<Material> ballPaintMaterials = new();

    /// <summary>The ball and paint colours as the pack gives them, parallel to the materials (whose colours the colour-blind-safe paint changes).</summary>
    public List<Color> ballColors = new(), paintColors = new();

    /// <summary>Its colour is the background colour.</summary>
    public Material backgroundMaterial = new(ShaderNames.Background);

    /// <summary>Colours of the finish effects and of some legendary ball effects.</summary>
    public Gradient doneParticleStartColor = new();

    /// <summary>The texture of the trail ball effect.</summary>
    public Texture2D? legendarySkinTrailSprite;

    /// <summary>The coin colour on the bonus, skin, chest and daily bonus packs.</summary>
    public Color coinColor = Color.White;

    public ColorScheme colorScheme;

    /// <summary>The pack's own background texture, or none.</summary>
    public BackTexture? BackTexture;

    public override string ToString() => name;
}
