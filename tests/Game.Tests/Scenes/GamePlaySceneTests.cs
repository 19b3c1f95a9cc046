/*
 * Loads the full gameplay scene into a headless host and checks it from the outside: the fittings,
 * the cars' round trip, what the player sees, where the player can walk and what a frame
 * allocates. xUnit makes a new instance for each test, so the constructor gives each one a freshly
 * built world with the same seed. Simulated time moves only when a test steps the host, so the
 * order of steps, key presses and reads matters. The clips the scene loads are static and outlive
 * the instance, which is why Dispose clears them and the class belongs to the static-state
 * collection.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using TorvexGame.Audio;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Interaction;
using TorvexGame.Items;
using TorvexGame.Player;
using TorvexGame.Scenes;
using TorvexGame.Scenes.Gameplay;
using TorvexGame.UI;

namespace Forecourt.Game.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class GamePlaySceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new WorldOptions { Seed = 11 });
    private readonly CustomerServiceStation station;
    private readonly GasPlayerController player;

    public GamePlaySceneTests()
    {
        // The scene has to be loaded before the lookups below, and no step is run here: a test
        // that depends on the first frame steps the host itself.
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        station = host.World.Scenes.FindFirst<CustomerServiceStation>()!;
        player = host.World.Scenes.FindFirst<GasPlayerController>()!;
    }

    public void Dispose() => ClipsContainer.ClearClips();

    [Fact]
    public void TheTouchLookAreaDrawsNothingSoNoSeamShowsWhereItBegins()
    {
        var look = FindAnywhere("Look Area");
        Assert.NotNull(look);
        Assert.Null(look!.GetComponent<Graphic>());
    }

    /// <summary>
    /// Searches by RectTransform, so it finds UI objects only, hidden ones included. Gives null
    /// when nothing has the name and the first match when several do.
    /// </summary>
    private SceneObject? FindAnywhere(string name)
    {
        var all = new List<RectTransform>();
        host.World.Scenes.FindAll(all, includeInactive: true);
        return all.Select(r => r.SceneObject).FirstOrDefault(o => o.Name == name);
    }

    [Fact]
    public void TheThirteenCueClipsComeFromTheSoundBank()
    {
        var clips = new[]
        {
            ClipsContainer.ThrowPickable, ClipsContainer.Pickup, ClipsContainer.Drop, ClipsContainer.Punch, ClipsContainer.Jump,
            ClipsContainer.Death, ClipsContainer.GlassBrake, ClipsContainer.MiniGameComplete, ClipsContainer.BalloonBlast,
            ClipsContainer.Hurt, ClipsContainer.VfxPlay, ClipsContainer.Camera, ClipsContainer.Electric,
        };
        // The pattern fails for a null clip as well as for one of zero length, so a cue that was
        // never assigned is caught too.
        Assert.All(clips, c => Assert.True(c is { LengthSeconds: > 0f }));
        // Two names are checked because a clip with a length could still be the wrong sound for
        // its cue.
        Assert.Equal("success", ClipsContainer.MiniGameComplete!.Name);
        Assert.Equal("jump", ClipsContainer.Jump!.Name);
    }

    [Fact]
    public void AWindowThatTakesTouchesGetsTheTouchControls()
    {
        // Needs a host of its own: the shared one was already built without touch support, and
        // here the flag is set before the scene is loaded.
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
        // Compares the colour of the first mesh renderer found in each car, so that renderer has
        // to be one whose colour differs from car to car.
        Assert.Equal(cars.Count, cars.Select(c => c.GetComponentInChildren<MeshRenderer>()!.Material!.Color).Distinct().Count());
        foreach (var car in cars)
        {
            Assert.NotNull(car.FuelTank);
            Assert.NotNull(car.FuelTank!.GetComponent<Collider>()); // the nozzle's ray has something to hit
            var driver = car.GetComponentInChildren<AnimationController>(includeInactive: true)!;
            // A driver can be asked for any of these motions, so each car's animator must know
            // them all, including those of the cars still hidden.
            foreach (var state in new[] { DriverMotions.Idle, DriverMotions.Pain, DriverMotions.Drunk, DriverMotions.PunchKickUp, DriverMotions.Headphones })
                Assert.True(driver.HasState(state), $"{car.Name} lacks {state}");
            Assert.NotNull(driver.Skeleton!.GetBone(HumanBone.Head));
        }
        var identities = cars.Select(c => c.GetComponentInChildren<CustomerIdentity>(includeInactive: true)).Where(i => i is not null).ToList();
        // At least one car carries an identity and at least one does not: with five cars, one to
        // four identities pass.
        Assert.InRange(identities.Count, 1, cars.Count - 1);
        Assert.Single(identities, i => i!.Wanted);
        // An identity has to point at a car of this pool; a link to some other vehicle would fail
        // here.
        Assert.All(identities, i => Assert.Contains(i!.Vehicle, cars));
    }

    [Fact]
    public void TheFirstCustomerDrivesInAndParksFacingAlongThePumpIsland()
    {
        host.Step();
        var car = station.ActiveVehicle!;
        Assert.Equal("Customer 1 arrived", station.LastResult);
        Assert.Equal(1, station.customerVehicles!.Count(c => c!.SceneObject.ActiveSelf)); // the others wait hidden
        // Allows up to 1200 steps of a thirtieth of a second, 40 simulated seconds, and fails if
        // the car has not parked by then.
        Assert.True(host.StepUntil(() => car.State == CustomerVehicleState.Waiting, 1200, 1f / 30f));
        Assert.Equal(station.parkingPoint!.Position, car.Transform.Position);
        // For a unit vector, an X above 0.9 means the car points within about 26 degrees of the +X
        // axis.
        Assert.True(car.Transform.Forward.X > 0.9f);
        // The car stands clear of the island and the canopy pillars.
        var body = car.GetComponent<BoxCollider>()!.Bounds;
        foreach (var name in new[] { "PumpIsland", "Pillar" })
        {
            var other = host.World.Scenes.FindByName(name)!.GetComponent<BoxCollider>()!.Bounds;
            // Two footprints overlap only if they overlap on both X and Z, so a gap on either axis
            // is enough to pass. Height is left out: a car under something would count as touching
            // it.
            Assert.False(body.Min.Z < other.Max.Z && body.Max.Z > other.Min.Z && body.Min.X < other.Max.X && body.Max.X > other.Min.X, name);
        }
    }

    [Fact]
    public void ThePlayerStartsOnTheGroundLookingAtThePumpBayWithTouchControlsHiddenOnDesktop()
    {
        // Ten steps give the player time to settle, since grounding is worked out as the
        // simulation runs.
        host.Step(10);
        Assert.True(player.IsGrounded);
        var view = player.PlayerCamera!.WorldToViewportPoint(station.parkingPoint!.Position);
        // Viewport coordinates run from 0 to 1 with 0.5 in the middle. X alone is not enough, as a
        // point behind the camera can also land in this range; the Z check below rules that out.
        Assert.InRange(view.X, 0.3f, 0.7f);
        Assert.True(view.Z > 0f);
        var controls = host.World.Scenes.FindFirst<MobileControlsVisibility>()!;
        Assert.Equal(0f, controls.canvasGroup!.Alpha);
        Assert.NotNull(player.movementJoystick);
        Assert.NotNull(player.jumpButton);
        Assert.NotNull(player.jumpUiButton);
        // Forcing mobile input on the same desktop host must bring the controls up by the next
        // step, so their visibility follows the player's mode while the game runs.
        player.forceMobileInput = true;
        host.Step();
        Assert.Equal(1f, controls.canvasGroup.Alpha);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void FromTheStartTheParkedCarTheNozzleAndTheTokensAreAllInViewAndNothingHidesThem(int width, int height)
    {
        // The size is set before the first step so that the views measured below use this window's
        // proportions, 16:9 in one case and 4:3 in the other.
        host.World.ScreenWidth = width;
        host.World.ScreenHeight = height;
        var car = station.ActiveVehicle ?? throw new InvalidOperationException("no customer");
        host.Step();
        Assert.True(host.StepUntil(() => car.State == CustomerVehicleState.Waiting, 600, 1f / 30f));
        // The expected height is copied into the actual position, so only X and Z are compared.
        // This proves the player has not drifted during the wait, without failing over the
        // settling height.
        Assert.Equal(GamePlayScene.PlayerStart, player.Transform.Position with { Y = GamePlayScene.PlayerStart.Y }, new NearVector(0.01f));

        var camera = player.PlayerCamera!;
        var eye = camera.Transform.Position;
        var nozzle = host.World.Scenes.FindByName(ServiceFittings.NozzleName)!;
        // Each target names the transform whose colliders may be hit. The car's points accept any
        // part of the car, while the nozzle must be hit itself.
        var targets = new List<(string Name, Vector3 Point, Transform Owner)>
        {
            ("nozzle", nozzle.Transform.Position, nozzle.Transform),
            ("fuel flap", car.FuelTank!.Transform.Position, car.Transform),
            ("car front", car.Transform.TransformPoint(new Vector3(0f, 1f, 1.6f)), car.Transform),
            ("car middle", car.Transform.TransformPoint(new Vector3(0f, 1f, 0f)), car.Transform),
        };
        foreach (var name in new[] { ServiceFittings.AcceptTokenName, ServiceFittings.RejectTokenName })
        {
            var token = host.World.Scenes.FindByName(name)!.Transform;
            targets.Add((name, token.Position, token));
        }
        foreach (var (name, point, owner) in targets)
        {
            var view = camera.WorldToViewportPoint(point);
            Assert.True(view.Z > 0f && view.X is > 0.03f and < 0.97f && view.Y is > 0.03f and < 0.97f, $"{name} is out of view at {width}x{height}: {view}");
            // The first thing on the line of sight is the target itself: no counter, pump or pillar in between.
            var to = point - eye;
            // The ray goes half a metre past the point, because the collider's surface need not
            // lie exactly there. The mask leaves out the player's layer, or the ray could stop at
            // the player's own body around the eye, and triggers count as hits.
            Assert.True(host.World.Physics.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length() + 0.5f, ~(1 << PlayerRig.PlayerLayer), QueryTriggers.Collide), name);
            Assert.True(hit.Collider!.Transform.IsChildOf(owner), $"{name} is hidden by {hit.Collider.Name}");
        }
    }

    [Fact]
    public void ACarArrivesAndLeavesInAboutFourSecondsEach()
    {
        const float dt = 1f / 30f;
        host.Step();
        var car = station.ActiveVehicle!;
        var arriving = 0f;
        // Adds up simulated time one step at a time, so the result is at most one step, about 0.03
        // seconds, too long. A car that was not arriving to begin with would give zero and fail
        // the range.
        while (car.State == CustomerVehicleState.Arriving) { host.Step(1, dt); arriving += dt; }
        Assert.InRange(arriving, 3.7f, 4.3f);
        // The car must be in the leaving state as soon as this returns, since the next loop reads
        // the state before it steps.
        car.RejectAndLeave();
        var leaving = 0f;
        while (car.State == CustomerVehicleState.Leaving) { host.Step(1, dt); leaving += dt; }
        Assert.InRange(leaving, 3.7f, 4.3f);
        Assert.False(car.SceneObject.ActiveSelf);
        // Both ends of the drive lie behind the side walls, where the car appears and goes.
        foreach (var end in new[] { station.spawnPoint!.Position, station.exitPoint!.Position })
            Assert.True(MathF.Abs(end.X) > ForecourtLayout.PlayableMax.X + 2f, $"{end}");
    }

    /// <summary>
    /// Each row gives a starting X and Z and a yaw in degrees, where 0 faces +Z, 90 faces +X and
    /// 180 faces -Z. The player is therefore sent straight at the boundary named beside the row.
    /// </summary>
    [Theory]
    [InlineData(0f, -3f, 180f)]  // toward the road: the fence
    [InlineData(-8f, 0f, 270f)]  // down the lane: the way in
    [InlineData(8f, 0f, 90f)]    // down the lane: the way out
    [InlineData(-8f, 5f, 270f)]  // the west wall
    [InlineData(9f, 6f, 45f)]    // the north-east corner
    public void WalkingAndJumpingForTwentyFiveSecondsNeverLeavesTheLot(float x, float z, float yaw)
    {
        host.Step();
        player.Transform.SetPositionAndRotation(new Vector3(x, 0.02f, z), Mathx.Euler(0f, yaw, 0f));
        host.Hold(KeyCode.W);
        host.Hold(KeyCode.LeftShift);
        // Fifty rounds of half a second make the 25 seconds. W and LeftShift stay held throughout,
        // so every jump is made while pushing against the boundary.
        for (var t = 0; t < 50; t++)
        {
            host.Tap(KeyCode.Space);
            host.StepSeconds(0.5f);
        }
        host.ReleaseAll();
        host.StepSeconds(1.5f); // down from the last jump
        var at = player.Transform.Position;
        Assert.InRange(at.X, ForecourtLayout.PlayableMin.X, ForecourtLayout.PlayableMax.X);
        Assert.InRange(at.Z, ForecourtLayout.PlayableMin.Z, ForecourtLayout.PlayableMax.Z);
        // The upper limit leaves room for standing on a kerb but not for having ended up on top of
        // a wall or fence.
        Assert.InRange(at.Y, -0.01f, 0.5f);
    }

    [Fact]
    public void SomeoneWhoFallsOffTheWorldIsPutBackAtTheStart()
    {
        host.Step();
        var start = player.Transform.Position;
        player.Transform.Position = new Vector3(90f, 0.5f, 0f); // past the edge of the ground
        // Three seconds must cover both the fall and the return to the start.
        host.StepSeconds(3f);
        Assert.Equal(start, player.Transform.Position, new NearVector(0.3f));
        // Compared to one decimal place, so the facing is restored too and not only the position.
        Assert.Equal(GamePlayScene.PlayerStartYaw, player.Transform.EulerAngles.Y, 1);
        Assert.Contains(host.LogSink.Entries, e => e.Message.Contains("put back at the start", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryItemTokenAndTheNozzleCarryAHiddenGlowShellAndTheHudHasThePromptTheInteractButtonAndThePauseMenu()
    {
        // The set check below only asks that the six named items are present; further tools on the
        // rack do not break it.
        var items = new List<HoldableItem>();
        host.World.Scenes.FindAll(items, includeInactive: true);
        // The nozzle, the two tokens, the cone and the crate, and the tools on the rack.
        Assert.Subset(items.Select(i => i.itemName).ToHashSet(), new HashSet<string> { "Nozzle", "Accept", "Reject", "Cone", "Crate", ToolRack.HeadphonesName });
        foreach (var item in items)
        {
            var highlight = item.GetComponent<InteractableHighlight>();
            Assert.True(highlight is not null, $"{item.itemName} has no highlight");
            Assert.NotEmpty(highlight!.highlightVisuals!);
            Assert.All(highlight.highlightVisuals!, v => Assert.False(v!.ActiveSelf));
            var own = new List<MeshRenderer>();
            item.SceneObject.GetComponentsInChildren(own, includeInactive: true);
            // A tool's low version, drawn only far off, gets none: it is not aimed at from there.
            own.RemoveAll(r => r.DetailBand == DetailBand.Low);
            // The list holds the parts and their shells together, since a shell is a mesh renderer
            // under the item as well. Five parts with five shells give ten renderers, twice the
            // number of highlight visuals.
            Assert.Equal(own.Count, highlight.highlightVisuals!.Length * 2); // one shell over each part
        }
        Assert.NotNull(host.World.Scenes.FindFirst<InteractionPromptUI>()!.crosshairGroup);
        // The highlighter must read the very raycaster the player interacts through, or the glow
        // could show on one thing while the button acts on another.
        Assert.Same(host.World.Scenes.FindFirst<PlayerInteractionRaycaster>(), host.World.Scenes.FindFirst<PlayerInteractionHighlighter>()!.raycaster);
        var button = host.World.Scenes.FindFirst<MobileInteractButton>()!;
        Assert.Equal(PlayerRig.AdLabelName, button.rewardedAdLabel!.Name);
        var pause = host.World.Scenes.FindFirst<PauseMenuController>()!;
        Assert.NotNull(pause.pauseButton);
        Assert.False(pause.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void WalkingToTheKioskClimbsTheKerbAndStopsAtTheWall()
    {
        host.Step();
        player.Transform.SetPositionAndRotation(new Vector3(4.4f, 0f, 6.5f), Quaternion.Identity);
        host.Step(10);
        host.Hold(KeyCode.W);
        // Long enough to reach the shop and keep pushing against it, so the Z range tests the wall
        // and not just the distance walked.
        host.StepSeconds(4f);
        var at = player.Transform.Position;
        Assert.InRange(at.Y, 0.14f, 0.2f);         // up on the walk in front of the shop
        Assert.InRange(at.Z, 8.9f, 9.3f);          // and no further than the shop's front
        Assert.True(player.IsGrounded);
    }

    [Fact]
    public void SteadyFramesOfDrivingWaitingAndWalkingAllocateNothing()
    {
        // Toward the shop, out of the cars' way, and on against its front.
        player.Transform.Rotation = Quaternion.Identity;
        host.Hold(KeyCode.W);
        // These steps are a warm-up outside the measurement, so that one-time costs such as first
        // use of code and growing buffers are not counted.
        host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600); // the car drives in and parks, the player walks, the drivers idle
        // The counter only grows and garbage collection does not lower it, so a single small
        // allocation in any of the 600 steps fails the test. Only this thread is counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(CustomerVehicleState.Waiting, station.ActiveVehicle!.State);
    }

    /// <summary>
    /// Treats vectors as equal up to and including the given distance. Such equality is not
    /// transitive, so the constant hash is the simple way to keep equal vectors from having
    /// different hashes.
    /// </summary>
    private sealed class NearVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
