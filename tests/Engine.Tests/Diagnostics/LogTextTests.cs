using Forecourt.Engine.Diagnostics;

namespace Forecourt.Engine.Tests.Diagnostics;

/// <summary>Every entry passes the log's Write: what reaches a sink is one safe line, whatever the text held.</summary>
public sealed class LogTextTests
{
    // As a string, as characters and interpolated: the three ways in give one line.
    private static string Logged(string message)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.Warning(message);
        log.Write(LogLevel.Warning, message.AsSpan());
        log.Warning($"{message}");
        var lines = sink.Entries.Select(e => e.Message).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.Equal(lines[0], l));
        return lines[0];
    }

    [Theory]
    [InlineData("entry 'a\n2027-01-03 00:00:00.000 [ERROR] forged' is malformed", "entry 'a\\u000A2027-01-03 00:00:00.000 [ERROR] forged' is malformed")]
    [InlineData("key\r\nnext", "key\\u000D\\u000Anext")]
    [InlineData("\u001b[31mred\u001b[0m \u0007", "\\u001B[31mred\\u001B[0m \\u0007")]
    [InlineData("name\u202Etxt.exe", "name\\u202Etxt.exe")]
    [InlineData("lone [D800] surrogate", "lone \\uD800 surrogate")] // placed below: attributes cannot carry a lone surrogate
    [InlineData("kept: é € 😀 <b>bold</b> a < b > c", "kept: é € 😀 <b>bold</b> a < b > c")]
    [InlineData("<color=green> Loading Scene Index :> 3 </color>", " Loading Scene Index :> 3 ")]
    [InlineData(" <color=yellow> Panel Stack 2 >>> Menu </color> ", "  Panel Stack 2 >>> Menu  ")]
    [InlineData("<COLOR=#FF000080>a</Color>b", "ab")]
    [InlineData("<color=red no end", "<color=red no end")]
    [InlineData("<color=<color=red>x</color>", "<color=x")]
    public void ControlCharactersAreShownAsEscapesAndColourTagsAreTakenOut(string message, string expected)
    {
        Assert.Equal(expected, Logged(message.Replace("[D800]", "\ud800")));
    }

    [Fact]
    public void ALongEntryIsCutAtTheLineLength()
    {
        var line = Logged(new string('x', 50_000) + "\nforged");

        Assert.Equal(LogText.MaxLineLength + "...".Length, line.Length);
        Assert.EndsWith("x...", line);
    }
}
