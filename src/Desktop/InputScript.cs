using System.Globalization;
using System.Numerics;
using System.Text;
using Forecourt.Engine.Input;
using Forecourt.Engine.Storage;
using Forecourt.Engine.Time;

namespace Forecourt.Desktop;

/// <summary>
/// Timed input for automated play, one event a line (see docs/script-format.md):
/// "&lt;seconds&gt; key down W", "key up W", "tap E", "mouse move DX DY", "mouse at X Y",
/// "mouse down left", "mouse up left", and a gamepad's "pad down A", "pad stick left X Y" and the
/// like. Times are seconds of real time since the start; lines
/// starting with '#' are comments. Events are delivered on the first frame at or after their time.
/// Only a regular file up to <see cref="MaxBytes"/> is read; keys go by name only, and numbers
/// must be finite and in range, so nothing a script says can leave the game in a broken state.
/// A script with "step SECONDS" lines is exact: frames last the scripted steps instead of the
/// wall clock's, and the script alone is the input, with its "screen W H", "focus on|off" and
/// "clock DATE" lines standing for the window, so it plays the same on any machine.
/// </summary>
internal sealed class InputScript
{
    /// <summary>
    /// Room for a recording of a long game (about 1.5 KB a second while the mouse moves, so an
    /// hour's play is some 6 MB), still far short of what would strain the memory.
    /// </summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>Mouse moves and positions stay within this many pixels.</summary>
    public const float MaxPixels = 100_000f;

    private static readonly Dictionary<string, KeyCode> KeyNames = BuildKeyNames();
    private static readonly Dictionary<string, MouseButton> Buttons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["left"] = MouseButton.Left,
        ["right"] = MouseButton.Right,
        ["middle"] = MouseButton.Middle,
    };

    private readonly ScriptEvent[] events;
    private readonly ScriptEvent[] steps;
    private int nextStep;
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> tapped = new();
    private readonly HashSet<MouseButton> buttons = new();
    private readonly HashSet<GamepadButton> padHeld = new();
    private readonly HashSet<GamepadButton> padTapped = new();
    private readonly float[] padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private int next;

    /// <summary>Whether the script has a gamepad plugged in: from its first pad line until a "pad disconnect".</summary>
    public bool PadConnected { get; private set; }

    /// <summary>Held (or tapped this frame) on the scripted gamepad.</summary>
    public bool IsDown(GamepadButton button) => padHeld.Contains(button) || padTapped.Contains(button);

    /// <summary>Where the script holds a stick or trigger axis (0 until a line moves it).</summary>
    public float Axis(GamepadAxis axis) => padAxes[(int)axis];

    public InputScript(IEnumerable<ScriptEvent> events)
    {
        var all = events.OrderBy(e => e.Time).ToArray();
        steps = all.Where(e => e.Action == ScriptAction.Step).ToArray();
        var clock = all.FirstOrDefault(e => e.Action == ScriptAction.Clock);
        if (clock.Action == ScriptAction.Clock) StartClock = new DateTime(clock.Ticks, DateTimeKind.Local);
        // The first screen line sizes the game from the start, before the first scene is built.
        var screen = all.FirstOrDefault(e => e.Action == ScriptAction.Screen);
        if (screen.Action == ScriptAction.Screen) Screen = screen.Value;
        this.events = all.Where(e => e.Action is not (ScriptAction.Step or ScriptAction.Clock)).ToArray();
    }

    public int Count => events.Length + steps.Length;
    public bool Finished => next >= events.Length;

    /// <summary>The script sets the frame times (it has step lines): frames are exact and the script is the only input.</summary>
    public bool IsExact => steps.Length > 0;

    /// <summary>The game's screen size in pixels from the last "screen" line delivered (the first one from the start); null without one.</summary>
    public Vector2? Screen { get; private set; }

    /// <summary>Window focus from the last "focus" line delivered; focused until one says otherwise.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>The wall clock's start from the "clock" line, if any.</summary>
    public DateTime? StartClock { get; }

    /// <summary>
    /// The length of the frame that starts at <paramref name="frameStart"/> seconds: the last step
    /// line at or before that time; null before the first one (and in scripts without steps).
    /// </summary>
    public float? StepFor(double frameStart)
    {
        while (nextStep < steps.Length && steps[nextStep].Time <= frameStart) nextStep++;
        return nextStep == 0 ? null : steps[nextStep - 1].Value.X;
    }

    /// <summary>Mouse position set by "mouse at", in window pixels from the top-left; null until one came.</summary>
    public Vector2? MouseAt { get; private set; }

    /// <summary>Reads and parses a script file; anything wrong with it throws <see cref="FormatException"/> with a one-line reason.</summary>
    public static InputScript Load(string path)
    {
        var read = FileRead.From(path, MaxBytes);
        if (!read.Ok) throw new FormatException($"'{Printable.Of(path)}': {read.Problem}");
        // A byte-order mark, which some editors put first, is no part of the first line.
        var text = new UTF8Encoding(false).GetString(read.Bytes).TrimStart('\uFEFF');
        return Parse(text.Split('\n'), Printable.Of(Path.GetFileName(path)));
    }

    /// <summary>Parses the lines; a bad line throws <see cref="FormatException"/> naming the line and what is wrong.</summary>
    public static InputScript Parse(IEnumerable<string> lines, string source = "script")
    {
        var list = new List<ScriptEvent>();
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try { list.Add(ParseLine(line)); }
            catch (FormatException ex) { throw new FormatException($"{source} line {n}: {ex.Message} (\"{Printable.Of(line)}\")"); }
        }
        return new InputScript(list);
    }

    private static ScriptEvent ParseLine(string line)
    {
        var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 3) throw new FormatException("expected '<time> <what> ...'");
        if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !double.IsFinite(t))
            throw new FormatException($"'{Printable.Of(w[0], 20)}' is not a time in seconds");
        var kind = w[1].ToLowerInvariant();
        switch (kind, w[2].ToLowerInvariant())
        {
            case ("key", "down") when w.Length == 4: return new(t, ScriptAction.KeyDown, Key(w[3]));
            case ("key", "up") when w.Length == 4: return new(t, ScriptAction.KeyUp, Key(w[3]));
            case ("tap", _) when w.Length == 3: return new(t, ScriptAction.Tap, Key(w[2]));
            case ("mouse", "move") when w.Length == 5: return new(t, ScriptAction.MouseMove, Value: Pair(w[3], w[4]));
            case ("mouse", "at") when w.Length == 5: return new(t, ScriptAction.MouseAt, Value: Pair(w[3], w[4]));
            case ("mouse", "down") when w.Length == 4: return new(t, ScriptAction.MouseDown, Button: Button(w[3]));
            case ("mouse", "up") when w.Length == 4: return new(t, ScriptAction.MouseUp, Button: Button(w[3]));
            case ("step", _) when w.Length == 3: return new(t, ScriptAction.Step, Value: new Vector2(StepSeconds(w[2]), 0f));
            case ("screen", _) when w.Length == 4: return new(t, ScriptAction.Screen, Value: ScreenSize(w[2], w[3]));
            case ("focus", "on") when w.Length == 3: return new(t, ScriptAction.Focus, Value: Vector2.UnitX);
            case ("focus", "off") when w.Length == 3: return new(t, ScriptAction.Focus, Value: Vector2.Zero);
            case ("clock", _) when w.Length == 3: return new(t, ScriptAction.Clock, Ticks: ClockTicks(w[2]));
            case ("pad", "connect") when w.Length == 3: return new(t, ScriptAction.PadConnect);
            case ("pad", "disconnect") when w.Length == 3: return new(t, ScriptAction.PadDisconnect);
            case ("pad", "down") when w.Length == 4: return new(t, ScriptAction.PadDown, Pad: PadButton(w[3]));
            case ("pad", "up") when w.Length == 4: return new(t, ScriptAction.PadUp, Pad: PadButton(w[3]));
            case ("pad", "tap") when w.Length == 4: return new(t, ScriptAction.PadTap, Pad: PadButton(w[3]));
            case ("pad", "stick") when w.Length == 6:
                return new(t, Side(w[3], ScriptAction.PadLeftStick, ScriptAction.PadRightStick), Value: new Vector2(Unit(w[4], -1f), Unit(w[5], -1f)));
            case ("pad", "trigger") when w.Length == 5:
                return new(t, Side(w[3], ScriptAction.PadLeftTrigger, ScriptAction.PadRightTrigger), Value: new Vector2(Unit(w[4], 0f), 0f));
            default: throw new FormatException("unknown event");
        }
    }

    /// <summary>Key names only: a number or a list ("32", "A,B") is not a key.</summary>
    private static KeyCode Key(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "Alpha" + name;
        return KeyNames.TryGetValue(name, out var k) ? k : throw new FormatException($"unknown key '{Printable.Of(name, 20)}'");
    }

    private static Dictionary<string, KeyCode> BuildKeyNames()
    {
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in Enum.GetNames<KeyCode>())
            if (name != nameof(KeyCode.None)) names[name] = Enum.Parse<KeyCode>(name);
        return names;
    }

    private static readonly Dictionary<string, GamepadButton> PadButtons =
        Enum.GetValues<GamepadButton>().ToDictionary(b => b.ToString(), b => b, StringComparer.OrdinalIgnoreCase);

    private static GamepadButton PadButton(string name) =>
        PadButtons.TryGetValue(name, out var b) ? b : throw new FormatException($"unknown gamepad button '{Printable.Of(name, 20)}' (A, B, X, Y, LeftBumper, RightBumper, LeftTrigger, RightTrigger, Back, Start, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight)");

    private static ScriptAction Side(string name, ScriptAction left, ScriptAction right) => name.ToLowerInvariant() switch
    {
        "left" => left,
        "right" => right,
        _ => throw new FormatException($"'{Printable.Of(name, 20)}' is not a side (left or right)"),
    };

    /// <summary>A stick axis (-1 to 1) or a trigger's travel (0 to 1).</summary>
    private static float Unit(string text, float low)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= low && v <= 1f) return v;
        throw new FormatException($"'{Printable.Of(text, 20)}' is not a number from {low.ToString(CultureInfo.InvariantCulture)} to 1");
    }

    private static MouseButton Button(string name) =>
        Buttons.TryGetValue(name, out var b) ? b : throw new FormatException($"unknown mouse button '{Printable.Of(name, 20)}' (left, right or middle)");

    /// <summary>A frame length from a millisecond to the engine's longest frame.</summary>
    private static float StepSeconds(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 1e-3f && v <= GameTime.MaxFrameDelta) return v;
        throw new FormatException($"'{Printable.Of(text, 20)}' is not a frame step in seconds (0.001 to {GameTime.MaxFrameDelta:0.###})");
    }

    private static Vector2 ScreenSize(string a, string b)
    {
        if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var w) && int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 16 and <= 16384 && h is >= 16 and <= 16384) return new Vector2(w, h);
        throw new FormatException($"'{a} {b}' is not a screen size (16 to 16384 pixels each way)");
    }

    /// <summary>
    /// The years a clock line may name. The pinned clock moves on with the frames and the game
    /// counts days from it, so a date near the calendar's end would overflow mid-run.
    /// </summary>
    public static readonly DateTime EarliestClock = new(1970, 1, 1), LatestClock = new(3000, 1, 1);

    private static long ClockTicks(string text)
    {
        if (!DateTime.TryParseExact(text, ClockFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
            throw new FormatException($"'{Printable.Of(text, 40)}' is not a local date and time ({ClockFormat})");
        if (at < EarliestClock || at >= LatestClock)
            throw new FormatException($"'{Printable.Of(text, 40)}' is outside the years {EarliestClock.Year} to {LatestClock.Year - 1} a clock line may name");
        return at.Ticks;
    }

    /// <summary>How clock lines write the local date and time: to the ten-millionth of a second, so it reads back exactly.</summary>
    public const string ClockFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    private static Vector2 Pair(string a, string b) => new(Pixels(a), Pixels(b));

    private static float Pixels(string text)
    {
        // NaN, the infinities and numbers beyond float (1e39) would spread through the camera for the rest of the run.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && MathF.Abs(v) <= MaxPixels) return v;
        throw new FormatException($"'{Printable.Of(text, 20)}' is not a number of pixels from -{MaxPixels} to {MaxPixels}");
    }

    /// <summary>
    /// Applies the events due by <paramref name="now"/> and returns the mouse movement they add
    /// (pixels, +Y down as written in the script). Keys and buttons stay held until released.
    /// </summary>
    public Vector2 Advance(double now)
    {
        tapped.Clear();
        padTapped.Clear();
        var move = Vector2.Zero;
        while (next < events.Length && events[next].Time <= now)
        {
            var e = events[next++];
            switch (e.Action)
            {
                case ScriptAction.KeyDown: held.Add(e.Key); break;
                case ScriptAction.KeyUp: held.Remove(e.Key); break;
                case ScriptAction.Tap: tapped.Add(e.Key); break;
                case ScriptAction.MouseMove: move += e.Value; break;
                case ScriptAction.MouseAt: MouseAt = e.Value; break;
                case ScriptAction.MouseDown: buttons.Add(e.Button); break;
                case ScriptAction.MouseUp: buttons.Remove(e.Button); break;
                case ScriptAction.Screen: Screen = e.Value; break;
                case ScriptAction.Focus: Focused = e.Value.X > 0f; break;
                case ScriptAction.PadDisconnect:
                    PadConnected = false;
                    padHeld.Clear();
                    Array.Clear(padAxes);
                    break;
                default: ApplyPad(e); break;
            }
        }
        return move;
    }

    /// <summary>Every pad line but a disconnect plugs the scripted gamepad in.</summary>
    private void ApplyPad(ScriptEvent e)
    {
        PadConnected = true;
        switch (e.Action)
        {
            case ScriptAction.PadDown: padHeld.Add(e.Pad); break;
            case ScriptAction.PadUp: padHeld.Remove(e.Pad); break;
            case ScriptAction.PadTap: padTapped.Add(e.Pad); break;
            case ScriptAction.PadLeftStick: SetStick(GamepadAxis.LeftX, GamepadAxis.LeftY, e.Value); break;
            case ScriptAction.PadRightStick: SetStick(GamepadAxis.RightX, GamepadAxis.RightY, e.Value); break;
            case ScriptAction.PadLeftTrigger: padAxes[(int)GamepadAxis.LeftTrigger] = e.Value.X; break;
            case ScriptAction.PadRightTrigger: padAxes[(int)GamepadAxis.RightTrigger] = e.Value.X; break;
        }
    }

    private void SetStick(GamepadAxis x, GamepadAxis y, Vector2 value)
    {
        padAxes[(int)x] = value.X;
        padAxes[(int)y] = value.Y;
    }

    /// <summary>Held by the script this frame (taps count for the one frame they arrive in).</summary>
    public bool IsDown(KeyCode key) => held.Contains(key) || tapped.Contains(key);

    public bool IsDown(MouseButton button) => buttons.Contains(button);
}
