using System.Numerics;
using Forecourt.Engine;
using TorvexGame.Audio;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Player;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class GamePlaySceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new WorldOptions { Seed = 11 });
    private readonly CustomerServiceStation station;
    private readonly GasPlayerController player;

    public GamePlaySceneTests()
    {
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        station = host.World.Scenes.FindFirst<CustomerServiceStation>()!;
        player = host.World.Scenes.FindFirst<GasPlayerController>()!;
    }

    public void Dispose() => ClipsContainer.ClearClips();

    [Fact]
    public void TheThirteenCueClipsComeFromTheSoundBank()
    {
        var clips = new[]
        {
            ClipsContainer.ThrowPickable, ClipsContainer.Pickup, ClipsContainer.Drop, ClipsContainer.Punch, ClipsContainer.Jump,
            ClipsContainer.Death, ClipsContainer.GlassBrake, ClipsContainer.MiniGameComplete, ClipsContainer.BalloonBlast,
            ClipsContainer.Hurt, ClipsContainer.VfxPlay, ClipsContainer.Camera, ClipsContainer.Electric,
        };
        Assert.All(clips, c => Assert.True(c is { LengthSeconds: > 0f }));
        Assert.Equal("success", ClipsContainer.MiniGameComplete!.Name);
        Assert.Equal("jump", ClipsContainer.Jump!.Name);
    }

    [Fact]
    public void AWindowThatTakesTouchesGetsTheTouchControls()
    {
        var touchHost = new HeadlessHost();
        touchHost.World.Input.TouchSupported = true;
        touchHost.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        touchHost.Step();
        var touchPlayer = touchHost.World.Scenes.FindFirst<GasPlayerController>()!;
        Assert.True(touchPlayer.UseMobileInput);
        Assert.False(touchHost.Input.CursorLocked);
        Assert.Equal(1f, touchHost.World.Scenes.FindFirst<MobileControlsVisibility>()!.canvasGroup!.Alpha);
    }

    [Fact]
    public void TheStationHasAPumpTheWayPointsAndAPoolOfDistinctCarsWithDriversAndTanks()
    {
        Assert.NotNull(host.World.Scenes.FindFirst<GasPump>());
        Assert.NotNull(station.spawnPoint);
        Assert.NotNull(station.parkingPoint);
        Assert.NotNull(station.exitPoint);
        var cars = station.customerVehicles!.Select(c => c!).ToList();
        Assert.True(cars.Count >= 3);
        Assert.Equal(cars.Count, cars.Select(c => c.GetComponentInChildren<MeshRenderer>()!.Material!.Color).Distinct().Count());
        foreach (var car in cars)
        {
            Assert.NotNull(car.FuelTank);
            Assert.NotNull(car.FuelTank!.GetComponent<Collider>()); // the nozzle's ray has something to hit
            var driver = car.GetComponentInChildren<AnimationController>(includeInactive: true)!;
            foreach (var state in new[] { DriverMotions.Idle, DriverMotions.Pain, DriverMotions.Drunk, DriverMotions.PunchKickUp, DriverMotions.Headphones })
                Assert.True(driver.HasState(state), $"{car.Name} lacks {state}");
            Assert.NotNull(driver.Skeleton!.GetBone(HumanBone.Head));
        }
        var identities = cars.Select(c => c.GetComponentInChildren<CustomerIdentity>(includeInactive: true)).Where(i => i is not null).ToList();
        Assert.InRange(identities.Count, 1, cars.Count - 1);
        Assert.Single(identities, i => i!.Wanted);
        Assert.All(identities, i => Assert.Contains(i!.Vehicle, cars));
    }

    [Fact]
    public void TheFirstCustomerDrivesInAndParksFacingAlongThePumpIsland()
    {
        host.Step();
        var car = station.ActiveVehicle!;
        Assert.Equal("Customer 1 arrived", station.LastResult);
        Assert.Equal(1, station.customerVehicles!.Count(c => c!.SceneObject.ActiveSelf)); // the others wait hidden
        Assert.True(host.StepUntil(() => car.State == CustomerVehicleState.Waiting, 1200, 1f / 30f));
        Assert.Equal(station.parkingPoint!.Position, car.Transform.Position);
        Assert.True(car.Transform.Forward.X > 0.9f);
        // The car stands clear of the island and the canopy pillars.
        var body = car.GetComponent<BoxCollider>()!.Bounds;
        foreach (var name in new[] { "PumpIsland", "Pillar" })
        {
            var other = host.World.Scenes.FindByName(name)!.GetComponent<BoxCollider>()!.Bounds;
            Assert.False(body.Min.Z < other.Max.Z && body.Max.Z > other.Min.Z && body.Min.X < other.Max.X && body.Max.X > other.Min.X, name);
        }
    }

    [Fact]
    public void ThePlayerStartsOnTheGroundLookingAtThePumpBayWithTouchControlsHiddenOnDesktop()
    {
        host.Step(10);
        Assert.True(player.IsGrounded);
        var view = player.PlayerCamera!.WorldToViewportPoint(station.parkingPoint!.Position);
        Assert.InRange(view.X, 0.3f, 0.7f);
        Assert.True(view.Z > 0f);
        var controls = host.World.Scenes.FindFirst<MobileControlsVisibility>()!;
        Assert.Equal(0f, controls.canvasGroup!.Alpha);
        Assert.NotNull(player.movementJoystick);
        Assert.NotNull(player.jumpButton);
        Assert.NotNull(player.jumpUiButton);
        player.forceMobileInput = true;
        host.Step();
        Assert.Equal(1f, controls.canvasGroup.Alpha);
    }

    [Fact]
    public void WalkingToTheKioskClimbsTheKerbAndStopsAtTheWall()
    {
        host.Step();
        player.Transform.SetPositionAndRotation(new Vector3(4.4f, 0f, 6.5f), Quaternion.Identity);
        host.Step(10);
        host.Hold(KeyCode.W);
        host.StepSeconds(4f);
        var at = player.Transform.Position;
        Assert.InRange(at.Y, 0.14f, 0.2f);         // up on the walk in front of the shop
        Assert.InRange(at.Z, 8.9f, 9.3f);          // and no further than the shop's front
        Assert.True(player.IsGrounded);
    }

    [Fact]
    public void SteadyFramesOfDrivingWaitingAndWalkingAllocateNothing()
    {
        host.Hold(KeyCode.W);
        host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600); // the car drives in and parks, the player walks, the drivers idle
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(CustomerVehicleState.Waiting, station.ActiveVehicle!.State);
    }
}
