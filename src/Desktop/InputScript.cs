using System.Globalization;
using System.Numerics;
using System.Text;
using Forecourt.Engine;

namespace Forecourt.Desktop;

/// <summary>
/// Timed input for automated play, one event a line (see docs/script-format.md):
/// "&lt;seconds&gt; key down W", "key up W", "tap E", "mouse move DX DY", "mouse at X Y",
/// "mouse down left", "mouse up left". Times are seconds of real time since the start; lines
/// starting with '#' are comments. Events are delivered on the first frame at or after their time.
/// Only a regular file up to <see cref="MaxBytes"/> is read; keys go by name only, and numbers
/// must be finite and in range, so nothing a script says can leave the game in a broken state.
/// </summary>
internal sealed class InputScript
{
    public const long MaxBytes = 1024 * 1024;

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
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> tapped = new();
    private readonly HashSet<MouseButton> buttons = new();
    private int next;

    public InputScript(IEnumerable<ScriptEvent> events) => this.events = events.OrderBy(e => e.Time).ToArray();

    public int Count => events.Length;
    public bool Finished => next >= events.Length;

    /// <summary>Mouse position set by "mouse at", in window pixels from the top-left; null until one came.</summary>
    public Vector2? MouseAt { get; private set; }

    /// <summary>Reads and parses a script file; anything wrong with it throws <see cref="FormatException"/> with a one-line reason.</summary>
    public static InputScript Load(string path)
    {
        var read = FileRead.From(path, MaxBytes);
        if (!read.Ok) throw new FormatException($"'{Printable.Of(path)}': {read.Problem}");
        var text = new UTF8Encoding(false).GetString(read.Bytes);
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

    private static MouseButton Button(string name) =>
        Buttons.TryGetValue(name, out var b) ? b : throw new FormatException($"unknown mouse button '{Printable.Of(name, 20)}' (left, right or middle)");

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
            }
        }
        return move;
    }

    /// <summary>Held by the script this frame (taps count for the one frame they arrive in).</summary>
    public bool IsDown(KeyCode key) => held.Contains(key) || tapped.Contains(key);

    public bool IsDown(MouseButton button) => buttons.Contains(button);
}
