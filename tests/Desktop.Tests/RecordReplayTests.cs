using System.Text.RegularExpressions;

namespace Forecourt.Desktop.Tests;

/// <summary>A game played in the window and recorded, then played back from the recording.</summary>
public class RecordReplayTests
{
    /// <summary>
    /// The bot serves the customers while the player looks about, orders fuel and pauses twice
    /// (closing the menu with Escape, then with Resume); the frames come as fast as the
    /// machine draws them. The recording, played back with the seed, comes to the same results:
    /// every customer's litres to the millilitre, the cash and the pump's stock.
    /// </summary>
    [WindowFact]
    public void ARecordedGamePlaysBackToTheSameResults()
    {
        using var dir = new TempDir();
        var played = dir.File("played.txt");
        File.WriteAllLines(played,
        [
            "1 mouse move 60 -20",
            "2 tap T",
            "4 tap Escape", "5.5 tap Escape",
            "7 mouse move -80 25",
            "9 tap Escape",
            "10.5 mouse at 640 307", "10.6 mouse down left", "10.7 mouse up left", // Resume
        ]);
        var recording = dir.File("recording.txt");
        var first = DesktopProcess.RunInWindow("--scene", "_GamePlayFinal", "--bot", "--seed", "21", "--frames", "1200",
            "--script", played, "--record", recording, "--data-dir", dir.File("first"));
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Stderr}");
        Assert.Contains($"Input recorded to {recording} (1200 frames).", first.Stderr, StringComparison.Ordinal);
        var text = File.ReadAllText(recording);
        Assert.Contains($"Play it back: --script {recording} --seed 21 --no-ads --scene _GamePlayFinal --bot", text, StringComparison.Ordinal);
        Assert.Matches(@"\n0 step [0-9.]+\n", text);
        Assert.Matches(@"\n[0-9.]+ key down Escape\n", text);

        var replay = DesktopProcess.RunInWindow("--scene", "_GamePlayFinal", "--bot", "--seed", "21", "--frames", "1200",
            "--script", recording, "--data-dir", dir.File("replay"));
        Assert.True(replay.ExitCode == 0, $"exit {replay.ExitCode}\n{replay.Stderr}");

        var results = Results(first.Stderr);
        Assert.True(results.Count >= 2, $"too little happened to compare:\n{first.Stderr}");
        Assert.Contains(results, r => r.Contains(" paid $", StringComparison.Ordinal));
        Assert.Equal(2, Count(first.Stderr, "Game paused."));
        Assert.Equal(results, Results(replay.Stderr));
        Assert.Equal(Count(first.Stderr, "Game paused."), Count(replay.Stderr, "Game paused."));
    }

    /// <summary>Each customer's result and the shift's summary, as the game logs them.</summary>
    private static List<string> Results(string log) =>
        Regex.Matches(log, @"Customer \d+ (paid|left unpaid).* L delivered, at .*|Shift summary: .*").Select(m => m.Value.TrimEnd('\r')).ToList();

    private static int Count(string log, string line) => Regex.Count(log, Regex.Escape(line));
}
