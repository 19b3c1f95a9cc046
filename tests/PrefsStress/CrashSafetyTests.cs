using System.Diagnostics;
using System.Reflection;
using Forecourt.Engine;

namespace Forecourt.PrefsStress;

public class CrashSafetyTests
{
    [Fact]
    public void KillingAWriterAtRandomMomentsAlwaysLeavesACompleteState()
    {
        var dir = Path.Combine(Path.GetTempPath(), "forecourt-prefs-stress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "prefs.json");
        var random = new Random(1234);
        try
        {
            var reported = 0;
            for (var round = 0; round < 12; round++)
            {
                var lastSaved = RunAndKill(file, savesBeforeKill: random.Next(2, 30), extraDelayMs: random.Next(0, 6));
                Assert.True(lastSaved > reported, $"round {round}: the writer made no progress");
                reported = lastSaved;

                // The main file itself is always whole: the rename is atomic.
                Assert.True(PreferencesStore.IsValidFile(file, out var problem), $"round {round}: {problem}");
                var sink = new MemoryLogSink();
                var log = new Log();
                log.AddSink(sink);
                var store = PreferencesStore.OpenFile(file, log);
                Assert.Null(StressState.Check(store));
                // What it holds is the last reported save or the one after it (saved, not yet printed).
                Assert.InRange(StressState.Iteration(store), lastSaved, lastSaved + 1);
                Assert.Equal(0, sink.Count(LogLevel.Error));
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the writer, lets it report some saves, kills it mid-loop and returns the last save it reported.</summary>
    private static int RunAndKill(string file, int savesBeforeKill, int extraDelayMs)
    {
        var self = Assembly.GetExecutingAssembly().Location;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(self);
        start.ArgumentList.Add(Program.WriteFlag);
        start.ArgumentList.Add(file);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the writer");
        var last = 0;
        var count = 0;
        var lines = new System.Collections.Concurrent.BlockingCollection<string?>();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null) lines.Add(line);
            lines.Add(null);
        }) { IsBackground = true };
        reader.Start();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (count < savesBeforeKill)
        {
            if (!lines.TryTake(out var line, TimeSpan.FromSeconds(30)) || line is null || DateTime.UtcNow > deadline)
                throw new InvalidOperationException("the writer stopped reporting: " + child.StandardError.ReadToEnd());
            last = int.Parse(line);
            count++;
        }
        if (extraDelayMs > 0) Thread.Sleep(extraDelayMs);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        reader.Join(TimeSpan.FromSeconds(10));
        // Saves that were printed before the kill landed count too.
        while (lines.TryTake(out var more) && more is not null) last = int.Parse(more);
        return last;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
