namespace Brimble.Engine.UI;

/// <summary>A coloured rim around a text's glyphs, <see cref="Width"/> UI units thick.</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    public float Width { get; set; } = 3f;
}
