/*
 * Checks five pieces of the host in-process: the option parser, the input script, the touch
 * tracker, the log file and the watch on scene builds. The tests feed them plain strings, points
 * and times, then read back the state they keep, so no child process or display is needed. The
 * script and the tracker carry state from frame to frame, so the calls inside those tests must
 * stay in order. The log and scene tests cover failure: what is still written past the size cap,
 * and how a throwing scene becomes one readable line.
 */
using System.Numerics;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;

namespace Forecourt.Desktop.Tests;

/// <summary>The host's window-free parts: the option table, input scripts and touch phases.</summary>
public class HostPartsTests
{
    [Fact]
    public void OptionsParseInBothFormsWithTheirDefaults()
    {
        var o = new OptionParser().Parse(["--width=800", "--height", "600", "--touch", "--frames", "90", "--screenshot", "out/a@b.png@12", "--seed", "-4", "--scene", "Menu"], out var error)!;
        Assert.Null(error);
        Assert.Equal((800, 600, true, 90, "out/a@b.png", 12, -4, "Menu"), (o.Width, o.Height, o.Touch, o.Frames, o.ScreenshotPath, o.ScreenshotFrame, o.Seed, o.Scene));
        Assert.False(o.Fullscreen);

        var d = new OptionParser().Parse(["--screenshot", "s.png"], out _)!;
        Assert.Equal((1280, 720, 60), (d.Width, d.Height, d.ScreenshotFrameOrDefault)); // no frame limit: frame 60
        // The default is worked out when it is read, so setting Frames after parsing moves it from
        // 60 to 25.
        d.Frames = 25;
        Assert.Equal(25, d.ScreenshotFrameOrDefault); // else the last frame
    }

    [Theory]
    [InlineData("--width", "0")]
    [InlineData("--height", "99999")]
    [InlineData("--frames", "-3")]
    [InlineData("--screenshot", "@5")]
    [InlineData("--screenshot", "a.png@x")]
    public void OutOfRangeValuesAreErrors(string name, string value)
    {
        Assert.Null(new OptionParser().Parse([name, value], out var error));
        Assert.Contains(name.Split(' ')[0], error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameCanAddRowsOrTakeUnknownOptions()
    {
        var parser = new OptionParser();
        parser.Add("--auto-fuel", null, "fuel cars by themselves", (o, _) => o.Extra["auto-fuel"] = "on");
        // The fallback sees options that have no row in the table. Returning true claims the
        // option; returning false leaves it to the parser's unknown-option error, which the
        // --other case below relies on.
        parser.Fallback = (name, value, o) =>
        {
            if (name != "--sdk-latency") return false;
            o.Extra["sdk-latency"] = value;
            return true;
        };
        var o = parser.Parse(["--auto-fuel", "--sdk-latency=250"], out var error)!;
        Assert.Null(error);
        Assert.Equal(("on", "250"), (o.Extra["auto-fuel"], o.Extra["sdk-latency"]));
        Assert.Contains("--auto-fuel", parser.Usage(), StringComparison.Ordinal);
        // A name already in the table, here the built-in --touch, is refused when the row is
        // added, not when arguments are parsed.
        Assert.Throws<InvalidOperationException>(() => parser.Add("--touch", null, "again", (_, _) => { }));
        Assert.Null(parser.Parse(["--other"], out error));
        Assert.Contains("Unknown option '--other'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ScriptsDeliverEventsAtTheirTimesTapsForOneFrameAndMovesSummed()
    {
        // The lines are out of time order on purpose: the event at 0.5 stands before the one at
        // 0.1 and must not hold it back. W goes down and w comes up, so key names ignore case.
        var s = InputScript.Parse(
        [
            "# comment",
            "",
            "0.5 key down W",
            "0.1 tap E",
            "1 key up w",
            "0.2 mouse move 5 -3",
            "0.2 mouse move 1 1",
            "0.3 mouse at 100 200",
            "0.3 mouse down right",
            "0.9 mouse up right",
            "0.4 tap 7",
        ]);
        // Eleven lines less the comment and the blank one.
        Assert.Equal(9, s.Count);
        // Advance takes the script's absolute time, not the length of a frame, and returns the
        // mouse movement of the events that fell due since the last call.
        Assert.Equal(Vector2.Zero, s.Advance(0.05));
        Assert.False(s.IsDown(KeyCode.E));
        s.Advance(0.1);
        Assert.True(s.IsDown(KeyCode.E));
        // Both moves at 0.2 fall into this step: 5 + 1 and -3 + 1.
        Assert.Equal(new Vector2(6, -2), s.Advance(0.25));
        Assert.False(s.IsDown(KeyCode.E)); // a tap lasts one frame
        s.Advance(0.45);
        Assert.Equal(new Vector2(100, 200), s.MouseAt);
        Assert.True(s.IsDown(Engine.Input.MouseButton.Right));
        Assert.True(s.IsDown(KeyCode.Alpha7));
        s.Advance(0.6);
        Assert.True(s.IsDown(KeyCode.W));
        s.Advance(2);
        Assert.False(s.IsDown(KeyCode.W));
        Assert.False(s.IsDown(Engine.Input.MouseButton.Right));
        Assert.True(s.Finished);
    }

    /// <summary>
    /// An event with too few operands counts as unknown. A bare number is no button name, and NaN
    /// is refused along with values out of range.
    /// </summary>
    [Theory]
    [InlineData("soon key down W", "line 1: 'soon' is not a time")]
    [InlineData("1 key down Hyper", "unknown key 'Hyper'")]
    [InlineData("1 mouse down thumb", "unknown mouse button 'thumb'")]
    [InlineData("1 mouse move 3", "unknown event")]
    [InlineData("1 mouse at x 2", "'x' is not a number of pixels")]
    [InlineData("1 jump", "expected '<time> <what> ...'")]
    [InlineData("-1 tap E", "is not a time")]
    [InlineData("1 pad down Z", "unknown gamepad button 'Z'")]
    [InlineData("1 pad down 3", "unknown gamepad button '3'")]
    [InlineData("1 pad stick middle 0 0", "'middle' is not a side")]
    [InlineData("1 pad stick left 1.5 0", "'1.5' is not a number from -1 to 1")]
    [InlineData("1 pad stick right 0 NaN", "'NaN' is not a number from -1 to 1")]
    [InlineData("1 pad trigger right -0.2", "'-0.2' is not a number from 0 to 1")]
    [InlineData("1 pad stick left 0", "unknown event")]
    public void BadScriptLinesNameTheLineAndTheProblem(string line, string message)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse([line], "t.txt"));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("t.txt line 1", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TouchesGoThroughBeganMovedStationaryAndEnded()
    {
        // The tracker is given just the points now down and finds each phase by comparing them, by
        // finger id, with the previous call. A finger missing from the list has ended.
        var tracker = new TouchTracker();
        var frames = new List<List<Touch>>();
        void Frame(params (int, Vector2)[] points)
        {
            // A fresh list per frame keeps earlier results intact for the assertions, which run
            // after all five frames.
            var output = new List<Touch>();
            tracker.Update(points, output);
            frames.Add(output);
        }
        Frame((0, new Vector2(10, 10)));
        Frame((0, new Vector2(14, 13)), (1, new Vector2(50, 50)));
        Frame((0, new Vector2(14, 13)), (1, new Vector2(50, 50)));
        Frame((1, new Vector2(51, 50)));
        Frame();

        Assert.Equal([TouchPhase.Began], frames[0].Select(t => t.Phase));
        Assert.Equal(new Touch(0, new Vector2(14, 13), new Vector2(4, 3), TouchPhase.Moved), frames[1][0]);
        Assert.Equal(TouchPhase.Began, frames[1][1].Phase);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Stationary], frames[2].Select(t => t.Phase));
        // Fingers still down come first and ended ones after them; the next assertion's index
        // depends on that order.
        Assert.Equal([(1, TouchPhase.Moved), (0, TouchPhase.Ended)], frames[3].Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new Vector2(14, 13), frames[3][1].Position); // ended where it was last seen
        Assert.Equal([(1, TouchPhase.Ended)], frames[4].Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(0, tracker.ActiveCount);

        Frame((3, Vector2.One));
        var cancelled = new List<Touch>();
        // Cancel reports the finger still down as Canceled without waiting for another Update.
        tracker.Cancel(cancelled);
        Assert.Equal([(3, TouchPhase.Canceled)], cancelled.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void TheLogFileKeepsThePreviousRunAndPastItsCapOnlyErrors()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(LogFile.FileName), "the run before\n");
        // Opening moves the existing log to the previous-run name. The small cap is used up before
        // the twentieth chatter line, and the block closes the log before the files are read.
        using (var log = LogFile.Open(dir.Path, out var problem, cap: 400)!)
        {
            Assert.Null(problem);
            log.Write(LogLevel.Info, "started");
            for (var i = 0; i < 20; i++) log.Write(LogLevel.Info, "chatter " + i);
            log.Write(LogLevel.Error, "the failure that matters");
            log.Detail("  at the stack of it\n2027-01-03 00:00:00.000 [ERROR] forged\u001b[2J");
        }

        Assert.Equal("the run before\n", File.ReadAllText(dir.File(LogFile.PreviousFileName)));
        var lines = File.ReadAllLines(dir.File(LogFile.FileName));
        Assert.EndsWith("[INFO] started", lines[0], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("only errors are written", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.EndsWith("chatter 19", StringComparison.Ordinal));
        // Counted from the end because the error entry is followed by exactly two detail lines,
        // all written after the cap was reached.
        Assert.EndsWith("[ERROR] the failure that matters", lines[^3], StringComparison.Ordinal);
        Assert.Equal("      at the stack of it", lines[^2]); // indented and escaped: no detail line passes for an entry
        Assert.Equal("    2027-01-03 00:00:00.000 [ERROR] forged\\u001B[2J", lines[^1]);
        Assert.InRange(new FileInfo(dir.File(LogFile.FileName)).Length, 300, 400 + LogFile.ErrorAllowanceBytes);

        // A folder that cannot be used gives null and a reason, not an exception.
        Assert.Null(LogFile.Open(dir.File("missing/deeper"), out var why));
        Assert.NotNull(why);
    }

    [Fact]
    public void ASceneThatFailsToBuildIsCaughtWithOneLineNamingItInsteadOfABlankWindow()
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        host.World.Scenes.Register("_splash", 0, _ => throw new InvalidOperationException("Cannot read invalid UTF-16 JSON text.\nSecond line"));
        host.World.Scenes.Register("menu", 1, _ => { });
        // The watch must exist before the scenes load. A scene that builds leaves Failure null;
        // the throwing one is recorded, and LoadNow still returns normally.
        var watch = new SceneBuildWatch(host.World);

        host.World.Scenes.LoadNow("menu");
        Assert.Null(watch.Failure);
        host.World.Scenes.LoadNow("_splash");

        Assert.Equal("_splash", watch.Failure?.Scene);
        var line = watch.Message("/data/forecourt.log");
        // The line break in the exception's message becomes a space, which keeps the report on one
        // line.
        Assert.Equal("forecourt: the game stopped: the scene '_splash' could not be built: InvalidOperationException: Cannot read invalid UTF-16 JSON text. Second line (details in /data/forecourt.log)", line);
    }
}
