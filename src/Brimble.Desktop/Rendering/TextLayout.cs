using System.Text;
using Brimble.Engine.UI;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// Lays a text's runs out in lines, in pixels: each character's face picked by
/// <see cref="UiFonts"/>, lines broken at '\n' and, when wrapping, at spaces (or between Chinese
/// characters, or inside a word too long for a line), trailing spaces not counted in a line's width.
/// </summary>
internal sealed class TextLayout
{
    public List<LaidGlyph> Glyphs { get; } = new();
    public List<TextLine> Lines { get; } = new();
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Whether a word too long for its line had to be cut in the middle (a text that shrinks to fit goes smaller instead).</summary>
    public bool BrokeWord { get; private set; }

    /// <param name="pxPerUnit">Pixels per UI unit of the text (canvas scale times the hierarchy's).</param>
    /// <param name="maxWidth">The width lines may take when wrapping, in pixels.</param>
    public void Build(IReadOnlyList<TextRun> runs, float pxPerUnit, float maxWidth, bool wrap, float letterSpacingPx, float lineSpacing, float baseSize, bool baseBold, UiFonts fonts)
    {
        Glyphs.Clear();
        Lines.Clear();
        Width = Height = 0f;
        BrokeWord = false;
        int lineStart = 0;
        float pen = 0f;
        int breakAt = -1; // index of the first glyph of the next line if we break at the last opportunity
        float lastEm = baseSize * pxPerUnit;
        bool lastBold = baseBold;

        foreach (var run in runs)
        {
            float em = run.Size * pxPerUnit;
            lastEm = em;
            lastBold = run.Bold;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    EndLine(Glyphs.Count, em, run.Bold);
                    pen = 0f;
                    breakAt = -1;
                    continue;
                }
                if (cp == '\t') cp = ' ';
                bool blank = Rune.IsWhiteSpace(rune);
                var (face, faux) = fonts.Pick(cp, run.Bold);
                float adv = face.Advance(cp, em) + letterSpacingPx + (faux ? em * 0.04f : 0f);
                bool cjk = cp >= 0x2E80;

                if (wrap && !blank && pen + adv > maxWidth && Glyphs.Count > lineStart)
                {
                    int cut = breakAt > lineStart ? breakAt : Glyphs.Count;
                    if (cjk && breakAt <= lineStart) cut = Glyphs.Count;
                    if (cut == Glyphs.Count && !cjk) BrokeWord = true;
                    var moved = Glyphs.GetRange(cut, Glyphs.Count - cut);
                    Glyphs.RemoveRange(cut, Glyphs.Count - cut);
                    EndLine(cut, em, run.Bold);
                    pen = 0f;
                    foreach (var g in moved)
                    {
                        Glyphs.Add(g with { X = pen });
                        pen += g.Advance;
                    }
                    breakAt = -1;
                }

                if (cjk && Glyphs.Count > lineStart) breakAt = Glyphs.Count;
                Glyphs.Add(new LaidGlyph(cp, pen, adv, em, face, faux, run.Italic, run.Color, blank));
                pen += adv;
                // A line may also break after a hyphen ("COLOUR-" / "SAFE").
                if (blank || cjk || cp == '-') breakAt = Glyphs.Count;
            }
        }
        if (Glyphs.Count > lineStart || Lines.Count == 0) EndLine(Glyphs.Count, lastEm, lastBold);

        void EndLine(int end, float fallbackEm, bool fallbackBold)
        {
            float width = 0f, asc = 0f, desc = 0f, height = 0f;
            for (int i = end - 1; i >= lineStart; i--)
                if (!Glyphs[i].Blank) { width = Glyphs[i].X + Glyphs[i].Advance - letterSpacingPx; break; }
            if (end == lineStart)
            {
                Metrics(fonts.Primary(fallbackBold), fallbackEm, ref asc, ref desc, ref height);
            }
            else
            {
                for (int i = lineStart; i < end; i++)
                    Metrics(fonts.Primary(Glyphs[i].FauxBold || IsBoldFace(Glyphs[i], fonts)), Glyphs[i].EmPx, ref asc, ref desc, ref height);
            }
            Lines.Add(new TextLine(lineStart, end - lineStart, MathF.Max(0f, width), asc, desc, height));
            Width = MathF.Max(Width, width);
            Height += height;
            lineStart = end;
        }

        void Metrics(UiFontFace face, float em, ref float asc, ref float desc, ref float height)
        {
            asc = MathF.Max(asc, face.Ascent * em);
            desc = MathF.Min(desc, face.Descent * em);
            height = MathF.Max(height, (face.Ascent - face.Descent + face.LineGap) * em * lineSpacing);
        }
    }

    private static bool IsBoldFace(LaidGlyph g, UiFonts fonts) => ReferenceEquals(g.Face, fonts.Primary(true)) && !ReferenceEquals(g.Face, fonts.Primary(false));
}
