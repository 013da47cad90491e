using System.Numerics;

namespace Brimble.Game;

/// <summary>One booster on a platform variant, as written under assets/Platforms: its kind and where it stands on the ground, (x, z).</summary>
public sealed class BoosterDefinition
{
    public BoosterKind kind;
    public Vector2 position;
}
