using Brimble.Engine;

namespace Brimble.Game;

/// <summary>A colour pack as written under assets/ColorPacks; <see cref="ColorPackBuilder"/> turns it into a <see cref="ColorPack"/>.</summary>
public sealed class ColorPackDefinition
{
    public bool special;
    public bool bonus;
    public bool skin;
    public bool chest;
    public bool dailyBonus;
    public Color targetPlatformColor = Color.White;

    /// <summary>The ball looks, each a ball colour and its paint colour.</summary>
    public List<BallLookDefinition> balls = new();

    public Color backgroundColor = Color.White;

    /// <summary>The finish colours, spread evenly over the gradient.</summary>
    public List<Color> doneParticleStartColor = new();

    public Color coinColor = Color.White;
    public ColorPack.ColorScheme colorScheme;

    /// <summary>The asset path of the pack's own background texture ("BackTextures/Dots"), or null for none.</summary>
    public string? BackTexture;
}
