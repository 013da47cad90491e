using Brimble.Engine;

namespace Brimble.Game;

/// <summary>The raised border round a platform's ground that keeps the balls on it.</summary>
public sealed class RimDefinition
{
    /// <summary>Height above the ground's top.</summary>
    public float height = 1.5f;

    /// <summary>Thickness outwards from the ground's edge.</summary>
    public float width = 0.6f;

    /// <summary>
    /// Height above the ground of the rim's colliders; taller than the rim you see, so that a
    /// ball bouncing off a wall at full speed cannot jump over it.
    /// </summary>
    public float colliderHeight = 3f;

    public Color color = Color.White;
}
