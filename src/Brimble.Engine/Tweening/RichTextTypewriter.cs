using System.Text;

namespace Brimble.Engine.Tweening;

/// <summary>
/// Cuts a rich text to its first n visible characters for typing it in: tags are never cut in
/// half, tags before the cut are kept, and every tag still open at the cut is closed, innermost
/// first, so the prefix renders with the same colours and styles as the full text.
/// </summary>
/// <remarks>
/// A tag is <c>&lt;name&gt;</c>, <c>&lt;name=value&gt;</c> or <c>&lt;/name&gt;</c> for the names of
/// <see cref="KnownTags"/>, plus the colour shorthand <c>&lt;#rrggbb&gt;</c> (closed by
/// <c>&lt;/color&gt;</c>); anything else in angle brackets is ordinary text. An opening tag with no
/// closing tag later in the text (such as <c>&lt;br&gt;</c> or <c>&lt;sprite=1&gt;</c>) is kept but
/// never closed. A surrogate pair counts as one character, so an emoji is never shown in half.
/// Prefixes are built once and cached, so typing in and un-typing show the very same strings.
/// </remarks>
public sealed class RichTextTypewriter
{
    /// <summary>The tag names recognised (compared without case).</summary>
    public static readonly IReadOnlyList<string> KnownTags =
    [
        "b", "i", "u", "s", "color", "size", "material", "quad", "mark", "alpha", "sub", "sup", "font",
        "voffset", "cspace", "mspace", "indent", "line-height", "line-indent", "link", "lowercase",
        "uppercase", "smallcaps", "allcaps", "margin", "nobr", "noparse", "page", "pos", "rotate",
        "sprite", "style", "width", "align", "br", "space", "strikethrough", "underline",
    ];

    private readonly string _text;
    private readonly Token[] _tokens;
    private readonly int[] _visibleEnd; // token index just past the k-th visible character
    private readonly string?[] _cache;

    public RichTextTypewriter(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _tokens = Tokenize(text);
        var ends = new List<int>();
        for (int i = 0; i < _tokens.Length; i++)
            if (_tokens[i].Kind == TokenKind.Visible) ends.Add(i + 1);
        _visibleEnd = ends.ToArray();
        _cache = new string?[_visibleEnd.Length + 1];
    }

    /// <summary>The full text.</summary>
    public string Text => _text;

    /// <summary>The number of visible characters (tags not counted).</summary>
    public int VisibleLength => _visibleEnd.Length;

    /// <summary>The text cut after its first <paramref name="count"/> visible characters (clamped to 0..VisibleLength).</summary>
    public string GetVisiblePrefix(int count)
    {
        if (count <= 0) return "";
        if (count >= _visibleEnd.Length) return _text;
        return _cache[count] ??= Build(count);
    }

    /// <summary>One-off form of <see cref="GetVisiblePrefix"/>.</summary>
    public static string VisiblePrefix(string text, int count) => new RichTextTypewriter(text).GetVisiblePrefix(count);

    /// <summary>The number of visible characters of <paramref name="text"/>.</summary>
    public static int CountVisible(string text) => new RichTextTypewriter(text).VisibleLength;

    private string Build(int count)
    {
        int endToken = _visibleEnd[count - 1];
        var sb = new StringBuilder(_text.Length + 16);
        var open = new List<int>();
        for (int i = 0; i < endToken; i++)
        {
            Token tk = _tokens[i];
            sb.Append(_text, tk.Start, tk.Length);
            if (tk.Kind == TokenKind.Open && tk.Partner >= 0) open.Add(i);
            else if (tk.Kind == TokenKind.Close && tk.Partner >= 0) open.Remove(tk.Partner);
        }
        for (int j = open.Count - 1; j >= 0; j--)
            sb.Append("</").Append(_tokens[open[j]].CloseName).Append('>');
        return sb.ToString();
    }

    private static Token[] Tokenize(string text)
    {
        var tokens = new List<Token>();
        var stack = new List<int>();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out int length, out bool closing, out string name))
            {
                var tk = new Token { Kind = closing ? TokenKind.Close : TokenKind.Open, Start = i, Length = length, Partner = -1, CloseName = name };
                if (closing)
                {
                    for (int s = stack.Count - 1; s >= 0; s--)
                    {
                        int o = stack[s];
                        if (!string.Equals(tokens[o].CloseName, name, StringComparison.OrdinalIgnoreCase)) continue;
                        tk.Partner = o;
                        Token opener = tokens[o];
                        opener.Partner = tokens.Count;
                        tokens[o] = opener;
                        stack.RemoveRange(s, stack.Count - s);
                        break;
                    }
                }
                else
                {
                    stack.Add(tokens.Count);
                }
                tokens.Add(tk);
                i += length;
                continue;
            }
            int charLength = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            tokens.Add(new Token { Kind = TokenKind.Visible, Start = i, Length = charLength, Partner = -1, CloseName = "" });
            i += charLength;
        }
        return tokens.ToArray();
    }

    private static bool TryReadTag(string text, int at, out int length, out bool closing, out string name)
    {
        length = 0;
        name = "";
        int i = at + 1;
        closing = i < text.Length && text[i] == '/';
        if (closing) i++;
        int nameStart = i;
        bool hexColour = !closing && i < text.Length && text[i] == '#';
        if (hexColour) i++;
        while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '-')) i++;
        int nameEnd = i;
        if (nameEnd == nameStart + (hexColour ? 1 : 0)) return false;
        int close = i;
        while (close < text.Length && text[close] != '>' && text[close] != '<' && text[close] != '\n') close++;
        if (close >= text.Length || text[close] != '>') return false;
        if (closing && close != nameEnd) return false;
        if (!closing && !hexColour && close != nameEnd && text[nameEnd] != '=' && text[nameEnd] != ' ') return false;
        string tagName = text.Substring(nameStart, nameEnd - nameStart);
        if (hexColour)
        {
            if (close != nameEnd) return false;
            name = "color";
        }
        else
        {
            if (!IsKnown(tagName)) return false;
            name = tagName.ToLowerInvariant();
        }
        length = close + 1 - at;
        return true;
    }

    private static bool IsKnown(string name)
    {
        foreach (string k in KnownTags)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private enum TokenKind : byte { Visible, Open, Close }

    private struct Token
    {
        public TokenKind Kind;
        public int Start;
        public int Length;
        public int Partner;
        public string CloseName;
    }
}
