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
}
