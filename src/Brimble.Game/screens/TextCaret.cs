using System.Text;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// A mark that follows the end of a text: the typing caret, or a unit sign after a number. Its
/// own text lays out an invisible copy of <see cref="source"/>'s text in the same box, font and
/// alignment, followed by <see cref="shownAfter"/>, so the mark lands where the text ends whatever
/// the glyphs' widths; <see cref="hiddenAfter"/> keeps room for another mark in between (the
/// caret after a percent sign). It follows the text only when the text changes, so a still mark
/// costs nothing per frame.
/// </summary>
public sealed class TextCaret : Component
{
    public const string Bar = "|";

    /// <summary>The text the mark follows.</summary>
    public Text? source;

    /// <summary>The mark's own text, over the source's box with the source's font size and alignment.</summary>
    public Text? caret;

    /// <summary>What shows after the text: the bar by default.</summary>
    public string shownAfter = Bar;

    /// <summary>Room kept, unseen, between the text and <see cref="shownAfter"/>.</summary>
    public string hiddenAfter = "";

    /// <summary>Shows nothing while the text is empty (a unit sign waits for its number).</summary>
    public bool hideWhenEmpty;

    private string? shown;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (!source.Alive() || !caret.Alive()) return;
        var value = source!.Value;
        if (ReferenceEquals(value, shown)) return;
        shown = value;
        caret!.Value = hideWhenEmpty && value.Length == 0 ? "" : Recall(value, source.Alignment);
    }

    /// <summary>
    /// The mark's text for <paramref name="typed"/>: the typed text (without its tags) made
    /// invisible, then <paramref name="shownAfter"/>. A centred text gets the same width of
    /// invisible text in front as well, so the two lines centre alike.
    /// </summary>
    /// <summary>The caret texts made so far, by the text they follow: a counter's values come back again and again.</summary>
    private readonly Dictionary<string, string> made = new();
    private TextAlignment madeFor;
    private string madeHidden = "", madeShown = "";

    private string Recall(string value, TextAlignment alignment)
    {
        if (alignment != madeFor || madeHidden != hiddenAfter || madeShown != shownAfter || made.Count >= 256)
        {
            made.Clear();
            madeFor = alignment;
            madeHidden = hiddenAfter;
            madeShown = shownAfter;
        }
        if (!made.TryGetValue(value, out var text))
        {
            text = CaretText(value, alignment, hiddenAfter, shownAfter);
            made[value] = text;
        }
        return text;
    }

    public static string CaretText(string typed, TextAlignment alignment, string hiddenAfter = "", string shownAfter = Bar)
    {
        const string hide = "<color=#00000000>", end = "</color>";
        string plain = WithoutTags(typed);
        return alignment == TextAlignment.Center
            ? string.Concat(hide, hiddenAfter + shownAfter, plain, hiddenAfter, end) + shownAfter
            : string.Concat(hide, plain, hiddenAfter, end, shownAfter);
    }

    /// <summary>The text with everything in angle brackets taken out.</summary>
    public static string WithoutTags(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int depth = 0;
        foreach (char c in text)
        {
            if (c == '<') depth++;
            else if (c == '>' && depth > 0) depth--;
            else if (depth == 0) sb.Append(c);
        }
        return sb.ToString();
    }
}
