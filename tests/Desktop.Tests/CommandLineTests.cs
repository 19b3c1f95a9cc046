/*
 * Runs the executable and judges it by its exit code, its output and the files it leaves. The
 * tests expect 2 for a refused option, script, path or scene, 3 for a missing display, 1 for a
 * failure during the run and 0 for help. The simpler cases go through RunHeadless; the table of
 * bad starts and the late screenshot failure go through RunInWindow, and that last test does run a
 * scene. Tests that need files make them in a TempDir of their own.
 */
namespace Forecourt.Desktop.Tests;

/// <summary>The executable's answers to bad command lines and missing displays; no window is opened.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Each message is a fragment looked for anywhere in stderr, so the wording around it may
    /// change freely. In the last two rows the argument holds a real escape character, while the
    /// expected text holds a literal backslash, u and four hex digits.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "abc" }, "--frames expects a whole number, not 'abc'")]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--width" }, "Option --width needs a value")]
    [InlineData(new[] { "--touch=yes" }, "Option --touch takes no value")]
    [InlineData(new[] { "--frames", "10", "--screenshot", "a.png@20" }, "comes after the last frame")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    [InlineData(new[] { "--pump-stock", "\u001b[2J" }, "not '\\u001B[2J'")] // the terminal shows the codes, not obeys them
    [InlineData(new[] { "--simulate", "\u001b]0;x\u0007" }, "not '\\u001B]0;x\\u0007'")]
    public void MalformedOptionsPrintTheProblemAndTheUsageAndFail(string[] args, string message)
    {
        var r = DesktopProcess.RunHeadless(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr, StringComparison.Ordinal);
        // The whole of stderr is searched, so an argument echoed raw in a second place would fail
        // too.
        Assert.DoesNotContain('\u001b', r.Stderr);
        Assert.Contains("Usage: Forecourt [options]", r.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsTheOptionsAndTheScenesAndSucceeds()
    {
        var r = DesktopProcess.RunHeadless("--help");
        Assert.Equal(0, r.ExitCode);
        // Each name may stand anywhere in the help text, and an option missing from this list goes
        // unnoticed: add new ones here.
        foreach (var o in new[] { "--data-dir", "--scene", "--touch", "--width", "--height", "--fullscreen", "--frames", "--screenshot", "--script", "--seed" })
            Assert.Contains(o, r.Stdout, StringComparison.Ordinal);
        // One string, so the scene names must keep this order and these separators. The "unknown
        // scene" row of BadStarts expects the same list, so a renamed or inserted scene means
        // changing both.
        Assert.Contains("_splash, _main_menu, _GamePlayFinal, UiAnimatorShowcase, Demo", r.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayItSaysSoInsteadOfCrashing()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var r = DesktopProcess.RunHeadless("--frames", "1", "--data-dir", dir.Path);
        // Not 2: the options are valid, and only the display is missing.
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("no display", r.Stderr, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", r.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadScriptIsReportedWithItsLine()
    {
        using var dir = new TempDir();
        var script = dir.File("bad.txt");
        File.WriteAllLines(script, ["0 key down W", "1.5 key sideways W"]);
        var r = DesktopProcess.RunHeadless("--script", script);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("bad.txt line 2", r.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedBeforeAnyWindowOpens()
    {
        using var dir = new TempDir();
        var r = DesktopProcess.RunHeadless("--scene", "Nowhere", "--data-dir", dir.Path);
        // On Linux a headless start with valid options ends with 3, so 2 here shows that the scene
        // name is checked before the display is needed.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown scene 'Nowhere'", r.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Command lines and scripts that cannot work. In the arguments {dir} is a fresh directory
    /// holding a plain file "afile", a pipe "fifo" without a writer (and one at "rec.txt.prefs.json",
    /// where a recording "rec.txt" copies the saved game) and a script "big.txt" past the size cap;
    /// a case with a script text runs with it as "{dir}/s.txt".
    /// </summary>
    public static TheoryData<string, string[], string?, string> BadStarts => new()
    {
        { "data dir is a file", ["--data-dir", "{dir}/afile"], null, "is a file, not a directory" },
        { "data dir under a file", ["--data-dir", "{dir}/afile/sub"], null, "cannot be created" },
        { "data dir where nothing can be made", ["--data-dir", "/proc/forecourt-data"], null, "cannot be created" },
        { "blank data dir", ["--data-dir", " "], null, "Option --data-dir needs a value" },
        { "screenshot under a file", ["--screenshot", "{dir}/afile/x.png"], null, "its folder" },
        { "screenshot is a directory", ["--screenshot", "{dir}"], null, "is a directory, not a file" },
        // Its rename into place would replace the pipe itself (or, named so, a device node such as /dev/null).
        { "screenshot is a pipe", ["--screenshot", "{dir}/fifo"], null, "is not a regular file" },
        { "screenshot name too long", ["--screenshot", "{dir}/" + new string('n', 300) + ".png"], null, "cannot be written" },
        { "screenshot given twice", ["--screenshot", "{dir}/a.png@5", "--screenshot", "{dir}/b.png"], null, "--screenshot is given more than once" },
        { "flag given twice", ["--touch", "--touch"], null, "--touch is given more than once" },
        { "script past the cap", ["--script", "{dir}/big.txt"], null, $"larger than {InputScript.MaxBytes} bytes" },
        { "script is an endless device", ["--script", "/dev/zero"], null, "not a regular file" },
        { "script is a pipe without writer", ["--script", "{dir}/fifo"], null, "not a regular file" },
        { "script is a directory", ["--script", "{dir}"], null, "is a directory" },
        { "script is missing", ["--script", "{dir}/none.txt"], null, "does not exist" },
        { "NaN mouse move", ["--script", "{dir}/s.txt"], "0 mouse move NaN 0", "'NaN' is not a number of pixels" },
        { "infinite mouse position", ["--script", "{dir}/s.txt"], "0 mouse at Infinity 5", "'Infinity' is not a number of pixels" },
        { "mouse move beyond float", ["--script", "{dir}/s.txt"], "0 mouse move 3 1e39", "'1e39' is not a number of pixels" },
        { "NaN time", ["--script", "{dir}/s.txt"], "NaN key down W", "'NaN' is not a time" },
        { "infinite time", ["--script", "{dir}/s.txt"], "Infinity tap E", "'Infinity' is not a time" },
        { "key as a number", ["--script", "{dir}/s.txt"], "0 key down 32", "unknown key '32'" },
        { "keys as flags", ["--script", "{dir}/s.txt"], "0 tap A,B", "unknown key 'A,B'" },
        { "control characters and a long line", ["--script", "{dir}/s.txt"], "0 key \u001b[2J\u0007" + new string('x', 3000), "\\u001B[2J\\u0007" },
        { "unknown scene", ["--scene", "Nowhere"], null, "the scenes are _splash, _main_menu, _GamePlayFinal, UiAnimatorShowcase, Demo" },
        { "clock at the calendar's end", ["--script", "{dir}/s.txt"], "0 clock 9999-12-31T00:00:00.0000000", "outside the years" },
        { "recording is a pipe", ["--record", "{dir}/fifo"], null, "is a pipe that nothing reads" },
        { "recording is a device", ["--record", "/dev/null"], null, "not a regular file" },
        { "recording is a directory", ["--record", "{dir}"], null, "is a directory, not a file" },
        { "recording under a file", ["--record", "{dir}/afile/rec.txt"], null, "its folder" },
        { "recording's saved game is a pipe", ["--record", "{dir}/rec.txt"], null, "cannot have its saved game beside it" },
        { "simulate into a data dir that is a file", ["--simulate", "1", "--data-dir", "{dir}/afile"], null, "is a file, not a directory" },
        { "simulate into a data dir under a file", ["--simulate", "1", "--data-dir", "{dir}/afile/sub"], null, "cannot be created" },
    };

    /// <summary>
    /// Every row runs through the same steps: make the fixture files, fill in {dir}, start the
    /// program, then check the shape of the error as well as its text. The name only labels the row
    /// in failure messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadStarts))]
    public void EveryBadStartStopsBeforeTheWindowWithExitCode2AndOneClearLine(string name, string[] args, string? script, string message)
    {
        // The rows rely on mkfifo, /proc and /dev, and RunInWindow needs a display. Without these
        // the row returns early and counts as passed.
        if (!OperatingSystem.IsLinux() || DesktopProcess.WindowSkipReason is not null) return;
        using var dir = new TempDir();
        File.WriteAllText(dir.File("afile"), "x");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [dir.File("fifo"), dir.File("rec.txt.prefs.json")])) mkfifo.WaitForExit();
        // One byte over the cap, the smallest size that must be refused.
        using (var big = File.Create(dir.File("big.txt"))) big.SetLength(InputScript.MaxBytes + 1); // sparse: quick to make
        if (script is not null) File.WriteAllText(dir.File("s.txt"), script);
        // Only the arguments have {dir} replaced; a script text is written as it stands.
        var full = args.Select(a => a.Replace("{dir}", dir.Path, StringComparison.Ordinal)).ToList();
        // Rows about the data directory keep their own option. A second --data-dir could be
        // refused as a repeat, which would hide the message the row is about.
        if (!full.Contains("--data-dir")) full.AddRange(["--data-dir", dir.File("data")]);
        full.AddRange(["--frames", "1"]); // a case that wrongly starts still ends

        var r = DesktopProcess.RunInWindow([.. full]);

        Assert.True(r.ExitCode == 2, $"{name}: exit {r.ExitCode}: {r.Stderr}");
        // The problem has to be on the first line; a message further down does not count.
        var first = r.Stderr.Split('\n')[0];
        Assert.StartsWith("forecourt: ", first, StringComparison.Ordinal);
        Assert.Contains(message, first, StringComparison.Ordinal);
        // The row with 3000 x's can pass only if the program shortens the input it quotes.
        Assert.True(first.Length < 400, $"{name}: a {first.Length}-character line");
        // Checks the line character by character. The split has already removed the line feed, so
        // a tab, carriage return, bell or escape left in it fails.
        Assert.DoesNotContain(first, char.IsControl);
        // Stack trace lines in .NET begin this way, so an exception printed with its trace fails
        // the row.
        Assert.DoesNotContain("   at ", r.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Running scene", r.Stderr, StringComparison.Ordinal); // no window was opened
        // Messages with "Option " may be followed by more text, such as the usage. For the others,
        // nothing but line feeds may remain once the first line is taken out.
        if (!first.Contains("Option ", StringComparison.Ordinal)) Assert.Equal("", r.Stderr.Trim('\n').Replace(first, "", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a failure that the checks at the start cannot foresee: the callback deletes the
    /// screenshot folder once the scene is reported running, and the picture is due only at the
    /// last frame, 120.
    /// </summary>
    [WindowFact]
    public void AScreenshotThatFailsLateIsOneLineAndExit1AndTheLogFileKeepsThisRunAndThePrevious()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var shots = dir.File("shots");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(shots);
        // Stands in for an earlier run's log, so the test can tell whether starting again moves it
        // to forecourt.previous.log with its text unchanged.
        File.WriteAllText(Path.Combine(data, "forecourt.log"), "the run before\n");

        // The folder passes the check at the start and is gone by frame 120.
        var r = DesktopProcess.RunInWindow(
            line => { if (line.Contains("Running scene", StringComparison.Ordinal)) Directory.Delete(shots, recursive: true); },
            "--scene", "Demo", "--frames", "120", "--screenshot", Path.Combine(shots, "late.png"), "--data-dir", data);

        Assert.Equal(1, r.ExitCode);
        // Fails on a second [ERROR] line as well as on none, so the failure must be reported
        // exactly once.
        var error = Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        Assert.Contains("Screenshot of frame 120 could not be written", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.Stderr, StringComparison.Ordinal);
        Assert.Equal("the run before\n", File.ReadAllText(Path.Combine(data, "forecourt.previous.log")));
        // The new log must hold the start of the run as well as its error, so the file alone tells
        // what happened.
        var log = File.ReadAllText(Path.Combine(data, "forecourt.log"));
        Assert.Contains("Running scene 'Demo'", log, StringComparison.Ordinal);
        Assert.Contains("Screenshot of frame 120 could not be written", log, StringComparison.Ordinal);
    }
}
