/*
 * Loads the real gameplay scene in a headless host and checks that its fittings are present, wired
 * to each other and behaving. Load sets the options and the saved mode, builds the scene and
 * returns the station; Find and All then look objects up by type. Load has to come first in a
 * test, since the lookups search the scene it builds. Tests that depend on per-frame work, such as
 * the hose line, the HUD texts or falling items, step the host before they look.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using TorvexGame.Automation;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Scenes;
using TorvexGame.Station;

namespace Forecourt.Game.Tests.Service;

/// <summary>The fittings in the gameplay scene: what is there, where, and how the fueling mode is chosen.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ServiceFittingsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's world.
    /// The fixed seed keeps the runs repeatable.
    /// </summary>
    private readonly HeadlessHost host = new(new WorldOptions { Seed = 9 });

    /// <summary>
    /// Force flag, current world and saved mode are all set before the scene is built, so the
    /// station finds them when it starts.
    /// </summary>
    private CustomerServiceStation Load(int savedMode = 0, bool force = false)
    {
        GameOptions.For(host.World).ForceAutomaticFuel = force;
        host.World.MakeCurrent();
        // A static value that outlives the test, which is why it is written on each load, even for
        // the default 0.
        PlayerPrefsHolder.SelectedMode = savedMode;
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        return Find<CustomerServiceStation>();
    }

    /// <summary>
    /// The ! only quiets the compiler; a missing object shows up as a failure where the caller uses
    /// it.
    /// </summary>
    private T Find<T>() where T : class => host.World.Scenes.FindFirst<T>(includeInactive: true)!;

    private List<T> All<T>() where T : class
    {
        var list = new List<T>();
        host.World.Scenes.FindAll(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Only saved mode 1 means automatic; 2 is treated like 0. The force flag wins over a saved
    /// manual mode.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, true)]
    [InlineData(2, false, false)]
    public void FuelingIsAutomaticInTheSavedAutomaticModeOrWhenForced(int savedMode, bool force, bool automatic)
    {
        var station = Load(savedMode, force);
        Assert.Equal(automatic, station.AutomaticFuelFill);
    }

    [Fact]
    public void TheHostsOptionsBelongToTheirWorldAndReachNoOther()
    {
        var forced = Load(force: true);
        // Same seed and same saved mode as the first world, so the force flag is the only setting
        // that differs between the two stations.
        var other = new HeadlessHost(new WorldOptions { Seed = 9 });
        other.World.MakeCurrent();
        other.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        var plain = other.World.Scenes.FindFirst<CustomerServiceStation>()!;

        Assert.True(forced.AutomaticFuelFill);
        Assert.False(plain.AutomaticFuelFill);
        Assert.True(GameOptions.For(host.World).ForceAutomaticFuel);
        Assert.False(GameOptions.For(other.World).ForceAutomaticFuel);
        Assert.True(GameOptions.For(other.World).PlayLevels); // a world nobody set plays as the player's game does
    }

    [Fact]
    public void TheNozzleHangsOnThePumpWithItsHoseAndTheStationKnowsItAndTheGate()
    {
        var station = Load();
        var pump = Find<GasPump>();
        var nozzle = Find<FuelNozzle>();
        Assert.Same(nozzle, station.fuelNozzle);
        Assert.Same(pump, nozzle.pump);
        Assert.Same(station, nozzle.station);
        Assert.True(nozzle.Transform.IsChildOf(pump.Transform));
        Assert.NotNull(nozzle.GetComponent<HoldableItem>());
        Assert.InRange(Vector3.Distance(nozzle.Transform.Position, pump.Transform.Position), 0.3f, 1.5f);

        // The hose's points are read after a frame has run. The first has to be on the pump's
        // fitting and the last on the nozzle's tail, both given in their owner's local space.
        host.Step();
        var hose = Find<NozzleHose>();
        var line = hose.line!;
        Assert.Equal(pump.Transform.TransformPoint(new Vector3(-0.56f, 1.5f, -0.22f)), line.GetPosition(0));
        Assert.True(Vector3.Distance(nozzle.Transform.TransformPoint(new Vector3(0f, 0f, -0.13f)), line.GetPosition(line.PositionCount - 1)) < 1e-4f);
        // The middle point has to hang more than 0.3 m below the pump end, which a line drawn
        // straight to the nozzle could not be relied on to give.
        Assert.True(line.GetPosition(line.PositionCount / 2).Y < line.GetPosition(0).Y - 0.3f, "the resting hose hangs in a loop");

        var gate = Find<ExitRoadLiftGate>();
        Assert.Same(gate, station.exitRoadLiftGate);
        Assert.InRange(Vector3.Distance(gate.Transform.Position, station.exitPoint!.Position), 2f, 8f);
    }

    [Fact]
    public void PeopleWalkTheForecourtAndTheTokensLieOnTheCounterNextToThePumpIsland()
    {
        Load();
        var walkers = All<LoopPointWalker>();
        Assert.InRange(walkers.Count, 2, 3);
        // ToList copies the positions now. A lazy query would read them again after the walk, and
        // each distance would come out as 0.
        var starts = walkers.Select(w => w.Transform.Position).ToList();
        host.StepSeconds(3f);
        Assert.All(walkers, w => Assert.True(w.isMoving));
        // More than 2 m in 3 s, measured in a straight line from the start, so walking on the spot
        // would not pass.
        Assert.All(walkers.Zip(starts), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) > 2f));

        var tokens = All<AutoFuelDecisionItem>();
        // Sorting makes the check independent of the order in which the scene returns the tokens,
        // and comparing whole lists also rules out a third one or a duplicate.
        Assert.Equal([AutoFuelDecisionItem.Decision.Accept, AutoFuelDecisionItem.Decision.Reject], tokens.Select(t => t.decision).Order());
        Assert.All(tokens, t => Assert.Equal("ServiceCounter", t.Transform.Parent!.Name));
        Assert.All(tokens, t => Assert.NotNull(t.GetComponent<HoldableItem>()));
    }

    [Fact]
    public void TheHudsAndTheTouchButtonsAreThereAndNoneBlocksThePointer()
    {
        Load();
        host.Step();
        var order = Find<CustomerOrderHud>();
        Assert.NotNull(order.titleText);
        Assert.NotNull(order.cashText);
        Assert.Equal("Customer #1 - Arriving", order.titleText!.Content);
        Assert.Equal("$0.00", order.cashText!.Content);
        var fuel = Find<FuelProgressHud>();
        Assert.Equal(0f, fuel.canvasGroup!.Alpha);
        var held = Find<HeldItemHud>();
        Assert.Same(Find<PlayerItemHolder>(), held.holder);
        Assert.Equal(0f, held.canvasGroup!.Alpha);
        // A canvas group that blocks raycasts would catch the pointer even at alpha 0, so
        // invisibility alone is not enough.
        foreach (var group in new[] { order.canvasGroup!, fuel.canvasGroup, held.canvasGroup })
            Assert.False(group.BlocksRaycasts);

        var buttons = All<MobileHeldItemButton>();
        Assert.Equal([MobileHeldItemButton.HeldItemAction.Use, MobileHeldItemButton.HeldItemAction.Drop], buttons.Select(b => b.action).Order());
        Assert.All(buttons, b => Assert.Equal(0f, b.buttonCanvasGroup!.Alpha)); // nothing held, desktop input
        Assert.False(host.World.Ui.IsPointerOverUI());
    }

    [Fact]
    public void TheLooseConeAndCrateCanBeThrownAndFall()
    {
        Load();
        // Gives the cone and the crate a second to settle before their resting height is checked.
        host.StepSeconds(1f);
        var holder = Find<PlayerItemHolder>();
        // Each thrown a different way across the open apron, not onto the island or the other.
        foreach (var (name, yaw) in new[] { ("Cone", 0f), ("Crate", 70f) })
        {
            holder.Player!.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            // Single fails on a missing item and also on two with the same name.
            var item = All<HoldableItem>().Single(i => i.itemName == name);
            var body = item.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            Assert.True(body.UseGravity);
            Assert.InRange(item.Transform.Position.Y, -0.01f, 0.06f); // resting on the ground

            Assert.True(holder.TryPickup(item));
            holder.DropHeldItem();
            // Taken before another frame runs, so this is the height and place at which the hand
            // let go.
            var releasedAt = item.Transform.Position;
            Assert.True(releasedAt.Y > 0.3f);
            host.StepSeconds(2f);
            Assert.True(item.Transform.Position.Y < 0.06f, $"{name} fell, at {item.Transform.Position}");
            // Height is left out, so a straight fall does not count as a throw.
            Assert.True(Vector3.Distance(Flat(item.Transform.Position), Flat(releasedAt)) > 0.3f, $"{name} was thrown");
        }
    }

    /// <summary>
    /// Drops the height so that distances are measured along the ground only.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
