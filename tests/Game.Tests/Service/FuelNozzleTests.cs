/*
 * Exercises the fuel nozzle in a small simulated world, both in the player's hand and on the
 * automatic run that flies it to the car. A test builds a ServiceRig, starts the flow through the
 * holder's UseHeldItem or through BeginAutomaticFuel, steps the host, then reads the nozzle, tank,
 * pump, car and station. The manual tests call HoldNozzle first, because use is refused while the
 * nozzle hangs on the pump. The expected numbers rest on a flow of 1.5 L/s, a flight of 5 m/s, a
 * price of 1.50 per liter and frames of 1/60 s.
 */
using System.Numerics;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using TorvexGame.Customers;
using TorvexGame.Fuel;

namespace Forecourt.Game.Tests.Service;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with each other, which the rig
/// needs because its sound clips sit in a static table.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class FuelNozzleTests
{
    /// <summary>
    /// Three answers have to agree for each pair of grades: what CanUse says, what UseHeldItem
    /// returns, and whether fuel then moves. A refused use must also stay silent, so the "use" cue
    /// count is 0.
    /// </summary>
    [Theory]
    [InlineData(FuelType.Regular, FuelType.Regular, true)]
    [InlineData(FuelType.Diesel, FuelType.Regular, false)]
    [InlineData(FuelType.Premium, FuelType.Diesel, false)]
    public void TheNozzleCanBeUsedOnlyOnATankOfThePumpsGrade(FuelType order, FuelType pumpGrade, bool usable)
    {
        // Both callbacks run while the scene is being built, so the order and the pump have their
        // grades before the first frame.
        var rig = new ServiceRig(configure: s => s.orderFuelType = order, extras: r => r.Pump.fuelType = pumpGrade);
        rig.HoldNozzle();

        Assert.Equal(usable, rig.Nozzle.CanUse(rig.Holder));
        Assert.Equal(usable, rig.Holder.UseHeldItem());
        Assert.Equal(usable ? 1 : 0, rig.Played("use"));
        var before = rig.Tank.CurrentLiters;
        rig.Host.StepSeconds(1f);
        Assert.Equal(usable, rig.Nozzle.IsFueling);
        Assert.Equal(usable, rig.Tank.CurrentLiters > before);
    }

    [Fact]
    public void UseNeedsTheNozzleInTheHandOfThatHolderAimedAtATankWithinReach()
    {
        var rig = new ServiceRig();
        Assert.False(rig.Nozzle.CanUse(rig.Holder)); // still on the pump
        rig.HoldNozzle();
        Assert.True(rig.Nozzle.CanUse(rig.Holder));
        rig.Look(0f, -60f); // at the sky
        Assert.False(rig.Nozzle.CanUse(rig.Holder));
        rig.Look(0f, 0f);
        // The tank's centre is at z = 2 - 0.5 = 1.5 and its box is 0.3 deep, so the near face is
        // at 1.5 - 0.15 = 1.35, out of a 1 m reach.
        rig.Nozzle.fuelingRange = 1f; // the tank is 1.35 m away
        Assert.False(rig.Nozzle.CanUse(rig.Holder));
        // Calls Use directly, without asking CanUse first: Use has to refuse an unreachable tank
        // by itself.
        rig.Nozzle.Use(rig.Holder);
        Assert.False(rig.Nozzle.IsFueling);
        Assert.False(rig.Nozzle.CanUse(null));
    }

    /// <summary>
    /// Aim matters only for starting. Once the flow runs it is tied to ActiveTank, and it ends here
    /// because the order is filled.
    /// </summary>
    [Fact]
    public void AManualFlowOfTwelveLitersCompletesTheOrderAfterEightSecondsAndGoesOnWhileLookingAway()
    {
        var rig = new ServiceRig(liters: 12f);
        rig.HoldNozzle();
        Assert.True(rig.Holder.UseHeldItem());
        var started = rig.Now;
        Assert.True(rig.Nozzle.IsFueling);
        Assert.Same(rig.Tank, rig.Nozzle.ActiveTank);

        rig.Look(120f, 30f); // away from the car: the flow keeps going into the same tank
        Assert.True(rig.Host.StepUntil(() => rig.Car.State == CustomerVehicleState.Leaving, 1200));
        var took = rig.Now - started;

        // 12 L at 1.5 L/s takes 8 s. The lower bound lets the order complete 0.01 L short, (12 -
        // 0.01) / 1.5 = 7.993 s, and the 0.02 s on either side covers one frame of about 0.017 s.
        Assert.InRange(took, (12f - 0.01f) / 1.5f - 0.02f, 8f + 0.02f);
        Assert.Equal(1, rig.Played("success"));
        Assert.False(rig.Nozzle.IsFueling);
        Assert.Null(rig.Nozzle.ActiveTank);
        Assert.True(rig.Car.resultSuccess || rig.Station.Cash > 0f);
        // One frame moves 1.5 / 60 = 0.025 L, so the last frame may overshoot 12 L by about that
        // much.
        Assert.InRange(rig.Car.DeliveredLiters, 11.99f, 12.03f);
        // 12 L at 1.50 per liter is 18.00.
        Assert.Equal(18f, rig.Station.Cash, 3);
        Assert.True(rig.NozzleItem.IsHeld); // completing does not take it out of the hand
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APauseDuringTheFlowKeepsItAndResumeCarriesOnWhereItWas(bool automatic)
    {
        var rig = new ServiceRig(liters: 12f);
        if (automatic)
        {
            Assert.True(rig.Nozzle.BeginAutomaticFuel(rig.Car));
            // Waits for half a liter, so the nozzle has finished its flight and is filling when
            // the pause comes.
            Assert.True(rig.Host.StepUntil(() => rig.Car.DeliveredLiters > 0.5f, 600));
        }
        else
        {
            rig.HoldNozzle();
            Assert.True(rig.Holder.UseHeldItem());
            rig.Host.StepSeconds(1f);
            Assert.True(rig.Nozzle.IsFueling);
        }
        var time = rig.Host.World.Time;
        time.TimeScale = 0f;
        rig.Host.StepSeconds(2f);
        // Read after the paused steps, so the later comparison counts only fuel that moved once
        // time ran again.
        var held = rig.Tank.CurrentLiters;
        // The two flags exclude each other: a run started by BeginAutomaticFuel reports
        // IsAutomaticFueling while IsFueling stays false.
        Assert.Equal(!automatic, rig.Nozzle.IsFueling);
        Assert.Equal(automatic, rig.Nozzle.IsAutomaticFueling);
        time.TimeScale = 1f;
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Tank.CurrentLiters > held, "the fill did not carry on");
        Assert.Equal(!automatic, rig.Nozzle.IsFueling);
    }

    /// <summary>
    /// The drawn amount is rounded to a tenth of a liter before anything is priced. 18.55 becomes
    /// 18.6, and 18.6 x 1.50 = 27.90; 12.34 becomes 12.3 and costs 18.45. Every later figure must
    /// come from the rounded amount, whichever way the car is filled.
    /// </summary>
    [Theory]
    [InlineData(18.55f, 18.6f, 27.90f, false)] // once 18.6 L ordered, 18.5 L filled, 18.55 L and $27.82 on the pump, $27.83 paid
    [InlineData(18.55f, 18.6f, 27.90f, true)]
    [InlineData(12.34f, 12.3f, 18.45f, false)]
    [InlineData(7.77f, 7.8f, 11.70f, true)]
    public void ASaleHasOneSetOfFiguresTheOrderThePumpAndThePaymentAgreeToTheDropAndTheCent(float drawn, float liters, float paid, bool automatic)
    {
        var rig = new ServiceRig(liters: drawn);
        // The order is read only once the car waits, and before any fuel flows.
        Assert.True(rig.Host.StepUntil(() => rig.Car.State == CustomerVehicleState.Waiting, 600));
        Assert.Equal(liters, rig.Car.RequiredLiters);
        Assert.Equal(paid, rig.Car.CurrentOrder.Reward);
        // The sale is measured as a difference, so the test does not depend on what the pump's
        // counters showed beforehand.
        var pumpBefore = (rig.Pump.SessionLiters, rig.Pump.SessionCost);
        if (automatic) Assert.True(rig.Nozzle.BeginAutomaticFuel(rig.Car));
        else
        {
            rig.HoldNozzle();
            Assert.True(rig.Holder.UseHeldItem());
        }
        Assert.True(rig.Host.StepUntil(() => rig.Car.State == CustomerVehicleState.Leaving, 1800));
        rig.Host.Step();

        Assert.Equal(liters, rig.Car.DeliveredLiters, 3);
        // Compares whole hundredths, so the float error left by the subtraction cannot decide the
        // result. 18.6 x 100 + 0.5 is cut to 1860, and the pump's difference is rounded to the
        // same unit.
        Assert.Equal((long)(liters * 100f + 0.5f), (long)MathF.Round((rig.Pump.SessionLiters - pumpBefore.SessionLiters) * 100f));
        Assert.Equal((long)(paid * 100f + 0.5f), (long)MathF.Round((rig.Pump.SessionCost - pumpBefore.SessionCost) * 100f));
        Assert.Equal(paid, rig.Station.Cash, 4);
    }

    /// <summary>
    /// Use is a toggle. While fuel flows CanUse has to stay true without a tank in view, or a
    /// player who had turned away could not switch the flow off.
    /// </summary>
    [Fact]
    public void UsingTheNozzleAgainSwitchesTheFlowOffEvenWhenAimedElsewhere()
    {
        var rig = new ServiceRig();
        rig.HoldNozzle();
        rig.Holder.UseHeldItem();
        rig.Host.StepSeconds(1f);
        rig.Look(180f, 0f);
        Assert.True(rig.Nozzle.CanUse(rig.Holder));
        Assert.True(rig.Holder.UseHeldItem());
        Assert.False(rig.Nozzle.IsFueling);
        var liters = rig.Tank.CurrentLiters;
        rig.Host.StepSeconds(1f);
        Assert.Equal(liters, rig.Tank.CurrentLiters);
    }

    /// <summary>
    /// The ways to break a running flow, one per test case. It is public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Stopper { TankClosed, PumpEmpty, TankFull, HandEmptied, TankDestroyed }

    [Theory]
    [InlineData(Stopper.TankClosed)]
    [InlineData(Stopper.PumpEmpty)]
    [InlineData(Stopper.TankFull)]
    [InlineData(Stopper.HandEmptied)]
    [InlineData(Stopper.TankDestroyed)]
    public void TheFlowStopsWhenNothingMoresMovesOrItsHolderOrTankIsGone(Stopper stopper)
    {
        // Half a second moves about 0.75 L, so a 40 L order is far from filled and only the chosen
        // case can end the flow.
        var rig = new ServiceRig(liters: 40f);
        rig.HoldNozzle();
        rig.Holder.UseHeldItem();
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Nozzle.IsFueling);

        switch (stopper)
        {
            case Stopper.TankClosed: rig.Tank.SetFuelInputEnabled(false); break;
            case Stopper.PumpEmpty: rig.Pump.litersAvailable = 0f; break;
            // Leaves room for 0.0005 L, much less than the 0.025 L of a single frame, so the tank
            // is full almost at once.
            case Stopper.TankFull: rig.Tank.capacityLiters = rig.Tank.CurrentLiters + 0.0005f; break;
            // Clears the field directly, so the nozzle gets no drop notification and has to notice
            // the empty hand itself.
            case Stopper.HandEmptied: rig.Holder.heldItem = null; break;
            case Stopper.TankDestroyed: rig.Tank.SceneObject.Destroy(); break;
        }
        rig.Host.Step(2);

        Assert.False(rig.Nozzle.IsFueling);
        Assert.Null(rig.Nozzle.ActiveTank);
        // An interrupted fill is not a finished one: the car stays and its order remains open.
        Assert.Equal(CustomerVehicleState.Waiting, rig.Car.State);
    }

    /// <summary>
    /// The nozzle's place is restored in the frame of the drop, but its collider comes back only
    /// with the next physics step. The order matters, so the test follows both separately.
    /// </summary>
    [Fact]
    public void DroppingDuringTheFlowStopsItAndPutsTheNozzleBackAtOnceWithCollidersOffUntilThePhysicsStep()
    {
        var rig = new ServiceRig();
        rig.HoldNozzle();
        rig.Holder.UseHeldItem();
        rig.Host.StepSeconds(0.5f);

        rig.Host.Tap(KeyCode.Q);
        rig.Host.Step();

        Assert.False(rig.Nozzle.IsFueling);
        Assert.False(rig.NozzleItem.IsHeld);
        Assert.Equal((1, 1), (rig.Played("pickup"), rig.Played("drop")));
        Assert.True(rig.AtRest, $"at {rig.Nozzle.Transform.Position}");
        Assert.False(rig.NozzleCollider.Enabled);
        var step = rig.Host.World.PhysicsStepCount;
        // Frames of 1/240 s are shorter than the physics interval, which makes the gap between
        // drop and physics step several frames long and therefore visible.
        var framesWithoutStep = 0;
        while (rig.Host.World.PhysicsStepCount == step)
        {
            Assert.False(rig.NozzleCollider.Enabled);
            rig.Host.Step(1, 1f / 240f);
            framesWithoutStep++;
        }
        // The last pass counted is the one that ran the physics step. A count above 1 therefore
        // shows that the collider stayed off through at least one frame without a step.
        Assert.True(framesWithoutStep > 1);
        Assert.True(rig.NozzleCollider.Enabled);
        Assert.True(rig.AtRest);
        var liters = rig.Tank.CurrentLiters;
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(liters, rig.Tank.CurrentLiters);
        // Back on the pump it can be picked up again.
        Assert.True(rig.NozzleItem.CanInteract(rig.Player));
    }

    [Fact]
    public void ANozzleTakenOutOfTheHandByOtherMeansGoesBackOnThePumpAtTheNextCheck()
    {
        var rig = new ServiceRig();
        rig.HoldNozzle();
        // Gives the per-frame check a chance to record wasHeld as true. The return to the pump
        // hangs on that flag changing back.
        rig.Host.Step();
        Assert.True(rig.Nozzle.wasHeld);
        // Released without the drop notification: the per-frame check still catches it.
        rig.NozzleItem.currentHolder = null;
        // The hold is stored on both sides, item and holder, so both have to be cleared for the
        // nozzle to count as released.
        rig.Holder.heldItem = null;
        rig.Host.Step();
        Assert.True(rig.AtRest);
        Assert.False(rig.Nozzle.wasHeld);
    }

    /// <summary>
    /// Here the change of parent itself sends the nozzle back. No frame is stepped between
    /// SetParent and the assertions, so the per-frame check cannot be what does it.
    /// </summary>
    [Fact]
    public void ANozzleReParentedOutOfTheHandGoesBackOnThePumpAtOnce()
    {
        var rig = new ServiceRig();
        rig.HoldNozzle();
        rig.Host.Step();
        rig.NozzleItem.currentHolder = null;
        rig.Holder.heldItem = null;
        rig.Nozzle.Transform.SetParent(null); // out of the hand without the drop notification
        Assert.True(rig.AtRest); // the same moment, not at the next per-frame check
        Assert.False(rig.Nozzle.wasHeld);
    }

    [Fact]
    public void AnAutomaticRunFliesToTheTankFillsTheOrderAndFliesBackToWhereItStarted()
    {
        var rig = new ServiceRig(liters: 6f);
        var start = rig.Nozzle.Transform.Position;
        var startRotation = rig.Nozzle.Transform.Rotation;
        // The car spawns on its parking point and does not move, so the goal can be worked out
        // once, ahead of the flight.
        var target = rig.Tank.Transform.TransformPoint(rig.Nozzle.automaticNozzleOffset);

        Assert.True(rig.Nozzle.BeginAutomaticFuel(rig.Car));
        Assert.True(rig.Nozzle.IsAutomaticFueling);
        Assert.Same(rig.Tank, rig.Nozzle.ActiveTank);
        rig.Host.Step();
        var flown = Vector3.Distance(start, rig.Nozzle.Transform.Position);
        Assert.InRange(flown, 5f / 60f - 1e-3f, 5f / 60f + 1e-3f); // 5 m/s

        var before = rig.Tank.CurrentLiters;
        Assert.True(rig.Host.StepUntil(() => Vector3.Distance(rig.Nozzle.Transform.Position, target) <= 0.05f, 600));
        Assert.InRange(rig.Tank.CurrentLiters, before, before + 1.5f / 60f + 1e-4f); // nothing on the way, one frame's flow on arrival
        Assert.True(rig.Host.StepUntil(() => rig.Nozzle.automaticReturning, 1200));
        // The car leaves as soon as its order is filled, while the nozzle still has its way back
        // to fly.
        Assert.Equal(CustomerVehicleState.Leaving, rig.Car.State);
        Assert.InRange(rig.Car.DeliveredLiters, 5.99f, 6.03f);
        Assert.True(rig.Host.StepUntil(() => !rig.Nozzle.IsAutomaticFueling, 600));

        // An exact comparison: the run has to finish on the starting point itself, not merely
        // close to it.
        Assert.Equal(start, rig.Nozzle.Transform.Position);
        Assert.True(Mathx.Angle(startRotation, rig.Nozzle.Transform.Rotation) < 0.01f);
        Assert.Same(rig.Pump.Transform, rig.Nozzle.Transform.Parent);
        Assert.Null(rig.Nozzle.ActiveTank);
        Assert.Null(rig.Nozzle.automaticVehicle);
    }

    /// <summary>
    /// Losing the car cancels the run without a return flight, so the nozzle stays in mid-air and
    /// AtRest is false.
    /// </summary>
    [Fact]
    public void AVehicleThatVanishesDuringTheRunEndsItWhereTheNozzleIs()
    {
        var rig = new ServiceRig();
        rig.Nozzle.BeginAutomaticFuel(rig.Car);
        // 0.2 s at 5 m/s is about 1 m, while the tank is 2.7 m ahead along z, so the nozzle is
        // still on its way out.
        rig.Host.StepSeconds(0.2f);
        rig.Car.SceneObject.Destroy();
        rig.Host.Step(2);
        var where = rig.Nozzle.Transform.Position;

        Assert.False(rig.Nozzle.IsAutomaticFueling);
        Assert.Null(rig.Nozzle.ActiveTank);
        rig.Host.StepSeconds(1f);
        Assert.Equal(where, rig.Nozzle.Transform.Position);
        Assert.False(rig.AtRest);
    }

    [Fact]
    public void ARunIsRefusedWithoutFuelOrAVehicleAndTheNozzleStaysPut()
    {
        var rig = new ServiceRig();
        rig.Pump.litersAvailable = 0f;
        Assert.False(rig.Nozzle.BeginAutomaticFuel(rig.Car));
        Assert.False(rig.Nozzle.BeginAutomaticFuel(null));
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Nozzle.IsAutomaticFueling);
        Assert.True(rig.AtRest);
        // The pump still holds 0 liters; the unlimited flag alone makes the same request succeed.
        rig.Pump.unlimitedFuel = true;
        Assert.True(rig.Nozzle.BeginAutomaticFuel(rig.Car));
    }

    [Fact]
    public void ADropNotificationDuringARunIsIgnoredAndASecondRequestStillReturnsToThePump()
    {
        var rig = new ServiceRig(liters: 3f);
        rig.Nozzle.BeginAutomaticFuel(rig.Car);
        rig.Host.StepSeconds(0.2f);
        var where = rig.Nozzle.Transform.Position;
        // In the hand this notification sends the nozzle back to the pump. During a run it must
        // not, or the flight would be cut off.
        rig.Nozzle.OnHeldItemDropped();
        Assert.True(rig.Nozzle.IsAutomaticFueling);
        Assert.Equal(where, rig.Nozzle.Transform.Position);

        // The second request starts from a point in the air, yet that point must not become the
        // place to return to. AtRest at the end checks this.
        Assert.True(rig.Nozzle.BeginAutomaticFuel(rig.Car)); // again, mid-flight
        Assert.True(rig.Host.StepUntil(() => !rig.Nozzle.IsAutomaticFueling, 1200));
        Assert.True(rig.AtRest);
    }

    [Fact]
    public void ARunForAnArrivingCarFollowsItsTankAndTheOrderCompletesOnlyOnceTheCarWaits()
    {
        // 8 m at 0.8 m/s keeps the car arriving for about 10 s, while 2 L need only 1.3 s of flow,
        // so the tank is filled long before the car stops.
        var rig = new ServiceRig(liters: 2f, spawnDistance: 8f, extras: r => r.Car.moveSpeed = 0.8f);
        Assert.Equal(CustomerVehicleState.Arriving, rig.Car.State);
        rig.Nozzle.BeginAutomaticFuel(rig.Car);

        var minGap = float.MaxValue;
        var filledWhileArriving = false;
        while (rig.Car.State == CustomerVehicleState.Arriving)
        {
            rig.Host.Step();
            var target = rig.Tank.Transform.TransformPoint(rig.Nozzle.automaticNozzleOffset);
            // Only the way out and the filling count; on the way back the nozzle is heading for
            // the pump.
            if (!rig.Nozzle.automaticReturning) minGap = MathF.Min(minGap, Vector3.Distance(target, rig.Nozzle.Transform.Position));
            filledWhileArriving |= rig.Car.HasCompletedFuelOrder;
            // Also checked after the very step in which the car stops arriving, so the result may
            // appear only in the frames that follow.
            Assert.False(rig.Car.resultAvailable);
            // Ends the loop with a failure if the car never arrives.
            Assert.True(rig.Now < 30f);
        }
        Assert.True(minGap <= 0.05f, "the nozzle caught up with the moving tank");
        Assert.True(filledWhileArriving);
        rig.Host.Step(2);
        Assert.Equal(CustomerVehicleState.Leaving, rig.Car.State);
        Assert.True(rig.Car.resultSuccess);
    }

    [Fact]
    public void InAutomaticModeTheStationKeepsTheNozzleFromBeingPickedUpAndInManualModeAllowsItAgain()
    {
        var rig = new ServiceRig(configure: s => s.automaticFuelFill = true);
        rig.NozzleItem.SetPickupEnabled(true); // whatever else set the flag, the station sets it each frame
        rig.Host.Step();
        Assert.False(rig.NozzleItem.canPickup);
        rig.NozzleItem.Interact(rig.Player);
        Assert.False(rig.NozzleItem.IsHeld);

        rig.Station.automaticFuelFill = false;
        // The station writes the flag during a frame, so the new mode shows on the nozzle only
        // after a step.
        rig.Host.Step();
        Assert.True(rig.NozzleItem.canPickup);
        rig.NozzleItem.Interact(rig.Player);
        Assert.True(rig.NozzleItem.IsHeld);
    }
}
