namespace Brimble.Engine.Rendering;

/// <summary>How texture pixels are blended when drawn: nearest pixel, bilinear, or trilinear with mipmaps.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }
