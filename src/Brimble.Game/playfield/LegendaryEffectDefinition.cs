using Brimble.Engine;

namespace Brimble.Game;

/// <summary>A legendary ball effect: its ball looks (for the effects that bring their own) and its particle systems.</summary>
public sealed class LegendaryEffectDefinition
{
    /// <summary>Ball colours of the effect; the Dollar, Coin, Heart, Ivy and Star effects pick one at random.</summary>
    public List<Color> ballColors = new();

    public List<EffectSystemDefinition> systems = new();
}
