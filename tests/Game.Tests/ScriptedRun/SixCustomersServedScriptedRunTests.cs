/*
 * Plays the gameplay scene through simulated keys and mouse, for three customers fueled by hand
 * and three by token. The test first looks up the scene's objects, then Walk, Aim and the two
 * serve methods drive the player. All of them advance time through Step, which calls Observe after
 * each frame to collect results, rewards, gate lifts and cars at the arm in shared fields. Those
 * fields are checked at the end, so a frame run directly on the host would go unrecorded.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using TorvexGame.Automation;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Player;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.ScriptedRun;

/// <summary>
/// The gameplay scene played through its input: the player walks to the pump, serves three
/// customers by hand with the nozzle (E to pick it up, the left button to start the flow, Q to
/// hang it back), then, with the station switched to automatic fueling, walks to the counter and
/// serves three more with the Accept token.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class SixCustomersServedScriptedRunTests
{
    private const float Dt = 1f / 30f;
    /// <summary>
    /// Degrees the view turns for one pixel of mouse travel. Turn divides by it, so a controller
    /// with another sensitivity would make the steering overshoot or fall short.
    /// </summary>
    private const float DegreesPerPixel = InputState.MouseAxisPerPixel * 2.2f; // the controller's default sensitivity

    // On the island beside the pump's nozzle side, within reach of the parked car's flap.
    private static readonly Vector3 PumpSpot = new(0.1f, 0f, 2.1f);
    private static readonly Vector3[] ToPump = [new(1.6f, 0f, 3.3f), PumpSpot];
    private static readonly Vector3[] ToCounter = [new(0.2f, 0f, 3.3f)];

    private readonly HeadlessHost host = new(new WorldOptions { Seed = 77 });
    private CustomerServiceStation station = null!;
    private GasPlayerController player = null!;
    private PlayerInteractionRaycaster ray = null!;
    private PlayerItemHolder holder = null!;
    private FuelNozzle nozzle = null!;
    private ExitRoadLiftGate gate = null!;
    /// <summary>
    /// Filled together with results in Observe, one entry each per outcome, so both lists must end
    /// with six entries.
    /// </summary>
    private readonly List<float> rewards = new();
    private readonly List<string> results = new();
    /// <summary>
    /// Counts starts of a lift sequence, found by comparing the gate with gateWasLifting from the
    /// frame before.
    /// </summary>
    private int gateLifts;
    private bool gateWasLifting;
    private string lastResult = "";
    private bool sawProgress;
    /// <summary>
    /// Goes up once for each frame in which a leaving car is on the arm's line, so one car can add
    /// several.
    /// </summary>
    private int carsUnderTheArm;
    private readonly List<string> carsHitTheArm = new();

    [Fact]
    public void ThreeCustomersServedByHandAndThreeAutomaticallyAllPay()
    {
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        station = Find<CustomerServiceStation>();
        player = Find<GasPlayerController>();
        ray = Find<PlayerInteractionRaycaster>();
        holder = Find<PlayerItemHolder>();
        nozzle = Find<FuelNozzle>();
        gate = Find<ExitRoadLiftGate>();
        Assert.False(station.AutomaticFuelFill);
        Assert.Same(nozzle, station.fuelNozzle);
        Assert.Same(gate, station.exitRoadLiftGate);
        // Observe reads the station, gate and nozzle on every frame, so the lookups above have to
        // come before this first Step.
        Step(5);

        Walk(ToPump);
        for (var customer = 1; customer <= 3; customer++) ServeByHand(customer);

        station.automaticFuelFill = true; // the automatic game mode
        Walk(ToCounter);
        // Chosen by its decision, since a plain lookup by type could return the Reject token
        // instead.
        var accept = Find<AutoFuelDecisionItem>(d => d.decision == AutoFuelDecisionItem.Decision.Accept);
        for (var customer = 4; customer <= 6; customer++) ServeAutomatically(customer, accept);

        // The sixth payment comes before the car has driven out. Waiting for both the car and the
        // gate lets Observe see the last pass under the arm.
        Assert.True(StepUntil(() => !station.HasActiveCustomer && gate.liftRoutine is null, 60f));
        Assert.Equal(6, results.Count);
        Assert.All(results, r => Assert.StartsWith("$", r));
        Assert.Equal(6, rewards.Count);
        Assert.Equal(rewards.Sum(), station.Cash, 3);
        Assert.Equal(6, gateLifts);
        Assert.True(carsUnderTheArm >= 6, $"cars seen passing the gate: {carsUnderTheArm}");
        Assert.Empty(carsHitTheArm);
        Assert.True(sawProgress, "the fuel HUD showed the flow");
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Error);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
    }

    private void ServeByHand(int customer)
    {
        var car = WaitForParkedCustomer(customer);
        var item = nozzle.GetComponent<HoldableItem>()!;
        // The key acts on what the view ray hits, so the aim comes first and the target is checked
        // before E is pressed.
        Aim(nozzle.Transform.Position);
        Assert.Same(item, ray.CurrentInteractable);
        host.Tap(KeyCode.E);
        Step(2);
        Assert.True(item.IsHeld, $"customer {customer}: the nozzle is in hand");

        Aim(car.FuelTank!.Transform.Position);
        Assert.True(holder.CanUseHeldItem(), $"customer {customer}: aimed at the tank");
        host.Tap(MouseButton.Left);
        Step(2);
        Assert.True(nozzle.IsFueling);
        // One tap starts the flow and it runs without further input. The car's change to Leaving
        // marks the end of the filling.
        Assert.True(StepUntil(() => car.State == CustomerVehicleState.Leaving, 30f), $"customer {customer} was not filled");
        Assert.True(car.resultSuccess);

        // The nozzle is still in hand after the filling. Hanging it back empties the hand for the
        // next customer's pickup.
        host.Tap(KeyCode.Q);
        Step(2);
        Assert.False(item.IsHeld);
        Assert.Same(Find<GasPump>().Transform, nozzle.Transform.Parent); // straight back onto the pump
    }

    private void ServeAutomatically(int customer, AutoFuelDecisionItem accept)
    {
        var car = WaitForParkedCustomer(customer);
        var token = accept.GetComponent<HoldableItem>()!;
        Aim(accept.Transform.Position);
        Assert.Same(token, ray.CurrentInteractable);
        host.Tap(KeyCode.E);
        Step(2);
        Assert.True(token.IsHeld);
        host.Tap(MouseButton.Left);
        // A single frame is enough for the click to be handled, and the nozzle is still in flight
        // when it is checked.
        Step(1);
        Assert.True(nozzle.IsAutomaticFueling, $"customer {customer}: the nozzle flies");
        Assert.False(token.IsHeld);
        Assert.True(StepUntil(() => car.State == CustomerVehicleState.Leaving, 40f), $"customer {customer} was not filled");
        // The car leaves while the nozzle may still be on its way back, so its return is awaited
        // separately before its resting place is compared, with 5 cm allowed.
        Assert.True(StepUntil(() => !nozzle.IsAutomaticFueling, 10f), "the nozzle came back");
        Assert.True(Vector3.Distance(nozzle.Transform.Position, Find<GasPump>().Transform.TransformPoint(nozzle.originalLocalPosition)) < 0.05f);
    }

    private CustomerVehicle WaitForParkedCustomer(int customer)
    {
        // The served count goes up on arrival, so it equals the number of the customer now at the
        // station. Testing it first also means the active vehicle is read only once that customer
        // exists.
        Assert.True(StepUntil(() => station.servedCustomers == customer && station.ActiveVehicle!.State == CustomerVehicleState.Waiting, 60f),
            $"customer {customer} did not park");
        return station.ActiveVehicle!;
    }

    /// <summary>Walks through the points with W, steering with the mouse.</summary>
    private void Walk(Vector3[] points)
    {
        foreach (var point in points)
        {
            // Guards against walking into an obstacle forever. Coming at least 1 cm closer than
            // the best distance so far resets the timer; 2 seconds without that, about 60 frames,
            // fail the test with the position.
            var best = float.MaxValue;
            var sinceBest = 0f;
            host.Hold(KeyCode.W);
            while (Flat(point - player.Transform.Position).Length() > 0.15f)
            {
                var to = Flat(point - player.Transform.Position);
                // Atan2 of X over Z gives a heading of 0 along +Z and 90 along +X. DeltaAngle
                // takes the shorter turn, and subtracting the current pitch levels the view.
                Turn(Mathx.DeltaAngle(player.Transform.EulerAngles.Y, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg), -player.pitch);
                Step(1);
                var left = Flat(point - player.Transform.Position).Length();
                if (left < best - 0.01f) { best = left; sinceBest = 0f; }
                else sinceBest += Dt;
                Assert.True(sinceBest < 2f, $"stuck at {player.Transform.Position} on the way to {point}");
            }
            // Ten frames without the key let the player settle before the next leg or an aim
            // starts from this position.
            host.Release(KeyCode.W);
            Step(10);
        }
    }

    /// <summary>Turns the view onto a world point with mouse movement, as a player would.</summary>
    private void Aim(Vector3 target)
    {
        // Each round measures the remaining error again from the camera's current position, so
        // what one turn leaves over is corrected by the next.
        for (var i = 0; i < 4; i++)
        {
            var d = target - player.PlayerCamera!.Transform.Position;
            var yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
            // Negative pitch looks up: a target 1 above and 1 ahead gives -45 degrees. Turn flips
            // the sign again, so looking up is positive mouse Y.
            var pitch = -MathF.Atan2(d.Y, Flat(d).Length()) * Mathx.Rad2Deg;
            Turn(Mathx.DeltaAngle(player.Transform.EulerAngles.Y, yaw), pitch - player.pitch);
            Step(1);
        }
        // With an item in hand the ray need not report a target, as when the nozzle is pointed at
        // the tank.
        Assert.True(ray.HasTarget || holder.HasItem, $"nothing targeted looking at {target} from {player.PlayerCamera!.Transform.Position}");
    }

    private void Turn(float yawDegrees, float pitchDegrees) =>
        host.MoveMouse(new Vector2(yawDegrees / DegreesPerPixel, -pitchDegrees / DegreesPerPixel));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private bool StepUntil(Func<bool> condition, float seconds)
    {
        // The condition is tested before each frame and once more after the last, so a change made
        // by the final step still counts and zero seconds still gives one check.
        for (var t = 0f; t < seconds; t += Dt)
        {
            if (condition()) return true;
            Step(1);
        }
        return condition();
    }

    private void Step(int frames)
    {
        // Advances a single frame per pass so that Observe sees each one. A larger step could hide
        // a result text or a short gate lift.
        for (var i = 0; i < frames; i++)
        {
            host.Step(1, Dt);
            Observe();
        }
    }

    private void Observe()
    {
        // Reacts to a change of text. The arrival text between two payments is remembered but not
        // stored, so two equal payments in a row still count as two.
        if (station.LastResult != lastResult)
        {
            lastResult = station.LastResult;
            if (lastResult.StartsWith('$') || lastResult == CustomerServiceStation.UnpaidText)
            {
                results.Add(lastResult);
                // Read in the frame the result appears, while the active vehicle is still the one
                // that produced it.
                rewards.Add(station.ActiveVehicle!.resultReward);
            }
        }
        var lifting = gate.liftRoutine is not null;
        if (lifting && !gateWasLifting) gateLifts++;
        gateWasLifting = lifting;
        WatchTheArm();
        var progress = Find<FuelProgressHud>().progressText!.Content;
        if (progress.EndsWith('%') && nozzle.ActiveTank is not null) sawProgress = true;
    }

    /// <summary>A leaving car that reaches the closed arm's line must find the arm up.</summary>
    private void WatchTheArm()
    {
        var car = station.ActiveVehicle;
        if (car is null || car.State != CustomerVehicleState.Leaving) return;
        var hinge = Flat(gate.Transform.Position);
        // Built from the closed rotation, not the current one, so the line across the road stays
        // put while the arm is lifted.
        var across = Flat(Vector3.Transform(Vector3.UnitZ, gate.Transform.Parent!.Rotation * gate.closedLocalRotation));
        var along = Flat(car.Transform.Position) - hinge;
        // t is how far along the arm the car is and off how far it is from that line. With the
        // hinge at the origin and the arm along X, a car at (2, 0, 0.5) gives t = 2 and off = 0.5
        // and is counted; at (2, 0, 0.7) it is not.
        var t = Vector3.Dot(along, across);
        var off = (along - across * t).Length();
        if (t < 0f || t > 4.7f || off > 0.6f) return;
        carsUnderTheArm++;
        // Under 60 degrees from the closed pose the arm counts as down.
        if (Mathx.Angle(gate.closedLocalRotation, gate.Transform.LocalRotation) < 60f) carsHitTheArm.Add($"customer {car.CustomerNumber}");
    }

    /// <summary>
    /// Inactive objects are included so that hidden ones are found too. A missing object comes back
    /// as null despite the non-null return type.
    /// </summary>
    private T Find<T>() where T : class => host.World.Scenes.FindFirst<T>(includeInactive: true)!;

    private T Find<T>(Func<T, bool> match) where T : class
    {
        var all = new List<T>();
        host.World.Scenes.FindAll(all, includeInactive: true);
        // Throws when nothing matches, so a missing token fails here and not later in a serve
        // step.
        return all.First(match);
    }
}
