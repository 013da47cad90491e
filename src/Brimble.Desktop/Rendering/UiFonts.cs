using Brimble.Engine;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// The UI's fonts: the game's face in regular and bold, and fallback faces for the characters
/// it lacks (the Chinese switch labels), picked glyph by glyph. A missing bold face is drawn
/// from the regular one made heavier; missing files are logged and raylib's own font stands in.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    public const string Regular = "Comfortaa-Regular.ttf";
    public const string BoldFile = "Comfortaa-Bold.ttf";
    public const string FallbackRegular = "NotoSansSC-Regular-Subset.ttf";
    public const string FallbackBold = "NotoSansSC-Bold-Subset.ttf";

    private readonly UiFontFace regular;
    private readonly UiFontFace? bold, fallbackRegular, fallbackBold;
    private readonly HashSet<int> reported = new();

    private UiFonts(UiFontFace regular, UiFontFace? bold, UiFontFace? fallbackRegular, UiFontFace? fallbackBold)
    {
        this.regular = regular;
        this.bold = bold;
        this.fallbackRegular = fallbackRegular;
        this.fallbackBold = fallbackBold;
    }

    /// <summary>The characters loaded from the game's face: ASCII, Latin-1 and Latin Extended-A, and the punctuation and symbols texts use.</summary>
    public static IEnumerable<int> GameCharacters()
    {
        for (int c = 32; c <= 126; c++) yield return c;
        for (int c = 160; c <= 383; c++) yield return c;
        foreach (int c in (int[])[0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
                     0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2264, 0x2265])
            yield return c;
    }

    /// <summary>The folder the fonts ship in, beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    public static UiFonts Load(string folder)
    {
        var regular = UiFontFace.Load(Path.Combine(folder, Regular), GameCharacters());
        var bold = UiFontFace.Load(Path.Combine(folder, BoldFile), GameCharacters());
        var fr = UiFontFace.Load(Path.Combine(folder, FallbackRegular), null);
        var fb = UiFontFace.Load(Path.Combine(folder, FallbackBold), null);
        if (regular is null && bold is null) Log.Warning("No UI font could be read: texts are drawn in raylib's small built-in font.");
        return new UiFonts(regular ?? bold ?? UiFontFace.BuiltIn(), bold, fr, fb);
    }

    /// <summary>The face the game's texts are measured against (its baseline and line height).</summary>
    public UiFontFace Primary(bool wantBold) => wantBold && bold is not null ? bold : regular;

    /// <summary>The face that draws <paramref name="codepoint"/>, and whether it must be made heavier to look bold.</summary>
    public (UiFontFace face, bool fauxBold) Pick(int codepoint, bool wantBold)
    {
        var main = Primary(wantBold);
        bool faux = wantBold && bold is null;
        if (main.Covered.Contains(codepoint) || codepoint < 32) return (main, faux);
        var fb = wantBold ? fallbackBold ?? fallbackRegular : fallbackRegular ?? fallbackBold;
        if (fb is not null && fb.Covered.Contains(codepoint)) return (fb, wantBold && fallbackBold is null);
        var other = wantBold ? regular : bold;
        if (other is not null && other.Covered.Contains(codepoint)) return (other, faux);
        if (reported.Add(codepoint)) Log.Warning($"No UI font has the character U+{codepoint:X4}; it is drawn as '?'.");
        return (main, faux);
    }

    public void Dispose()
    {
        regular.Dispose();
        bold?.Dispose();
        fallbackRegular?.Dispose();
        fallbackBold?.Dispose();
    }
}
