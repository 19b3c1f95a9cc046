using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Desktop;

internal enum ScriptAction { KeyDown, KeyUp, Tap, MouseMove, MouseAt, MouseDown, MouseUp }

/// <summary>One timed line of an input script.</summary>
internal readonly record struct ScriptEvent(double Time, ScriptAction Action, KeyCode Key = KeyCode.None, MouseButton Button = MouseButton.Left, Vector2 Value = default);
