using System.Numerics;

namespace Brimble.Game;

/// <summary>
/// A ground outline in the ground plane: (x, z) points, centred on the platform's origin. Each
/// kind reads the fields it needs (see <see cref="PlatformShapeKind"/>); every kind may then have
/// its corners rounded, be turned by an angle and moved by an offset, in that order. Holes lie in
/// the shape's own frame and turn and move with it.
/// </summary>
public sealed class PlatformShapeDefinition
{
    public PlatformShapeKind kind;

    /// <summary>The corners of a <see cref="PlatformShapeKind.Polygon"/>.</summary>
    public List<Vector2> points = new();

    /// <summary>Radius of a circle, of a rounded rectangle's corners, of a regular polygon's corners, of a star's tips, of a flower's petals, or the outer side of an arc.</summary>
    public float radius = 5f;

    /// <summary>A star's inner corners, a flower's dips between petals, or the inner side of an arc.</summary>
    public float innerRadius = 2.5f;

    /// <summary>Width (x) and depth (z) of a rounded rectangle, an ellipse, a heart, a cross or a wave.</summary>
    public Vector2 size = new(10f, 10f);

    /// <summary>Segments of a circle, of each rounded corner of a rounded rectangle, or of each smooth side of the other curved kinds.</summary>
    public int segments = 48;

    /// <summary>Sides of a regular polygon, points of a star, petals of a flower, or waves along a wave.</summary>
    public int sides = 5;

    /// <summary>A cross's arm width.</summary>
    public float width = 4f;

    /// <summary>How far a wave's sides swing either way.</summary>
    public float amplitude = 1f;

    /// <summary>An arc's sweep in degrees.</summary>
    public float sweep = 180f;

    /// <summary>Corners sharper than a gentle bend are rounded to this radius (as far as their sides allow).</summary>
    public float cornerRadius;

    /// <summary>Degrees the shape is turned about its origin, from +x towards +z.</summary>
    public float angle;

    /// <summary>Where the shape's origin is moved to.</summary>
    public Vector2 offset;

    /// <summary>The parts of a <see cref="PlatformShapeKind.Union"/>; they must overlap into one piece.</summary>
    public List<PlatformShapeDefinition> parts = new();

    /// <summary>Blocks and holes inside the outline.</summary>
    public List<PlatformHoleDefinition> holes = new();
}
