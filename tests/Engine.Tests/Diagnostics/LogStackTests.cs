/*
 * Checks that a log entry carries stack frames from an assembly when StackTraceFilter accepts its
 * name and not when it refuses, by logging through a helper and searching the stored message for
 * that helper.
 */
using System.Runtime.CompilerServices;
using Forecourt.Engine.Diagnostics;

namespace Forecourt.Engine.Tests.Diagnostics;

public class LogStackTests
{
    /// <summary>
    /// Inlining would remove this method's frame, which the test looks for by name.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteFromHere(Log log) => log.Info("entry");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EntriesCarryTheFramesOfTheAssembliesTheFilterAccepts(bool acceptTests)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var tests = typeof(LogStackTests).Assembly.GetName().Name;
        log.StackTraceFilter = name => acceptTests && name == tests;

        WriteFromHere(log);

        var message = Assert.Single(sink.Entries).Message;
        Assert.StartsWith("entry", message);
        Assert.Equal(acceptTests, message.Contains($"\n  at {typeof(LogStackTests).FullName}.{nameof(WriteFromHere)}"));
        Assert.DoesNotContain($"{nameof(Log)}.{nameof(Log.Write)}", message); // the log's own frames never
    }
}
