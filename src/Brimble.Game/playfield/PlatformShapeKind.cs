namespace Brimble.Game;

/// <summary>How a platform's ground outline is given.</summary>
public enum PlatformShapeKind
{
    /// <summary>Corner points, in order, either way round.</summary>
    Polygon,
    /// <summary>A disc of a radius, made of a number of segments.</summary>
    Circle,
    /// <summary>A rectangle of a size with rounded corners of a radius.</summary>
    RoundedRect,
    /// <summary>An oval whose width (x) and depth (z) are its size.</summary>
    Ellipse,
    /// <summary>A polygon of equal sides round a radius, one corner towards +z.</summary>
    RegularPolygon,
    /// <summary>A star of a number of points, one towards +z: tips on the radius, inner corners on the inner radius.</summary>
    Star,
    /// <summary>A round outline with a number of soft petals, one towards +z, swinging between the radius and the inner radius.</summary>
    Flower,
    /// <summary>A heart as wide as its size's x, its point towards −z.</summary>
    Heart,
    /// <summary>A plus sign filling its size, with arms of a width.</summary>
    Cross,
    /// <summary>A lane along x, as long and as wide as its size, its two long sides waving by an amplitude a number of times, with round ends.</summary>
    Wave,
    /// <summary>A curved lane with round ends: a ring between the inner radius and the radius over a sweep of degrees, centred on +z.</summary>
    Arc,
    /// <summary>The outline round several overlapping parts.</summary>
    Union,
}
