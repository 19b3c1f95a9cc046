/*
 * Checks that an interpolated log line reads like ordinary string interpolation passed through
 * LogText.ForLog, in the current culture or one handed in, and that lines of numbers allocate
 * nothing after the first. Each test attaches a LastLineSink to a new Log, writes to it and reads
 * the sink's Text back. The sink copies into one fixed buffer, so its own work adds nothing to the
 * measured bytes.
 */
using System.Globalization;
using Forecourt.Engine.Diagnostics;

namespace Forecourt.Engine.Tests.Diagnostics;

public sealed class LogLineTests
{
    /// <summary>Keeps only the last line's length and text, without allocating for it.</summary>
    private sealed class LastLineSink : ILogSink
    {
        public readonly char[] Last = new char[256];
        public int Length;

        /// <summary>
        /// Each line overwrites the front of the buffer, and Length keeps the tail of a longer
        /// earlier line out of Text. CopyTo throws if a message exceeds 256 characters.
        /// </summary>
        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            message.CopyTo(Last);
            Length = message.Length;
        }

        public string Text => new(Last, 0, Length);
    }

    // The tests run without culture data, so a culture with a decimal comma is made by hand.
    [Theory]
    [InlineData(".")]
    [InlineData(",")]
    public void AnInterpolatedLineReadsAsStringInterpolationWouldWriteIt(string decimalSeparator)
    {
        var before = CultureInfo.CurrentCulture;
        // InvariantCulture itself is read-only; its clone can be changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        CultureInfo.CurrentCulture = culture;
        try
        {
            var log = new Log();
            var sink = new LastLineSink();
            log.AddSink(sink);
            var (n, cash, at, big, state) = (12, 27.9f, 1234.5678, 5_000_000_000L, DayOfWeek.Friday);
            string name = "pump \u001b1";

            log.Info($"Customer {n} paid ${cash:0.00} at {at:0.000} s, {big} {state} {name} {(object?)null}.");
            Assert.Equal(LogText.ForLog($"Customer {n} paid ${cash:0.00} at {at:0.000} s, {big} {state} {name} {(object?)null}."), sink.Text);
            Assert.Contains($"27{decimalSeparator}90", sink.Text);

            log.Info(CultureInfo.InvariantCulture, $"{cash:0.00} {at}");
            Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{cash:0.00} {at}"), sink.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void ALineOfNumbersCostsNoAllocationOnceTheBuffersExist()
    {
        var log = new Log();
        var sink = new LastLineSink();
        log.AddSink(sink);
        void Write(int i) => log.Info($"Customer {i} paid ${i * 1.5f:0.00} for {i * 0.25:0.00} L <color=red>late</color>.");

        // The first line creates the buffers, so it has to come before the starting count is
        // taken.
        Write(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Write(i);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        // The last i is 49, giving 73.50 and 12.25 with the colour tags gone. Building this string
        // allocates, so it comes after the measurement.
        Assert.Equal(string.Create(CultureInfo.CurrentCulture, $"Customer 49 paid ${49 * 1.5f:0.00} for {49 * 0.25:0.00} L late."), sink.Text);
    }
}
