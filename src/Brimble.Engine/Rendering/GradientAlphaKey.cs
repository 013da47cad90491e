namespace Brimble.Engine.Rendering;

/// <summary>An alpha at a time from 0 to 1 of a gradient.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);
