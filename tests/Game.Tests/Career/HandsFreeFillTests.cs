/*
 * Checks that a nozzle hung in a car's filler goes on fuelling by itself and finds its way back to
 * the pump. Each test builds a career forecourt on its own preferences file, lets StartByHand
 * bring a car to the point where fuel is flowing, and then works the filler hook as the player
 * would. The first Interact hangs the nozzle and the second takes it out. One test lets the order
 * run to its end, the other breaks it off after a second.
 */
using Forecourt.Engine.Core;
using Forecourt.Game.Tests.Frontend;
using TorvexGame.Audio;
using TorvexGame.Career;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Player;
using TorvexGame.Shift;

namespace Forecourt.Game.Tests.Career;

/// <summary>The nozzle left in a car's filler fills the order on its own, exactly, and goes back onto the pump.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class HandsFreeFillTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose()
    {
        ClipsContainer.ClearClips();
        dir.Dispose();
    }

    /// <summary>The bot starts the flow by hand and steps away; returns the car, the nozzle and the hook on its filler.</summary>
    private static (CustomerVehicle Car, FuelNozzle Nozzle, FillerHook Hook) StartByHand(CareerRig rig)
    {
        // The bot does the picking up and aiming, so the tests start from a real flow instead of
        // setting the nozzle's fields.
        var bot = new SceneObject("Bot").AddComponent<ShiftBot>();
        rig.Day.queued = 1;
        var car = rig.NextParked();
        var nozzle = rig.World.Scenes.FindFirst<FuelNozzle>()!;
        Assert.True(rig.StepUntil(() => nozzle.IsFueling, 5f));
        // Switched off only once fuel flows, so that from here on the test alone decides what
        // happens to the nozzle.
        bot.Enabled = false;
        return (car, nozzle, car.FuelTank!.GetComponent<FillerHook>()!);
    }

    private static GasPlayerController Player(CareerRig rig) => rig.World.Scenes.FindFirst<GasPlayerController>()!;

    [Fact]
    public void AHungNozzleFillsExactlyToTheOrderWhileTheHandsAreFreeAndThenGoesBackOnThePump()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 360f);
        var (car, nozzle, hook) = StartByHand(rig);
        var holder = rig.World.Scenes.FindFirst<PlayerItemHolder>()!;
        // The nozzle is already away from the pump here, so its home is taken from the pump's
        // transform and the stored original position, not from where it is now.
        var home = (Parent: rig.Pump.Transform, nozzle.originalLocalPosition);
        Assert.True(hook.CanInteract(Player(rig)));
        Assert.Equal(FillerHook.HangPrompt, hook.InteractionPrompt);

        hook.Interact(Player(rig));
        Assert.True(nozzle.IsHungInFiller);
        Assert.False(holder.HasItem);
        Assert.Equal(FillerHook.TakeOutPrompt, hook.InteractionPrompt);
        // The hands are free for something else while the pump runs.
        var tool = rig.World.Scenes.FindFirst<ScannerItem>()!.GetComponent<HoldableItem>()!;
        Assert.True(holder.TryPickup(tool));
        var maxDelivered = 0f;
        // StepUntil calls the predicate before each frame, so the highest reading is caught even
        // if an overshoot lasts one frame.
        Assert.True(rig.StepUntil(() =>
        {
            maxDelivered = MathF.Max(maxDelivered, car.DeliveredLiters);
            return car.State == CustomerVehicleState.Leaving;
        }, 60f));
        Assert.True(car.resultSuccess);
        Assert.InRange(maxDelivered, car.RequiredLiters - CustomerVehicle.CompletionTolerance, car.RequiredLiters + 1e-4f);
        Assert.True(rig.StepUntil(() => !nozzle.IsAutomaticFueling, 10f));
        // A few more frames run before the pose, the held tool and the colliders are compared.
        rig.Host.Step(3, CareerRig.Dt);
        Assert.False(nozzle.IsHungInFiller);
        Assert.Equal(home.Parent, nozzle.Transform.Parent);
        Assert.Equal(home.originalLocalPosition, nozzle.Transform.LocalPosition);
        Assert.Equal(tool, holder.HeldItem);
        Assert.All(nozzle.nozzleColliders!, c => Assert.True(c!.Enabled));
    }

    [Fact]
    public void TakenOutEarlyTheFlowStopsAndTheNozzleGoesBackWhileTheCarWaits()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 360f);
        var (car, nozzle, hook) = StartByHand(rig);
        hook.Interact(Player(rig));
        rig.Host.Step(30, CareerRig.Dt);
        Assert.True(hook.CanInteract(Player(rig)));
        hook.Interact(Player(rig));
        Assert.True(rig.StepUntil(() => !nozzle.IsAutomaticFueling, 10f));
        // Read only after the automatic flow has ended. Read earlier, it could still rise and the
        // comparison a second later would fail.
        var delivered = car.DeliveredLiters;
        rig.Host.Step(30, CareerRig.Dt);
        Assert.Equal(delivered, car.DeliveredLiters);
        Assert.True(delivered < car.RequiredLiters);
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
        Assert.False(hook.CanInteract(Player(rig))); // nothing to hang: the nozzle is on the pump
    }
}
