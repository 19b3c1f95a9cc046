/*
 * Pairs engine key and mouse-button codes with their Raylib counterparts, in two arrays filled
 * once when the type is initialised. Letters, digits and function keys come from loops over enum
 * ranges, and the remaining keys are listed by hand. An engine key without a row has no Raylib key
 * here.
 */
using Forecourt.Engine;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>Engine keys and the Raylib keys they read from, as one table.</summary>
internal static class KeyMap
{
    public static readonly (KeyCode Engine, KeyboardKey Raylib)[] Keys = Build();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // The offset from A carries over to Raylib, so both enums must number their letters
        // consecutively: KeyCode.C is 2 past A and gives KeyboardKey.A + 2, which is C. The digit
        // and function-key loops rely on the same rule.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) list.Add((k, KeyboardKey.A + (k - KeyCode.A)));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - KeyCode.Alpha0)));
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) list.Add((k, KeyboardKey.F1 + (k - KeyCode.F1)));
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

    public static readonly (Engine.MouseButton Engine, Raylib_cs.MouseButton Raylib)[] Buttons =
    [
        (Engine.MouseButton.Left, Raylib_cs.MouseButton.Left),
        (Engine.MouseButton.Right, Raylib_cs.MouseButton.Right),
        (Engine.MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];
}
