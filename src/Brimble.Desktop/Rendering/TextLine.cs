namespace Brimble.Desktop.Rendering;

/// <summary>A line of a laid-out text: its glyphs (a range of the layout's list) and its size in pixels.</summary>
internal readonly record struct TextLine(int First, int Count, float Width, float Ascent, float Descent, float Height);
