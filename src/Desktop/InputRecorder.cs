using System.Globalization;
using System.Numerics;
using System.Text;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Storage;

namespace Forecourt.Desktop;

/// <summary>
/// <c>--record FILE</c>: writes down everything a game played in the window was handed, as an
/// exact input script (docs/script-format.md): each frame's length as step lines (written when
/// it changes), the wall clock at the start, the screen size and focus, and every change of
/// keys, mouse buttons, pointer position, every mouse movement and the gamepad's plugging,
/// buttons, sticks and triggers. Played back with
/// <c>--script FILE</c> and the same seed, the game gets the same frames and the same input, so
/// it comes to the same results. Event times are written half way through their frame, so they
/// land in the same frame when read back.
/// </summary>
internal sealed class InputRecorder : IDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly MouseButton[] RecordedButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly TextWriter writer;
    private readonly HashSet<KeyCode> keys = new();
    private readonly HashSet<MouseButton> buttons = new();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    private readonly HashSet<GamepadButton> padButtons = new();
    private bool padIn;
    private Vector2 leftStick, rightStick;
    private float leftTrigger, rightTrigger;
    private readonly StringBuilder line = new(64);
    private float step = -1f;
    private double previousStart = -1;
    private double frameStart;
    private Vector2? mouseAt;
    private (int W, int H) screen;
    private bool focused = true;
    private bool started;
    private string? at;
    private double atSeconds;

    public InputRecorder(TextWriter writer) => this.writer = writer;

    public string? Path { get; init; }

    /// <summary>Opens the recording (checked before the window by <see cref="PathChecks.RecordingProblem"/>).</summary>
    public static InputRecorder Create(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var stream = GuardedFile.OpenWrite(full, append: false, confineTo: null, out var problem)
            ?? throw new IOException($"the recording '{full}' {problem}");
        return new InputRecorder(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false, NewLine = "\n" }) { Path = full };
    }

    /// <summary>Where the copy of the saved game the recording starts from is written.</summary>
    public static string SavedGameOf(string recording) => recording + ".prefs.json";

    /// <summary>Comment lines at the head of the file: how the game was started and how to play it back.</summary>
    public void WriteHeader(IEnumerable<string> comments)
    {
        foreach (var c in comments) writer.WriteLine("# " + c.Replace('\n', ' '));
    }

    /// <summary>The wall clock the game started from; played back, the clock starts there and moves with the frames.</summary>
    public void WriteClock(DateTime localStart) => writer.WriteLine("0 clock " + localStart.ToString(InputScript.ClockFormat, Inv));

    /// <summary>Before each frame: its start on the game's real clock and its length.</summary>
    public void BeginFrame(double start, float delta)
    {
        if (delta != step)
        {
            // Half way through the frame before, so it is read before this frame and not before that one.
            var at = previousStart < 0 ? 0 : (previousStart + start) * 0.5;
            line.Clear().Append(Time(at)).Append(" step ").Append(delta.ToString("R", Inv));
            writer.WriteLine(line);
            step = delta;
        }
        previousStart = start;
        frameStart = start;
    }

    /// <summary>After the input of a frame is sampled: writes what changed since the frame before.</summary>
    public void Capture(World world, InputState input, bool windowFocused)
    {
        at = null;
        atSeconds = (frameStart + world.Time.RealTime) * 0.5;
        var size = (world.ScreenWidth, world.ScreenHeight);
        if (!started || size != screen)
        {
            screen = size;
            Write("screen " + size.ScreenWidth.ToString(Inv) + " " + size.ScreenHeight.ToString(Inv));
        }
        if (windowFocused != focused)
        {
            focused = windowFocused;
            Write(focused ? "focus on" : "focus off");
        }
        started = true;

        foreach (var (key, _) in KeyMap.Keys)
        {
            var down = input.GetKey(key);
            if (down == keys.Contains(key)) continue;
            if (down) keys.Add(key);
            else keys.Remove(key);
            Write((down ? "key down " : "key up ") + key);
        }
        foreach (var b in RecordedButtons)
        {
            var down = input.GetMouseButton(b);
            if (down == buttons.Contains(b)) continue;
            if (down) buttons.Add(b);
            else buttons.Remove(b);
            Write((down ? "mouse down " : "mouse up ") + b.ToString().ToLowerInvariant());
        }
        // The pointer in window pixels from the top-left, as scripts give it.
        var pointer = new Vector2(input.MousePosition.X, world.ScreenHeight - input.MousePosition.Y);
        if (mouseAt != pointer)
        {
            mouseAt = pointer;
            Write("mouse at " + Num(pointer.X) + " " + Num(pointer.Y));
        }
        var move = input.MouseDelta;
        if (move != Vector2.Zero) Write("mouse move " + Num(move.X) + " " + Num(-move.Y));
        CaptureGamepad(input);
    }

    /// <summary>The pad as the game had it: plugged or not, then its buttons, sticks (+Y up) and triggers as they changed.</summary>
    private void CaptureGamepad(InputState input)
    {
        if (input.GamepadConnected != padIn)
        {
            padIn = input.GamepadConnected;
            Write(padIn ? "pad connect" : "pad disconnect");
            if (!padIn)
            {
                padButtons.Clear();
                leftStick = rightStick = Vector2.Zero;
                leftTrigger = rightTrigger = 0f;
            }
        }
        if (!padIn) return;
        foreach (var b in PadButtons)
        {
            var down = input.GetGamepadButton(b);
            if (down == padButtons.Contains(b)) continue;
            if (down) padButtons.Add(b);
            else padButtons.Remove(b);
            Write((down ? "pad down " : "pad up ") + b);
        }
        if (input.LeftStick != leftStick)
        {
            leftStick = input.LeftStick;
            Write("pad stick left " + Num(leftStick.X) + " " + Num(leftStick.Y));
        }
        if (input.RightStick != rightStick)
        {
            rightStick = input.RightStick;
            Write("pad stick right " + Num(rightStick.X) + " " + Num(rightStick.Y));
        }
        var lt = input.GetGamepadAxis(GamepadAxis.LeftTrigger);
        if (lt != leftTrigger) Write("pad trigger left " + Num(leftTrigger = lt));
        var rt = input.GetGamepadAxis(GamepadAxis.RightTrigger);
        if (rt != rightTrigger) Write("pad trigger right " + Num(rightTrigger = rt));
    }

    /// <summary>A line of the frame being captured; its time is made once, for the first line of the frame.</summary>
    private void Write(string what)
    {
        at ??= Time(atSeconds);
        line.Clear().Append(at).Append(' ').Append(what);
        writer.WriteLine(line);
    }

    /// <summary>Four decimals: a frame is at least a millisecond long, so the rounded middle stays inside it.</summary>
    private static string Time(double seconds) => seconds.ToString("0.####", Inv);

    private static string Num(float v) => v.ToString("R", Inv);

    public void Flush() => writer.Flush();

    public void Dispose() => writer.Dispose();
}
