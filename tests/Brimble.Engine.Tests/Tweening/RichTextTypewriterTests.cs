/*
 * Checks how a rich-text string is cut to its first visible characters for a typing effect. Tags
 * cost nothing in the count, and a cut inside a tag pair adds the missing closing tags. The static
 * helpers are tested case by case; the instance form is checked at each length of a nested text
 * and for returning cached strings.
 */
using System.Text.RegularExpressions;
using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

public class RichTextTypewriterTests
{
    /// <summary>
    /// Counts outside the text are clamped: -1 gives nothing and 9 of 5 gives everything. Added
    /// closing tags are lower-case and use the tag's name, so "&lt;#00ff00&gt;" closes with
    /// "&lt;/color&gt;". "&lt;br&gt;" needs no closing, an unknown tag such as "&lt;blink&gt;" is
    /// typed as plain characters, and a surrogate pair counts as one.
    /// </summary>
    [Theory]
    [InlineData("Hello", 0, "")]
    [InlineData("Hello", 3, "Hel")]
    [InlineData("Hello", 5, "Hello")]
    [InlineData("Hello", 9, "Hello")]
    [InlineData("Hello", -1, "")]
    [InlineData("<color=#ff0000>Red</color> car", 2, "<color=#ff0000>Re</color>")]
    [InlineData("<color=#ff0000>Red</color> car", 3, "<color=#ff0000>Red</color>")]
    [InlineData("<color=#ff0000>Red</color> car", 4, "<color=#ff0000>Red</color> ")]
    [InlineData("<b>a<i>bc</i></b>d", 2, "<b>a<i>b</i></b>")]
    [InlineData("<b>a<i>bc</i></b>d", 3, "<b>a<i>bc</i></b>")]
    [InlineData("<size=40>Big</size>", 1, "<size=40>B</size>")]
    [InlineData("<#00ff00>go</color>!", 1, "<#00ff00>g</color>")]
    [InlineData("<B>Up</B>", 1, "<B>U</b>")]
    [InlineData("<u>A</u><u>B</u>", 1, "<u>A</u>")]
    [InlineData("a<br>b", 1, "a")]
    [InlineData("a<br>b", 2, "a<br>b")]
    [InlineData("<b>Hi", 1, "<b>H")]
    [InlineData("x < y", 3, "x <")]
    [InlineData("1<2>3", 3, "1<2")]
    [InlineData("<blink>no</blink>", 2, "<b")]
    [InlineData("\U0001F600ab", 1, "\U0001F600")]
    public void Prefix_keeps_tags_whole_and_closes_open_ones(string text, int count, string expected) =>
        Assert.Equal(expected, RichTextTypewriter.VisiblePrefix(text, count));

    [Theory]
    [InlineData("Hello", 5)]
    [InlineData("<color=#ff0000>Red</color> car", 7)]
    [InlineData("<b></b>", 0)]
    [InlineData("a<br>b", 2)]
    [InlineData("x < y", 5)]
    [InlineData("\U0001F600ab", 3)]
    public void Visible_length_skips_tags(string text, int expected) =>
        Assert.Equal(expected, RichTextTypewriter.CountVisible(text));

    [Fact]
    public void Every_prefix_shows_the_plain_text_in_order_with_balanced_tags()
    {
        const string text = "<size=50><b>LE<color=#ffcc00>VEL</color></b> <i>7</i></size> go";
        const string plain = "LEVEL 7 go";
        var tw = new RichTextTypewriter(text);
        Assert.Equal(plain.Length, tw.VisibleLength);
        var tag = new Regex("</?[a-z#][^<>]*>", RegexOptions.IgnoreCase);
        for (int k = 1; k <= tw.VisibleLength; k++)
        {
            string prefix = tw.GetVisiblePrefix(k);
            // With the tags stripped, the prefix must be exactly the first k plain characters.
            Assert.Equal(plain[..k], tag.Replace(prefix, ""));
            var open = new Stack<string>();
            foreach (Match m in tag.Matches(prefix))
            {
                string t = m.Value;
                // A closing tag must name the most recently opened one. The attribute is cut off
                // when pushing, so "<color=#ffcc00>" is stored as "color" and matches "</color>".
                if (t.StartsWith("</")) Assert.Equal(open.Pop(), t[2..^1]);
                else open.Push(t[1..^1].Split('=')[0]);
            }
            Assert.Empty(open);
        }
    }

    [Fact]
    public void The_same_prefix_object_comes_back_when_typing_and_untyping()
    {
        var tw = new RichTextTypewriter("<b>abc</b>");
        string first = tw.GetVisiblePrefix(2);
        // Compares references, not contents: asking again for a length must not build a new
        // string.
        Assert.Same(first, tw.GetVisiblePrefix(2));
        Assert.Same(tw.Text, tw.GetVisiblePrefix(3));
    }
}
