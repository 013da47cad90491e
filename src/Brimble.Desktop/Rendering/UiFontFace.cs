using System.Numerics;
using Brimble.Engine;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// One font file loaded for the UI: the characters it draws and its metrics, and raylib
/// glyph atlases made on demand at a ladder of pixel sizes, each drawn at most a little smaller
/// than it was rasterised so texts stay crisp at any scale. Sizes here are em sizes in pixels.
/// </summary>
internal sealed unsafe class UiFontFace : IDisposable
{
    private static readonly int[] Ladder =
        [8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 20, 22, 24, 26, 28, 30, 32, 36, 40, 44, 48, 54, 60, 66, 72, 80, 88, 96, 108, 120, 132, 144, 160, 176, 192, 216, 240, 256];

    private readonly string? path;
    private readonly int[] codepoints;
    private readonly Dictionary<int, Rl.Font> atlases = new();
    private readonly bool builtIn;

    private UiFontFace(string? path, int[] codepoints, float ascent, float descent, float lineGap, bool builtIn)
    {
        this.path = path;
        this.codepoints = codepoints;
        Covered = new HashSet<int>(codepoints);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.builtIn = builtIn;
    }

    public string Name => path is null ? "raylib default" : Path.GetFileName(path);

    /// <summary>The characters this face draws.</summary>
    public HashSet<int> Covered { get; }

    /// <summary>Metrics in ems: above the baseline, below it (negative), and the extra gap between lines.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    /// <summary>Atlases made so far (for tests and statistics).</summary>
    public int AtlasCount => atlases.Count;

    /// <summary>Loads the characters of <paramref name="wanted"/> that the file has (all of them when null); null with a log line when it cannot be read.</summary>
    public static UiFontFace? Load(string file, IEnumerable<int>? wanted)
    {
        try
        {
            var info = FontFile.Read(File.ReadAllBytes(file));
            var cps = (wanted is null ? info.Codepoints : wanted.Where(info.Codepoints.Contains)).Where(c => c >= 32).Distinct().OrderBy(c => c).ToArray();
            if (cps.Length == 0) throw new InvalidDataException("it has none of the characters the game shows");
            float upem = info.UnitsPerEm;
            return new UiFontFace(file, cps, info.Ascent / upem, info.Descent / upem, info.LineGap / upem, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The font '{file}' is not used: {e.Message}.");
            return null;
        }
    }

    /// <summary>Raylib's own small font, for when no font file could be read.</summary>
    public static UiFontFace BuiltIn() =>
        new(null, Enumerable.Range(32, 95).ToArray(), 0.8f, -0.2f, 0.1f, true);

    /// <summary>The raylib size (ascent to descent in pixels) of an em of <paramref name="emPx"/> pixels.</summary>
    public float RaylibSize(float emPx) => emPx * (Ascent - Descent);

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="emPx"/>.</summary>
    public float Advance(int codepoint, float emPx)
    {
        float size = RaylibSize(emPx);
        var font = Atlas(size);
        int index = Rl.Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return adv * size / font.BaseSize;
    }

    /// <summary>Draws one glyph with its baseline at <paramref name="baseline"/> (view pixels, y down).</summary>
    public void Draw(int codepoint, Vector2 baseline, float emPx, Rl.Color color)
    {
        float size = RaylibSize(emPx);
        var font = Atlas(size);
        // Raylib places the glyph from the top of the line: the ascent is above the baseline.
        float top = builtIn ? baseline.Y - size * 0.8f : baseline.Y - size * Ascent / (Ascent - Descent);
        Rl.Raylib.DrawTextCodepoint(font, codepoint, new Vector2(baseline.X, top), size, color);
    }

    public void Dispose()
    {
        if (!builtIn)
        {
            uint shared = Rl.Raylib.GetFontDefault().Texture.Id;
            foreach (var f in atlases.Values)
                if (f.Texture.Id != shared) Rl.Raylib.UnloadFont(f);
        }
        atlases.Clear();
    }

    private Rl.Font Atlas(float size)
    {
        if (builtIn) return Rl.Raylib.GetFontDefault();
        int px = Ladder[^1];
        foreach (int step in Ladder)
            if (step >= size - 0.01f) { px = step; break; }
        if (atlases.TryGetValue(px, out var font)) return font;
        // Raylib sizes its atlas from the glyphs' total width and can make one too small for a
        // handful of glyphs (the later ones are then lost). Asking for a short list several times
        // over makes it big enough; lookups find the first copy.
        var request = codepoints;
        if (request.Length < 48)
        {
            request = new int[48 - 48 % codepoints.Length + codepoints.Length];
            for (int i = 0; i < request.Length; i++) request[i] = codepoints[i % codepoints.Length];
        }
        fixed (int* cps = request)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) font = Rl.Raylib.LoadFontEx((sbyte*)p, px, cps, request.Length);
        }
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning($"Raylib could not load the font '{path}' at {px} px; texts in it use raylib's own font.");
            font = Rl.Raylib.GetFontDefault();
        }
        else
        {
            Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
        }
        atlases[px] = font;
        return font;
    }
}
