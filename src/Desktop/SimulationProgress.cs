using System.Diagnostics;
using System.Globalization;

namespace Forecourt.Desktop;

/// <summary>
/// The progress line of a long <c>--simulate</c>: the share done, the simulated time and the time
/// left, rewritten in place on the terminal about twice a second. Quiet when the error stream is
/// not a terminal (a pipe, a file, a test), so reports and logs hold no progress lines.
/// </summary>
internal sealed class SimulationProgress
{
    private const double IntervalSeconds = 0.5;

    private readonly TextWriter? terminal;
    private readonly double hours;
    private readonly Stopwatch clock;
    private double lastShown = double.NegativeInfinity;
    private bool shown;

    private SimulationProgress(TextWriter? terminal, double hours, Stopwatch clock)
    {
        this.terminal = terminal;
        this.hours = hours;
        this.clock = clock;
    }

    public static SimulationProgress ForTerminal(double hours, Stopwatch clock) =>
        new(Console.IsErrorRedirected ? null : Console.Error, hours, clock);

    /// <summary>A progress line on <paramref name="writer"/> whatever it is, for tests.</summary>
    internal static SimulationProgress On(TextWriter writer, double hours, Stopwatch clock) => new(writer, hours, clock);

    public void Report(double done)
    {
        if (terminal is null) return;
        var now = clock.Elapsed.TotalSeconds;
        if (now - lastShown < IntervalSeconds && done < 1.0) return;
        lastShown = now;
        terminal.Write("\r" + Line(done, now, hours));
        terminal.Flush();
        shown = true;
    }

    /// <summary>Clears the line, so what follows starts on a clean one.</summary>
    public void Finish()
    {
        if (terminal is null || !shown) return;
        terminal.Write("\r" + new string(' ', 72) + "\r");
        terminal.Flush();
    }

    /// <summary>"simulating  42%   0:25 of 1:00 game time, about 12 s left".</summary>
    internal static string Line(double done, double elapsedSeconds, double hours)
    {
        var share = Math.Clamp(done, 0.0, 1.0);
        var left = share > 0 ? elapsedSeconds * (1 - share) / share : double.NaN;
        var leftText = double.IsFinite(left) ? string.Format(CultureInfo.InvariantCulture, "about {0:0} s left", left) : "working out the time left";
        return string.Format(CultureInfo.InvariantCulture, "simulating {0,4:0}%  {1} of {2} game time, {3}",
            share * 100, TorvexGame.Shift.ShiftReport.Clock(share * hours * 3600), TorvexGame.Shift.ShiftReport.Clock(hours * 3600), leftText);
    }
}
