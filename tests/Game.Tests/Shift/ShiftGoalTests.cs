/*
 * Plays levels of the shift mode from saved preferences to the result panel and on to the scene
 * that follows, in a world that AdsHost steps without a player. Start writes the preferences,
 * loads the gameplay scene and calls Found, which looks up that scene's station and goal. Next
 * then takes one customer from parking to settlement, and the tests compare goal, ledger, panel,
 * log and saved progress. Station, goal and the customer count belong to the loaded scene, so
 * Found must run again after each retry or next shift. Cards that cover the game stop its time, so
 * waits go through ClosingCards.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Game.Tests.Ads;
using TorvexGame.Audio;
using TorvexGame.Customers;
using TorvexGame.Frontend;
using TorvexGame.Scenes;
using TorvexGame.Scenes.Gameplay;
using TorvexGame.Shift;
using TorvexGame.UI;

namespace Forecourt.Game.Tests.Shift;

/// <summary>A chosen level of the hand-fueling mode, played through to its result with the outside services in place.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ShiftGoalTests : IDisposable
{
    /// <summary>
    /// The length of one frame in seconds. Waits are given in seconds, so Dt * 2 means two frames.
    /// </summary>
    private const float Dt = 1f / 30f;
    private readonly AdsHost ads = new();
    /// <summary>
    /// Station and goal are objects of the loaded gameplay scene. After a reload they still point
    /// at the old scene until Found replaces them.
    /// </summary>
    private CustomerServiceStation station = null!;
    private ShiftGoal goal = null!;
    /// <summary>
    /// Counts the customers played since the last Found. It has to keep step with the station's own
    /// servedCustomers, because Next waits for the two to be equal.
    /// </summary>
    private int served;

    public void Dispose()
    {
        // The clip table is class-wide and would outlive this test's world, so it is emptied for
        // the next test in the collection.
        ClipsContainer.ClearClips();
        ads.Dispose();
    }

    private World World => ads.World;

    /// <summary>
    /// Levels count from zero but unlocked is a number of levels: with unlocked at 1 just level 0
    /// is open, with 2 level 1 is open as well. The preferences are written before the scene loads,
    /// because the goal is set up from the selected level.
    /// </summary>
    private void Start(int level, int unlocked = 1)
    {
        World.Prefs.SetInt(GameConstants.SelectedMode, 0);
        World.Prefs.SetInt(PlayerPrefsHolder.SelectedLvlKey(0), level);
        World.Prefs.SetInt(PlayerPrefsHolder.UnlockedLvlsKey(0), unlocked);
        World.Scenes.Register(GamePlayScene.Name, GameScenes.GamePlaySceneBuildIndex, GamePlayScene.Build);
        // The result panel's way back loads the menu by name, so the name must be registered. A
        // single object is enough, since the tests look no further than which scene is active.
        World.Scenes.Register(GameConstants.MenuScene, 1, scene => _ = new SceneObject("Menu"));
        World.Scenes.LoadNow(GamePlayScene.Name);
        ads.Run(Dt);
        Found();
    }

    /// <summary>
    /// Binds the fields to the scene now loaded and restarts the count at zero, as a new scene's
    /// station numbers its customers from 1 again.
    /// </summary>
    private void Found()
    {
        station = World.Scenes.FindFirst<CustomerServiceStation>()!;
        goal = World.Scenes.FindFirst<ShiftGoal>()!;
        Assert.NotNull(goal);
        served = 0;
    }

    /// <summary>The next customer parks and is filled (P) or sent away unpaid (U); returns the customer's number.</summary>
    private int Next(char how)
    {
        // The number is taken before the customer comes, so the wait below is for this very visit
        // and cannot be met by the car before.
        var number = ++served;
        // The number is compared first, so ActiveVehicle is read only once this customer has been
        // sent out. Waiting means the car has parked and can take fuel.
        Assert.True(ads.RunUntil(() => ClosingCards(station.servedCustomers == number && station.ActiveVehicle!.State == CustomerVehicleState.Waiting), 60f), $"customer {number} did not park");
        var car = station.ActiveVehicle!;
        // Filling the whole order in the ordered grade lets the car complete by itself on a
        // following frame, whereas a rejection sends it off within the call. The wait for Leaving
        // covers both.
        if (how == 'P') car.FuelTank!.AddFuel(car.RequiredLiters, car.CurrentOrder.FuelType);
        else car.RejectAndLeave();
        Assert.True(ads.RunUntil(() => car.State == CustomerVehicleState.Leaving, 1f));
        // Leaving is the car's state alone. The further frames let the station collect the result
        // and the ledger, goal and panel follow, so callers can read them at once.
        ads.Run(Dt * 2);
        return number;
    }

    /// <summary>
    /// Read through goal at each use, so that after Found it is the new scene's panel.
    /// </summary>
    private ShiftResultPanel Panel => goal.resultPanel!;

    /// <summary>As a player does: a card that comes up (the return-to-app ad, say) is closed as soon as it can be.</summary>
    private bool ClosingCards(bool done)
    {
        // The argument was worked out before this call, so done tells how things stood before the
        // click. The click's own result is dropped, because on many frames there is no card to
        // close.
        ads.Sdk.Presenter.ClickClose();
        return done;
    }

    /// <summary>
    /// Each letter is one customer, and the string ends at the one who decides the shift. In
    /// PPUPPPU five have paid by customer 6 and play goes on, so the third level asks for more than
    /// five; customer 7 is the second unpaid and fails it.
    /// </summary>
    [Theory]
    [InlineData(0, "PUPUP", ShiftGoalState.Complete, 5)] // the third paid customer completes shift 1
    [InlineData(0, "UPUPU", ShiftGoalState.Failed, 5)]   // the third left unpaid fails it
    [InlineData(1, "PPPPUP", ShiftGoalState.Complete, 6)] // shift 2 asks for five
    [InlineData(2, "PPUPPPU", ShiftGoalState.Failed, 7)]  // the night shift fails at the second unpaid
    public void TheShiftEndsAtTheCustomerThatDecidesIt(int level, string customers, ShiftGoalState end, int decidingCustomer)
    {
        // The chosen level is the last one open, so completing it would be what opens the next.
        Start(level, unlocked: level + 1);
        var hud = World.Scenes.FindFirst<ShiftGoalHud>()!;
        Assert.Equal($"SHIFT {level + 1} GOAL: SERVE {goal.paidGoal} PAYING CUSTOMERS", hud.goalText!.Content);
        Assert.Equal(GameModeCatalogue.Shifts[level].PatienceSeconds, station.waitSeconds);
        // Saved cash is read before play, so the banking is checked as a difference and not as a
        // fixed sum.
        var cashBefore = PlayerPrefsHolder.Cash;
        foreach (var how in customers)
        {
            // Checked before each customer, so a shift that ended too early fails here, at the
            // customer after the wrong one.
            Assert.False(Panel.IsShown);
            Assert.Equal(ShiftGoalState.Playing, goal.state);
            var number = Next(how);
            // The ledger's line for the customer, as replays of the shift compare it.
            var r = goal.ledger!.Results[^1];
            Assert.Equal(number, r.Number);
            // The log line is written with a decimal point whatever the machine's culture, so the
            // expected text is built the same way.
            var outcome = how == 'P' ? FormattableString.Invariant($"paid ${r.Reward:0.00}") : "left unpaid";
            Assert.Contains(FormattableString.Invariant($"Customer {number} {outcome} for {r.OrderedLiters:0.00} L ordered, {r.DeliveredLiters:0.000} L delivered, at {r.GameSeconds:0.000} s."), ads.LogLines);
            Assert.Equal($"Paid {goal.ledger!.paidCustomers}/{goal.paidGoal}   Left unpaid {goal.ledger.unpaidCustomers}/{goal.unpaidLimit}", hud.progressText!.Content);
            if (number < decidingCustomer) continue;
            Assert.Equal(decidingCustomer, number);
        }
        Assert.Equal(end, goal.state);
        Assert.True(Panel.IsShown);
        Assert.Equal(0f, World.Time.TimeScale); // the forecourt stands still under the panel
        Assert.Contains(ads.LogLines, l => l.EndsWith($"at customer {decidingCustomer}: {goal.ledger!.paidCustomers} paid, {goal.ledger.unpaidCustomers} left unpaid.", StringComparison.Ordinal));
        Assert.Equal(end == ShiftGoalState.Complete ? ShiftResultPanel.CompleteTitle : ShiftResultPanel.FailedTitle, Panel.titleText!.Content);
        Assert.Equal($"CASH EARNED  ${station.Cash.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}", Panel.cashText!.Content);
        Assert.Equal($"CUSTOMERS SERVED  {goal.ledger!.paidCustomers} PAID, {goal.ledger.unpaidCustomers} UNPAID", Panel.customersText!.Content);
        // Banked as the panel came up, and shown there.
        Assert.Equal(cashBefore + goal.banked, PlayerPrefsHolder.Cash);
        // Whole dollars are banked, with halves rounded away from zero: 40.50 in the station's
        // cash banks 41, where rounding to even would give 40.
        Assert.Equal((int)MathF.Round(station.Cash, MidpointRounding.AwayFromZero), goal.banked);
        Assert.Equal($"BANKED  +${goal.banked}   (CASH ${PlayerPrefsHolder.Cash})", Panel.bankText!.Content);
        // The two conditions are opposites once the shift has ended, so exactly one of Next and
        // Retry is shown. Completing the last level shows Retry, as there is no next one to offer.
        Assert.Equal(end == ShiftGoalState.Complete && goal.HasNextLevel, Panel.nextButton!.SceneObject.ActiveSelf);
        Assert.Equal(end == ShiftGoalState.Failed || !goal.HasNextLevel, Panel.retryButton!.SceneObject.ActiveSelf);

        // The pause menu is out of reach: Escape is the panel's way back, Menu, and the
        // earnings, banked once, do not change on the way out.
        var pause = World.Scenes.FindFirst<PauseMenuController>()!;
        ads.Host.Tap(KeyCode.Escape);
        ads.Run(1f);
        Assert.False(pause.IsPaused);
        Assert.Equal(GameConstants.MenuScene, World.Scenes.ActiveScene.Name);
        Assert.Equal(cashBefore + goal.banked, PlayerPrefsHolder.Cash);
    }

    [Fact]
    public void ACardOverTheShiftCannotLoseTheWaitingCustomer()
    {
        Start(level: 0);
        // Past the start-up's return-to-app card, closed as it comes.
        Assert.True(ads.RunUntil(() => ClosingCards(World.Time.RealTime > 8.0 && station.ActiveVehicle is { State: CustomerVehicleState.Waiting }), 60f));
        var car = station.ActiveVehicle!;
        Forecourt.Sdk.Ads.AdMobFullScreenAd? ad = null;
        ads.Sdk.AdMob.RaiseAdEventsOnMainThread = true;
        ads.Sdk.AdMob.Load(Forecourt.Sdk.Ads.AdFormat.Interstitial, "ca-app-pub-1234567890123456/2222222222", new Forecourt.Sdk.Ads.AdRequest(), (a, _) => ad = a);
        // The ad arrives through a callback while frames run. Waiting also for an empty presenter
        // makes sure that the card seen later is this ad and not one left from the start-up.
        Assert.True(ads.RunUntil(() => ClosingCards(ad is not null && ads.Sdk.Presenter.Current is null), 10f));
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
        ad!.Show();
        ads.Run(Dt); // the frame that puts the card up
        // Read after the frame that raises the card, since that frame may still use up some
        // patience. From here on the value must stand exactly still.
        var patience = car.TimeRemaining;
        // Longer than any patience: the forecourt stands still under the card.
        ads.Run(station.waitSeconds + 10f);
        // The run above goes without ClosingCards, so the card is still up and the whole wait was
        // spent under it.
        Assert.NotNull(ads.Sdk.Presenter.Current);
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
        Assert.Equal(patience, car.TimeRemaining);
        Assert.True(ads.Sdk.Presenter.ClickClose());
        ads.Run(Dt * 2);
        // Patience falls again within two frames of closing, so the car was held by stopped time
        // and had not lost its timer.
        Assert.True(car.TimeRemaining < patience);
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
    }

    /// <summary>
    /// Each menu canvas carries its own focus component, so the focus is asked of a canvas by name
    /// and not of the scene.
    /// </summary>
    private static MenuKeyboardFocus KeysOf(World world, string canvas) =>
        world.Scenes.FindByName(canvas)!.GetComponent<MenuKeyboardFocus>()!;

    private void Keys(params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            ads.Host.Tap(k);
            ads.Run(Dt * 2); // down, then up again, so that the same key can come again
        }
    }

    [Fact]
    public void ThePauseMenuAndTheResultPanelTakeTheKeysWithTheFocusFrame()
    {
        Start(level: 0);
        var pause = World.Scenes.FindFirst<PauseMenuController>()!;
        var pauseKeys = KeysOf(World, "PauseCanvas");
        Keys(KeyCode.Escape);
        Assert.True(pause.IsPaused);
        Assert.Equal("Resume", pauseKeys.Focused?.Name);
        Assert.True(pauseKeys.focusFrame!.SceneObject.ActiveInHierarchy);
        // The frame is moved by making it a child of the focused button, which is why its parent's
        // name is compared as well as the focus itself.
        Keys(KeyCode.DownArrow);
        Assert.Equal("Restart", pauseKeys.Focused?.Name);
        Assert.Equal("Restart", pauseKeys.focusFrame!.Parent!.SceneObject.Name);
        // Two Tabs lead from Restart round to Resume again, so the focus wraps at the end of the
        // menu.
        Keys(KeyCode.Tab, KeyCode.Tab);
        Assert.Equal("Resume", pauseKeys.Focused?.Name);
        Keys(KeyCode.Enter);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.False(pauseKeys.focusFrame!.SceneObject.ActiveInHierarchy);
        // Escape closes the menu again, once.
        Keys(KeyCode.Escape, KeyCode.Escape);
        Assert.False(pause.IsPaused);

        // Three paid customers meet the first level's goal, which brings up the result panel.
        foreach (var how in "PPP") Next(how);
        Assert.True(Panel.IsShown);
        var resultKeys = KeysOf(World, "ShiftResultCanvas");
        ads.Run(Dt);
        Assert.Equal(ShiftResultScreen.NextButtonName, resultKeys.Focused?.Name);
        Keys(KeyCode.RightArrow);
        Assert.Equal(ShiftResultScreen.MenuButtonName, resultKeys.Focused?.Name);
        Keys(KeyCode.Tab);
        Assert.Equal(ShiftResultScreen.NextButtonName, resultKeys.Focused?.Name); // Retry is hidden
        // Enter presses the focused Next button and loads another gameplay scene. Found has to
        // follow, or goal would still be the finished shift's.
        Keys(KeyCode.Enter);
        ads.Run(Dt * 3);
        Found();
        // Level 1 is the second shift, which asks for five paying customers.
        Assert.Equal((1, 5), (goal.level, goal.paidGoal));
    }

    [Fact]
    public void CompletingAShiftOpensTheNextOnceAndReportsItsProgression()
    {
        Start(level: 0);
        foreach (var how in "PPP") Next(how);
        Assert.Equal(ShiftGoalState.Complete, goal.state);
        // True because this completion raised the unlocked count from 1 to 2.
        Assert.True(goal.openedNext);
        Assert.Equal(2, PlayerPrefsHolder.UnlockedLvls);
        Assert.True(PlayerPrefsHolder.IsLvlUnLocked(1));
        Assert.Equal("THE NEXT SHIFT IS OPEN", Panel.noteText!.Content);
        Assert.Contains("GD_LVL_Start0", ads.DesignEvents);
        Assert.Contains("GD_LVL_Complete0", ads.DesignEvents);
        Assert.Contains(ads.Sdk.GameAnalytics.File.Records, r => r.Name == "lvl Completed");

        // The same shift played again and completed again: the next one is already open.
        Panel.retryButton!.OnClick.Invoke();
        ads.Run(Dt * 3);
        Found();
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Contains("GD_LVL_Retry0", ads.DesignEvents);
        foreach (var how in "PPP") Next(how);
        Assert.Equal(ShiftGoalState.Complete, goal.state);
        // The count already stood at 2, so the second completion opens nothing. The log spans both
        // runs and still holds a single opening line.
        Assert.False(goal.openedNext);
        Assert.Equal(2, PlayerPrefsHolder.UnlockedLvls);
        Assert.Single(ads.LogLines, l => l.StartsWith("Level 2 of mode 0 is open", StringComparison.Ordinal));

        // Next shift: the second level, with its own goal.
        Panel.nextButton!.OnClick.Invoke();
        ads.Run(Dt * 3);
        Found();
        // The Next button moves the saved selection from 0 to 1, and the reloaded scene takes its
        // goal and patience from there.
        Assert.Equal(1, PlayerPrefsHolder.SelectedLvl);
        Assert.Equal((1, 5), (goal.level, goal.paidGoal));
        Assert.Equal(GameModeCatalogue.Shifts[1].PatienceSeconds, station.waitSeconds);
    }

    [Fact]
    public void AFailedShiftOpensNothingReportsTheFailureAndGoesHomeFromMenu()
    {
        Start(level: 0);
        // The third unpaid customer reaches the first level's limit, with nobody having paid.
        foreach (var how in "UUU") Next(how);
        Assert.Equal(ShiftGoalState.Failed, goal.state);
        Assert.Equal(1, PlayerPrefsHolder.UnlockedLvls);
        Assert.False(PlayerPrefsHolder.IsLvlUnLocked(1));
        Assert.Equal("3 CUSTOMERS LEFT UNPAID", Panel.noteText!.Content);
        Assert.Equal("RETRY", Panel.retryLabel!.Content);
        Assert.Contains("GD_LVL_Fail0", ads.DesignEvents);
        Assert.Contains(ads.Sdk.GameAnalytics.File.Records, r => r.Name == "lvl Fail");
        Assert.DoesNotContain("GD_LVL_Complete0", ads.DesignEvents);

        Panel.menuButton!.OnClick.Invoke();
        ads.Run(Dt * 3);
        Assert.Equal(GameConstants.MenuScene, World.Scenes.ActiveScene.Name);
        // The panel stopped time when it came up. Leaving must set the scale back to 1, or the
        // menu would stand still too.
        Assert.Equal(1f, World.Time.TimeScale);
    }
}
