using System.Numerics;

namespace Brimble.Game;

/// <summary>A ground outline in the ground plane: (x, z) points, centred on the platform's origin.</summary>
public sealed class PlatformShapeDefinition
{
    public PlatformShapeKind kind;

    /// <summary>The corners of a <see cref="PlatformShapeKind.Polygon"/>.</summary>
    public List<Vector2> points = new();

    /// <summary>Radius of a circle, or of the corners of a rounded rectangle.</summary>
    public float radius = 5f;

    /// <summary>Width (x) and depth (z) of a rounded rectangle.</summary>
    public Vector2 size = new(10f, 10f);

    /// <summary>Segments of a circle, or of each rounded corner.</summary>
    public int segments = 48;
}
