/*
 * Checks how tagged text is split into coloured, sized, bold or italic runs, and when the runs of
 * a Text component change. The parser cases flatten their runs through Describe so that a whole
 * result can be compared with one literal, while the alpha case reads the run colours directly.
 * The last two tests go through a Text in a scene, setting Value or Color and then reading Runs,
 * and the final one also counts the bytes allocated when earlier values come back.
 */
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.UI;

public class RichTextParserTests
{
    /// <summary>Runs written as "text{colour,size,b}" joined by " | "; the base style is white, size 40, regular.</summary>
    private static string Describe(string text, bool rich = true, bool bold = false)
    {
        var runs = RichTextParser.Parse(text, Color.White, 40f, bold, rich);
        // Italic adds ",i" after the bold mark, and sizes print with at most two decimals. No runs
        // at all join to an empty string, which is what the empty row of the table expects.
        return string.Join(" | ", runs.Select(r =>
            $"{r.Text}{{{r.Color.ToHex()},{r.Size:0.##}{(r.Bold ? ",b" : "")}{(r.Italic ? ",i" : "")}}}"));
    }

    /// <summary>
    /// Sizes may be absolute, a percentage or a signed step: from the base of 40, 50% gives 20 and
    /// +10 gives 50. When an opening tag is rejected, its closing tag has nothing to close and
    /// stays as text too.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain{#FFFFFFFF,40}")]
    [InlineData("a<color=#ff0000>red</color>b", "a{#FFFFFFFF,40} | red{#FF0000FF,40} | b{#FFFFFFFF,40}")]
    [InlineData("<color=#00ff0080>half</color>", "half{#00FF0080,40}")]
    [InlineData("<color=red>x</color>", "x{#FF0000FF,40}")]
    [InlineData("<color=\"Orange\">x</color>", "x{#FFA500FF,40}")]
    [InlineData("<#0000ff>blue</color>", "blue{#0000FFFF,40}")]
    [InlineData("<b>bold</b> not", "bold{#FFFFFFFF,40,b} |  not{#FFFFFFFF,40}")]
    [InlineData("<i>it</i>", "it{#FFFFFFFF,40,i}")]
    [InlineData("<size=60>big</size><size=50%>half</size><size=+10>more</size>", "big{#FFFFFFFF,60} | half{#FFFFFFFF,20} | more{#FFFFFFFF,50}")]
    // Each kind nests on its own: closing b does not close the colour opened inside it.
    [InlineData("<b><color=red>x</b>y</color>z", "x{#FF0000FF,40,b} | y{#FF0000FF,40} | z{#FFFFFFFF,40}")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "a{#FF0000FF,40} | b{#0000FFFF,40} | c{#FF0000FF,40}")]
    // A tag left open runs to the end.
    [InlineData("<color=#ff0000>to the end", "to the end{#FF0000FF,40}")]
    // Broken or unknown tags are shown as they stand.
    [InlineData("<color=#ff00>bad</color>", "<color=#ff00>bad</color>{#FFFFFFFF,40}")]
    [InlineData("<color=nosuch>x", "<color=nosuch>x{#FFFFFFFF,40}")]
    [InlineData("<color>x</color>", "<color>x</color>{#FFFFFFFF,40}")]
    [InlineData("<size=abc>x", "<size=abc>x{#FFFFFFFF,40}")]
    [InlineData("<size=0>x", "<size=0>x{#FFFFFFFF,40}")]
    [InlineData("</b>x", "</b>x{#FFFFFFFF,40}")]
    [InlineData("<wave>x</wave>", "<wave>x</wave>{#FFFFFFFF,40}")]
    [InlineData("a < b > c", "a < b > c{#FFFFFFFF,40}")]
    [InlineData("<b", "<b{#FFFFFFFF,40}")]
    [InlineData("<>", "<>{#FFFFFFFF,40}")]
    [InlineData("x <<b>y</b>", "x <{#FFFFFFFF,40} | y{#FFFFFFFF,40,b}")]
    [InlineData("<color=#ff0000\n>x", "<color=#ff0000\n>x{#FFFFFFFF,40}")]
    [InlineData("开<color=#ff0000>关</color>", "开{#FFFFFFFF,40} | 关{#FF0000FF,40}")]
    [InlineData("", "")]
    public void Tags_become_runs_and_anything_broken_is_shown_as_text(string text, string expected)
    {
        Assert.Equal(expected, Describe(text));
    }

    [Fact]
    public void With_rich_text_off_the_tags_are_text_and_a_bold_text_is_bold_throughout()
    {
        Assert.Equal("<b>x</b>{#FFFFFFFF,40}", Describe("<b>x</b>", rich: false));
        // Bold comes from the base style here, so the run inside the size tag keeps it although no
        // b tag is present.
        Assert.Equal("a{#FFFFFFFF,40,b} | b{#FFFFFFFF,60,b}", Describe("a<size=60>b</size>", bold: true));
    }

    [Fact]
    public void A_colour_tag_keeps_the_text_s_alpha_so_a_fading_text_fades_its_coloured_parts()
    {
        var runs = RichTextParser.Parse("a<color=#ff000080>b</color>", new Color(1, 1, 1, 0.5f), 40f, false);
        Assert.Equal(0.5f, runs[0].Color.A, 3);
        // The tag's alpha multiplies the text's own: 80 in hex is 128, so 0.5 * 128 / 255 is about
        // 0.251.
        Assert.Equal(0.5f * 128f / 255f, runs[1].Color.A, 3);
    }

    [Fact]
    public void A_text_parses_again_only_when_its_value_or_style_changes()
    {
        var s = new Engine.Scene();
        var t = new GameObject(s, "t").AddComponent<Text>();
        t.Value = "<color=red>A</color>B";
        var first = t.Runs;
        Assert.Equal(2, first.Count);
        Assert.Equal(Color.Red, first[0].Color);
        t.Color = new Color(0, 0, 1);
        // Run 1 is the untagged B, which takes the text's colour, so it turns blue only if the
        // unchanged value is parsed again after the style change.
        Assert.Equal(new Color(0, 0, 1), t.Runs[1].Color);
        t.Value = "C";
        Assert.Equal("C", Assert.Single(t.Runs).Text);
        Assert.Equal("AB", RichTextParser.StripTags("<b>A</b><color=#123456>B</color>"));
    }

    [Fact]
    public void A_text_shows_the_same_runs_for_a_tagged_value_seen_before_without_parsing_it_again()
    {
        using var scene = new Scene("Text");
        var text = new GameObject(scene, "Counter").AddComponent<Text>();
        text.FontSize = 40f;
        string[] values = ["<color=#00000000>12</color>%", "<color=#00000000>13</color>%", "14 plain"];
        var first = new List<string>();
        // Reading Runs here parses each value once, so the measured loop below meets only values
        // already seen.
        foreach (var v in values)
        {
            text.Value = v;
            first.Add(string.Join("|", text.Runs.Select(r => $"{r.Text}{r.Color.ToHex()}")));
        }

        // Room for 16 covers the nine counts added below (three rounds of three values), so the
        // list never grows inside the measured stretch.
        var again = new List<int>(16);
        // The counter covers this thread only, so work on other threads does not disturb it. The
        // loop reads just Runs.Count, because building strings there would itself allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
            foreach (var v in values)
            {
                text.Value = v;
                again.Add(text.Runs.Count);
            }
        // Taken before the asserts, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal([2, 2, 1, 2, 2, 1, 2, 2, 1], again);
        Assert.Equal(0, allocated);

        // Same runs as a first parse, and a new style parses afresh.
        for (int k = 0; k < values.Length; k++)
        {
            text.Value = values[k];
            Assert.Equal(first[k], string.Join("|", text.Runs.Select(r => $"{r.Text}{r.Color.ToHex()}")));
        }
        // "14 plain" was last shown in white, so getting red back proves that a remembered result
        // is tied to the style as well as to the value.
        text.Color = new Color(1f, 0f, 0f);
        text.Value = values[2];
        Assert.Equal("#FF0000FF", text.Runs[0].Color.ToHex());
    }
}
