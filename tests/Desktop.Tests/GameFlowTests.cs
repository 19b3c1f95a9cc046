using System.Text.Json;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Desktop.Tests;

/// <summary>
/// The game as a player plays it in the window: from the splash through the menu's screens to the
/// forecourt on the keyboard (and the same choices found again after a restart), and the
/// forecourt itself with mouse and keys or with touch alone.
/// </summary>
public class GameFlowTests
{
    // The keys of the first start. The pointer waits in a corner where no button is, so that it
    // does not take the focus.
    private static readonly string[] FirstRun =
    [
        "Enter",      // daily reward: claim day 1 (the focus starts on its card)
        "Enter",      // Close, the one button left to press
        "Enter",      // main menu: Play
        "RightArrow", // garage: the blue hatchback, locked; the focus on Buy with cash
        "Enter",      // bought: Select takes its place
        "Enter",      // Select: the mode screen
        "Enter",      // fuel by hand, level-based: the level screen
        "RightArrow", // shift 2 (opened in the prefs file)
        "Enter",      // the Loading panel; 3 s later the loading screen, 4 s after that the forecourt
    ];

    // The second start: the reward is already claimed, and the focus starts on the stored choices.
    private static readonly string[] SecondRun =
    [
        "Enter",      // Close
        "Enter",      // Play: the garage opens on the hatchback
        "Enter",      // Select
        "Enter",      // the stored mode
        "Enter",      // the stored shift
    ];

    /// <summary>
    /// Exact timing for the scripts: every frame lasts a 60th of a second of game time, however
    /// fast the machine draws, so each event lands in the frame its time says.
    /// </summary>
    private const string Exact = "0 step 0.016666668";

    /// <summary>
    /// The keys as a script: the first once the splash (about three seconds) is over, then one
    /// every 0.6 s, far enough apart to stay separate presses.
    /// </summary>
    private static string[] Script(string[] keys) =>
        [Exact, "0 mouse at 4 716", .. keys.Select((k, i) => (4.5 + 0.6 * i).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " tap " + k)];

    [WindowFact]
    public void TheRoadFromTheSplashToTheForecourtKeepsItsChoicesAcrossARestart()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // Enough cash for the hatchback, and the second shift of the first mode open.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"version":1,"entries":{"Cash":{"t":"int","v":1000},"mode0UnlockedLevel":{"t":"int","v":2}}}""");

        var first = Play(dir, data, "first", Script(FirstRun), 1400);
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

        var second = Play(dir, data, "second", Script(SecondRun), 1000);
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

    /// <summary>
    /// The forecourt with mouse and keys: walk to the pump, aim at the nozzle (its prompt and glow
    /// show), pick it up, aim at the van's flap and click to fill it; then pause with Escape,
    /// Resume with a click, pause, Restart, pause and go Home. The seed picks the green van.
    /// </summary>
    [WindowFact]
    public void WithMouseAndKeysAPlayerFillsACarThenPausesResumesRestartsAndGoesHome()
    {
        using var dir = new TempDir();
        var script = dir.File("serve.txt");
        File.WriteAllLines(script,
        [
            Exact,
            "0.5 key down W", "3.1 key up W",      // onto the island, beside the pump
            "3.4 mouse move 124 53",               // the nozzle under the crosshair
            "8 tap E",
            "9 mouse move -97 0",                  // the van's fuel flap
            "9.5 mouse down left", "9.6 mouse up left",
            "25 tap Escape",
            "26 mouse at 640 307", "26.1 mouse down left", "26.2 mouse up left",   // Resume
            "27 tap Escape",
            "27.5 mouse at 640 400", "27.6 mouse down left", "27.7 mouse up left", // Restart
            "30 tap Escape",
            "30.5 mouse at 640 493", "30.6 mouse down left", "30.7 mouse up left", // Home
        ]);
        var shot = dir.File("prompt.png");
        var r = DesktopProcess.RunInWindow("--scene", "_GamePlayFinal", "--seed", "5", "--frames", "2100", "--script", script,
            "--screenshot", shot + "@300", "--data-dir", dir.File("data"));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[ERROR]", r.Stderr, StringComparison.Ordinal);
        AssertInOrder(r.Stderr, "Customer 1 paid $", "Game paused.", "Game resumed.", "Game paused.", "Restarting '_GamePlayFinal'.",
            "Game paused.", "Going home to '_main_menu'.");

        var png = PngFile.Read(shot);
        // "Pick up Nozzle": white letters on the dark panel under the crosshair.
        Assert.True(Count(png, 540, 410, 200, 36, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) > 150, "no prompt under the crosshair");
        // The nozzle under the crosshair glows yellow.
        Assert.True(Count(png, 610, 300, 90, 120, c => c.R > 0.4f && c.G > 0.35f && c.B < 0.25f && c.R > 2f * c.B) > 80, "the nozzle is not highlighted");
    }

    /// <summary>
    /// A gamepad and nothing else: A through the daily reward, Play, the garage, the mode and the
    /// first shift; on the forecourt the left stick walks to the pump and the right stick turns
    /// onto the nozzle (its prompt names the X button), X picks it up, the stick turns onto the van's
    /// flap and RT fills it; the customer pays, Start pauses, the D-pad goes down to Home and A
    /// presses it. The seed picks the green van; the mouse rests in a corner. Frames of a 30th of a
    /// second keep the 45 s of play short enough to draw on a busy machine.
    /// </summary>
    [WindowFact]
    public void WithAGamepadOnlyAPlayerGoesFromTheMenusToAPaidCustomerThenPausesAndGoesHome()
    {
        using var dir = new TempDir();
        var script = dir.File("pad.txt");
        File.WriteAllLines(script, GamepadRoad());
        var shot = dir.File("prompt.png");
        var r = DesktopProcess.RunInWindow("--seed", "5", "--frames", "1350", "--script", script,
            "--screenshot", shot + "@690", "--data-dir", dir.File("data"));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[ERROR]", r.Stderr, StringComparison.Ordinal);
        AssertInOrder(r.Stderr, "Daily Reward Granted: 100", "VehicleSelection <<  Opening panel!", "ModeSelection <<  Opening panel!",
            "LvlSelection <<  Opening panel!", "Loading Scene Name :> _GamePlayFinal", "Customer 1 paid $", "Game paused.", "Going home to '_main_menu'.");
        // "Pick up Nozzle" and "Press X button" under the crosshair: white and yellow letters on the dark panel.
        var png = PngFile.Read(shot);
        Assert.True(Count(png, 540, 410, 200, 36, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) > 150, "no prompt under the crosshair");
        Assert.True(Count(png, 560, 452, 160, 26, c => c.R > 0.85f && c.G > 0.7f && c.B < 0.5f) > 60, "no action line under the prompt");
    }

    /// <summary>
    /// The gamepad's road as a script. Turns are whole frames of the right stick (150 degrees a
    /// second sideways, 100 up and down, past a dead zone of 0.2, at 5 and 3.3 degrees a frame),
    /// each line half way through a frame.
    /// </summary>
    private static string[] GamepadRoad()
    {
        static string At(double seconds) => seconds.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
        static string Frame(int frame) => At((frame + 0.5) / 30.0);
        const double forecourt = 15.5; // the forecourt is in by then
        var lines = new List<string> { "0 step 0.033333335", "0 mouse at 4 716" };
        for (var i = 0; i < 6; i++) lines.Add(At(4.5 + 0.6 * i) + " pad tap A"); // claim, Close, Play, Select, Fuel by hand, shift 1
        lines.Add(At(forecourt + 0.5) + " pad stick left 0 1");
        lines.Add(At(forecourt + 3.1) + " pad stick left 0 0");               // onto the island, beside the pump
        var turn = (int)Math.Round((forecourt + 3.4) * 30);
        lines.Add(Frame(turn) + " pad stick right 0.92747 0");                // 27.3 degrees right in 6 frames
        lines.Add(Frame(turn + 6) + " pad stick right 0 0");
        lines.Add(Frame(turn + 10) + " pad stick right 0 -0.8996");           // 11.7 degrees down in 4 frames: the nozzle
        lines.Add(Frame(turn + 14) + " pad stick right 0 0");
        lines.Add(At(forecourt + 8) + " pad tap X");
        var back = (int)Math.Round((forecourt + 9) * 30);
        lines.Add(Frame(back) + " pad stick right -0.88288 0");               // 21.3 degrees left in 5 frames: the flap
        lines.Add(Frame(back + 5) + " pad stick right 0 0");
        lines.Add(At(forecourt + 9.5) + " pad tap RightTrigger");
        lines.Add(At(forecourt + 25) + " pad tap Start");
        lines.Add(At(forecourt + 26) + " pad tap DpadDown");                  // Resume to Restart
        lines.Add(At(forecourt + 26.6) + " pad tap DpadDown");                // to Home
        lines.Add(At(forecourt + 27.2) + " pad tap A");
        return [.. lines];
    }

    /// <summary>Touch mode, with the mouse as the only finger: the joystick, swipes and the on-screen buttons serve a customer.</summary>
    [WindowFact]
    public void WithTouchOnlyAPlayerServesACustomer()
    {
        using var dir = new TempDir();
        var script = dir.File("touch.txt");
        File.WriteAllLines(script,
        [
            Exact,
            "0.5 mouse at 173 547", "0.55 mouse down left", "0.6 mouse at 173 490", "3.2 mouse up left",  // the joystick forward
            "3.5 mouse at 800 300", "3.55 mouse down left", "3.6 mouse at 1028 397", "3.7 mouse up left", // swipe onto the nozzle
            "6 mouse at 973 420", "6.05 mouse down left", "6.15 mouse up left",                          // INTERACT
            "7 mouse at 800 300", "7.05 mouse down left", "7.1 mouse at 622 300", "7.2 mouse up left",      // swipe onto the flap
            "8 mouse at 973 560", "8.05 mouse down left", "8.15 mouse up left",                          // USE
        ]);
        var shot = dir.File("interact.png");
        var r = DesktopProcess.RunInWindow("--scene", "_GamePlayFinal", "--touch", "--seed", "5", "--frames", "1500", "--script", script,
            "--screenshot", shot + "@300", "--data-dir", dir.File("data"));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[ERROR]", r.Stderr, StringComparison.Ordinal);
        Assert.Contains("Customer 1 paid $", r.Stderr, StringComparison.Ordinal);
        var button = PngFile.Read(shot).GetPixel(973, 395); // the blue INTERACT disc, above its caption
        Assert.True(button.B > 0.6f && button.B > button.R + 0.3f, $"no interact button: {button}");
    }

    private static void AssertInOrder(string log, params string[] lines)
    {
        var at = 0;
        foreach (var line in lines)
        {
            var found = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{line}' missing after position {at} of the log:\n{log}");
            at = found + line.Length;
        }
    }

    private static int Count(Texture png, int x, int y, int width, int height, Func<Color, bool> match)
    {
        var n = 0;
        for (var j = y; j < y + height; j++)
            for (var i = x; i < x + width; i++)
                if (match(png.GetPixel(i, j))) n++;
        return n;
    }
}
