using Forecourt.Game.Tests.Frontend;
using Forecourt.Game.Tests.Menu;
using TorvexGame.Career;
using TorvexGame.Frontend;

namespace Forecourt.Game.Tests.Career;

/// <summary>The station-run mode on the mode screen: locked at first, opened by the first shift or bought with gold, and played in the forecourt.</summary>
[Collection(FrontendCollection.Name)]
public sealed class CareerModeScreenTests
{
    private const string Card = "Mode2";

    private static MenuRig Menu(int gold, int shiftsDone) => new(seed: p =>
    {
        p.SetInt(GameConstants.Gold, gold);
        if (shiftsDone > 0) p.SetInt(PlayerPrefsHolder.UnlockedLvlsKey(GameModeCatalogue.ManualMode), shiftsDone + 1);
    });

    [Theory]
    [InlineData(0, 0, false, false)]  // nothing done, no gold: locked
    [InlineData(0, 1, true, false)]   // shift 1 of Fuel by hand complete: open
    [InlineData(50, 0, true, true)]   // bought with gold
    [InlineData(49, 0, false, true)]  // a gold short
    public void TheModeOpensAfterTheFirstShiftOrForGold(int gold, int shiftsDone, bool playable, bool buy)
    {
        using var m = Menu(gold, shiftsDone);
        var modes = ModeSelection.Instance!;
        modes.ModeSelectionOpen();
        m.Step();
        var mode = modes.modes[GameModeCatalogue.CareerMode]!;
        Assert.Equal(!playable || buy, mode.modeLockBadge!.ActiveSelf);
        Assert.Equal("LOCKED \u2022 50 GOLD OR FINISH SHIFT 1", mode.modeLockBadge.GetComponentInChildren<Forecourt.Engine.UI.Text>(includeInactive: true)!.Content);

        m.Click(PanelName.ModeSelection, Card);
        if (buy)
        {
            Assert.Equal(PanelName.ModeSelection, m.Open);
            m.Click(PanelName.ModeSelection, "UnlockWithCurrency");
            m.AfterAdLock();
            Assert.Equal(playable ? 0 : gold, PlayerPrefsHolder.Gold);
            m.Click(PanelName.ModeSelection, Card);
        }
        Assert.Equal(playable ? PanelName.Loading : PanelName.ModeSelection, m.Open);
        if (!playable) return;
        Assert.Equal(GameModeCatalogue.CareerMode, PlayerPrefsHolder.SelectedMode);
        m.StepSeconds(7.3f);
        Assert.Equal(GameConstants.GamePlayScene, m.World.Scenes.ActiveScene.Name);
        var day = m.World.Scenes.FindFirst<CareerDay>()!;
        Assert.Equal(DayState.Open, day.state);
        Assert.Null(m.World.Scenes.FindFirst<TorvexGame.Shift.ShiftBank>()); // the day banks its own profit
    }
}
