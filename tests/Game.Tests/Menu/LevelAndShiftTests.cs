/*
 * Checks how stored progress decides which shifts can be chosen, and how playing a shift changes
 * that progress. The first two tests work in the menu through MenuRig: they seed unlock counts per
 * mode, walk from the mode screen to the level screen and read the cards or the stored choice. The
 * last one skips the menu, loads the gameplay scene in a FrontendHost and serves customers until
 * the unlock count may rise. Preferences have to be written before the scene or screen that reads
 * them opens.
 */
using Forecourt.Engine.Input;
using Forecourt.Game.Tests.Frontend;
using TorvexGame.Customers;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.Menu;

[Collection(FrontendCollection.Name)]
public class LevelAndShiftTests
{
    /// <summary>Per shift: open (o) or locked (x) with its lock shown (L), and * for the marked choice.</summary>
    private static string Cards()
    {
        // The three arrays run in parallel, one entry per shift. "o* o xL" means shift 0 open and
        // chosen, shift 1 open, shift 2 locked with its icon shown.
        var levels = LvlselectionHandler.Instance!;
        return string.Join(" ", levels.levelButtons.Select((b, i) =>
            (b!.Interactable ? "o" : "x") + (levels.lockIcons[i]!.ActiveSelf ? "L" : "") + (levels.selectedIndicators[i]!.ActiveSelf ? "*" : "")));
    }

    [Fact]
    public void TheLevelScreenShowsThePlayableShiftsOfTheModeSelectedWhenItOpens()
    {
        using var m = new MenuRig(seed: p =>
        {
            // Mode 1 is stored as selected with three open shifts, while mode 0 has two and no
            // stored choice. Picking Mode0 must therefore show two open cards with the first one
            // marked.
            p.SetInt(GameConstants.SelectedMode, 1);
            p.SetInt(PlayerPrefsHolder.UnlockedLvlsKey(1), 3);
            p.SetInt(PlayerPrefsHolder.SelectedLvlKey(1), 2);
            p.SetInt(PlayerPrefsHolder.UnlockedLvlsKey(0), 2);
        });
        ModeSelection.Instance!.ModeSelectionOpen();
        m.Click(PanelName.ModeSelection, "Mode0");
        Assert.Equal(PanelName.LvlSelection, m.Open);
        Assert.Equal("o* o xL", Cards());

        // Back on the mode screen another mode is selected: the next visit shows its shifts.
        m.Tap(KeyCode.Escape);
        Assert.Equal(PanelName.ModeSelection, m.Open);
        // Set behind the screen's back, so the cards come out right only if the level screen reads
        // the mode again when it opens.
        PlayerPrefsHolder.SelectedMode = 1;
        MainMenuManagerScript.SwitchUiPanel(PanelName.LvlSelection);
        Assert.Equal("o o o*", Cards());
    }

    [Fact]
    public void ChoosingAShiftKeepsItForItsModeAndOpensLoading()
    {
        using var m = new MenuRig(seed: p => p.SetInt(PlayerPrefsHolder.UnlockedLvlsKey(0), 2));
        ModeSelection.Instance!.ModeSelectionOpen();
        m.Click(PanelName.ModeSelection, "Mode0");
        Assert.False(m.ButtonIn(PanelName.LvlSelection, "Level2").IsInteractable());
        m.Click(PanelName.LvlSelection, "Level1");
        Assert.Equal(PanelName.Loading, m.Open);
        // Shift indexes count from 0, so the stored 1 is the one displayed as "SHIFT 2". The
        // default of -1 tells a missing key from a stored 0.
        Assert.Equal(1, m.World.Prefs.GetInt("mode0selectedLvl", -1));
        Assert.Contains("FUEL BY HAND", m.TextIn(PanelName.Loading, "Choices"), StringComparison.Ordinal);
        Assert.Contains("SHIFT 2: LUNCH RUSH", m.TextIn(PanelName.Loading, "Choices"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 45f, 3, 2)]
    [InlineData(0, 45f, 2, 1)]
    [InlineData(1, 35f, 5, 3)]
    [InlineData(2, 25f, 7, 3)]
    public void AShiftSetsItsCustomersPatienceAndOpensTheNextAfterEnoughPaidCustomers(int shift, float patience, int paid, int playableAfter)
    {
        using var f = new FrontendHost();
        f.World.Prefs.SetInt(PlayerPrefsHolder.SelectedLvlKey(0), shift);
        // Opens shifts up to the one played and no further, so any rise at the end comes from the
        // customers served here. Shift 2 is the last, and its count stays at 3.
        f.World.Prefs.SetInt(PlayerPrefsHolder.UnlockedLvlsKey(0), shift + 1);
        GameScenes.Register(f.World);
        f.World.Scenes.LoadNow(GameConstants.GamePlayScene);
        f.Host.Step();
        var station = f.World.Scenes.FindFirst<CustomerServiceStation>()!;
        Assert.Equal(patience, station.waitSeconds);
        // The served count already includes the car waiting at the pump, so the first round waits
        // for 1, not 0.
        for (var i = 0; i < paid; i++)
        {
            // Each customer is filled as the nozzle would fill them, and pays.
            Assert.True(f.Host.StepUntil(() => station.servedCustomers == i + 1 && station.ActiveVehicle!.State == CustomerVehicleState.Waiting, 3000));
            var car = station.ActiveVehicle!;
            car.FuelTank!.AddFuel(car.RequiredLiters, car.CurrentOrder.FuelType);
            Assert.True(f.Host.StepUntil(() => car.State == CustomerVehicleState.Leaving, 10));
            f.Host.Step(2);
        }
        Assert.Equal(playableAfter, PlayerPrefsHolder.UnlockedLvls);
    }
}
