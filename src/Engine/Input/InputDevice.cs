namespace Forecourt.Engine.Input;

/// <summary>Which kind of device the player touched last; prompts name its buttons.</summary>
public enum InputDevice { KeyboardMouse, Gamepad }
