using System.Numerics;

namespace Forecourt.Engine.Input;

/// <summary>
/// Input of the current frame as a plain object: the desktop backend fills it from the window,
/// tests fill it by script. Call <see cref="BeginFrame"/> before filling a new frame so the
/// pressed/released edges are computed against the previous one.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.F12 + 1;
    private const int ButtonCount = 3;
    private const int PadButtonCount = (int)GamepadButton.DpadRight + 1;
    private const int PadAxisCount = (int)GamepadAxis.RightTrigger + 1;
    // A stick or trigger past this counts as the player picking up the gamepad.
    private const float DeviceSwitchTravel = 0.5f;

    // Mouse axes report pixels scaled to the conventional "units" game settings are tuned in.
    public const float MouseAxisPerPixel = 0.1f;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] heldBefore = new bool[KeyCount];
    private readonly bool[] swallowed = new bool[KeyCount];
    private readonly bool[] buttons = new bool[ButtonCount];
    private readonly bool[] buttonsBefore = new bool[ButtonCount];
    private readonly List<Touch> touches = new(10);
    private readonly bool[] padHeld = new bool[PadButtonCount];
    private readonly bool[] padHeldBefore = new bool[PadButtonCount];
    private readonly float[] padAxes = new float[PadAxisCount];
    private readonly float[] padAxesBefore = new float[PadAxisCount];

    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse movement this frame in pixels (+X right, +Y up).</summary>
    public Vector2 MouseDelta { get; set; }
    public float ScrollDelta { get; set; }

    private readonly List<object> cursorHolders = new(2);
    private bool cursorLocked;
    private bool cursorVisible = true;

    /// <summary>
    /// Requested cursor lock; the backend hides and captures the cursor while set. It reads false
    /// while something holds the cursor free (<see cref="HoldCursorFree"/>); what is set meanwhile
    /// is kept and comes back when the last hold is let go.
    /// </summary>
    public bool CursorLocked
    {
        get => cursorLocked && cursorHolders.Count == 0;
        set => cursorLocked = value;
    }

    /// <summary>Whether the cursor is shown; always while it is held free.</summary>
    public bool CursorVisible
    {
        get => cursorVisible || cursorHolders.Count > 0;
        set => cursorVisible = value;
    }

    /// <summary>True while something holds the cursor free.</summary>
    public bool CursorHeldFree => cursorHolders.Count > 0;

    /// <summary>
    /// Frees and shows the cursor for <paramref name="holder"/> (a card that needs the pointer),
    /// whatever the game asks for meanwhile, or lets go of it.
    /// </summary>
    public void HoldCursorFree(object holder, bool held)
    {
        var at = cursorHolders.IndexOf(holder);
        if (held && at < 0) cursorHolders.Add(holder);
        else if (!held && at >= 0) cursorHolders.RemoveAt(at);
    }

    /// <summary>Set by the host when the window takes touches (real ones or the mouse as a finger).</summary>
    public bool TouchSupported { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Whether a gamepad is plugged in this frame; its buttons and axes read nothing while not.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The device the player used last (a key, a click or mouse movement, else a gamepad button or a stick pushed over).</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.KeyboardMouse;

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    public void BeginFrame()
    {
        Array.Copy(held, heldBefore, KeyCount);
        for (var i = 0; i < KeyCount; i++) swallowed[i] &= held[i];
        Array.Copy(buttons, buttonsBefore, ButtonCount);
        Array.Copy(padHeld, padHeldBefore, PadButtonCount);
        Array.Copy(padAxes, padAxesBefore, PadAxisCount);
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0f;
        TypedText = "";
        touches.Clear();
    }

    public void SetKey(KeyCode key, bool down) { if (key != KeyCode.None) held[(int)key] = down; }
    public void SetMouseButton(MouseButton button, bool down) => buttons[(int)button] = down;
    public void AddTouch(Touch touch) => touches.Add(touch);
    public void SetGamepadButton(GamepadButton button, bool down) => padHeld[(int)button] = down;

    /// <summary>Stick axes are kept in -1..1 and triggers in 0..1; a reading that is not a number is 0.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        var low = axis >= GamepadAxis.LeftTrigger ? 0f : -1f;
        padAxes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, low, 1f);
    }

    public bool GetGamepadButton(GamepadButton b) => padHeld[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => padHeld[(int)b] && !padHeldBefore[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => !padHeld[(int)b] && padHeldBefore[(int)b];
    public float GetGamepadAxis(GamepadAxis axis) => padAxes[(int)axis];
    public Vector2 LeftStick => new(padAxes[(int)GamepadAxis.LeftX], padAxes[(int)GamepadAxis.LeftY]);
    public Vector2 RightStick => new(padAxes[(int)GamepadAxis.RightX], padAxes[(int)GamepadAxis.RightY]);

    /// <summary>Called once the frame's input is in: works out <see cref="LastDevice"/> from what moved this frame.</summary>
    public void EndSampling()
    {
        if (KeyboardOrMouseActive()) LastDevice = InputDevice.KeyboardMouse;
        if (GamepadActive()) LastDevice = InputDevice.Gamepad;
    }

    private bool KeyboardOrMouseActive() => AnyKeyDown || MouseDelta != Vector2.Zero || ScrollDelta != 0f;

    private bool GamepadActive()
    {
        if (!GamepadConnected) return false;
        for (var i = 0; i < PadButtonCount; i++) if (padHeld[i] && !padHeldBefore[i]) return true;
        // A stick counts when it is pushed over, not while it stays there, so the mouse can take over from a held stick.
        for (var i = 0; i < PadAxisCount; i++)
            if (MathF.Abs(padAxes[i]) > DeviceSwitchTravel && MathF.Abs(padAxesBefore[i]) <= DeviceSwitchTravel) return true;
        return false;
    }

    public bool GetKey(KeyCode key) => held[(int)key] && !swallowed[(int)key];
    public bool GetKeyDown(KeyCode key) => held[(int)key] && !heldBefore[(int)key] && !swallowed[(int)key];
    public bool GetKeyUp(KeyCode key) => !held[(int)key] && heldBefore[(int)key] && !swallowed[(int)key];

    /// <summary>
    /// Every key held now, except the function keys (the host's and the inspector's), reads as up
    /// for the rest of the frame and until it is let go: a card over the game has taken it.
    /// </summary>
    public void SwallowKeys()
    {
        for (var i = 1; i < KeyCount; i++)
            if (held[i] && (i < (int)KeyCode.F1 || i > (int)KeyCode.F12)) swallowed[i] = true;
    }

    public bool GetMouseButton(MouseButton b) => buttons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => buttons[(int)b] && !buttonsBefore[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !buttons[(int)b] && buttonsBefore[(int)b];

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < KeyCount; i++) if (held[i] && !heldBefore[i] && !swallowed[i]) return true;
            for (var i = 0; i < ButtonCount; i++) if (buttons[i] && !buttonsBefore[i]) return true;
            return false;
        }
    }

    /// <summary>
    /// Unsmoothed axes: "Horizontal" and "Vertical" (WASD and arrows, -1..1), "Mouse X" and
    /// "Mouse Y" (mouse movement this frame). Unknown names read 0.
    /// </summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => KeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => KeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        "Mouse X" => MouseDelta.X * MouseAxisPerPixel,
        "Mouse Y" => MouseDelta.Y * MouseAxisPerPixel,
        "Mouse ScrollWheel" => ScrollDelta,
        _ => 0f,
    };

    public Vector2 MovementAxes => new(GetAxisRaw("Horizontal"), GetAxisRaw("Vertical"));

    private float KeyAxis(KeyCode pos, KeyCode pos2, KeyCode neg, KeyCode neg2)
    {
        var v = 0f;
        if (GetKey(pos) || GetKey(pos2)) v += 1f;
        if (GetKey(neg) || GetKey(neg2)) v -= 1f;
        return v;
    }

    /// <summary>Releases everything, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(buttons);
        ReleaseGamepad();
        touches.Clear();
    }

    /// <summary>Lets go of every gamepad button and centres the sticks (the pad was unplugged, or the window lost focus).</summary>
    public void ReleaseGamepad()
    {
        Array.Clear(padHeld);
        Array.Clear(padAxes);
    }
}
