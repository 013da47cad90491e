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
                RichTextParser.Parse(Value, color, FontSize, Bold, RichText, runs);
            }
            return runs;
        }
    }
}
