/*
 * Checks the shift simulation as a user starts it, by running the program headless with
 * command-line arguments and reading its exit code, its output and the files it leaves under the
 * data directory. Two tests cover the plain shift and the run of working days, each with its
 * table, CSV and chart. The progress line is tested by a direct call, since the program prints
 * none when its output is captured. The last test covers requests that are turned down.
 */
using Forecourt.Engine.Rendering;

namespace Forecourt.Desktop.Tests;

/// <summary>The headless shift report from the command line: no display needed.</summary>
public class SimulateCommandTests
{
    [Fact]
    public void ASimulatedShiftPrintsItsTableAndWritesTheCsvAndTheChartUnderTheDataDirectory()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // A tenth of an hour is 360 seconds of game time. The hours and the seed given here come
        // back in the report's heading and in the file names below.
        var r = DesktopProcess.RunHeadless("--simulate", "0.1", "--seed", "12", "--data-dir", data);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("0.1 h shift, manual fueling, seed 12", r.Stdout, StringComparison.Ordinal);
        Assert.Contains("customers   paid  unpaid    litres       cash    cash/h deliveries", r.Stdout, StringComparison.Ordinal);
        // The real time and the speed differ from run to run, so the pattern fixes only their
        // form.
        Assert.Matches(@"Simulated 0\.1 h of game time in [0-9.]+ s of real time: [0-9]+ x real time\.", r.Stdout);
        var csv = Path.Combine(data, "reports", "shift-0.1h-seed12-manual.csv");
        var png = Path.Combine(data, "reports", "shift-0.1h-seed12-manual.png");
        // The shift starts with a row at second 0, before anyone is served and with 500 in the
        // pump. Comparing only the start leaves the later rows free, while the \n holds the file
        // to bare line feeds.
        Assert.StartsWith("game_seconds,customers,paid,unpaid,litres,cash,deliveries,pump_stock\n0,0,0,0,0,0.00,0,500\n", File.ReadAllText(csv));
        var chart = PngFile.Read(png);
        Assert.Equal((1200, 720), (chart.Width, chart.Height));
        Assert.False(chart.IsUniform());
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "a simulated shift leaves the saved game alone");
        Assert.DoesNotContain("simulating", r.Stderr, StringComparison.Ordinal); // no progress line where the output is no terminal
    }

    [Fact]
    public void SimulatedWorkingDaysReportARowPerDay()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // A quarter of an hour is 900 seconds, or 2.5 days of 360 seconds; the unfinished third
        // day gets no row. The price factor becomes part of the file names.
        var r = DesktopProcess.RunHeadless("--simulate", "0.25", "--career", "--price-factor", "1.2", "--seed", "4", "--data-dir", data);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("0.25 h of working days (360 s a day), prices at 1.2 x list, seed 4", r.Stdout, StringComparison.Ordinal);
        Assert.Contains(" day customers served  lost  regular  premium   diesel   takings    tips      fuel    profit  stars", r.Stdout, StringComparison.Ordinal);
        var csv = File.ReadAllLines(Path.Combine(data, "reports", "career-0.25h-seed4-price1.2.csv"));
        Assert.Equal("day,customers,served,lost,litres_regular,litres_premium,litres_diesel,takings,tips,fuel_bought,profit,target,stars,wages,banked,bought", csv[0]);
        Assert.Equal(["1", "2"], csv.Skip(1).Select(l => l.Split(',')[0]).ToArray()); // 15 minutes hold two whole days
        var chart = PngFile.Read(Path.Combine(data, "reports", "career-0.25h-seed4-price1.2.png"));
        Assert.False(chart.IsUniform());
        Assert.DoesNotContain("simulating", r.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The time left follows from the pace so far: a quarter done in 10 s means 40 s in all, so 30
    /// s remain. At 0 there is no pace to go by, and words stand in for the number.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, "simulating    0%  0:00 of 2:00 game time, working out the time left")]
    [InlineData(0.25, 10.0, "simulating   25%  0:30 of 2:00 game time, about 30 s left")]
    [InlineData(1.0, 42.0, "simulating  100%  2:00 of 2:00 game time, about 0 s left")]
    public void TheProgressLineGivesTheShareTheSimulatedTimeAndTheTimeLeft(double done, double elapsed, string line)
    {
        // The elapsed time is in real seconds but the last argument is in game hours, so a quarter
        // of 2.0 shows as 0:30.
        Assert.Equal(line, SimulationProgress.Line(done, elapsed, 2.0));
    }

    /// <summary>
    /// The cases cover a value out of range, text where a number belongs, and an option that needs
    /// a window.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--simulate", "0" }, "--simulate must be more than 0")]
    [InlineData(new[] { "--simulate", "lots" }, "--simulate expects a number of hours, not 'lots'")]
    [InlineData(new[] { "--simulate", "1", "--frames", "5" }, "--simulate runs without a window")]
    [InlineData(new[] { "--simulate", "1", "--career", "--price-factor", "3" }, "--price-factor must be from 0.6 to 1.6, not 3")]
    [InlineData(new[] { "--simulate", "1", "--career", "--price-factor", "cheap" }, "--price-factor expects a number, not 'cheap'")]
    public void BadSimulationRequestsAreRefused(string[] args, string message)
    {
        var r = DesktopProcess.RunHeadless(args);
        // Exit code 2 marks a refused request, distinct from the 3 that a missing display gives.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr, StringComparison.Ordinal);
    }
}
