/*
 * Walks the menu through its panels and checks the stack of open ones, which panel is shown, and
 * what a switch logs, plays or starts. Each test drives a MenuRig, either by real clicks and taps
 * or by calling the menu's scripts through their static members, then runs frames before it reads
 * the result. The starting stack is MainMenu with DailyReward on top, so a test that needs the
 * bare main menu closes the daily reward first.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Input;
using Forecourt.Game.Tests.Frontend;
using TavCode.Analytics;

namespace Forecourt.Game.Tests.Menu;

/// <summary>
/// Classes of one xUnit collection run one after another. These tests need that, since they reach
/// the menu through static Instance properties.
/// </summary>
[Collection(FrontendCollection.Name)]
public class PanelStackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no panel
    /// stack carries over from one to the next.
    /// </summary>
    private readonly MenuRig m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// Turns one word of a row into a menu action and runs a frame. A word without a case of its
    /// own must be a PanelName; Enum.Parse throws on anything else, so a misspelt step fails its
    /// row.
    /// </summary>
    private void Run(string step)
    {
        var manager = m.Manager;
        switch (step)
        {
            case "back": manager.BackClick(); break;
            // Returns past the step below: tests read the outcome straight after m.Tap.
            case "escape": m.Tap(KeyCode.Escape); return;
            case "close-daily": TavDailyRewardSystem.Instance!.CloseDailyReward(); break;
            case "garage": GameVehicleSelection.Instance!.OpenGarage(); break;
            case "select-vehicle": GameVehicleSelection.Instance!.SelectVehicle(); break;
            case "mode-back": ModeSelection.Instance!.BackToVehicleSelection(); break;
            default: MainMenuManagerScript.SwitchUiPanel(Enum.Parse<PanelName>(step)); break;
        }
        m.Step();
    }

    /// <summary>
    /// Opening the panel already on top adds no second entry, and opening one lower down drops
    /// those above it. With only MainMenu left, back does nothing while Escape opens Exit. Traced:
    /// Setting then CashShop gives MainMenu Setting CashShop, and back removes CashShop, leaving
    /// MainMenu Setting.
    /// </summary>
    [Theory]
    [InlineData("", "MainMenu DailyReward")]
    [InlineData("close-daily", "MainMenu")]
    [InlineData("close-daily Setting back", "MainMenu")]
    [InlineData("close-daily Setting Setting", "MainMenu Setting")]
    [InlineData("close-daily back back", "MainMenu")]
    [InlineData("close-daily escape", "MainMenu Exit")]
    [InlineData("close-daily escape escape", "MainMenu")]
    [InlineData("close-daily garage select-vehicle", "MainMenu VehicleSelection ModeSelection")]
    [InlineData("close-daily garage select-vehicle mode-back", "MainMenu VehicleSelection")]
    [InlineData("close-daily garage select-vehicle mode-back back", "MainMenu")]
    [InlineData("close-daily garage escape", "MainMenu")]
    [InlineData("close-daily Setting MainMenu", "MainMenu")]
    [InlineData("close-daily Setting CashShop back", "MainMenu Setting")]
    public void TheStackFollowsOpeningsAndBacksAndOnlyItsTopIsShown(string steps, string stack)
    {
        // Empty pieces must be dropped, because Enum.Parse in Run would throw on them.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Run(step);

        Assert.Equal(stack, string.Join(" ", m.Stack));
        // A panel counts as shown only if its object is active and its canvas enabled. Comparing
        // with a one-element array then fails both when a lower panel stays visible and when none
        // is.
        var shown = m.Manager.uiPanels.Where(p => p!.uiCanvas!.SceneObject.ActiveSelf && p.uiCanvas.Enabled).Select(p => p!.panelName).ToArray();
        Assert.Equal([m.Open!.Value], shown);
    }

    [Fact]
    public void EachPanelSitsInTheListAtItsOwnScreenNumber()
    {
        // Buttons wired by position and the interstitial switches of screen N count on it.
        var panels = m.Manager.uiPanels;
        // Without this check an empty array would skip the loop and pass.
        Assert.NotEmpty(panels);
        for (var i = 0; i < panels.Length; i++)
            Assert.True((int)panels[i]!.panelName == i, $"uiPanels[{i}] is {panels[i]!.panelName} ({(int)panels[i]!.panelName})");
    }

    [Fact]
    public void GoingBackToThePanelBelowShowsItAgainWithTheGarageStandPutAway()
    {
        Run("close-daily");
        Run("garage");
        // The reference is taken while the garage is open and kept, so the same object can be
        // checked once it is put away.
        var stand = GameVehicleSelection.Instance!.garage!;
        Assert.True(stand.ActiveSelf);
        Assert.False(m.World.Scenes.FindByName("MenuBackdrop")!.ActiveSelf); // the 3D view instead
        Run("escape");
        Assert.Equal(PanelName.MainMenu, m.Open);
        Assert.False(stand.ActiveSelf);
        Assert.True(m.World.Scenes.FindByName("MenuBackdrop")!.ActiveSelf);
    }

    [Fact]
    public void ASwitchPlaysOneClickAndReportsItsScreen()
    {
        // The facade echoes what it reports to the log while the debug-log switch is on.
        EnableDisableDebugsLogs.EnableDebugLogs = true;
        // The switch is on only while the component is added. The later reports still reach the
        // log with it off, and no other test inherits a static flag left on.
        new SceneObject("Analytics").AddComponent<TavAnalyticsEventManager>();
        EnableDisableDebugsLogs.EnableDebugLogs = false;
        m.Step();
        // Counted as a baseline, so clicks played while the menu was set up do not matter.
        var clicks = m.World.Audio.PlayedCount("click");
        MainMenuManagerScript.SwitchUiPanel(PanelName.Setting);
        Assert.Equal(clicks + 1, m.World.Audio.PlayedCount("click"));
        Assert.Contains("GD_SCREEN_Setting", m.Log, StringComparison.Ordinal);
        // Going back reports the panel that comes into view, here DailyReward, whose Close button
        // can then be clicked.
        m.Manager.BackClick();
        Assert.Contains("GD_SCREEN_DailyReward", m.Log, StringComparison.Ordinal);
        m.Click(PanelName.DailyReward, "Close");
        Assert.Contains("GD_BTN_Close", m.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLoadingPanelStartsTheGameplayLoadThreeSecondsLaterEvenIfAnotherPanelOpensMeanwhile()
    {
        m.Manager.LoadGamePlay();
        m.StepSeconds(1f);
        MainMenuManagerScript.SwitchUiPanel(PanelName.Setting);
        // 1 s and 1.9 s make 2.9 s, just short of the three; the next 0.2 s passes it at 3.1 s.
        // Opening Setting in between neither cancels nor restarts the wait.
        m.StepSeconds(1.9f);
        Assert.False(LoadingScript.Instance!.loadPanel!.ActiveSelf);
        m.StepSeconds(0.2f);
        Assert.True(LoadingScript.Instance.loadPanel.ActiveSelf);
        Assert.Contains("Loading Scene Name :> _GamePlayFinal", m.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void TheQuitButtonOfTheExitPromptEndsTheGame()
    {
        Run("close-daily");
        m.Click(PanelName.MainMenu, "Quit");
        Assert.Equal(PanelName.Exit, m.Open);
        // The first button only opens the prompt; the quit request must wait for Yes.
        Assert.False(m.World.App.QuitRequested);
        m.Click(PanelName.Exit, "Yes");
        Assert.True(m.World.App.QuitRequested);
    }

    [Fact]
    public void WithoutPanelsOrWithoutAManagerASwitchOnlyLogs()
    {
        var panels = m.Manager.uiPanels;
        m.Manager.uiPanels = [];
        MainMenuManagerScript.SwitchUiPanel(PanelName.Setting);
        Assert.True(m.Host.Host.LogSink.Contains("uiPanels array is null or empty!", LogLevel.Warning));
        // The refused switch leaves the open panel as it was.
        Assert.Equal(PanelName.DailyReward, m.Open);
        // Put back so that the second half has only the missing manager to deal with.
        m.Manager.uiPanels = panels;

        m.Manager.SceneObject.Destroy();
        m.Step();
        // SwitchUiPanel is static, so it can still be called with no manager alive; it must log an
        // error and not throw.
        MainMenuManagerScript.SwitchUiPanel(PanelName.Setting);
        Assert.True(m.Host.Host.LogSink.Contains("MainMenuManagerScript Instance is null!", LogLevel.Error));
    }
}
