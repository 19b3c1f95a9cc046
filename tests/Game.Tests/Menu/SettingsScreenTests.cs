/*
 * Plays through the settings panel with clicks, key taps and gamepad input, comparing the captions
 * on screen with the state behind them: ControlBindings, PlayerSettings and the App's display
 * request. The constructor closes the daily reward, so each test begins on the main menu, where
 * OpenPage expects to be. Waiting for a key changes what the next press means, so the order of
 * clicks and taps matters.
 */
using Forecourt.Engine.Input;
using Forecourt.Engine.Services;
using Forecourt.Game.Tests.Frontend;
using TorvexGame.Controls;
using TorvexGame.Frontend;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Menu;

/// <summary>The settings screen's pages as a player uses them: the keys page's "press a key", the steppers, reset, and a gamepad on the menu.</summary>
[Collection(FrontendCollection.Name)]
public class SettingsScreenTests : IDisposable
{
    private readonly MenuRig m = new();

    /// <summary>
    /// The field initializer has already built the rig when this runs. Without the click the daily
    /// reward would still lie over the main menu and its buttons.
    /// </summary>
    public SettingsScreenTests() => m.Click(PanelName.DailyReward, "Close");

    public void Dispose() => m.Dispose();

    /// <summary>
    /// The bindings of this rig's world. They are not m.Keys, which tells the focused button.
    /// </summary>
    private ControlBindings Keys => ControlBindings.For(m.World);
    private string Status => m.TextIn(PanelName.Setting, "KeysPage/Status");
    private string Caption(string button) => m.TextIn(PanelName.Setting, button + "/Caption");

    /// <summary>
    /// Needs the main menu on top. The tab name is completed to the button's name, so KEYS clicks
    /// KEYSTab.
    /// </summary>
    private void OpenPage(string tab)
    {
        m.Click(PanelName.MainMenu, "Settings");
        m.Click(PanelName.Setting, tab + "Tab");
    }

    /// <summary>
    /// Runs two frames after the tap, so callers can read the focus or the open panel at once.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        m.Host.Host.Tap(button);
        m.Step(2);
    }

    [Fact]
    public void TheKeysPageBindsThePressedKeySwapsAConflictAndRefusesTheMenusKeys()
    {
        OpenPage("KEYS");
        Assert.False(m.In(PanelName.Setting, "AudioPage").ActiveSelf);
        Assert.Equal("E", Caption("InteractKey"));

        m.Click(PanelName.Setting, "InteractKey");
        // The click only starts the wait: the caption turns to dots and the cover comes up until a
        // key, a mouse button or Escape ends it.
        Assert.Equal("...", Caption("InteractKey"));
        Assert.True(m.In(PanelName.Setting, "WaitingCover").ActiveSelf);
        m.Tap(KeyCode.F);
        Assert.Equal((InputKey)KeyCode.F, Keys.KeyOf(GameAction.Interact));
        Assert.Equal("F", Caption("InteractKey"));
        Assert.Equal("Interact is on F.", Status);

        m.Click(PanelName.Setting, "InteractKey");
        m.Tap(KeyCode.Q);                         // Drop's key: the two swap
        // Interact had already moved from E to F, so Drop receives F, the key Interact gives up,
        // and not its default E.
        Assert.Equal(("Q", "F"), (Caption("InteractKey"), Caption("DropKey")));
        Assert.Equal("Q was on Drop item: swapped, it is now on F.", Status);

        m.Click(PanelName.Setting, "JumpKey");
        m.Tap(KeyCode.Enter);                     // kept for the menus, and not a press of the focused button either
        Assert.Equal("Space", Caption("JumpKey"));
        Assert.Contains("kept for the menus", Status, StringComparison.Ordinal);
        Assert.Equal(PanelName.Setting, m.Open);

        m.Click(PanelName.Setting, "SprintKey");
        m.Tap(KeyCode.Escape);                    // gives up waiting; the screen stays open
        Assert.Equal("Left Shift", Caption("SprintKey"));
        Assert.Equal(KeyBindingsPage.IdleStatus, Status);
        Assert.Equal(PanelName.Setting, m.Open);
        Assert.False(m.In(PanelName.Setting, "WaitingCover").ActiveSelf);

        m.Click(PanelName.Setting, "UseKey");
        m.Host.Host.Tap(MouseButton.Right);        // a mouse button binds too
        m.Step(2);
        Assert.Equal("Mouse Right", Caption("UseKey"));

        m.Tap(KeyCode.Escape);                    // not waiting: Escape is the screen's Back again
        Assert.Equal(PanelName.MainMenu, m.Open);
    }

    [Fact]
    public void TheSteppersStayInRangeAndResetPutsEveryPageBack()
    {
        OpenPage("CONTROLS");
        // Far more clicks than the range needs, so the value has to stop at its upper limit of
        // 3.0.
        for (var i = 0; i < 40; i++) m.Click(PanelName.Setting, "SensitivityUp");
        Assert.Equal("3.0x", m.TextIn(PanelName.Setting, "SensitivityValue"));
        // Starts from the default 68 and must stop at 60.
        for (var i = 0; i < 3; i++) m.Click(PanelName.Setting, "FieldOfViewDown");
        Assert.Equal("60°", m.TextIn(PanelName.Setting, "FieldOfViewValue"));
        // The button carries the current state's name: pressing InvertOff turns inversion on and
        // brings up InvertOn.
        m.Click(PanelName.Setting, "InvertOff");
        Assert.True(m.In(PanelName.Setting, "InvertOn").ActiveSelf);

        // Set before the display page opens, because the size stepper stops at the largest size
        // the monitor can hold.
        m.World.App.MonitorSize = (1920, 1080);
        m.Click(PanelName.Setting, "DISPLAYTab");
        m.Click(PanelName.Setting, "SizeUp");
        // Two steps up from 1280 x 720 reach 1600 x 900; the five that follow must end at the
        // monitor's own size.
        m.Click(PanelName.Setting, "SizeUp");
        Assert.Equal("1600 x 900", m.TextIn(PanelName.Setting, "SizeValue"));
        for (var i = 0; i < 5; i++) m.Click(PanelName.Setting, "SizeUp");
        Assert.Equal("1920 x 1080", m.TextIn(PanelName.Setting, "SizeValue")); // the largest that fits
        m.Click(PanelName.Setting, "BorderlessMode");
        m.Click(PanelName.Setting, "Cap144");
        m.Click(PanelName.Setting, "Scale125");
        Assert.Equal(new DisplayRequest(WindowMode.Borderless, 1920, 1080, true, 144), m.World.App.Display);
        Assert.True(m.In(PanelName.Setting, "Cap144/Selected").ActiveSelf);
        // Changed directly in the bindings, so the reset has something to undo on the keys page
        // too.
        Keys.Rebind(GameAction.Jump, KeyCode.J);

        // Pressed from the display page, yet the checks below cover the controls and keys pages as
        // well.
        m.Click(PanelName.Setting, "Reset");
        var s = PlayerSettings.For(m.World);
        Assert.Equal((1f, false, 68f, 0), (s.MouseSensitivity, s.InvertLook, s.FieldOfView, s.UiScale));
        Assert.Equal(new DisplayRequest(WindowMode.Windowed, 1280, 720, true, 60), m.World.App.Display);
        // The stored UiScale of 0 is the choice that gives a real scale of 1.
        Assert.Equal(1f, m.World.Ui.Scale);
        Assert.Equal((InputKey)KeyCode.Space, Keys.KeyOf(GameAction.Jump));
        Assert.Equal("1280 x 720", m.TextIn(PanelName.Setting, "SizeValue"));
        Assert.True(m.In(PanelName.Setting, "Cap60/Selected").ActiveSelf);
    }

    [Fact]
    public void AGamepadMovesTheFocusPressesAndGoesBack()
    {
        m.Host.Host.GamepadConnected = true;
        Assert.Equal("Play", m.Keys.Focused?.Name);
        // The order downwards is Play, DailyReward, CashShop, Settings. Two downs reach CashShop;
        // one up and one bumper press come back to it; one more down reaches Settings, which A
        // opens.
        Pad(GamepadButton.DpadDown);
        Pad(GamepadButton.DpadDown);
        Assert.Equal("CashShop", m.Keys.Focused?.Name);
        Pad(GamepadButton.DpadUp);
        Pad(GamepadButton.RightBumper);          // next in the panel's order
        Assert.Equal("CashShop", m.Keys.Focused?.Name);
        Pad(GamepadButton.DpadDown);
        Pad(GamepadButton.A);
        Assert.Equal(PanelName.Setting, m.Open);
        // After going back, the focus is on Play again, which is where the stick part starts.
        Pad(GamepadButton.B);
        Assert.Equal(PanelName.MainMenu, m.Open);

        // The stick steps once on the push and, held, again after a pause.
        Assert.Equal("Play", m.Keys.Focused?.Name);
        // A negative LeftY moves the focus down the list.
        m.Host.Host.SetAxis(GamepadAxis.LeftY, -1f);
        m.Step(2);
        Assert.Equal("DailyReward", m.Keys.Focused?.Name);
        // About 0.3 s after the push, still inside the 0.45 s pause, so nothing may move.
        m.StepSeconds(0.3f);
        Assert.Equal("DailyReward", m.Keys.Focused?.Name);
        m.StepSeconds(0.2f);                     // the repeat, 0.45 s after the push
        Assert.Equal("CashShop", m.Keys.Focused?.Name);
        // About 0.65 s after the push: past the second repeat at 0.60 s but short of a third at
        // 0.75 s, so the focus moves exactly once more.
        m.StepSeconds(0.15f);                    // then every 0.15 s
        Assert.Equal("Settings", m.Keys.Focused?.Name);
        m.Host.Host.SetAxis(GamepadAxis.LeftY, 0f);
        m.Step();
    }
}
