/*
 * Checks what the Accept and Reject tokens do when used from the hand, in automatic and manual
 * mode and after the last customer has gone. Rig adds a counter with both tokens to a ServiceRig,
 * which supplies the station, car, nozzle and item holder. Tests use a token through the holder,
 * advance the host, then look at the nozzle, the car, the station's result and the token's place.
 * A used or dropped token must end up back on the counter, which InPlace verifies.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Physics;
using TorvexGame.Automation;
using TorvexGame.Customers;
using TorvexGame.Items;

namespace Forecourt.Game.Tests.Service;

[Collection(StaticStateCollection.Name)]
public class AutoFuelDecisionItemTests
{
    private sealed class Rig
    {
        public readonly ServiceRig Service;
        public AutoFuelDecisionItem Accept = null!, Reject = null!;
        public Transform Counter = null!;

        public Rig(bool automatic)
        {
            // The extras callback has to create the counter before the tokens, because Token uses
            // it as their parent.
            Service = new ServiceRig(liters: 3f, configure: s => s.automaticFuelFill = automatic, extras: _ =>
            {
                Counter = ServiceRig.Point("Counter", new Vector3(1f, 0f, 1f));
                Accept = Token("Accept", AutoFuelDecisionItem.Decision.Accept, new Vector3(-0.2f, 0.7f, 0f));
                Reject = Token("Reject", AutoFuelDecisionItem.Decision.Reject, new Vector3(0.2f, 0.7f, 0f));
            });
        }

        private AutoFuelDecisionItem Token(string name, AutoFuelDecisionItem.Decision decision, Vector3 at)
        {
            // The position is local to the counter at (1, 0, 1), so the Accept token at (-0.2,
            // 0.7, 0) stands at (0.8, 0.7, 1) in the world.
            var o = new SceneObject(name, Counter);
            o.Transform.LocalPosition = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.15f);
            o.AddComponent<HoldableItem>().itemName = name;
            var item = o.AddComponent<AutoFuelDecisionItem>();
            item.decision = decision;
            return item;
        }

        /// <summary>
        /// Goes straight to the holder, without key presses or aiming, so no frame passes here. The
        /// result is what UseHeldItem returned.
        /// </summary>
        public bool UseToken(AutoFuelDecisionItem token)
        {
            Assert.True(Service.Holder.TryPickup(token.GetComponent<HoldableItem>()));
            return Service.Holder.UseHeldItem();
        }

        /// <summary>
        /// All three must hold: the counter is the parent again, the local position matches within
        /// 1e-5, and the token is out of the hand. The parent check matters because a local
        /// position means nothing under another parent.
        /// </summary>
        public bool InPlace(AutoFuelDecisionItem token, Vector3 local) =>
            token.Transform.Parent == Counter && Vector3.Distance(local, token.Transform.LocalPosition) < 1e-5f && !token.GetComponent<HoldableItem>()!.IsHeld;
    }

    [Fact]
    public void TokensFindTheStationAndNameTheirDecision()
    {
        var rig = new Rig(automatic: true);
        Assert.Same(rig.Service.Station, rig.Accept.station);
        Assert.Equal("Accept", rig.Accept.UsePrompt);
        Assert.Equal("Reject", rig.Reject.UsePrompt);
        // Configure replaces both values, so passing null also clears the station found at
        // creation.
        rig.Accept.Configure(null, AutoFuelDecisionItem.Decision.Reject);
        Assert.Equal("Reject", rig.Accept.UsePrompt);
        Assert.Null(rig.Accept.station);
        Assert.False(rig.Accept.CanUse(rig.Service.Holder)); // not in the hand
    }

    [Fact]
    public void AcceptInAutomaticModeSendsTheNozzleAndTheCustomerPays()
    {
        var rig = new Rig(automatic: true);
        Assert.True(rig.UseToken(rig.Accept));

        // No frame has run since the token was used, so its return and the start of the nozzle's
        // flight are immediate.
        Assert.True(rig.InPlace(rig.Accept, new Vector3(-0.2f, 0.7f, 0f)));
        Assert.False(rig.Service.Holder.HasItem);
        Assert.True(rig.Service.Nozzle.IsAutomaticFueling);
        Assert.True(rig.Service.Host.StepUntil(() => rig.Service.Station.Cash > 0f, 1200));
        // The rig is set up with 3 liters, so 4.50 works out at 1.50 per liter.
        Assert.Equal(4.5f, rig.Service.Station.Cash, 3);
        Assert.Equal("$4.50", rig.Service.Station.LastResult);
    }

    [Fact]
    public void RejectInAutomaticModeSendsTheCustomerAwayUnpaid()
    {
        var rig = new Rig(automatic: true);
        Assert.True(rig.UseToken(rig.Reject));
        // One frame is given for the rejection to reach the car and the station before both are
        // read.
        rig.Service.Host.Step();

        Assert.True(rig.InPlace(rig.Reject, new Vector3(0.2f, 0.7f, 0f)));
        Assert.Equal(CustomerVehicleState.Leaving, rig.Service.Car.State);
        Assert.Equal("Customer left unpaid", rig.Service.Station.LastResult);
        Assert.Equal(0f, rig.Service.Station.Cash);
        Assert.False(rig.Service.Nozzle.IsAutomaticFueling);
    }

    [Theory]
    [InlineData(AutoFuelDecisionItem.Decision.Accept)]
    [InlineData(AutoFuelDecisionItem.Decision.Reject)]
    public void InManualModeATokenOnlyGoesBackToItsPlaceWithItsSounds(AutoFuelDecisionItem.Decision decision)
    {
        var rig = new Rig(automatic: false);
        var token = decision == AutoFuelDecisionItem.Decision.Accept ? rig.Accept : rig.Reject;
        var place = token.Transform.LocalPosition;

        Assert.True(rig.UseToken(token));
        // A full second gives a wrongly started nozzle flight or a change in the car time to show.
        rig.Service.Host.StepSeconds(1f);

        // Accept sounds the use cue, Reject the drop cue; letting go of the token sounds another drop.
        var accept = decision == AutoFuelDecisionItem.Decision.Accept;
        // The order is pickup, use, drop: Accept gives (1, 1, 1) and Reject (1, 0, 2).
        Assert.Equal((1, accept ? 1 : 0, accept ? 1 : 2), (rig.Service.Played("pickup"), rig.Service.Played("use"), rig.Service.Played("drop")));
        Assert.True(rig.InPlace(token, place));
        Assert.False(rig.Service.Nozzle.IsAutomaticFueling);
        Assert.True(rig.Service.AtRest);
        Assert.Equal(CustomerVehicleState.Waiting, rig.Service.Car.State);
    }

    [Fact]
    public void ATokenDroppedFromTheHandReturnsToItsPlaceAtOnce()
    {
        var rig = new Rig(automatic: true);
        // The pickup goes directly to the holder, but the drop goes through the Q key and so needs
        // the following step to be handled.
        rig.Service.Holder.TryPickup(rig.Reject.GetComponent<HoldableItem>());
        rig.Service.Host.Tap(KeyCode.Q);
        rig.Service.Host.Step();
        Assert.True(rig.InPlace(rig.Reject, new Vector3(0.2f, 0.7f, 0f)));
        Assert.Equal(CustomerVehicleState.Waiting, rig.Service.Car.State); // dropping decides nothing
    }

    [Fact]
    public void AfterTheLastCustomerLeftAcceptFliesTheNozzleToTheClosedTankAndBackWhileRejectChangesNothing()
    {
        var rig = new Rig(automatic: true);
        var s = rig.Service;
        s.Station.autoStart = false; // no next customer: the last car stays the active one
        s.Car.RejectAndLeave();
        Assert.True(s.Host.StepUntil(() => s.Car.State == CustomerVehicleState.Finished, 1200));
        // Taken after the car has finished, as the baseline that shows the later flight adds no
        // fuel.
        var liters = s.Tank.CurrentLiters;

        rig.UseToken(rig.Reject);
        s.Host.Step();
        Assert.Equal(CustomerVehicleState.Finished, s.Car.State);
        Assert.Equal("Customer left unpaid", s.Station.LastResult);

        rig.UseToken(rig.Accept);
        Assert.True(s.Nozzle.IsAutomaticFueling);
        // Waits for the whole trip out and back, since the tank level and the resting place mean
        // something only once the flight has ended.
        Assert.True(s.Host.StepUntil(() => !s.Nozzle.IsAutomaticFueling, 2400));
        Assert.Equal(liters, s.Tank.CurrentLiters);
        // The resting place is stored relative to the pump, so it is converted to world space
        // before it is compared with the nozzle.
        Assert.True(Vector3.Distance(s.Pump.Transform.TransformPoint(ServiceRig.RestingLocalPosition), s.Nozzle.Transform.Position) < 1e-3f);
    }
}
