namespace Brimble.Game;

/// <summary>
/// A place inside a platform's outline without ground, walled by the rim like the outer edge:
/// a raised block standing in the way, or an open hole in a ring through which the background shows.
/// </summary>
public sealed class PlatformHoleDefinition
{
    public PlatformShapeDefinition shape = new();

    /// <summary>An open hole shows the rim only along its edge; a closed one is a solid block of the rim's height.</summary>
    public bool open;
}
