using System.Numerics;
using Forecourt.Engine.UI;

namespace Forecourt.Desktop.Tests;

/// <summary>How text lines are laid out and cut, measured by a stand-in font (no window needed).</summary>
public class TextLayoutTests
{
    private const float Size = 10f;
    private const float Dots = 10f; // the stand-in's "…"

    /// <summary>Half the size per character, a whole size for W and for "…": widths grow with the length.</summary>
    private sealed class StandInFont : ITextMeasure
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float size, bool isBold = false)
        {
            var w = 0f;
            foreach (var c in text) w += c is 'W' or '…' ? size : size * 0.5f;
            return new Vector2(w, size);
        }
    }

    private static TextLayout Lay(string content, float width, bool wrap, bool truncate)
    {
        var label = new Text { Content = content, RichText = false, Wrap = wrap, Truncate = truncate, FontSize = (int)Size };
        var layout = new TextLayout();
        layout.Build(new StandInFont(), label, Size, width, 1f);
        return layout;
    }

    /// <summary>Each line as drawn: its words, then "…" when it was cut.</summary>
    private static string Shown(TextLayout layout, string content) => string.Join("|", layout.Lines.Select(line =>
        string.Concat(Enumerable.Range(line.FirstChunk, line.EndChunk - line.FirstChunk)
            .Select(i => content.Substring(layout.Chunks[i].Start, layout.Chunks[i].Length))).TrimEnd(' ')
        + (line.DotsSize > 0f ? "…" : "")));

    [Theory]
    [InlineData("short", 100f, false, true, "short")]
    [InlineData("served by AppLovin Exchange", 100f, false, true, "served by AppLovin…")]  // the word that does not fit goes
    [InlineData("0123456789ABCDEFGHIJ", 60f, false, true, "0123456789…")]                 // one long word is cut inside
    [InlineData("WWWWWWWW", 50f, false, true, "WWWW…")]                                     // by width, not by count
    [InlineData("0123456789ABCDEFGHIJ\nok", 60f, false, true, "0123456789…|ok")]           // every line on its own
    [InlineData("ab\U0001F600cd", 25f, false, true, "ab…")]                                 // a surrogate pair stays whole
    [InlineData("served by AppLovin Exchange", 100f, false, false, "served by AppLovin Exchange")] // not asked: it runs over
    [InlineData("served by AppLovin Exchange", 100f, true, true, "served by AppLovin|Exchange")]   // wrapping wins
    public void LongLinesAreCutWithDotsWhereTheyStillFit(string content, float width, bool wrap, bool truncate, string shown)
    {
        var layout = Lay(content, width, wrap, truncate);

        Assert.Equal(shown, Shown(layout, content));
        foreach (var line in layout.Lines.Where(l => l.DotsSize > 0f))
        {
            Assert.True(line.DotsX + Dots <= width + 0.01f, $"the dots end at {line.DotsX + Dots}, past {width}");
            Assert.Equal(line.DotsX + Dots, line.Width, 3); // what alignment centres
            if (line.EndChunk > line.FirstChunk)
            {
                var last = layout.Chunks[line.EndChunk - 1];
                var end = last.X + new StandInFont().Measure(content.AsSpan(last.Start, last.Length).TrimEnd(' '), Size).X;
                Assert.True(line.DotsX >= end - 0.01f, "the dots cover the kept text");
            }
        }
    }

    [Fact]
    public void ARectangleTooNarrowForAnyCharacterKeepsOnlyTheDots()
    {
        var layout = Lay("Exchange", 4f, wrap: false, truncate: true);

        Assert.Equal("…", Shown(layout, "Exchange"));
        Assert.Equal(0f, layout.Lines[0].DotsX);
    }
}
