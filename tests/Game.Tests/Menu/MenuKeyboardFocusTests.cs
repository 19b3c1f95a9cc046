/*
 * Exercises keyboard and pointer focus on the menu's panels. Every test starts from a new MenuRig
 * with the daily reward panel closed, so the main menu is open and "Play" has the focus. Key
 * presses go through Keys, which turns a space-separated script into taps on the headless host,
 * and the outcome is read from Focused, the open panel or the garage's selected index. Other
 * panels are opened through their handlers where a test is not about reaching them by key.
 */
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Game.Tests.Frontend;

namespace Forecourt.Game.Tests.Menu;

[Collection(FrontendCollection.Name)]
public class MenuKeyboardFocusTests : IDisposable
{
    private readonly MenuRig m = new();

    /// <summary>
    /// The menu opens with the daily reward panel on top, which would otherwise hold the focus.
    /// </summary>
    public MenuKeyboardFocusTests() => m.Click(PanelName.DailyReward, "Close");

    public void Dispose() => m.Dispose();

    private string? Focused => m.Keys.Focused?.Name;

    private void Keys(string keys)
    {
        // Each word is a KeyCode name, apart from ShiftTab; an empty script presses nothing and
        // leaves the starting focus to be checked.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (k == "ShiftTab")
            {
                // Shift has to be down in the frame that reads Tab, and is released afterwards so
                // that later taps in the script are plain ones.
                m.Host.Host.Hold(KeyCode.LeftShift);
                m.Tap(KeyCode.Tab);
                m.Host.Host.Release(KeyCode.LeftShift);
            }
            else m.Tap(Enum.Parse<KeyCode>(k));
        }
    }

    [Theory]
    [InlineData("", "Play")]
    [InlineData("Tab", "DailyReward")]
    [InlineData("Tab Tab Tab Tab Tab", "Quit")]
    [InlineData("Tab Tab Tab Tab Tab Tab", "Play")]
    [InlineData("ShiftTab", "Quit")]
    [InlineData("DownArrow DownArrow", "CashShop")]
    [InlineData("DownArrow UpArrow", "Play")]
    [InlineData("UpArrow", "Play")]
    [InlineData("LeftArrow RightArrow", "Play")]
    public void TabAndTheArrowsMoveTheFocusBetweenTheButtonsOfTheOpenPanel(string keys, string focused)
    {
        // Tab wraps: the main menu has six stops, so five presses from Play reach Quit and a sixth
        // returns to Play. Up on the first button stays there instead.
        Keys(keys);
        Assert.Equal(focused, Focused);
        // The frame sits on the focused button and is shown.
        var frame = m.Keys.focusFrame!;
        Assert.True(frame.SceneObject.ActiveInHierarchy);
        // The frame is re-parented to the button it marks, so its parent's name shows where it
        // sits.
        Assert.Equal(focused, frame.Parent!.SceneObject.Name);
    }

    [Fact]
    public void EnterPressesTheFocusedButtonAndTheFocusMovesToTheNewPanel()
    {
        Keys("Enter");
        Assert.Equal(PanelName.VehicleSelection, m.Open);
        Assert.Equal("Select", Focused);
        // In the garage Left and Right change the car; Tab and Up/Down move the focus.
        var garage = GameVehicleSelection.Instance!;
        Keys("RightArrow");
        Assert.Equal(1, garage.selectedVehicleIndex);
        Assert.Equal("Buy", Focused); // the next car is locked: Select is gone
        // The index wraps at both ends: from 1, two presses go to 0 and then to the last car, and
        // the Right press below comes back to 0.
        Keys("LeftArrow LeftArrow");
        Assert.Equal(garage.vehicles.Length - 1, garage.selectedVehicleIndex);
        Keys("RightArrow");
        Assert.Equal(0, garage.selectedVehicleIndex);
        Assert.Equal("Select", Focused);
        Keys("UpArrow");
        Assert.NotEqual("Select", Focused);
        Keys("DownArrow");
        Assert.Equal("Select", Focused);
        Keys("Tab");
        Assert.NotEqual("Select", Focused);
        // Guards the split between the keys: Up, Down and Tab moved the focus without changing the
        // car.
        Assert.Equal(0, garage.selectedVehicleIndex);
    }

    [Theory]
    [InlineData("", PanelName.Exit)]
    [InlineData("Setting", PanelName.MainMenu)]
    [InlineData("Exit", PanelName.MainMenu)]
    [InlineData("DailyReward", PanelName.MainMenu)]
    [InlineData("VehicleSelection", PanelName.MainMenu)]
    [InlineData("VehicleSelection ModeSelection", PanelName.VehicleSelection)]
    [InlineData("VehicleSelection ModeSelection LvlSelection", PanelName.ModeSelection)]
    [InlineData("CashShop", PanelName.MainMenu)]
    [InlineData("Loading", PanelName.Loading)]
    public void EscapeGoesBackAlongTheStackAndOnTheMainMenuOpensTheExitPrompt(string opened, PanelName afterEscape)
    {
        foreach (var p in opened.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Each name opens on top of the one before, so the order builds the stack Escape walks
            // back. The mode screen is reached by SelectVehicle, which needs the garage open
            // first; panels without a case of their own are switched to directly.
            switch (Enum.Parse<PanelName>(p))
            {
                case PanelName.VehicleSelection: GameVehicleSelection.Instance!.OpenGarage(); break;
                case PanelName.ModeSelection: GameVehicleSelection.Instance!.SelectVehicle(); break;
                case PanelName.DailyReward: TavDailyRewardSystem.Instance!.OpenDailyReward(); break;
                case var panel: MainMenuManagerScript.SwitchUiPanel(panel); break;
            }
            m.Step();
        }
        // An empty script leaves the main menu open, where Escape raises the exit prompt. Loading
        // ignores the key and stays open.
        Keys("Escape");
        Assert.Equal(afterEscape, m.Open);
    }

    [Fact]
    public void PointingAtAButtonTakesTheFocusAndRestingThereDoesNotPullItBack()
    {
        var settings = m.ButtonIn(PanelName.MainMenu, "Settings");
        // The pointer stays at this spot for the rest of the test, so the later key press competes
        // with a button that is still under it.
        m.Host.Host.MousePosition = settings.SceneObject.RectTransform!.GetScreenRect().Center;
        m.Step();
        Assert.True(settings.IsHovered);
        Assert.Equal("Settings", Focused);
        Assert.Equal(Color.White, settings.HighlightedColor); // brighter than the resting tint
        Assert.NotEqual(settings.NormalColor, settings.HighlightedColor);
        Keys("DownArrow");
        Assert.Equal("RateUs", Focused);
        // Extra frames with the pointer at rest: were the focus taken on every hovered frame
        // rather than on arrival, it would jump back to Settings.
        m.Step(3);
        Assert.Equal("RateUs", Focused);
    }

    [Fact]
    public void TheFocusStartsOnTheStoredChoiceOfTheModeAndLevelScreens()
    {
        PlayerPrefsHolder.SetModeUnLocked(1);
        PlayerPrefsHolder.SelectedMode = 1;
        ModeSelection.Instance!.ModeSelectionOpen();
        m.Step();
        Assert.Equal("Mode1", Focused);

        PlayerPrefsHolder.SelectedMode = 0;
        // Three open shifts make index 2 the last playable one, and button names on this screen
        // count from 0, so the focus belongs on "Level2".
        PlayerPrefsHolder.UnlockedLvls = 3;
        PlayerPrefsHolder.SelectedLvl = 2;
        MainMenuManagerScript.SwitchUiPanel(PanelName.LvlSelection);
        m.Step();
        Assert.Equal("Level2", Focused);
    }
}
