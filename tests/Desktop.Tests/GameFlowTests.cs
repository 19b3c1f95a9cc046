using System.Text.Json;
using Forecourt.Engine;

namespace Forecourt.Desktop.Tests;

/// <summary>
/// The game as a player starts it, played on the keyboard: the splash, the daily reward on top of
/// the menu, the garage, the mode and level screens, the loading screen and the forecourt; and
/// the same choices found again when the game is started once more on the same data.
/// </summary>
public class GameFlowTests
{
    // The splash takes about three seconds; then one key every few tenths of a second. The
    // pointer waits in a corner where no button is, so that it does not take the focus.
    private static readonly string[] FirstRun =
    [
        "0 mouse at 4 716",
        "4.5 tap Enter",      // daily reward: claim day 1 (the focus starts on its card)
        "5.0 tap Enter",      // Close, the one button left to press
        "5.5 tap Enter",      // main menu: Play
        "6.0 tap RightArrow", // garage: from Select to the next-vehicle arrow
        "6.3 tap Enter",      // the blue hatchback, locked
        "6.6 tap DownArrow",  // to Buy with cash
        "6.9 tap Enter",      // bought: Select takes its place
        "7.3 tap Enter",      // Select: the mode screen
        "7.7 tap Enter",      // fuel by hand, level-based: the level screen
        "8.1 tap RightArrow", // shift 2 (opened in the prefs file)
        "8.4 tap Enter",      // the Loading panel; 3 s later the loading screen, 4 s after that the forecourt
    ];

    // The second start: the reward is already claimed, and the focus starts on the stored choices.
    private static readonly string[] SecondRun =
    [
        "0 mouse at 4 716",
        "4.5 tap Enter",      // Close
        "5.0 tap Enter",      // Play: the garage opens on the hatchback
        "5.5 tap Enter",      // Select
        "6.0 tap Enter",      // the stored mode
        "6.5 tap Enter",      // the stored shift
    ];

    [WindowFact]
    public void TheRoadFromTheSplashToTheForecourtKeepsItsChoicesAcrossARestart()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // Enough cash for the hatchback, and the second shift of the first mode open.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"version":1,"entries":{"Cash":{"t":"int","v":1000},"mode0UnlockedLevel":{"t":"int","v":2}}}""");

        var first = Play(dir, data, "first", FirstRun, 1100);
        Assert.Contains("Running scene '_splash'", first, StringComparison.Ordinal);
        Assert.Contains("Daily Reward Granted: 100", first, StringComparison.Ordinal);
        Assert.Contains("Loading Scene Name :> _GamePlayFinal", first, StringComparison.Ordinal);
        var prefs = Prefs(data);
        Assert.Equal(1000 + 100 - 150, prefs["Cash"]);
        Assert.Equal(1, prefs["UnlockedVehicle1"]);
        Assert.Equal(1, prefs["SelectedVehicle"]);
        Assert.Equal(0, prefs["selectedMode"]);
        Assert.Equal(1, prefs["mode0selectedLvl"]);
        Assert.Equal(1, prefs["ClaimedDays0"]);

        var second = Play(dir, data, "second", SecondRun, 950);
        Assert.DoesNotContain("Daily Reward Granted", second, StringComparison.Ordinal);
        Assert.Contains("Loading Scene Name :> _GamePlayFinal", second, StringComparison.Ordinal);
        var again = Prefs(data);
        foreach (var key in new[] { "Cash", "UnlockedVehicle1", "SelectedVehicle", "selectedMode", "mode0selectedLvl", "ClaimedDays0" })
            Assert.True(prefs[key] == again[key], $"{key} was {prefs[key]} and is {again[key]} after the second run");
    }

    /// <summary>Runs the window with the script and returns its log, checking that it ended on the forecourt without errors.</summary>
    private static string Play(TempDir dir, string data, string name, string[] script, int frames)
    {
        var scriptFile = dir.File(name + ".txt");
        File.WriteAllLines(scriptFile, script);
        var shot = dir.File(name + ".png");
        var r = DesktopProcess.RunInWindow("--frames", frames.ToString(), "--script", scriptFile, "--screenshot", shot, "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[ERROR]", r.Stderr, StringComparison.Ordinal);
        // The forecourt's daylight sky, left of the canopy; the menu and loading screens are dark there.
        var sky = PngFile.Read(shot).GetPixel(150, 250);
        Assert.True(sky.B > 0.7f && sky.B > sky.R, $"{name}: the last frame is not the forecourt: {sky}\n{r.Stderr}");
        return r.Stderr;
    }

    /// <summary>The integer entries of the preferences file.</summary>
    private static Dictionary<string, int> Prefs(string data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        var result = new Dictionary<string, int>();
        foreach (var e in doc.RootElement.GetProperty("entries").EnumerateObject())
            if (e.Value.GetProperty("t").GetString() == "int") result[e.Name] = e.Value.GetProperty("v").GetInt32();
        return result;
    }
}
