/*
 * Checks the font reader against the font files beside the test binaries and against bytes that
 * are no usable font. The good files must give plausible metrics and the characters the game
 * needs, split between a main face and a fallback. Bad input must end in InvalidDataException.
 */
using Brimble.Desktop.Rendering;

namespace Brimble.Desktop.Tests.UI;

public class FontFileTests
{
    private static string Font(string name) => Path.Combine(AppContext.BaseDirectory, "Fonts", name);

    [Fact]
    public void The_shipped_fonts_cover_the_game_s_characters_between_them_and_share_sane_metrics()
    {
        var face = FontFile.Read(File.ReadAllBytes(Font(UiFonts.BoldFile)));
        var cjk = FontFile.Read(File.ReadAllBytes(Font(UiFonts.FallbackBold)));
        foreach (char c in "LEVEL 0123456789%ONOFF é×€…") Assert.Contains((int)c, face.Codepoints);
        // The main face must lack this character and the fallback must have it, which shows the
        // two are told apart and the fallback is needed.
        Assert.DoesNotContain('开', face.Codepoints);
        Assert.Contains('开', cjk.Codepoints);
        Assert.Contains('关', cjk.Codepoints);
        foreach (var f in new[] { face, cjk })
        {
            // Descent is negative, so Ascent minus Descent is the full line height: 1000 and -300
            // on 1000 units give 1.3, inside the range.
            Assert.True(f.Ascent > 0 && f.Descent < 0 && f.UnitsPerEm > 0);
            Assert.InRange((f.Ascent - f.Descent) / (float)f.UnitsPerEm, 0.9f, 1.6f);
        }
        // Every shipped file reads, and every character the game asks of the main face is one it has, bar a few symbols.
        foreach (var file in new[] { UiFonts.Regular, UiFonts.BoldFile, UiFonts.FallbackRegular, UiFonts.FallbackBold })
            Assert.NotEmpty(FontFile.Read(File.ReadAllBytes(Font(file))).Codepoints);
        Assert.True(UiFonts.GameCharacters().Count(face.Codepoints.Contains) > 300);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]          // says nine tables, has none
    [InlineData(new byte[] { (byte)'P', (byte)'K', 3, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_damaged_or_foreign_file_is_refused_with_a_reason(byte[] data)
    {
        // Assert.Throws accepts this exact type only, so an index error out of the reader fails
        // the test.
        var e = Assert.Throws<InvalidDataException>(() => FontFile.Read(data));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void A_font_cut_short_is_refused_and_not_misread()
    {
        var bytes = File.ReadAllBytes(Font(UiFonts.Regular));
        // These 400 bytes begin as a real font does, so the refusal has to come from what is
        // missing further on.
        Assert.Throws<InvalidDataException>(() => FontFile.Read(bytes.AsSpan(0, 400).ToArray()));
    }
}
