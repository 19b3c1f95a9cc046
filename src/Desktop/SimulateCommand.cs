/*
 * Reads the numeric options of a simulated run and carries the run out. The Parse methods turn
 * option text into numbers in the invariant culture and throw FormatException when the text is no
 * number or out of range. Run then plays either the career or the single shift, both feeding the
 * same log sink and progress line and both yielding a table, a CSV text and a chart. It prints the
 * table, writes the two files, reports logged problems and the speed, and returns the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Services;
using Forecourt.Engine.Storage;
using TorvexGame.Shift;

namespace Forecourt.Desktop;

/// <summary>
/// <c>--simulate HOURS</c>: plays the gameplay scene without a window with the shift bot, prints
/// the shift's table and writes its CSV and chart under the data directory's reports folder. The
/// speed line at the end is the only thing that depends on the machine.
/// </summary>
internal static class SimulateCommand
{
    public const string Option = "--simulate";
    /// <summary>
    /// One week, 168 hours, itself allowed.
    /// </summary>
    public const double MaxHours = 24 * 7;

    /// <summary>The default seed of a simulated shift, so that a run without --seed repeats too.</summary>
    public const int DefaultSeed = 1;

    public static double ParseHours(string value)
    {
        // NaN needs its own test because it would slip through both range comparisons below.
        // Infinity parses, but is then refused as above the maximum.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var hours) || double.IsNaN(hours))
            throw new FormatException($"{Option} expects a number of hours, not '{Printable.Of(value, 20)}'.");
        if (hours <= 0 || hours > MaxHours)
            throw new FormatException($"{Option} must be more than 0 and at most {MaxHours} hours, not {Printable.Of(value, 20)}.");
        return hours;
    }

    public static float ParsePriceFactor(string value)
    {
        // IsFinite refuses NaN and infinity, including a number too large for a float, such as
        // 1e39.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var factor) || !float.IsFinite(factor))
            throw new FormatException($"--price-factor expects a number, not '{value}'.");
        // Both limits are allowed values. The message is formatted in the invariant culture so the
        // limits show a decimal point on any machine, as the option expects.
        if (factor < TorvexGame.Career.CareerCatalogue.MinPriceFactor || factor > TorvexGame.Career.CareerCatalogue.MaxPriceFactor)
            throw new FormatException(string.Format(CultureInfo.InvariantCulture, "--price-factor must be from {0} to {1}, not {2}.",
                TorvexGame.Career.CareerCatalogue.MinPriceFactor, TorvexGame.Career.CareerCatalogue.MaxPriceFactor, value));
        return factor;
    }

    public static float ParseDaySeconds(string value)
    {
        // 10 and 86400 themselves pass.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) || seconds < 10f || seconds > 86400f)
            throw new FormatException($"--day-seconds expects seconds from 10 to 86400, not '{value}'.");
        return seconds;
    }

    public static float ParseLitres(string value)
    {
        // Zero is valid and means starting with no fuel in stock, so only negative amounts are
        // refused.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var litres) || !float.IsFinite(litres) || litres < 0f)
            throw new FormatException($"--pump-stock expects litres (0 or more), not '{Printable.Of(value, 20)}'.");
        return litres;
    }

    /// <summary>Plays the shift; of the game's options, automatic fueling and the starting stock apply.</summary>
    public static int Run(HostOptions options, double hours, TorvexGame.Scenes.GameOptions game)
    {
        var seed = options.Seed ?? DefaultSeed;
        var automatic = game.ForceAutomaticFuel;
        var problems = new MemoryLogSink();
        // Started before the simulation because the progress line estimates the time left from
        // this same clock.
        var clock = Stopwatch.StartNew();
        var progress = SimulationProgress.ForTerminal(hours, clock);
        string table, csvText, stem;
        Texture chart;
        // The career run takes the price factor and day length from the options; the single shift
        // takes the fueling mode and starting stock instead.
        if (game.Career)
        {
            var report = TorvexGame.Career.CareerSimulation.Run(hours, seed, game.PriceFactor, problems, progress.Report, daySeconds: game.DaySeconds);
            (table, csvText, chart) = (report.FormatTable(), report.ToCsv(), report.RenderChart());
            stem = string.Format(CultureInfo.InvariantCulture, "career-{0}h-seed{1}-price{2}", hours, seed, report.PriceFactor);
        }
        else
        {
            var report = ShiftSimulation.Run(hours, seed, automatic, problems, startingStock: game.StartingStock, progress: progress.Report);
            (table, csvText, chart) = (report.FormatTable(), report.ToCsv(), report.RenderChart());
            // The name comes from the run's inputs: 1.5 hours with seed 1 and manual fueling gives
            // shift-1.5h-seed1-manual. The invariant culture keeps the decimal point the same
            // everywhere.
            stem = string.Format(CultureInfo.InvariantCulture, "shift-{0}h-seed{1}-{2}", hours, seed, automatic ? "auto" : "manual");
        }
        // Has to come before the table is printed, or the table would start on the leftover
        // progress line.
        progress.Finish();
        // Read before any output, so printing and file writing do not count towards the reported
        // speed.
        var seconds = clock.Elapsed.TotalSeconds;

        Console.Out.Write(table);
        var dataDir = AppServices.ResolveDataDirectory(options.DataDirectory);
        var dir = ReportsFolder(dataDir);
        var csv = Path.Combine(dir, stem + ".csv");
        var png = Path.Combine(dir, stem + ".png");
        var written = 0;
        // The files are written independently: if the CSV fails, the chart is still tried, and the
        // count of successes decides the exit code.
        foreach (var (path, bytes, label) in new[] { (csv, System.Text.Encoding.UTF8.GetBytes(csvText), "CSV:  "), (png, PngFile.Encode(chart), "Chart:") })
        {
            if (GuardedFile.WriteAll(path, bytes, dataDir, out var problem))
            {
                Console.Out.WriteLine($"{label} {path}");
                written++;
            }
            else Console.Error.WriteLine($"forecourt: the report '{Printable.Of(path, 200)}' {problem}.");
        }

        var errors = problems.Entries.Count(e => e.Level >= LogLevel.Error);
        var warnings = problems.Entries.Count(e => e.Level == LogLevel.Warning);
        // The message shown is the earliest entry at warning level or above, not the most severe.
        // First cannot fail here because the sum is above zero.
        if (errors + warnings > 0) Console.Error.WriteLine($"forecourt: the simulation logged {errors} errors and {warnings} warnings; the first: {problems.Entries.First(e => e.Level >= LogLevel.Warning).Message}");
        // Simulating 8 hours in 2 seconds gives 28800 / 2 = 14400 x. The tiny minimum keeps the
        // division from hitting zero.
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "Simulated {0} h of game time in {1:0.0} s of real time: {2:0} x real time.",
            hours, seconds, hours * 3600.0 / Math.Max(seconds, 1e-9)));
        // Warnings alone still count as success; a logged error or a missing report file returns
        // 1.
        return errors > 0 || written < 2 ? 1 : 0;
    }

    /// <summary>Where the reports go; <see cref="PathChecks.DirectoryProblem"/> of it is checked before the run.</summary>
    public static string ReportsFolder(string dataDir) => Path.Combine(dataDir, "reports");
}
