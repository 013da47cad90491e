using Brimble.Engine;

namespace Brimble.Game;

/// <summary>The ball template as written in assets/Balls: its body, its paint, its shadow and its legendary effects.</summary>
public sealed class BallDefinition
{
    public float radius = 1f;
    public float mass = 1f;
    public float friction = 0.5f;
    public float restitution = 0.2f;
    public float linearDamping = 0.1f;
    public float angularDamping = 0.3f;

    /// <summary>Colour of the soft shadow under the ball.</summary>
    public Color shadowColor = new(0.1f, 0.1f, 0.2f, 0.25f);

    /// <summary>The nine legendary effects by name ("Dollar" ... "Trail").</summary>
    public Dictionary<string, LegendaryEffectDefinition> legendary = new();
}
