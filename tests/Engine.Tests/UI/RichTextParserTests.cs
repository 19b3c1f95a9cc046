/*
 * Checks how rich-text markup is split into styled runs, both by RichTextParser alone and through
 * a Text label that parses its own content. Each expected run is written as one string, and
 * Describe with Hex turns the actual runs into the same form, so a wrong split, colour or size
 * shows as a plain string difference. A second test covers the label's run cache and what the
 * RichText switch does to it.
 */
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Tests.UI;

public class RichTextParserTests
{
    // Runs written as text|colour|b|i|size, colour "-" where no colour tag applies.
    [Theory]
    [InlineData("plain", "plain|-|||0")]
    [InlineData("<color=green> Loading Scene Index :> 3 </color>", " Loading Scene Index :> 3 |#008000|||0")]
    [InlineData("a<color=#FF0000>b<color=#00FF0080>c</color>d</color>e", "a|-|||0", "b|#FF0000|||0", "c|#00FF0080|||0", "d|#FF0000|||0", "e|-|||0")]
    [InlineData("<b>bold <i>both</i></b> <size=30>big</size>", "bold |-|b||0", "both|-|b|i|0", " |-|||0", "big|-|||30")]
    [InlineData("<color=\"yellow\">quoted</color>", "quoted|#FFFF00|||0")]
    [InlineData("1 < 2 and <unknown>tag</b> stay", "1 < 2 and <unknown>tag</b> stay|-|||0")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>|-|||0")]
    [InlineData("<b>unclosed", "unclosed|-|b||0")]
    [InlineData("<b></b>", new string[0])]
    public void TagsBecomeStyledRunsAndEverythingElseStaysText(string text, params string[] expected)
    {
        var parser = new RichTextParser();
        var runs = parser.Parse(text);
        Assert.Equal(expected, runs.Select(r => Describe(parser.Chars(r).ToString(), r)));

        // The same characters set into a label's own buffer give the same runs.
        var label = new Text();
        label.SetContent(text);
        Assert.Equal(expected, label.GetRuns().Select(r => Describe(label.RunChars(r).ToString(), r)));
    }

    [Fact]
    public void SameStringInstanceReturnsTheCachedRunsAndPlainTextDropsTags()
    {
        var label = new Text { Content = "<b>Cash</b>: <color=red>$5</color>" };
        var first = label.GetRuns();
        var firstRun = first[0];
        Assert.Same(first, label.GetRuns());
        Assert.Equal(firstRun, label.GetRuns()[0]);
        Assert.Equal("Cash: $5", label.DisplayedText);

        label.Content = "<b>Cash</b>: <color=red>$6</color>";
        // The last run must read from the new content, so the runs cached for the previous text
        // may not outlive the assignment.
        Assert.Equal("$6", label.RunChars(label.GetRuns()[^1]).ToString());

        // With RichText off the same content becomes a single run, tags included and without
        // colour.
        label.RichText = false;
        Assert.Equal(["<b>Cash</b>: <color=red>$6</color>"], label.GetRuns().Select(r => label.RunChars(r).ToString()));
        Assert.False(label.GetRuns()[0].HasColor);
    }

    /// <summary>
    /// Size is 0 where no size tag applies, which is why most expected strings end in 0.
    /// </summary>
    private static string Describe(string text, TextRun r) =>
        $"{text}|{(r.HasColor ? Hex(r.Color) : "-")}|{(r.Bold ? "b" : "")}|{(r.Italic ? "i" : "")}|{r.Size}";

    /// <summary>
    /// Alpha is written only below 1: #00FF0080 keeps its 80, while an opaque colour stays at six
    /// digits.
    /// </summary>
    private static string Hex(Color c)
    {
        static int B(float v) => (int)MathF.Round(v * 255f);
        var rgb = $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}";
        return c.A < 1f ? rgb + $"{B(c.A):X2}" : rgb;
    }
}
