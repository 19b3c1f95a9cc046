using Forecourt.Engine.Input;
using TorvexGame.Items;

namespace TorvexGame.Controls;

/// <summary>
/// Keys and gamepad buttons as the player reads them on the screen ("E", "Left Shift",
/// "Mouse Left", "X button") and as the saved game writes them (the engine's key names,
/// "Mouse Left").
/// </summary>
public static class KeyNames
{
    private const string MousePrefix = "Mouse ";

    /// <summary>The stored form: a key's engine name, or "Mouse" and the button.</summary>
    public static string Stored(InputKey key) => key.ToString();

    /// <summary>Reads the stored form back; false for anything else (an unknown name, a number, blank).</summary>
    public static bool TryParse(string? text, out InputKey key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (text.StartsWith(MousePrefix, StringComparison.Ordinal))
        {
            if (!Enum.TryParse<MouseButton>(text[MousePrefix.Length..], ignoreCase: false, out var b) || !Enum.IsDefined(b)) return false;
            key = b;
            return true;
        }
        // Enum parsing takes numbers and lists too; only a plain name counts.
        if (!char.IsLetter(text[0]) || text.Contains(',')) return false;
        if (!Enum.TryParse<KeyCode>(text, ignoreCase: false, out var k) || !Enum.IsDefined(k) || k == KeyCode.None) return false;
        key = k;
        return true;
    }

    // Names are made once, so prompts that show them every frame allocate nothing.
    private static readonly string[] KeyDisplay = Enum.GetValues<KeyCode>().Select(MakeDisplay).ToArray();
    private static readonly string[] MouseDisplay = Enum.GetValues<MouseButton>().Select(b => MousePrefix + b).ToArray();
    private static readonly string[] PadDisplay = Enum.GetValues<GamepadButton>().Select(MakeDisplay).ToArray();

    /// <summary>The name shown on the screen and in prompts.</summary>
    public static string Display(InputKey key) =>
        key.MouseButton is { } b ? MouseDisplay[(int)b] : KeyDisplay[(int)key.Key];

    public static string Display(GamepadButton button) => PadDisplay[(int)button];

    private static string MakeDisplay(KeyCode k)
    {
        return k switch
        {
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            KeyCode.UpArrow => "Up",
            KeyCode.DownArrow => "Down",
            KeyCode.LeftArrow => "Left",
            KeyCode.RightArrow => "Right",
            KeyCode.LeftShift => "Left Shift",
            KeyCode.RightShift => "Right Shift",
            KeyCode.LeftControl => "Left Ctrl",
            KeyCode.RightControl => "Right Ctrl",
            KeyCode.LeftAlt => "Left Alt",
            KeyCode.RightAlt => "Right Alt",
            KeyCode.None => "-",
            _ => k.ToString(),
        };
    }

    private static string MakeDisplay(GamepadButton button) => button switch
    {
        GamepadButton.A or GamepadButton.B or GamepadButton.X or GamepadButton.Y => button + " button",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad Up",
        GamepadButton.DpadDown => "D-pad Down",
        GamepadButton.DpadLeft => "D-pad Left",
        GamepadButton.DpadRight => "D-pad Right",
        _ => button.ToString(),
    };
}
