namespace Brimble.Game;

/// <summary>The strength of one haptic impulse.</summary>
public enum ImpactFeedback
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
