using System.Diagnostics;
using System.Reflection;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Storage;

namespace Forecourt.PrefsStress;

/// <summary>
/// Rounds of: start a writer, let it report some saves, kill it at a random moment, then check
/// what it left behind. The main file must be whole and hold the last reported state or the one
/// after it; the backup must be a file of its own (never the main file's inode) that holds a
/// whole earlier state; and damaging the main file afterwards must bring the backup's state back.
/// </summary>
public sealed class KillRounds
{
    private readonly string dir;
    private readonly string file;
    private readonly Random random;
    private int reported;

    public KillRounds(string dir, int seed)
    {
        this.dir = dir;
        file = Path.Combine(dir, "prefs.json");
        random = new Random(seed);
    }

    /// <summary>Runs one round; null when everything held, else what failed.</summary>
    public string? RunOne()
    {
        var lastSaved = RunAndKill(file, savesBeforeKill: random.Next(2, 30), extraDelayMs: random.Next(0, 6));
        if (lastSaved <= reported) return "the writer made no progress";
        reported = lastSaved;

        // The main file itself is always whole: the rename is atomic.
        if (!PreferencesStore.IsValidFile(file, out var problem)) return "main file: " + problem;
        var (main, mainErrors) = Open(file);
        if (StressState.Check(main) is { } bad) return "main file: " + bad;
        var mainIteration = StressState.Iteration(main);
        if (mainIteration < lastSaved || mainIteration > lastSaved + 1)
            return $"main file holds state {mainIteration}, the writer last reported {lastSaved}";
        if (mainErrors > 0) return "opening the main file logged an error";

        var backup = file + ".bak";
        if (!File.Exists(backup)) return "no backup";
        if (FileIdentity.Of(backup) is { } b && b == FileIdentity.Of(file)) return $"the backup is the main file's inode ({b})";
        if (!PreferencesStore.IsValidFile(backup, out problem)) return "backup: " + problem;
        var (copy, _) = Open(backup);
        if (StressState.Check(copy) is { } badBackup) return "backup: " + badBackup;
        var backupIteration = StressState.Iteration(copy);
        if (backupIteration < mainIteration - 1 || backupIteration > mainIteration)
            return $"backup holds state {backupIteration}, the main file {mainIteration}";

        // Damage the main file in place, as a failing disk or a careless tool would: the store
        // must fall back to the backup's state and keep the damaged bytes aside.
        using (var fs = new FileStream(file, FileMode.Open, FileAccess.Write)) fs.SetLength(fs.Length / 2);
        var (recovered, _) = Open(file);
        if (StressState.Check(recovered) is { } badRecovery) return "after damage: " + badRecovery;
        if (StressState.Iteration(recovered) != backupIteration)
            return $"after damage the store holds state {StressState.Iteration(recovered)}, the backup {backupIteration}";
        foreach (var aside in Directory.GetFiles(dir, "prefs.json.corrupt-*")) File.Delete(aside);
        return null;
    }

    private static (PreferencesStore Store, int Errors) Open(string path)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var store = PreferencesStore.OpenFile(path, log);
        return (store, sink.Count(LogLevel.Error));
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
        })
        { IsBackground = true };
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
