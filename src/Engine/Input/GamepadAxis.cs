namespace Forecourt.Engine.Input;

/// <summary>Stick axes run -1..1 (+X right, +Y up); trigger axes 0 (released) to 1 (fully pressed).</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
