using Forecourt.Engine.Input;

namespace TorvexGame.Items;

/// <summary>
/// A desktop binding that is either a keyboard key or a mouse button. The engine keeps the two
/// apart, while the held-item keys may name either (Use defaults to the left mouse button).
/// </summary>
public readonly record struct InputKey
{
    private InputKey(KeyCode key, MouseButton? mouseButton)
    {
        Key = key;
        MouseButton = mouseButton;
    }

    public KeyCode Key { get; }
    public MouseButton? MouseButton { get; }

    public static implicit operator InputKey(KeyCode key) => new(key, null);
    public static implicit operator InputKey(MouseButton button) => new(KeyCode.None, button);

    /// <summary>Went down this frame.</summary>
    public bool WasPressed(InputState input) =>
        MouseButton is { } b ? input.GetMouseButtonDown(b) : Key != KeyCode.None && input.GetKeyDown(Key);

    /// <summary>Held down this frame.</summary>
    public bool IsHeld(InputState input) =>
        MouseButton is { } b ? input.GetMouseButton(b) : Key != KeyCode.None && input.GetKey(Key);

    public bool IsNone => MouseButton is null && Key == KeyCode.None;

    public override string ToString() => MouseButton is { } b ? $"Mouse {b}" : Key.ToString();
}
