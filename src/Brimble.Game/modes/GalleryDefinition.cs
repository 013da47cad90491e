using System.Numerics;

namespace Brimble.Game;

/// <summary>The gallery as written in assets/Gallery.json: its grid's metrics and its groups, in the order the screen shows them.</summary>
public sealed class GalleryDefinition
{
    /// <summary>Items a row.</summary>
    public int columns = 3;

    /// <summary>One item's cell, and the room between two cells, in UI units.</summary>
    public Vector2 cellSize = new(280f, 280f);
    public Vector2 spacing = new(40f, 40f);

    public List<GalleryGroupDefinition> groups = new();
}
