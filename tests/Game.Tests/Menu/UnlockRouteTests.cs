/*
 * Follows purchases and video rewards from the button pressed to the stored unlock, the balance,
 * the buttons offered and the note shown. Balances are seeded into the preferences as the menu is
 * built; the tests then act through clicks or directly on GameVehicleSelection and ModeSelection,
 * and read the outcome back from PlayerPrefsHolder. A watched video is played by calling
 * AdCallController.ActionVideo(true), and one closed early by not calling it. Two tests go
 * further, into a second menu on the same save folder and into the gameplay scene.
 */
using Forecourt.Game.Tests.Frontend;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Menu;

/// <summary>Every way to unlock a vehicle of the garage and a mode of the mode screen, with what the player is told.</summary>
[Collection(FrontendCollection.Name)]
public class UnlockRouteTests
{
    /// <summary>
    /// Builds a menu with known balances. The caller owns the rig and must dispose it.
    /// </summary>
    private static MenuRig Menu(int cash, int gold = 50, int diamond = 0) => new(seed: p =>
    {
        p.SetInt(GameConstants.Cash, cash);
        p.SetInt(GameConstants.Gold, gold);
        p.SetInt(GameConstants.Diamond, diamond);
    });

    [Fact]
    public void AFreshGarageShowsTheFreeVehicleReadyToSelect()
    {
        using var m = new MenuRig();
        m.Click(PanelName.DailyReward, "Close");
        m.Click(PanelName.MainMenu, "Play");
        var garage = GameVehicleSelection.Instance!;
        // Vehicle 0 is unlocked without any purchase, so Select is the one button of the three
        // that shows.
        Assert.True(PlayerPrefsHolder.IsvehicleUnLocked(0));
        Assert.True(garage.selectButton!.SceneObject.ActiveSelf);
        Assert.False(garage.buyButton!.SceneObject.ActiveSelf);
        Assert.False(garage.watchVideoButton!.SceneObject.ActiveSelf);
        Assert.False(garage.lockIndicator!.ActiveSelf);
        Assert.Equal("RED SEDAN", garage.vehicleNameTxt!.Content);
        // The shown car is the one on the stand, all others put away.
        Assert.Equal([true, false, false, false], garage.vehicles.Select(v => v!.ActiveSelf).ToArray());
    }

    /// <summary>
    /// Shared by both unlock theories. The mode theory acts only on VideoWatched; its other rows
    /// are told apart by purchase type, currency and price.
    /// </summary>
    public enum Route { CashEnough, CashShort, VideoWatched, VideoClosedEarly }

    // Vehicle 1, the hatchback, costs 150.
    [Theory]
    [InlineData(Route.CashEnough, 200, true, 50, null)]
    [InlineData(Route.CashEnough, 150, true, 0, null)]
    [InlineData(Route.CashShort, 149, false, 149, GameVehicleSelection.NotEnoughCashNote)]
    [InlineData(Route.VideoWatched, 20, true, 20, null)]
    [InlineData(Route.VideoClosedEarly, 20, false, 20, null)]
    public void AVehicleUnlocksByItsRoutes(Route route, int cash, bool unlocked, int cashAfter, string? note)
    {
        using var m = Menu(cash);
        m.Click(PanelName.DailyReward, "Close");
        m.Click(PanelName.MainMenu, "Play");
        // One step from the free vehicle 0 to vehicle 1.
        m.Click(PanelName.VehicleSelection, "Next");
        var garage = GameVehicleSelection.Instance!;
        Assert.True(garage.buyButton!.SceneObject.ActiveSelf);
        Assert.True(garage.lockIndicator!.ActiveSelf);
        Assert.Equal("150", garage.priceDisplayTxt!.Content);
        Assert.Equal(cash.ToString(), m.Manager.cashDisplaytxt!.Content);

        if (route is Route.CashEnough or Route.CashShort) m.Click(PanelName.VehicleSelection, "Buy");
        else
        {
            m.Click(PanelName.VehicleSelection, "WatchVideo");
            // Browsing on while the video plays does not move the reward to another vehicle.
            m.Click(PanelName.VehicleSelection, "Next");
            // Reports the reward while vehicle 2 is on the stand. For VideoClosedEarly nothing is
            // reported, so nothing may unlock.
            if (route == Route.VideoWatched) AdCallController.ActionVideo(true);
            m.AfterAdLock();
            // Back to vehicle 1, because the button checks below read the state of the vehicle on
            // show.
            m.Click(PanelName.VehicleSelection, "Previous");
        }

        Assert.Equal(unlocked, PlayerPrefsHolder.IsvehicleUnLocked(1));
        // Vehicle 2 was the one on show when the reward came, so it would be the one unlocked if
        // the reward followed the view.
        Assert.False(PlayerPrefsHolder.IsvehicleUnLocked(2));
        Assert.Equal(cashAfter, PlayerPrefsHolder.Cash);
        Assert.Equal(cashAfter.ToString(), m.Manager.cashDisplaytxt!.Content);
        Assert.Equal(unlocked, garage.selectButton!.SceneObject.ActiveSelf);
        Assert.Equal(!unlocked, garage.buyButton.SceneObject.ActiveSelf);
        // A null note means the row leaves the note unchecked.
        if (note is not null) Assert.Equal(note, m.Note);
    }

    [Fact]
    public void TheSpecificationBarsStepWithTheVehiclesAndWrapAround()
    {
        using var m = new MenuRig();
        var garage = GameVehicleSelection.Instance!;
        garage.OpenGarage();
        Assert.Equal(0.21f, garage.addUpValue, 4);
        // Each step forward adds 0.21 to all three bars: from 0.20, 0.25 and 0.28, three steps add
        // 0.63 and give 0.83, 0.88 and 0.91.
        for (var i = 0; i < 3; i++) garage.NextVehicle();
        Assert.Equal(3, garage.selectedVehicleIndex);
        Assert.Equal((0.83f, 0.88f, 0.91f), Rounded(garage));
        // The values change at once, but the drawn bar moves to them over time, so its fill is
        // read after the wait.
        m.StepSeconds(1.1f);
        Assert.Equal(0.83f, garage.engine!.FillAmount, 2);
        // A step past the last vehicle, 3, wraps to 0 and puts the bars back to their starting
        // values.
        garage.NextVehicle();
        Assert.Equal((0, 0.2f, 0.25f, 0.28f), (garage.selectedVehicleIndex, Rounded(garage).Item1, Rounded(garage).Item2, Rounded(garage).Item3));
        garage.PreviousVehicle();
        Assert.Equal(3, garage.selectedVehicleIndex);
        // The bars depend on the way taken and not on the index alone: vehicle 3 reads 0.83 when
        // reached by stepping forward, and 0.49 when reached backwards from 0.
        Assert.Equal((0.49f, 0.44f, 0.41f), Rounded(garage));
    }

    /// <summary>
    /// Rounded because repeated float additions drift slightly, while the tuples are compared
    /// exactly.
    /// </summary>
    private static (float, float, float) Rounded(GameVehicleSelection g) =>
        (MathF.Round(g.eValue, 2), MathF.Round(g.bValue, 2), MathF.Round(g.hValue, 2));

    [Fact]
    public void TheSelectedVehicleIsWhereTheGarageOpensAfterARestart()
    {
        // Both rigs save into this folder, which makes the second one a restart. Declared first,
        // it is disposed last, after the rigs using it.
        using var dir = new TempDir();
        using (var m = new MenuRig(dir, seed: p => p.SetInt(GameConstants.Cash, 400)))
        {
            var garage = GameVehicleSelection.Instance!;
            garage.OpenGarage();
            garage.NextVehicle();
            garage.NextVehicle();
            // Vehicle 2 costs 300, so the 400 in cash drops to the 100 checked after the restart.
            garage.OnBuyButtonClick();
            garage.SelectVehicle();
            m.Step();
        }
        using var again = new MenuRig(dir);
        // Instance is read anew, because the garage of the first rig went with that rig.
        GameVehicleSelection.Instance!.OpenGarage();
        Assert.Equal(2, GameVehicleSelection.Instance.selectedVehicleIndex);
        Assert.True(GameVehicleSelection.Instance.selectButton!.SceneObject.ActiveSelf);
        Assert.Equal(100, PlayerPrefsHolder.Cash);
    }

    // Mode 1 is priced in the scene; the rows change its route and price as scene data would.
    [Theory]
    [InlineData(PurchaseType.InGameDigitalCurrency, DigitalCurrencyType.Cash, 250, Route.CashEnough, true, ModeSelection.UnlockedNote)]
    [InlineData(PurchaseType.InGameDigitalCurrency, DigitalCurrencyType.Cash, 400, Route.CashShort, false, " NOT ENOUGH CASH!")]
    [InlineData(PurchaseType.InGameDigitalCurrency, DigitalCurrencyType.Gold, 40, Route.CashEnough, true, ModeSelection.UnlockedNote)]
    [InlineData(PurchaseType.InGameDigitalCurrency, DigitalCurrencyType.Gold, 60, Route.CashShort, false, " NOT ENOUGH GOLD!")]
    [InlineData(PurchaseType.InGameDigitalCurrency, DigitalCurrencyType.Diamond, 1, Route.CashShort, false, " NOT ENOUGH DIAMOND!")]
    [InlineData(PurchaseType.OnVideo, DigitalCurrencyType.Cash, 0, Route.VideoWatched, true, ModeSelection.UnlockedNote)]
    [InlineData(PurchaseType.OnVideo, DigitalCurrencyType.Cash, 0, Route.VideoClosedEarly, false, null)]
    public void AModeUnlocksByItsRoute(PurchaseType type, DigitalCurrencyType currency, int price, Route route, bool unlocked, string? note)
    {
        // Each row meets the same balances. Cash 300 covers 250 but not 400, gold 50 covers 40 but
        // not 60, and no diamonds cannot cover a price of 1.
        using var m = Menu(cash: 300, gold: 50, diamond: 0);
        var modes = ModeSelection.Instance!;
        var mode = modes.modes[1]!;
        // The route and price must be in place before ModeSelectionOpen, so that the screen opens
        // with them.
        mode.purchaseType = type;
        mode.digitalCurancyType = currency;
        mode.amountOfDigitalCurrency = price;
        modes.ModeSelectionOpen();
        m.Step();
        Assert.True(mode.modeLockBadge!.ActiveSelf);

        m.Click(PanelName.ModeSelection, "Mode1");
        m.Click(PanelName.ModeSelection, "Mode1");
        Assert.Equal(PanelName.ModeSelection, m.Open); // a locked mode is not played
        Assert.True(mode.modeLockedImg!.ActiveSelf);
        // Exactly one unlock button may be offered, the one that fits the purchase type.
        var offered = type == PurchaseType.OnVideo ? "UnlockWithVideo" : "UnlockWithCurrency";
        var other = type == PurchaseType.OnVideo ? "UnlockWithCurrency" : "UnlockWithVideo";
        Assert.False(m.In(PanelName.ModeSelection, other).ActiveSelf);
        m.Click(PanelName.ModeSelection, offered);
        if (route == Route.VideoWatched) AdCallController.ActionVideo(true);
        // Taken before the wait, so the comparison is with the note shown right after the press.
        var shown = m.Note;
        m.AfterAdLock();

        Assert.Equal(unlocked, PlayerPrefsHolder.IsModeUnLocked(1));
        Assert.Equal(!unlocked, mode.modeLockBadge.ActiveSelf);
        var balances = (PlayerPrefsHolder.Cash, PlayerPrefsHolder.Gold, PlayerPrefsHolder.Diamond);
        // A video or a refused purchase costs nothing; only a completed one takes the price.
        var paid = unlocked && type == PurchaseType.InGameDigitalCurrency ? price : 0;
        // Only the row's own currency may change. A cash price of 250 expects (50, 50, 0), a gold
        // price of 40 expects (300, 10, 0).
        Assert.Equal(currency switch
        {
            DigitalCurrencyType.Gold => (300, 50 - paid, 0),
            DigitalCurrencyType.Diamond => (300, 50, -paid),
            _ => (300 - paid, 50, 0),
        }, balances);
        // Unlike in the vehicle theory, null is compared here too: a video closed early must leave
        // no note.
        Assert.Equal(note, shown);
        // Picking the locked mode twice left one action on its unlock button.
        Assert.Equal(1, m.ButtonIn(PanelName.ModeSelection, offered).OnClick.ListenerCount);
    }

    /// <summary>
    /// One row for each unlock button, so each is once the one left showing when the route changes.
    /// </summary>
    [Theory]
    [InlineData(PurchaseType.OnVideo)]
    [InlineData(PurchaseType.InGameDigitalCurrency)]
    public void AfterAPricedLockedModeALockedModeWithNoButtonRouteOffersNoUnlockButton(PurchaseType before)
    {
        using var m = Menu(cash: 300);
        var modes = ModeSelection.Instance!;
        var mode = modes.modes[1]!;
        mode.purchaseType = before;
        modes.ModeSelectionOpen();
        m.Step();
        m.Click(PanelName.ModeSelection, "Mode1");
        Assert.True(m.In(PanelName.ModeSelection, before == PurchaseType.OnVideo ? "UnlockWithVideo" : "UnlockWithCurrency").ActiveSelf);

        // The same card now has a route with no button of its own (and no price).
        mode.purchaseType = PurchaseType.OtherWay;
        // A price of 0 must not be taken for a free unlock; the mode has to stay locked.
        mode.amountOfDigitalCurrency = 0;
        m.Click(PanelName.ModeSelection, "Mode1");
        Assert.False(m.In(PanelName.ModeSelection, "UnlockWithVideo").ActiveSelf);
        Assert.False(m.In(PanelName.ModeSelection, "UnlockWithCurrency").ActiveSelf);
        Assert.False(PlayerPrefsHolder.IsModeUnLocked(1));
    }

    [Fact]
    public void AnUnlockedModeThatHasNoLevelsGoesStraightToLoadingAndReachesTheForecourtAsAutomaticFueling()
    {
        using var m = Menu(cash: 300);
        m.Click(PanelName.DailyReward, "Close");
        m.Click(PanelName.MainMenu, "Play");
        m.Click(PanelName.VehicleSelection, "Select");
        // The first click picks the locked mode and brings up its unlock button. Only the click
        // after the purchase plays it.
        m.Click(PanelName.ModeSelection, "Mode1");
        m.Click(PanelName.ModeSelection, "UnlockWithCurrency");
        Assert.Equal(ModeSelection.UnlockedNote, m.Note);
        m.Click(PanelName.ModeSelection, "Mode1");
        Assert.Equal(PanelName.Loading, m.Open);
        Assert.Equal(1, PlayerPrefsHolder.SelectedMode);
        // The scene's own price applies here: 300 less 250 leaves 50.
        Assert.Equal(50, PlayerPrefsHolder.Cash);

        // Has to outlast the loading panel's wait of three seconds as well as the load that
        // follows it.
        m.StepSeconds(7.3f);
        Assert.Equal(GameConstants.GamePlayScene, m.World.Scenes.ActiveScene.Name);
        var station = m.World.Scenes.FindFirst<TorvexGame.Customers.CustomerServiceStation>()!;
        Assert.True(station.automaticFuelFill);
        Assert.Null(m.World.Scenes.FindFirst<TorvexGame.Shift.ShiftGoal>()); // an endless shift
    }
}
