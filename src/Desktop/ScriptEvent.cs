using System.Numerics;
using Forecourt.Engine.Input;

namespace Forecourt.Desktop;

internal enum ScriptAction
{
    KeyDown, KeyUp, Tap, MouseMove, MouseAt, MouseDown, MouseUp, Step, Screen, Focus, Clock,
    PadConnect, PadDisconnect, PadDown, PadUp, PadTap, PadLeftStick, PadRightStick, PadLeftTrigger, PadRightTrigger,
}

/// <summary>
/// One timed line of an input script. <see cref="Value"/> carries the pixels of mouse lines, the
/// seconds of a step (X), the size of a screen line, 1 or 0 for focus on or off (X), a stick's
/// position and a trigger's travel (X); <see cref="Ticks"/> the local date and time of a clock line.
/// </summary>
internal readonly record struct ScriptEvent(double Time, ScriptAction Action, KeyCode Key = KeyCode.None, MouseButton Button = MouseButton.Left,
    Vector2 Value = default, long Ticks = 0, GamepadButton Pad = GamepadButton.A);
