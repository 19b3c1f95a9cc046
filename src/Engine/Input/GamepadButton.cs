namespace Forecourt.Engine.Input;

/// <summary>
/// The buttons of a standard gamepad, named by their place: the face buttons as on the common
/// layout (A below, B right, X left, Y on top), bumpers, triggers (pressed past half way), the two
/// middle buttons, the stick clicks and the D-pad.
/// </summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
