using System.Globalization;
using System.Text;

namespace Forecourt.Desktop;

/// <summary>
/// The command line as a table: each option has a name, an optional value name, a help line and
/// what it sets. Values come as "--name value" or "--name=value"; an option of the table may be
/// given once, and a value may not be blank. A game adds its own rows with <see cref="Add"/>, or
/// takes options the table does not know through <see cref="Fallback"/>. Messages echo what the
/// user typed through <see cref="Printable"/>.
/// </summary>
internal sealed class OptionParser
{
    private readonly List<OptionRow> rows = new();

    /// <summary>Offered every unknown option first (name without value, and the value after '=' if any); true when it took it.</summary>
    public Func<string, string?, HostOptions, bool>? Fallback { get; set; }

    public OptionParser()
    {
        Add("--data-dir", "DIR", "where preferences, logs and analytics are written", (o, v) => o.DataDirectory = v);
        Add("--scene", "NAME", "the scene to start in", (o, v) => o.Scene = v);
        Add("--touch", null, "touch mode: the mouse acts as one finger", (o, _) => o.Touch = true);
        Add("--width", "N", "window width in pixels (default: the size saved in the settings, else 1280)", (o, v) => { o.Width = PositiveInt(v!, "--width", 16, 16384); o.SizeGiven = true; });
        Add("--height", "N", "window height in pixels (default: the size saved in the settings, else 720)", (o, v) => { o.Height = PositiveInt(v!, "--height", 16, 16384); o.SizeGiven = true; });
        Add("--fullscreen", null, "start fullscreen (F11 toggles)", (o, _) => o.Fullscreen = true);
        Add("--frames", "N", "quit after N frames", (o, v) => o.Frames = PositiveInt(v!, "--frames", 1, int.MaxValue));
        Add("--screenshot", "PATH[@FRAME]", "write a PNG of frame FRAME (default: the last frame, or 60)", SetScreenshot);
        Add("--script", "FILE", "play timed input events from FILE (see docs/script-format.md)", (o, v) => o.ScriptPath = v);
        Add("--record", "FILE", "write every input event to FILE as an exact script; --script FILE --seed N plays it back", (o, v) => o.RecordPath = v);
        Add("--redraw-scenery", null, "draw the scenery afresh every frame, also while the view holds still (slower; for comparing pictures)", (o, _) => o.RedrawScenery = true);
        Add("--seed", "N", "seed of the shared random generator", (o, v) => o.Seed = Int(v!, "--seed"));
        Add("--help", null, "show this help", (o, _) => o.Help = true);
    }

    public IReadOnlyList<OptionRow> Rows => rows;

    public void Add(string name, string? valueName, string help, Action<HostOptions, string?> apply)
    {
        if (rows.Exists(s => s.Name == name)) throw new InvalidOperationException($"Option {name} is already defined.");
        rows.Add(new OptionRow(name, valueName, help, apply));
    }

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what is wrong and the result is null.</summary>
    public HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new HostOptions { Arguments = args.ToArray() };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "-?") arg = "--help";
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                error = $"Unexpected argument '{Printable.Of(arg)}'.";
                return null;
            }
            var name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            var row = rows.Find(s => s.Name == name);
            if (row is null)
            {
                if (Fallback?.Invoke(name, inline, options) == true) continue;
                error = $"Unknown option '{Printable.Of(name)}'.";
                return null;
            }
            if (!seen.Add(row.Name))
            {
                // Taking the first or the last silently would leave the user guessing which one ran.
                error = $"Option {name} is given more than once; give it once.";
                return null;
            }
            string? value = null;
            if (row.ValueName is not null)
            {
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = $"Option {name} needs a value: {name} {row.ValueName}.";
                    return null;
                }
            }
            else if (inline is not null)
            {
                error = $"Option {name} takes no value.";
                return null;
            }
            try { row.Apply(options, value); }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }
        return options;
    }

    public string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Forecourt [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        var width = rows.Max(s => s.Name.Length + (s.ValueName is null ? 0 : s.ValueName.Length + 1));
        foreach (var s in rows)
        {
            var left = s.ValueName is null ? s.Name : $"{s.Name} {s.ValueName}";
            sb.Append("  ").Append(left.PadRight(width + 2)).AppendLine(s.Help);
        }
        return sb.ToString();
    }

    private static void SetScreenshot(HostOptions o, string? v)
    {
        var at = v!.LastIndexOf('@');
        if (at < 0)
        {
            o.ScreenshotPath = v;
            o.ScreenshotFrame = 0;
            return;
        }
        o.ScreenshotPath = v[..at];
        if (o.ScreenshotPath.Length == 0) throw new FormatException("Option --screenshot needs a path before '@'.");
        o.ScreenshotFrame = PositiveInt(v[(at + 1)..], "--screenshot frame", 1, int.MaxValue);
    }

    private static int Int(string v, string what) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{what} expects a whole number, not '{Printable.Of(v)}'.");

    private static int PositiveInt(string v, string what, int min, int max)
    {
        var n = Int(v, what);
        return n >= min && n <= max ? n : throw new FormatException($"{what} must be between {min} and {max}, not {n}.");
    }
}
