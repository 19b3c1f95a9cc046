/*
 * Pairs the engine's key, mouse button and gamepad button values with the Raylib values for the
 * same inputs, engine value first. The tables are static and filled once, when the type is
 * initialised; the key table comes from a builder method, while the two button tables are written
 * out as literals. Nothing here polls a device: a table only says which Raylib value belongs to
 * which engine value, so an input without a pair has no translation here.
 */
using Forecourt.Engine.Input;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>Engine keys, mouse and gamepad buttons and the Raylib ones they read from, as tables.</summary>
internal static class KeyMap
{
    public static readonly (KeyCode Engine, KeyboardKey Raylib)[] Keys = Build();

    /// <summary>
    /// Runs once, from the initialiser of Keys, and uses only locals, so it does not depend on the
    /// order of the static fields. The result has 26 + 10 + 12 + 15 = 63 pairs.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Pairs by offset from the first letter: C is A + 2 on both sides. This holds only while
        // both enums number their letters consecutively; the digit and function key loops need the
        // same of their runs.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) list.Add((k, KeyboardKey.A + (k - KeyCode.A)));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - KeyCode.Alpha0)));
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) list.Add((k, KeyboardKey.F1 + (k - KeyCode.F1)));
        // These keys form no run common to both enums, and some names differ (UpArrow and Up), so
        // each is paired by hand.
        list.AddRange(
        [
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        ]);
        return list.ToArray();
    }

    /// <summary>The triggers are read from their axes (pressed past half way), so they are not here.</summary>
    public static readonly (Engine.Input.GamepadButton Engine, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (Engine.Input.GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (Engine.Input.GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (Engine.Input.GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (Engine.Input.GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (Engine.Input.GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (Engine.Input.GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (Engine.Input.GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (Engine.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Engine.Input.GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (Engine.Input.GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (Engine.Input.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Engine.Input.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Engine.Input.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Engine.Input.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Both namespaces declare a MouseButton, hence the qualified names.
    /// </summary>
    public static readonly (Engine.Input.MouseButton Engine, Raylib_cs.MouseButton Raylib)[] Buttons =
    [
        (Engine.Input.MouseButton.Left, Raylib_cs.MouseButton.Left),
        (Engine.Input.MouseButton.Right, Raylib_cs.MouseButton.Right),
        (Engine.Input.MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];
}
