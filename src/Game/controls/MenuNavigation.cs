using System.Numerics;
using Forecourt.Engine.Input;

namespace TorvexGame.Controls;

/// <summary>
/// Reads menu navigation from the keyboard (arrows, Tab and Shift+Tab, Enter, Escape) and from a
/// gamepad (the D-pad or the left stick, A to confirm, B to go back, the bumpers for next and
/// previous). A stick held over repeats its step after a pause, as a held D-pad does, so a long
/// list can be run through. Each menu that keeps a focus owns one, as the repeat is per menu.
/// </summary>
public sealed class MenuNavigation
{
    /// <summary>How far the stick must go over to count as a push, and how far back to count as let go.</summary>
    public const float StickPush = 0.6f;
    public const float StickRelease = 0.35f;
    public const double RepeatDelay = 0.45;
    public const double RepeatInterval = 0.15;

    private MenuCommand held;
    private double nextRepeat;

    /// <summary>
    /// This frame's command; <paramref name="now"/> is the real clock, so the repeat runs while the
    /// game is paused. Without <paramref name="gamepad"/> only the keys count (something else has the pad).
    /// </summary>
    public MenuCommand Read(InputState input, double now, bool gamepad = true)
    {
        if (input.GetKeyDown(KeyCode.Escape)) return MenuCommand.Back;
        if (input.GetKeyDown(KeyCode.Enter)) return MenuCommand.Confirm;
        if (input.GetKeyDown(KeyCode.Tab)) return input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? MenuCommand.Previous : MenuCommand.Next;
        if (input.GetKeyDown(KeyCode.RightArrow)) return MenuCommand.Right;
        if (input.GetKeyDown(KeyCode.LeftArrow)) return MenuCommand.Left;
        if (input.GetKeyDown(KeyCode.UpArrow)) return MenuCommand.Up;
        if (input.GetKeyDown(KeyCode.DownArrow)) return MenuCommand.Down;
        if (!input.GamepadConnected || !gamepad)
        {
            held = MenuCommand.None;
            return MenuCommand.None;
        }
        if (input.GetGamepadButtonDown(GamepadButton.A)) return MenuCommand.Confirm;
        if (input.GetGamepadButtonDown(GamepadButton.B)) return MenuCommand.Back;
        if (input.GetGamepadButtonDown(GamepadButton.RightBumper)) return MenuCommand.Next;
        if (input.GetGamepadButtonDown(GamepadButton.LeftBumper)) return MenuCommand.Previous;
        return Directional(input, now);
    }

    /// <summary>D-pad and stick: a step on the push, then repeats while it is held the same way.</summary>
    private MenuCommand Directional(InputState input, double now)
    {
        var way = HeldWay(input);
        if (way == MenuCommand.None)
        {
            held = MenuCommand.None;
            return MenuCommand.None;
        }
        if (way != held)
        {
            held = way;
            nextRepeat = now + RepeatDelay;
            return way;
        }
        if (now < nextRepeat) return MenuCommand.None;
        nextRepeat = now + RepeatInterval;
        return way;
    }

    private MenuCommand HeldWay(InputState input)
    {
        if (input.GetGamepadButton(GamepadButton.DpadUp)) return MenuCommand.Up;
        if (input.GetGamepadButton(GamepadButton.DpadDown)) return MenuCommand.Down;
        if (input.GetGamepadButton(GamepadButton.DpadLeft)) return MenuCommand.Left;
        if (input.GetGamepadButton(GamepadButton.DpadRight)) return MenuCommand.Right;
        var stick = input.LeftStick;
        // Once a way is held the stick keeps it until it comes back near the centre, so a wobble at the push does not step twice.
        var reach = held is MenuCommand.None ? StickPush : StickRelease;
        if (stick.Length() < reach) return MenuCommand.None;
        if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) return stick.X > 0f ? MenuCommand.Right : MenuCommand.Left;
        return stick.Y > 0f ? MenuCommand.Up : MenuCommand.Down;
    }

    /// <summary>The screen direction of a step (+Y up), or zero for the commands that are not one.</summary>
    public static Vector2 Direction(MenuCommand command) => command switch
    {
        MenuCommand.Right => new Vector2(1f, 0f),
        MenuCommand.Left => new Vector2(-1f, 0f),
        MenuCommand.Up => new Vector2(0f, 1f),
        MenuCommand.Down => new Vector2(0f, -1f),
        _ => Vector2.Zero,
    };
}
