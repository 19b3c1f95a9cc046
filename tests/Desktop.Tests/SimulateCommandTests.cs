/*
 * Runs the executable with --simulate and checks what a caller gets back: the exit code, the
 * printed table, and the CSV and chart left under the data directory. A good request ends with 0
 * and writes its reports; a bad one ends with 2 and an explanation on the error stream.
 */
using Forecourt.Engine;

namespace Forecourt.Desktop.Tests;

/// <summary>The headless shift report from the command line: no display needed.</summary>
public class SimulateCommandTests
{
    [Fact]
    public void ASimulatedShiftPrintsItsTableAndWritesTheCsvAndTheChartUnderTheDataDirectory()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var r = DesktopProcess.RunHeadless("--simulate", "0.1", "--seed", "12", "--data-dir", data);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("0.1 h shift, manual fueling, seed 12", r.Stdout, StringComparison.Ordinal);
        Assert.Contains("customers   paid  unpaid    litres       cash    cash/h deliveries", r.Stdout, StringComparison.Ordinal);
        // The real time taken differs from run to run, so only the shape of this line is checked.
        Assert.Matches(@"Simulated 0\.1 h of game time in [0-9.]+ s of real time: [0-9]+ x real time\.", r.Stdout);
        var csv = Path.Combine(data, "reports", "shift-0.1h-seed12-manual.csv");
        var png = Path.Combine(data, "reports", "shift-0.1h-seed12-manual.png");
        // The first row is the state at 0 seconds, before any customer: all counts are zero and
        // the pump holds 500.
        Assert.StartsWith("game_seconds,customers,paid,unpaid,litres,cash,deliveries,pump_stock\n0,0,0,0,0,0.00,0,500\n", File.ReadAllText(csv));
        var chart = PngFile.Read(png);
        Assert.Equal((1200, 720), (chart.Width, chart.Height));
        // A picture of one flat colour would have the right size too, so this shows that something
        // was drawn.
        Assert.False(chart.IsUniform());
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "a simulated shift leaves the saved game alone");
    }

    [Theory]
    [InlineData(new[] { "--simulate", "0" }, "--simulate must be more than 0")]
    [InlineData(new[] { "--simulate", "lots" }, "--simulate expects a number of hours, not 'lots'")]
    [InlineData(new[] { "--simulate", "1", "--frames", "5" }, "--simulate runs without a window")]
    public void BadSimulationRequestsAreRefused(string[] args, string message)
    {
        var r = DesktopProcess.RunHeadless(args);
        // Exit code 2 sets a refused request apart from the 0 of a finished shift.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr, StringComparison.Ordinal);
    }
}
