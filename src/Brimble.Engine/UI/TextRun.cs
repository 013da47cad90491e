namespace Brimble.Engine.UI;

/// <summary>A stretch of a text drawn in one style: its characters (line breaks included), colour, size in UI units, and weight.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold, bool Italic);
