using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the portrait reference resolution; the host scales
/// it to the game view (matching width or height, whichever keeps it whole) and draws the
/// canvases by <see cref="SortOrder"/>, the higher on top.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1080f, 1920f);
    public int SortOrder { get; set; }

    /// <summary>UI units to pixels for a view of <paramref name="viewSize"/> pixels.</summary>
    public float ScaleFor(Vector2 viewSize) => MathF.Min(viewSize.X / ReferenceSize.X, viewSize.Y / ReferenceSize.Y);
}
