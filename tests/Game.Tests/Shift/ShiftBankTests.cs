/*
 * Follows a shift's earnings from the journal entry written when a customer pays to the
 * whole-dollar cash kept in the preferences. Open creates a host on the test's preferences file,
 * Play loads the gameplay scene, and ServePaid earns a reward. Opening another host on the same
 * file acts as the next start of the game and shows what was really stored. The tests then end the
 * shift in different ways, or not at all, and check that the money is banked once.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Game.Tests.Frontend;
using TorvexGame.Audio;
using TorvexGame.Customers;
using TorvexGame.Scenes;
using TorvexGame.Shift;
using TorvexGame.UI;

namespace Forecourt.Game.Tests.Shift;

/// <summary>The shift's earnings reach the persisted cash once, however the shift ends, and survive a kill.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ShiftBankTests : IDisposable
{
    private const float Dt = 1f / 30f;
    /// <summary>
    /// The hosts opened within a test share the preferences file in this folder, which is how one
    /// reads what another stored.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose()
    {
        ClipsContainer.ClearClips();
        dir.Dispose();
    }

    /// <summary>
    /// PlayerPrefsHolder is static and takes no world, so the new host is made the current one. The
    /// menu scene is a single object, enough for leaving the shift to have somewhere to go.
    /// </summary>
    private HeadlessHost Open()
    {
        var host = new HeadlessHost(new WorldOptions { PreferencesPath = dir.File("prefs.json"), Seed = 3 });
        host.World.Scenes.Register(GamePlayScene.Name, GameScenes.GamePlaySceneBuildIndex, GamePlayScene.Build);
        host.World.Scenes.Register(GameConstants.MenuScene, 1, scene => _ = new SceneObject("Menu"));
        host.World.MakeCurrent();
        return host;
    }

    private static CustomerServiceStation Play(HeadlessHost host)
    {
        host.World.Scenes.LoadNow(GamePlayScene.Name);
        host.Step(2, Dt);
        return host.World.Scenes.FindFirst<CustomerServiceStation>()!;
    }

    /// <summary>Fills the parked customer's order as the nozzle would and lets the station collect the payment.</summary>
    private static float ServePaid(HeadlessHost host, CustomerServiceStation station)
    {
        // Fuel is added only once the car is waiting at the pump; the steps after it leaves let
        // the payment be booked before the reward is returned.
        Assert.True(host.StepUntil(() => station.ActiveVehicle is { State: CustomerVehicleState.Waiting }, 2000, Dt));
        var car = station.ActiveVehicle!;
        car.FuelTank!.AddFuel(car.RequiredLiters, car.CurrentOrder.FuelType);
        Assert.True(host.StepUntil(() => car.State == CustomerVehicleState.Leaving, 10, Dt));
        host.Step(2, Dt);
        return car.resultReward;
    }

    /// <summary>
    /// Cash is kept in whole dollars, halves rounded away from zero: 7.5 becomes 8.
    /// </summary>
    private static int Dollars(float reward) => (int)MathF.Round(reward, MidpointRounding.AwayFromZero);

    [Theory]
    [InlineData("home")]
    [InlineData("restart")]
    [InlineData("quit")]
    public void TheShiftsEarningsAreBankedOnceWhenItEnds(string end)
    {
        var host = Open();
        var station = Play(host);
        // Both rewards are summed before the one rounding: 7.4 and 7.4 would bank 15, while
        // rounding each would give 14.
        var reward = ServePaid(host, station) + ServePaid(host, station);
        Assert.Equal(PlayerPrefsHolder.DefaultCash, PlayerPrefsHolder.Cash); // journalled, not yet banked
        Assert.Equal(reward, host.World.Prefs.GetFloat(ShiftBank.UnbankedKey), 3);

        var menu = host.World.Scenes.FindFirst<PauseMenuController>()!;
        if (end == "home") menu.Home();
        else if (end == "restart") menu.Restart();
        else host.World.Shutdown();
        // After a quit the world is shut down, so only the other two endings get frames in which
        // to change scene.
        if (end != "quit") host.Step(3, Dt);

        var banked = PlayerPrefsHolder.DefaultCash + Dollars(reward);
        // Opening this host makes it the current one, which is why the first must be made current
        // again before its play goes on.
        var reopened = Open();
        Assert.Equal(banked, reopened.World.Prefs.GetInt(GameConstants.Cash));
        Assert.False(reopened.World.Prefs.HasKey(ShiftBank.UnbankedKey));
        if (end == "quit") return;

        // Nothing is banked twice: a second end of the same shift, and a new shift that earns nothing.
        host.World.MakeCurrent();
        // A restart has already begun a new shift, so Home ends that one; after Home a new shift
        // has to be started first. Neither earns anything.
        if (end == "restart") host.World.Scenes.FindFirst<PauseMenuController>()!.Home();
        else _ = Play(host);
        host.Step(3, Dt);
        host.World.Shutdown();
        Assert.Equal(banked, Open().World.Prefs.GetInt(GameConstants.Cash));
    }

    [Fact]
    public void AKilledShiftKeepsWhatTheLastPaidCustomerBroughtAndItIsBankedOnceAtTheNextStart()
    {
        var killed = Open();
        var station = Play(killed);
        var reward = ServePaid(killed, station);
        // The next customer is half filled when the game is killed: no shutdown, no end of the shift.
        Assert.True(killed.StepUntil(() => station.servedCustomers == 2 && station.ActiveVehicle!.State == CustomerVehicleState.Waiting, 2000, Dt));
        // Half an order is not paid for, so the journal must still hold only the first customer's
        // reward.
        var car = station.ActiveVehicle!;
        car.FuelTank!.AddFuel(car.RequiredLiters * 0.5f, car.CurrentOrder.FuelType);
        killed.Step(3, Dt);

        // The first host was never shut down, so this one sees only what had reached the file by
        // the time of the payment.
        var next = Open();
        Assert.Equal(PlayerPrefsHolder.DefaultCash, next.World.Prefs.GetInt(GameConstants.Cash, PlayerPrefsHolder.DefaultCash));
        // The call returns the dollars it banked. The second call finds the journal empty and
        // returns 0.
        Assert.Equal(Dollars(reward), ShiftBank.BankUnfinishedShift(next.World));
        Assert.Equal(0, ShiftBank.BankUnfinishedShift(next.World));
        next.World.Shutdown();

        var after = Open();
        Assert.Equal(PlayerPrefsHolder.DefaultCash + Dollars(reward), after.World.Prefs.GetInt(GameConstants.Cash));
        // A new shift that starts over a journal banks it first, so even a host that did not look loses nothing.
        after.World.Prefs.SetFloat(ShiftBank.UnbankedKey, 7.6f);
        // Loading the scene banks the 7.6 as 8 dollars, the 8 added in the next assertion.
        Play(after);
        Assert.Equal(PlayerPrefsHolder.DefaultCash + Dollars(reward) + 8, PlayerPrefsHolder.Cash);
        // The fallback of 0 accepts either a removed entry or one that the new shift has set to
        // zero.
        Assert.Equal(0f, after.World.Prefs.GetFloat(ShiftBank.UnbankedKey, 0f));
    }

    /// <summary>
    /// NaN, a negative sum and infinity must each leave the cash as it was, and the entry must go,
    /// so that it is not met again at the next start.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-40f)]
    [InlineData(float.PositiveInfinity)]
    public void AJournalThatIsNotASumOfMoneyBanksNothingAndIsCleared(float journal)
    {
        var host = Open();
        host.World.Prefs.SetFloat(ShiftBank.UnbankedKey, journal);
        Assert.Equal(0, ShiftBank.BankUnfinishedShift(host.World));
        Assert.False(host.World.Prefs.HasKey(ShiftBank.UnbankedKey));
        Assert.Equal(PlayerPrefsHolder.DefaultCash, PlayerPrefsHolder.Cash);
    }
}
