using System.Globalization;
using System.Text;

namespace Brimble.Engine.UI;

/// <summary>
/// Splits a rich text into runs of one style. Understood tags: <c>&lt;color=#rrggbb&gt;</c>,
/// <c>&lt;color=#rrggbbaa&gt;</c>, <c>&lt;color=red&gt;</c> (a name of <see cref="NamedColors"/>,
/// quoted or not), the shorthand <c>&lt;#rrggbb&gt;</c>, each closed by <c>&lt;/color&gt;</c>;
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>; <c>&lt;size=40&gt;</c> (UI units), <c>&lt;size=150%&gt;</c>
/// or <c>&lt;size=+10&gt;</c>, closed by <c>&lt;/size&gt;</c>. Each kind of tag nests on its own,
/// so <c>&lt;b&gt;&lt;color=red&gt;x&lt;/b&gt;y&lt;/color&gt;</c> leaves y red and not bold. A tag
/// left open runs to the end. Anything else in angle brackets — unknown names, bad values,
/// a closing tag with nothing open, a bracket that never closes — is shown as it stands.
/// A colour tag keeps the text's own alpha multiplied in, so fading a text fades its coloured parts.
/// </summary>
public static class RichTextParser
{
    public static List<TextRun> Parse(string text, Color baseColor, float baseSize, bool baseBold, bool richText = true)
    {
        var runs = new List<TextRun>();
        Parse(text, baseColor, baseSize, baseBold, richText, runs);
        return runs;
    }

    /// <summary>
    /// Whether <paramref name="text"/> can hold a tag: otherwise (plain text, or rich text
    /// without a '&lt;') it parses to one run of the text itself, allocating nothing.
    /// </summary>
    public static bool HasTags(string? text, bool richText) => richText && !string.IsNullOrEmpty(text) && text.Contains('<');

    public static void Parse(string? text, Color baseColor, float baseSize, bool baseBold, bool richText, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!HasTags(text, richText))
        {
            runs.Add(new TextRun(text, baseColor, baseSize, baseBold, false));
            return;
        }

        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, italic = 0;
        var sb = new StringBuilder();
        Color color = baseColor;
        float size = baseSize;

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out bool closing, out string name, out string? value))
            {
                // The text so far keeps the style it had; a tag that turns out not to apply only splits a run that merges again.
                Flush();
                bool applied = closing ? Close(name) : Open(name, value);
                if (applied)
                {
                    color = colors.Count > 0 ? colors[^1] : baseColor;
                    size = sizes.Count > 0 ? sizes[^1] : baseSize;
                    i = end;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();

        void Flush()
        {
            if (sb.Length == 0) return;
            var t = sb.ToString();
            sb.Clear();
            bool b = baseBold || bold > 0, it = italic > 0;
            if (runs.Count > 0 && runs[^1] is var last && last.Color == color && last.Size == size && last.Bold == b && last.Italic == it)
                runs[^1] = last with { Text = last.Text + t };
            else
                runs.Add(new TextRun(t, color, size, b, it));
        }

        bool Open(string tag, string? v)
        {
            switch (tag)
            {
                case "b" when v is null: bold++; return true;
                case "i" when v is null: italic++; return true;
                case "color" when v is not null && TryColor(v, out var c):
                    colors.Add(c with { A = c.A * baseColor.A });
                    return true;
                case "size" when v is not null && TrySize(v, sizes.Count > 0 ? sizes[^1] : baseSize, baseSize, out var s):
                    sizes.Add(s);
                    return true;
                default:
                    return false;
            }
        }

        bool Close(string tag)
        {
            switch (tag)
            {
                case "b" when bold > 0: bold--; return true;
                case "i" when italic > 0: italic--; return true;
                case "color" when colors.Count > 0: colors.RemoveAt(colors.Count - 1); return true;
                case "size" when sizes.Count > 0: sizes.RemoveAt(sizes.Count - 1); return true;
                default: return false;
            }
        }
    }

    /// <summary>The text without the tags that <see cref="Parse(string, Color, float, bool, bool)"/> would apply.</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, Color.White, 1f, false)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>Reads <c>&lt;name&gt;</c>, <c>&lt;name=value&gt;</c>, <c>&lt;/name&gt;</c> or <c>&lt;#hex&gt;</c> at <paramref name="at"/>.</summary>
    private static bool TryTag(string text, int at, out int end, out bool closing, out string name, out string? value)
    {
        end = 0;
        name = "";
        value = null;
        int close = text.IndexOf('>', at + 1);
        if (close < 0) { closing = false; return false; }
        var inner = text.AsSpan(at + 1, close - at - 1);
        if (inner.IndexOf('<') >= 0 || inner.IndexOf('\n') >= 0 || inner.Length == 0) { closing = false; return false; }
        closing = inner[0] == '/';
        if (closing)
        {
            name = inner[1..].ToString().ToLowerInvariant();
            end = close + 1;
            return name.Length > 0;
        }
        if (inner[0] == '#')
        {
            name = "color";
            value = inner.ToString();
            end = close + 1;
            return true;
        }
        int eq = inner.IndexOf('=');
        if (eq < 0)
        {
            name = inner.ToString().ToLowerInvariant();
        }
        else
        {
            name = inner[..eq].Trim().ToString().ToLowerInvariant();
            var v = inner[(eq + 1)..].Trim();
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
            value = v.ToString();
        }
        end = close + 1;
        return name.Length > 0;
    }

    private static bool TryColor(string v, out Color c)
    {
        if (v.StartsWith('#')) return Color.TryParseHex(v, out c);
        return NamedColors.TryGet(v, out c);
    }

    private static bool TrySize(string v, float current, float baseSize, out float size)
    {
        size = 0f;
        var s = v.Trim();
        bool percent = s.EndsWith('%');
        if (percent) s = s[..^1];
        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2];
        bool relative = !percent && (s.StartsWith('+') || s.StartsWith('-'));
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n)) return false;
        size = percent ? baseSize * n / 100f : relative ? current + n : n;
        return size > 0f;
    }
}
