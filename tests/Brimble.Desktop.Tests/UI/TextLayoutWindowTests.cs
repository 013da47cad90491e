/*
 * Checks how TextLayout breaks and measures parsed rich text, and which font is used when no font
 * files exist. Texts go through RichTextParser.Parse, then Build, and the results are read from
 * the layout. One layout object is reused, and each Build replaces the previous lines and sizes,
 * so a value needed later must be copied out first.
 */
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public class TextLayoutWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Uses the renderer's own fonts, so widths are compared with each other and not with fixed
    /// numbers.
    /// </summary>
    [WindowFact]
    public void Wrapped_text_breaks_at_spaces_within_its_width_and_keeps_words_whole()
    {
        fixture.Run(w =>
        {
            var fonts = w.Renderer.Ui.Fonts;
            var layout = new TextLayout();
            var runs = RichTextParser.Parse("Tilt to roll the balls and paint every spot of the shape", Color.White, 40f, false);
            // Unwrapped in ample width, the text gives its full one-line length, from which the
            // next width is derived.
            layout.Build(runs, 1f, 10000f, wrap: false, 0f, 1f, 40f, false, fonts);
            Assert.Single(layout.Lines);
            float full = layout.Width;

            layout.Build(runs, 1f, full / 3f, wrap: true, 0f, 1f, 40f, false, fonts);
            // Two lines of a third each could hold only two thirds of the text, so three is the
            // least; breaking at spaces leaves some room unused, which allows up to five.
            Assert.InRange(layout.Lines.Count, 3, 5);
            foreach (var line in layout.Lines)
            {
                Assert.True(line.Width <= full / 3f + 0.01f, $"a line is {line.Width} wide in {full / 3f}");
                // Each line starts at a word: its first glyph follows a space (or starts the text).
                if (line.First > 0) Assert.True(layout.Glyphs[line.First - 1].Blank, "a word was cut");
            }
            Assert.Equal(layout.Lines.Sum(l => l.Height), layout.Height, 2);

            // A line break is a line break, wrapping or not; a word longer than the width is cut inside.
            layout.Build(RichTextParser.Parse("ON\nOFF", Color.White, 40f, true), 1f, 10000f, false, 0f, 1f, 40f, true, fonts);
            // At a width of 10000 only the newline can have split the text.
            Assert.Equal(2, layout.Lines.Count);
            layout.Build(RichTextParser.Parse("MYSTERIOUSGIFT", Color.White, 40f, true), 1f, 120f, true, 0f, 1f, 40f, true, fonts);
            Assert.True(layout.Lines.Count > 1);
            Assert.All(layout.Lines, l => Assert.True(l.Width <= 120.01f));

            // Bigger tagged parts make a taller line.
            layout.Build(RichTextParser.Parse("a", Color.White, 40f, false), 1f, 1000f, false, 0f, 1f, 40f, false, fonts);
            // Kept because the next Build overwrites Height. Size 80 against 40 should about
            // double the line, and 1.8 leaves some slack.
            float plain = layout.Height;
            layout.Build(RichTextParser.Parse("a<size=80>b</size>", Color.White, 40f, false), 1f, 1000f, false, 0f, 1f, 40f, false, fonts);
            Assert.True(layout.Height > plain * 1.8f);
        });
    }

    /// <summary>
    /// The new Guid makes the folder name one that does not exist, so loading finds no files. The
    /// text mixes Latin and Chinese characters and must still give one line of positive width.
    /// </summary>
    [WindowFact]
    public void Without_font_files_texts_still_draw_in_raylib_s_own_font()
    {
        fixture.Run(w =>
        {
            using var fonts = UiFonts.Load(Path.Combine(Path.GetTempPath(), "no-fonts-here-" + Guid.NewGuid()));
            var layout = new TextLayout();
            layout.Build(RichTextParser.Parse("OFF 关", Color.White, 40f, true), 1f, 1000f, false, 0f, 1f, 40f, true, fonts);
            Assert.Single(layout.Lines);
            Assert.True(layout.Width > 0f);
            Assert.Equal("raylib default", fonts.Pick('O', true).face.Name);
        });
    }
}
