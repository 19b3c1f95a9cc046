/*
 * Puts the order HUD and the fuel progress HUD on a canvas around a ServiceRig and checks their
 * texts, bar and visibility as customers arrive, wait, get fuel and leave. The nested Rig builds
 * the labels and keeps references to them, so a test can set tank contents or let time pass, step
 * the host and read the lines back. Where an exact amount of fuel matters, the test calls the
 * HUD's LateUpdate itself instead of stepping, because a frame with the nozzle on would add fuel.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Physics;
using Forecourt.Engine.UI;
using TorvexGame.Customers;
using TorvexGame.Fuel;

namespace Forecourt.Game.Tests.Service;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that touch the same static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class StationHudTests
{
    /// <summary>
    /// The fields marked null! are filled inside the extras callback, while the ServiceRig
    /// constructor runs, and are ready when the Rig constructor returns.
    /// </summary>
    private sealed class Rig
    {
        public readonly ServiceRig Service;
        public CustomerOrderHud Order = null!;
        public FuelProgressHud Fuel = null!;
        public Text Title = null!, Line = null!, Timer = null!, Cash = null!, Percent = null!;
        public Slider Bar = null!;

        /// <summary>
        /// A spawn distance of 3 keeps the drive to the pump short. Without the timer text, Timer
        /// stays null and the HUD has to cope with the gap.
        /// </summary>
        public Rig(float liters = 12f, bool autoStart = true, bool withTimerText = true, float patience = 45f)
        {
            Service = new ServiceRig(liters, autoStart, spawnDistance: 3f, configure: s => s.waitSeconds = patience, extras: _ =>
            {
                var canvas = SceneObject.CreateUi("Canvas");
                canvas.AddComponent<Canvas>();
                var order = SceneObject.CreateUi("OrderHud", canvas.Transform);
                var panel = SceneObject.CreateUi("Panel", order.Transform);
                panel.AddComponent<CanvasGroup>();
                // The order HUD gets no references: it looks its labels up by these names, so a
                // changed name leaves its line unwritten. They are created before the component is
                // added.
                Title = Label(panel.Transform, "Customer Title Text");
                Line = Label(panel.Transform, "Customer Order Text");
                if (withTimerText) Timer = Label(panel.Transform, "Customer Timer Text");
                Cash = Label(order.Transform, "Cash Text");
                Order = order.AddComponent<CustomerOrderHud>();

                var fuel = SceneObject.CreateUi("FuelHud", canvas.Transform);
                Fuel = fuel.AddComponent<FuelProgressHud>();
                // Unlike the order HUD, this one is wired by hand through its fields.
                Fuel.canvasGroup = fuel.AddComponent<CanvasGroup>();
                Bar = SceneObject.CreateUi("Bar", fuel.Transform).AddComponent<Slider>();
                Fuel.progressSlider = Bar;
                Fuel.progressText = Percent = Label(fuel.Transform, "Percent");
            });
        }

        private static Text Label(Transform parent, string name) => SceneObject.CreateUi(name, parent).AddComponent<Text>();

        /// <summary>
        /// A dash stands for a label that does not exist, which keeps it apart from one that is
        /// there but empty.
        /// </summary>
        public (string, string, string, string) Lines => (Title.Content, Line.Content, Timer?.Content ?? "-", Cash.Content);
    }

    [Fact]
    public void BeforeTheFirstCustomerTheLinesReadReadyAndTheHudNeverTakesPointerInput()
    {
        var rig = new Rig(autoStart: false);
        Assert.Same(rig.Service.Station, rig.Order.station);
        Assert.Equal(("Next customer in 0s", "Ready", "", "$0.00"), rig.Lines);
        // The group sits on the panel and was never assigned by the rig, so the HUD found it
        // itself, just as it found the station.
        var group = rig.Order.canvasGroup!;
        Assert.Equal(1f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.False(group.Interactable);

        rig.Service.Station.SceneObject.Destroy();
        rig.Service.Host.Step(2); // gone at the end of the first frame
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
    }

    [Fact]
    public void WhileACustomerIsServedTheHudShowsTheOrderWhatIsFilledAndThePatience()
    {
        var rig = new Rig(liters: 12.4f);
        var car = rig.Service.Car;
        Assert.Equal(CustomerVehicleState.Arriving, car.State);
        // Fuel is put straight into the tank. Filled counts what was added since the car came, not
        // the whole tank content, so it reads 3.0L.
        rig.Service.Tank.currentLiters += 3f;
        rig.Service.Host.Step();
        Assert.Equal(("Customer #1 - Arriving", "Order: 12.4L Regular  |  Filled: 3.0L", "Customer 1 arrived", "$0.00"), rig.Lines);

        Assert.True(rig.Service.Host.StepUntil(() => car.State == CustomerVehicleState.Waiting, 600));
        // One more frame lets the HUD write its lines for the state that has just been reached.
        rig.Service.Host.Step();
        Assert.Equal("Customer #1 - Waiting", rig.Title.Content);
        Assert.Equal("Time: 45s", rig.Timer.Content);
        rig.Service.Host.StepSeconds(10.6f);
        Assert.Equal("Time: 34s", rig.Timer.Content); // 34.4 s left
    }

    [Fact]
    public void BetweenCustomersTheTitleCountsDownToTheNextAndTheLinesShowTheLastResult()
    {
        var rig = new Rig(liters: 12.4f);
        var s = rig.Service;
        Assert.True(s.Host.StepUntil(() => s.Car.State == CustomerVehicleState.Waiting, 600));
        // The whole order goes in at once; 12.4 litres at 1.5 is the 18.60 expected below, both as
        // the last result and as the cash total.
        s.Tank.currentLiters += 12.4f;
        Assert.True(s.Host.StepUntil(() => s.Car.State == CustomerVehicleState.Finished, 1200));
        Assert.Equal(("Next customer in 2s", "$18.60", "", "$18.60"), rig.Lines); // the payment once
        // About 0.8 s of the two-second gap is left after this and still reads 1s, so the
        // count-down rounds such a rest up. The second after it takes the gap past zero and brings
        // customer 2.
        s.Host.StepSeconds(1.2f);
        Assert.Equal("Next customer in 1s", rig.Title.Content);
        s.Host.StepSeconds(1f);
        Assert.Equal("Customer #2 - Arriving", rig.Title.Content);
        Assert.Equal("Customer 2 arrived", rig.Timer.Content);
        Assert.Equal("$18.60", rig.Cash.Content);
    }

    [Fact]
    public void AMissingTextIsSkippedAndTheOthersAreStillWritten()
    {
        // One second of patience makes the customer leave unpaid, so the remaining lines have a
        // result to show and the cash stays at zero.
        var rig = new Rig(withTimerText: false, patience: 1f);
        var s = rig.Service;
        Assert.Null(rig.Order.timerText);
        Assert.True(s.Host.StepUntil(() => s.Car.State == CustomerVehicleState.Finished, 1200));
        Assert.Equal(("Next customer in 2s", "Customer left unpaid", "-", "$0.00"), rig.Lines);
        // The missing label must also go unreported: a warning in the log would fail here.
        Assert.DoesNotContain(s.Host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Eighths are exact in binary, so 1/8, 5/8 and 3/8 give true halves of 12.5, 62.5 and 37.5
    /// percent and test the rounding rule itself. In the last row 9/4 = 2.25 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(12f, 6f, 0.5f, "50%")]
    [InlineData(8f, 1f, 0.125f, "12%")] // halves go to the even neighbour
    [InlineData(8f, 5f, 0.625f, "62%")]
    [InlineData(8f, 3f, 0.375f, "38%")]
    [InlineData(4f, 9f, 1f, "100%")] // past the order: clamped
    public void WhileFuelFlowsTheBarShowsTheShareOfTheOrderThatIsIn(float liters, float delivered, float progress, string text)
    {
        var rig = new Rig(liters: liters);
        var s = rig.Service;
        Assert.True(s.Host.StepUntil(() => s.Car.State == CustomerVehicleState.Waiting, 600));
        s.HoldNozzle();
        Assert.True(s.Holder.UseHeldItem());
        // Set after the nozzle is switched on, which overwrites anything it has already delivered.
        // The share is taken of the order, counted from the car's starting level, not of the
        // tank's capacity.
        s.Tank.currentLiters = s.Car.startingLiters + delivered;
        rig.Fuel.LateUpdate(); // reads exactly this state, as the late frame hook does

        Assert.Equal(progress, rig.Fuel.GetDisplayProgress(rig.Service.Tank), 4);
        Assert.Equal(1f, rig.Fuel.canvasGroup!.Alpha);
        Assert.False(rig.Fuel.canvasGroup.BlocksRaycasts);
        Assert.Equal(progress, rig.Bar.Value, 4);
        Assert.Equal(text, rig.Percent.Content);
    }

    [Fact]
    public void ATankThatIsNotTheActiveCarsShowsItsOwnFillAndTheBarGoesWhenTheFlowStops()
    {
        var rig = new Rig(liters: 12f);
        var s = rig.Service;
        Assert.True(s.Host.StepUntil(() => s.Car.State == CustomerVehicleState.Waiting, 600));
        VehicleFuelTank spare = null!;
        var o = new SceneObject("Jerrycan");
        // The can's small box sits 0.3 along negative z from the car's tank, so that the nozzle
        // picks the can. The Same assertion below proves that it did before the rest relies on it.
        o.Transform.Position = s.Tank.Transform.Position + new Vector3(0f, 0f, -0.3f);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        spare = o.AddComponent<VehicleFuelTank>();
        spare.Configure(FuelType.Regular, 20f, 5f);

        s.HoldNozzle();
        Assert.True(s.Holder.UseHeldItem());
        Assert.Same(spare, s.Nozzle.ActiveTank);
        s.Host.Step();
        // The order of 12 litres plays no part here: for a tank other than the active car's, the
        // bar shows how full that tank is.
        Assert.Equal(spare.FillPercent, rig.Fuel.GetDisplayProgress(spare), 4);
        Assert.Equal($"{MathF.Round(spare.FillPercent * 100f, MidpointRounding.ToEven)}%", rig.Percent.Content);

        // Using the nozzle a second time switches it off, and the next frame must hide the group
        // and also clear the bar and the text.
        s.Holder.UseHeldItem(); // off
        s.Host.Step();
        Assert.Equal(0f, rig.Fuel.canvasGroup!.Alpha);
        Assert.Equal(0f, rig.Bar.Value);
        Assert.Equal("", rig.Percent.Content);
        Assert.Equal(0f, rig.Fuel.GetDisplayProgress(null));
    }

    [Fact]
    public void TheBarFollowsAnAutomaticRunAndDisappearsInTheFrameItEnds()
    {
        var rig = new Rig(liters: 3f);
        var s = rig.Service;
        Assert.True(s.Host.StepUntil(() => s.Car.State == CustomerVehicleState.Waiting, 600));
        s.Nozzle.BeginAutomaticFuel(s.Car);
        s.Host.Step();
        // Visible although nothing readable has been delivered: the bar follows the run, not the
        // amount.
        Assert.Equal(1f, rig.Fuel.canvasGroup!.Alpha);
        Assert.Equal("0%", rig.Percent.Content);
        // No further step follows on purpose, so a bar that went away one frame late would be
        // caught.
        Assert.True(s.Host.StepUntil(() => !s.Nozzle.IsAutomaticFueling, 1200)); // the late hook of that frame already ran
        Assert.Equal(0f, rig.Fuel.canvasGroup.Alpha);
        Assert.Equal("", rig.Percent.Content);
    }
}
