/*
 * Checks how a Text label holds its content, whether that is set as a string or as characters.
 * Version is the witness for change: it must stay put when equal text is set again and move when
 * the text differs. The second test sets and parses a changing number the way a per-frame caller
 * would, and requires that this allocates nothing.
 */
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Tests.UI;

public class TextContentTests
{
    [Fact]
    public void CharactersAndStringsAreOneContentAndOnlyADifferenceIsAChange()
    {
        var label = new Text();
        label.SetContent("Time: 12s");
        Assert.Equal("Time: 12s", label.Content);
        var version = label.Version;

        label.Content = "Time: 12s";           // the same text as a string
        label.SetContent("Time: 12s".AsSpan()); // and as characters again
        Assert.Equal(version, label.Version);

        label.SetContent("Time: 11s");
        Assert.NotEqual(version, label.Version);
        Assert.Equal("Time: 11s", label.DisplayedText);

        // Its own characters, moved along the buffer they lie in.
        label.SetContent(label.ContentChars[6..]);
        Assert.Equal("11s", label.Content);

        label.Content = null!;
        Assert.Equal("", label.Content);
        Assert.Empty(label.GetRuns());
    }

    [Fact]
    public void ANewNumberInARichLabelAllocatesNothingOnceTheBuffersHaveGrown()
    {
        var label = new Text();
        var line = new char[64];
        // Builds strings and so allocates; it is called only after the measurement is over.
        string Shown() => string.Concat(label.GetRuns().Select(r => label.RunChars(r).ToString()));

        void Show(float cash)
        {
            "<b>Cash</b> <color=#FFD700>$".CopyTo(line);
            var n = "<b>Cash</b> <color=#FFD700>$".Length;
            cash.TryFormat(line.AsSpan(n), out var digits, "0.00", System.Globalization.CultureInfo.InvariantCulture);
            n += digits;
            "</color>".CopyTo(line.AsSpan(n));
            label.SetContent(line.AsSpan(0, n + "</color>".Length));
            label.GetRuns();
            _ = label.DisplayedChars;
        }

        // Warm-up with the longest number: 1234.50 has seven characters, while the loop stays
        // between 0.00 and 24.75, so no buffer has to grow while measuring.
        Show(1234.5f);
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Show(i * 0.25f);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        Assert.Equal("Cash $24.75", Shown());
        Assert.True(label.GetRuns()[^1].HasColor);
    }
}
