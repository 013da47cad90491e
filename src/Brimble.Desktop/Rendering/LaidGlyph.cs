using Brimble.Engine;

namespace Brimble.Desktop.Rendering;

/// <summary>One character placed by <see cref="TextLayout"/>: pen position on its line (pixels), size, face and colour.</summary>
internal readonly record struct LaidGlyph(int Codepoint, float X, float Advance, float EmPx, UiFontFace Face, bool FauxBold, bool Italic, Color Color, bool Blank);
