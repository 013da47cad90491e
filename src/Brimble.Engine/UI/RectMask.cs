namespace Brimble.Engine.UI;

/// <summary>Clips the drawing of this element's descendants to its rectangle, and the pointer with it.</summary>
public sealed class RectMask : Component
{
}
