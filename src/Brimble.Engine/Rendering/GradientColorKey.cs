namespace Brimble.Engine.Rendering;

/// <summary>A colour (its alpha ignored) at a time from 0 to 1 of a gradient.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
