using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>Draws a copy of the element's graphic beneath it, shifted and coloured: a drop shadow for panels, buttons and texts.</summary>
public sealed class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>The shift in UI units, y up (so (0, -8) drops the shadow below).</summary>
    public Vector2 EffectDistance { get; set; } = new(0f, -8f);
}
