using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The shared reward sparkles' colours as written under "buttonParticle" in assets/scene.json:
/// each gradient's colours, spread evenly from 0 to 1 (<see cref="ButtonParticleBuilder"/>).
/// </summary>
public sealed class ButtonParticleDefinition
{
    public List<Color> skin3dColor = new();
    public List<Color> skinButtonColor = new();
    public List<Color> chest3dColor = new();
    public List<Color> chestButtonColor = new();
    public List<Color> mysteriousColor = new();

    /// <summary>Shown until the first play of its kind rebuilds it from the colour theme's coin colour.</summary>
    public List<Color> x3Color = new();

    public List<Color> levelPacksColor = new();
}
