/*
 * Checks which menu actions ask for an interstitial and whether the per-screen switches are
 * obeyed. Each test may put screen numbers into the rig's SwitchedOff set, then opens a screen by
 * index, by button or through the manager, and compares the rig's Interstitials count. Switches
 * have to be set before the screen opens, because the ask comes with the opening.
 */
using Forecourt.Game.Tests.Frontend;

namespace Forecourt.Game.Tests.Menu;

[Collection(FrontendCollection.Name)]
public class MenuInterstitialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so counts and switches start fresh.
    /// </summary>
    private readonly MenuRig m = new();

    public void Dispose() => m.Dispose();

    public static TheoryData<int, bool> Screens()
    {
        var data = new TheoryData<int, bool>();
        // Panels 0 to 8, each with its switch on and off, give 18 cases.
        for (var i = 0; i <= 8; i++)
        {
            data.Add(i, true);
            data.Add(i, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void PanelNAsksForAnInterstitialOnlyWhenItHasASwitchAndTheSwitchIsOn(int index, bool switchOn)
    {
        if (!switchOn) m.SwitchedOff.Add(index);
        m.Manager.SwitchPanel(index);
        Assert.Equal(m.Manager.uiPanels[index]!.panelName, m.Open);
        // Panels 0 and 1 expect no ask under either setting; from panel 2 on, the switch decides.
        Assert.Equal(index >= 2 && switchOn ? 1 : 0, m.Interstitials);
    }

    // The button pressed last, after the way to its panel: (panel, button) pairs.
    private static readonly Dictionary<string, (PanelName Panel, string Button)[]> Ways = new()
    {
        ["play"] = [(PanelName.MainMenu, "Play")],
        ["select"] = [(PanelName.MainMenu, "Play"), (PanelName.VehicleSelection, "Select")],
        ["mode"] = [(PanelName.MainMenu, "Play"), (PanelName.VehicleSelection, "Select"), (PanelName.ModeSelection, "Mode0")],
        ["shift"] = [(PanelName.MainMenu, "Play"), (PanelName.VehicleSelection, "Select"), (PanelName.ModeSelection, "Mode0"), (PanelName.LvlSelection, "Level0")],
        ["shop"] = [(PanelName.MainMenu, "CashShop")],
    };

    [Theory]
    [InlineData("play", PanelName.VehicleSelection, true, 1)]
    [InlineData("play", PanelName.VehicleSelection, false, 0)]
    [InlineData("select", PanelName.ModeSelection, true, 0)] // screen 1 has no switch
    [InlineData("mode", PanelName.LvlSelection, true, 1)]
    [InlineData("mode", PanelName.LvlSelection, false, 0)]
    [InlineData("shift", PanelName.Loading, true, 1)]
    [InlineData("shift", PanelName.Loading, false, 0)]
    [InlineData("shop", PanelName.CashShop, true, 1)]
    [InlineData("shop", PanelName.CashShop, false, 0)]
    public void TheButtonsAlongTheMenuAskUnderTheSwitchOfTheScreenTheyOpen(string way, PanelName opens, bool switchOn, int expected)
    {
        m.Click(PanelName.DailyReward, "Close");
        var steps = Ways[way];
        // Presses all but the last button of the way. For "play" there is only one, so nothing is
        // pressed here.
        foreach (var (panel, button) in steps[..^1]) m.Click(panel, button);
        // Drops the asks made by the screens passed on the way, so the count covers the last press
        // alone.
        m.ResetInterstitials();
        // The cast relies on PanelName values being equal to the panel indexes.
        if (!switchOn) m.SwitchedOff.Add((int)opens);
        m.Click(steps[^1].Panel, steps[^1].Button);
        Assert.Equal(opens, m.Open);
        Assert.Equal(expected, m.Interstitials);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheShopAsksForItsOwnInterstitialOnlyWhenTold(bool isShowAd, int expected)
    {
        // With the shop screen's own switch off, a single ask can only come from the isShowAd
        // argument.
        m.SwitchedOff.Add(8);
        m.Manager.OpenShopInterface(isShowAd);
        Assert.Equal(PanelName.CashShop, m.Open);
        Assert.Equal(expected, m.Interstitials);
    }

    [Fact]
    public void SettingsAndTheExitPromptAskForAnInterstitialWhenTheyOpen()
    {
        m.Manager.SettingSOpen();
        m.Manager.ExitGameInterface();
        // The total over both calls, one ask each.
        Assert.Equal(2, m.Interstitials);
    }
}
