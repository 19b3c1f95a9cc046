/*
 * Checks the timed text lines that carry recorded input from both ends, with InputScript reading
 * them and InputRecorder writing them. The smaller tests parse hand-written lines and look at the
 * step, clock, screen and focus they give, at the errors for bad values, and at loading from disk.
 * The last test closes the loop: a HeadlessHost is driven through forty frames while the recorder
 * listens, then the text is parsed and stepped beside what the game saw. Playback depends on one
 * order of calls: ask StepFor at the frame's start, add the step to the clock, then Advance to the
 * new time.
 */
using System.Numerics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;

namespace Forecourt.Desktop.Tests;

/// <summary>Exact scripts and the recorder that writes them, without a window.</summary>
public class RecordingTests
{
    [Fact]
    public void AnExactScriptGivesEachFrameItsStepAndStandsForTheWindow()
    {
        // Each line takes effect at its own time in seconds, so the calls below walk through them
        // in order. The seven decimals of the clock are 100 ns ticks, which is why .1234567 is
        // expected as 1234567 ticks.
        var s = InputScript.Parse(
        [
            "0 clock 2026-03-04T05:06:07.1234567",
            "0 step 0.02",
            "0 screen 800 600",
            "0.5 step 0.05",
            "0.7 focus off",
            "0.9 screen 1024 768",
            "1.1 focus on",
        ]);
        Assert.True(s.IsExact);
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local).AddTicks(1234567), s.StartClock);
        Assert.Equal(new Vector2(800, 600), s.Screen); // from the start, before any frame
        Assert.Equal(0.02f, s.StepFor(0));
        Assert.Equal(0.02f, s.StepFor(0.48));
        Assert.Equal(0.05f, s.StepFor(0.5)); // a frame that starts at the line's time takes it
        // Advancing to 0.75 passes the focus line at 0.7 but not the resize at 0.9. The next call,
        // to 1.2, passes two lines at once, and both must have taken effect.
        s.Advance(0.75);
        Assert.False(s.Focused);
        s.Advance(1.2);
        Assert.True(s.Focused);
        Assert.Equal(new Vector2(1024, 768), s.Screen);

        Assert.False(InputScript.Parse(["0 key down W"]).IsExact);
        Assert.Null(InputScript.Parse(["0.5 step 0.02"]).StepFor(0.1)); // before its first step a script follows the wall clock
    }

    /// <summary>
    /// The numbers and years lie on both sides of what is accepted: a step of 0 or 2 seconds, a
    /// width of 8, a negative height, and years before 1970 and after 2999.
    /// </summary>
    [Theory]
    [InlineData("0 step 0", "not a frame step")]
    [InlineData("0 step 2", "not a frame step")]
    [InlineData("0 screen 8 600", "not a screen size")]
    [InlineData("0 screen 800 -1", "not a screen size")]
    [InlineData("0 focus maybe", "unknown event")]
    [InlineData("0 clock tomorrow", "not a local date and time")]
    [InlineData("0 clock 9999-12-31T00:00:00.0000000", "outside the years 1970 to 2999")]
    [InlineData("0 clock 1601-01-01T00:00:00.0000000", "outside the years 1970 to 2999")]
    public void BadExactLinesAreRefusedWithTheirLine(string line, string problem)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(["# first", line], "rec.txt"));
        Assert.Contains("rec.txt line 2", ex.Message, StringComparison.Ordinal);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AByteOrderMarkBeforeTheFirstLineIsSkipped()
    {
        using var dir = new TempDir();
        var path = dir.File("bom.txt");
        // The three leading bytes are the UTF-8 byte order mark. Were they taken as text, the step
        // line would start with a stray character; a count of 2 shows that both lines were read.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "0 step 0.02\n0.5 key down W\n"u8.ToArray()]);

        var script = InputScript.Load(path);

        Assert.True(script.IsExact);
        Assert.Equal(0.02f, script.StepFor(0));
        Assert.Equal(2, script.Count);
    }

    /// <summary>
    /// Frames of uneven lengths with keys, buttons, pointer moves, a resize and a gamepad plugged
    /// in, played and unplugged are recorded, read back and played frame by frame: every frame
    /// gets the same length and the same input.
    /// </summary>
    [Fact]
    public void WhatIsRecordedPlaysBackFrameForFrame()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var text = new StringWriter();
        var recorder = new InputRecorder(text);
        recorder.WriteClock(new DateTime(2026, 1, 2, 3, 4, 5));
        // The recorder listens from inside the host's step, so it captures the input that frame is
        // played with.
        host.OnInput = input => recorder.Capture(world, input, windowFocused: true);

        // Some lengths repeat back to back and others change, so playback has to be right both
        // when the step stays and when it changes. Forty frames go through the eight values five
        // times.
        var deltas = new[] { 1f / 60f, 1f / 60f, 0.0211f, 0.0211f, 1f / 30f, 0.0011f, 0.25f, 1f / 60f };
        var seen = new List<(float Delta, bool W, bool Left, Vector2 Move, Vector2 Pointer, int Width)>();
        var pad = new List<(bool In, bool A, Vector2 Left, float Trigger)>();
        for (var frame = 0; frame < 40; frame++)
        {
            var delta = deltas[frame % deltas.Length];
            // W is down for two frames in every five and the left button for two in every seven.
            // As the cycles drift against each other, the two are pressed alone, together and not
            // at all.
            if (frame % 5 == 1) host.Hold(KeyCode.W);
            if (frame % 5 == 3) host.Release(KeyCode.W);
            if (frame % 7 == 2) host.Hold(MouseButton.Left);
            if (frame % 7 == 4) host.Release(MouseButton.Left);
            if (frame % 3 == 0) host.MoveMouse(new Vector2(frame, -0.5f * frame));
            // The integer division keeps the pointer still for four frames and then moves it 10
            // pixels: x is 0 in frames 0 to 3 and 10 in frames 4 to 7.
            host.MousePosition = new Vector2(10 * (frame / 4), 20.5f);
            if (frame == 20) world.ScreenWidth = 1000;
            if (frame == 6) host.Hold(GamepadButton.A);
            if (frame == 9) host.Release(GamepadButton.A);
            // The stick cycles through -0.5, -0.19, 0.12 and 0.43, fractions that have to survive
            // being written as text.
            if (frame is >= 10 and < 30) host.SetAxis(GamepadAxis.LeftX, frame % 4 * 0.31f - 0.5f);
            if (frame == 12) host.SetAxis(GamepadAxis.RightTrigger, 0.875f);
            if (frame == 33) host.GamepadConnected = false;
            // This must come before the step, while the real time is still that of the frame's
            // start; playback looks the frame's length up by that same time.
            recorder.BeginFrame(world.Time.RealTime, delta);
            host.Step(1, delta);
            seen.Add((delta, world.Input.GetKey(KeyCode.W), world.Input.GetMouseButton(MouseButton.Left), world.Input.MouseDelta,
                world.Input.MousePosition, world.ScreenWidth));
            var input = world.Input;
            pad.Add((input.GamepadConnected, input.GetGamepadButton(GamepadButton.A), input.LeftStick, input.GetGamepadAxis(GamepadAxis.RightTrigger)));
        }
        // Without a frame where the pad is in, the gamepad comparisons below could pass on a pad
        // that was never there.
        Assert.Contains(pad, p => p.In);
        Assert.False(pad[^1].In);
        recorder.Flush();

        var script = InputScript.Parse(text.ToString().Split('\n'));
        Assert.True(script.IsExact);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), script.StartClock);
        var now = 0.0;
        var at = 0;
        foreach (var (delta, w, left, move, pointer, width) in seen)
        {
            var (padIn, a, stick, trigger) = pad[at++];
            // The lookup uses the frame's start time. Had the step been added first, the next
            // frame's length would come back instead.
            var step = script.StepFor(now);
            // The comparison has no tolerance: a length that lost digits in the text would fail
            // here, and the error would add up in the times of later frames.
            Assert.Equal(delta, step);
            now += step!.Value; // as the game's real clock adds it up
            var scripted = script.Advance(now);
            Assert.Equal(w, script.IsDown(KeyCode.W));
            Assert.Equal(left, script.IsDown(MouseButton.Left));
            Assert.Equal(new Vector2(move.X, -move.Y), scripted); // scripts count pixels downwards
            Assert.Equal((float)width, script.Screen!.Value.X);
            // The game's pointer height is measured from the other edge of the window, so 20.5
            // becomes 699.5. The 720 can stay fixed because the resize at frame 20 changes the
            // width alone.
            Assert.Equal(new Vector2(pointer.X, 720 - pointer.Y), script.MouseAt);
            Assert.Equal(padIn, script.PadConnected);
            Assert.Equal(a, script.IsDown(GamepadButton.A));
            Assert.Equal(stick, new Vector2(script.Axis(GamepadAxis.LeftX), script.Axis(GamepadAxis.LeftY)));
            Assert.Equal(trigger, script.Axis(GamepadAxis.RightTrigger));
        }
    }
}
