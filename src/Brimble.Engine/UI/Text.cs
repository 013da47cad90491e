namespace Brimble.Engine.UI;

/// <summary>
/// A UI text, drawn in its rectangle by the host with the game's font. With
/// <see cref="RichText"/> on, tags colour, embolden and size parts of it (see
/// <see cref="RichTextParser"/>); <see cref="Runs"/> is the parsed result. Sizes are UI units;
/// the hierarchy's scale applies to them. Lines break at '\n', and at spaces too with
/// <see cref="WordWrap"/>; <see cref="ShrinkToFit"/> makes the font smaller (down to
/// <see cref="MinFontSize"/>) until the text fits its rectangle.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> runs = new();
    private string? parsedValue;
    private Color parsedColor;
    private float parsedSize;
    private bool parsedBold, parsedRich;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Middle;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; }
    public bool ShrinkToFit { get; set; }
    public float MinFontSize { get; set; } = 12f;

    /// <summary>Distance between baselines as a multiple of the font's own line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Extra space between letters, in UI units.</summary>
    public float LetterSpacing { get; set; }

    /// <summary>
    /// The tagged texts parsed in the present style, so that a text that keeps coming back (a
    /// counter's values with their tags) is parsed once: after that, showing it allocates nothing.
    /// Forgotten when the style changes, and when it holds more than <see cref="RecallLimit"/>.
    /// </summary>
    private Dictionary<string, TextRun[]>? recalled;
    private Color recalledColor;
    private float recalledSize;
    private bool recalledBold;

    private const int RecallLimit = 256;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The runs of the text as it stands, parsed again only when the text or its style changed. Colours are before the groups' alpha.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var color = DrawColor;
            if (!ReferenceEquals(parsedValue, Value) || parsedColor != color || parsedSize != FontSize || parsedBold != Bold || parsedRich != RichText)
            {
                parsedValue = Value;
                parsedColor = color;
                parsedSize = FontSize;
                parsedBold = Bold;
                parsedRich = RichText;
                ParseOrRecall(color);
            }
            return runs;
        }
    }

    private void ParseOrRecall(Color color)
    {
        var value = Value;
        // Untagged text is one run of itself and costs nothing to parse: nothing to recall.
        if (!RichTextParser.HasTags(value, RichText))
        {
            RichTextParser.Parse(value, color, FontSize, Bold, RichText, runs);
            return;
        }
        if (recalled is null || recalledColor != color || recalledSize != FontSize || recalledBold != Bold || recalled.Count >= RecallLimit)
        {
            recalled ??= new Dictionary<string, TextRun[]>();
            recalled.Clear();
            recalledColor = color;
            recalledSize = FontSize;
            recalledBold = Bold;
        }
        if (!recalled.TryGetValue(value, out var known))
        {
            RichTextParser.Parse(value, color, FontSize, Bold, true, runs);
            recalled[value] = runs.ToArray();
            return;
        }
        runs.Clear();
        foreach (var run in known) runs.Add(run);
    }
}
