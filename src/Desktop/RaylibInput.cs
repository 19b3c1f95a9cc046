using System.Numerics;
using System.Text;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Raylib_cs;
using GamepadAxis = Forecourt.Engine.Input.GamepadAxis;

namespace Forecourt.Desktop;

/// <summary>
/// Fills the engine's input state from the window: keys, mouse buttons, position and raw
/// movement (converted to the engine's bottom-left origin, +Y up), scroll, typed text, cursor
/// lock, touches (real ones, or in touch mode the mouse as finger 0) and the first gamepad
/// plugged in (kept until it goes away; its sticks with +Y up, its triggers 0..1). An input script, when
/// given, adds its events on top; an exact script (one with frame steps) replaces the devices,
/// the window's focus and its size, so nothing but the script reaches the game. A recorder, when
/// given, writes down what the game was handed each frame.
/// </summary>
internal sealed class RaylibInput
{
    private readonly bool touchMode;
    private readonly InputScript? script;
    private readonly InputRecorder? recorder;
    private readonly bool exact;
    private readonly TouchTracker touches = new();
    private readonly List<Touch> frameTouches = new(10);
    private readonly StringBuilder typed = new();
    private (int, Vector2)[] points = new (int, Vector2)[10];
    private bool cursorDisabled;
    // The first frames also read a jump: the library's previous pointer position starts at the origin.
    private int ignoreDeltaFrames = 2;
    private bool focused = true;
    private const int GamepadSlots = 4;
    private int activePad = -1;

    public RaylibInput(bool touchMode, InputScript? script, InputRecorder? recorder = null)
    {
        this.touchMode = touchMode;
        this.script = script;
        this.recorder = recorder;
        exact = script?.IsExact == true;
    }

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    public void Sample(World world, InputState input)
    {
        // The script first: its focus and screen lines belong to this frame.
        var scriptMove = script?.Advance(world.Time.RealTime) ?? Vector2.Zero;
        if (exact && script!.Screen is { } screen)
        {
            world.ScreenWidth = (int)screen.X;
            world.ScreenHeight = (int)screen.Y;
        }
        var height = exact ? world.ScreenHeight : Raylib.GetScreenHeight();
        UpdateFocus(input);
        var devices = focused && !exact;

        foreach (var (key, rl) in KeyMap.Keys) input.SetKey(key, devices && Raylib.IsKeyDown(rl) || script?.IsDown(key) == true);
        foreach (var (button, rl) in KeyMap.Buttons) input.SetMouseButton(button, devices && Raylib.IsMouseButtonDown(rl) || script?.IsDown(button) == true);

        var mouse = script?.MouseAt ?? (exact ? Vector2.Zero : Raylib.GetMousePosition());
        input.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        var delta = (exact ? Vector2.Zero : Raylib.GetMouseDelta()) + scriptMove;
        if (ignoreDeltaFrames > 0)
        {
            // Disabling the cursor warps it to the window centre, which reads as one huge move.
            ignoreDeltaFrames--;
            delta = scriptMove;
        }
        input.MouseDelta = focused ? new Vector2(delta.X, -delta.Y) : Vector2.Zero;
        input.ScrollDelta = devices ? Raylib.GetMouseWheelMove() : 0f;
        SampleGamepad(world, input, devices);
        ReadTypedText(input);
        ApplyCursor(input);
        SampleTouches(input, height);
        recorder?.Capture(world, input, focused);
    }

    /// <summary>
    /// The pad in use stays the one read until it is unplugged; then the first one plugged in takes
    /// over. The script's pad comes on top (its stick, where it holds it off centre, wins).
    /// </summary>
    private void SampleGamepad(World world, InputState input, bool devices)
    {
        var deviceIn = !exact && FindGamepad(world);
        var scriptIn = script?.PadConnected == true;
        input.GamepadConnected = deviceIn || scriptIn;
        if (!input.GamepadConnected || !focused)
        {
            input.ReleaseGamepad();
            return;
        }
        var read = deviceIn && devices;
        foreach (var (button, rl) in KeyMap.PadButtons)
            input.SetGamepadButton(button, read && Raylib.IsGamepadButtonDown(activePad, rl) || scriptIn && script!.IsDown(button));
        SetAxis(input, GamepadAxis.LeftX, read ? Raylib.GetGamepadAxisMovement(activePad, Raylib_cs.GamepadAxis.LeftX) : 0f, scriptIn);
        SetAxis(input, GamepadAxis.LeftY, read ? -Raylib.GetGamepadAxisMovement(activePad, Raylib_cs.GamepadAxis.LeftY) : 0f, scriptIn);
        SetAxis(input, GamepadAxis.RightX, read ? Raylib.GetGamepadAxisMovement(activePad, Raylib_cs.GamepadAxis.RightX) : 0f, scriptIn);
        SetAxis(input, GamepadAxis.RightY, read ? -Raylib.GetGamepadAxisMovement(activePad, Raylib_cs.GamepadAxis.RightY) : 0f, scriptIn);
        // Trigger axes rest at -1 and run to 1.
        SetAxis(input, GamepadAxis.LeftTrigger, read ? (Raylib.GetGamepadAxisMovement(activePad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f, scriptIn);
        SetAxis(input, GamepadAxis.RightTrigger, read ? (Raylib.GetGamepadAxisMovement(activePad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f, scriptIn);
        input.SetGamepadButton(Engine.Input.GamepadButton.LeftTrigger,
            input.GetGamepadAxis(GamepadAxis.LeftTrigger) > 0.5f || scriptIn && script!.IsDown(Engine.Input.GamepadButton.LeftTrigger));
        input.SetGamepadButton(Engine.Input.GamepadButton.RightTrigger,
            input.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.5f || scriptIn && script!.IsDown(Engine.Input.GamepadButton.RightTrigger));
    }

    private void SetAxis(InputState input, GamepadAxis axis, float device, bool scriptIn)
    {
        var scripted = scriptIn ? script!.Axis(axis) : 0f;
        input.SetGamepadAxis(axis, scripted != 0f ? scripted : device);
    }

    /// <summary>Keeps to the pad in use; when it has gone, logs it and looks for another.</summary>
    private bool FindGamepad(World world)
    {
        if (activePad >= 0 && Raylib.IsGamepadAvailable(activePad)) return true;
        if (activePad >= 0)
        {
            world.Log.Info($"Gamepad {activePad} was unplugged.");
            activePad = -1;
        }
        for (var i = 0; i < GamepadSlots; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            activePad = i;
            world.Log.Info($"Gamepad {i} plugged in: {Printable.Of(Raylib.GetGamepadName_(i) ?? "", 60)}.");
            return true;
        }
        return false;
    }

    private void UpdateFocus(InputState input)
    {
        var now = exact ? script!.Focused : (bool)Raylib.IsWindowFocused();
        if (now == focused) return;
        focused = now;
        if (!now)
        {
            input.ReleaseAll();
            if (cursorDisabled)
            {
                Raylib.EnableCursor();
                cursorDisabled = false;
            }
        }
        FocusChanged?.Invoke(now);
    }

    private void ApplyCursor(InputState input)
    {
        var wantLocked = input.CursorLocked && focused;
        if (wantLocked != cursorDisabled)
        {
            if (wantLocked)
            {
                Raylib.DisableCursor();
                ignoreDeltaFrames = 2;
            }
            else Raylib.EnableCursor();
            cursorDisabled = wantLocked;
        }
        if (cursorDisabled) return;
        var hidden = Raylib.IsCursorHidden();
        if (input.CursorVisible && hidden) Raylib.ShowCursor();
        else if (!input.CursorVisible && !hidden) Raylib.HideCursor();
    }

    private void ReadTypedText(InputState input)
    {
        typed.Clear();
        if (exact)
        {
            input.TypedText = "";
            return;
        }
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF) typed.Append(char.ConvertFromUtf32(c));
        input.TypedText = typed.Length == 0 ? "" : typed.ToString();
    }

    private void SampleTouches(InputState input, int height)
    {
        var count = exact ? 0 : Raylib.GetTouchPointCount();
        var n = 0;
        if (count > 0)
        {
            if (points.Length < count) points = new (int, Vector2)[count];
            for (var i = 0; i < count; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                points[n++] = (Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
            }
            input.TouchSupported = true;
        }
        else if (touchMode)
        {
            input.TouchSupported = true;
            if (input.GetMouseButton(Engine.Input.MouseButton.Left)) points[n++] = (0, input.MousePosition);
        }
        else if (touches.ActiveCount == 0) return;

        frameTouches.Clear();
        if (!focused) touches.Cancel(frameTouches);
        else touches.Update(points.AsSpan(0, n), frameTouches);
        foreach (var t in frameTouches) input.AddTouch(t);
    }
}
