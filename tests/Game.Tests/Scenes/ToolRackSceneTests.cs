/*
 * Checks the tools on the rack in the built gameplay scene: picking them up and getting them back,
 * their far-off meshes, the pegs under them and the headphones' trip on a customer. The
 * constructor loads the scene and runs one step, and each test then moves the simulation on
 * itself. Tests that aim first call Face, which places the player and turns the view, and then act
 * through the raycaster or the item holder. The loaded clips are static, so Dispose clears them
 * for whatever test runs next.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Audio;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Items;
using TorvexGame.Player;
using TorvexGame.Scenes;
using TorvexGame.Scenes.Gameplay;

namespace Forecourt.Game.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class ToolRackSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new WorldOptions { Seed = 11 });
    private readonly CustomerServiceStation station;
    private readonly GasPlayerController player;
    private readonly PlayerItemHolder holder;

    public ToolRackSceneTests()
    {
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        host.Step();
        station = host.World.Scenes.FindFirst<CustomerServiceStation>()!;
        player = host.World.Scenes.FindFirst<GasPlayerController>()!;
        holder = player.GetComponent<PlayerItemHolder>()!;
    }

    public void Dispose() => ClipsContainer.ClearClips();

    /// <summary>
    /// Fails at once if no object has the name or it carries no companion. Callers that need a
    /// particular kind cast the result.
    /// </summary>
    private ItemKindCompanion Tool(string name) =>
        host.World.Scenes.FindByName(name)!.GetComponent<ItemKindCompanion>()!;

    /// <summary>Stands the player <paramref name="distance"/> metres from a point, on the side of <paramref name="from"/>, looking straight at it.</summary>
    private void Face(Vector3 target, Vector3 from, float distance)
    {
        // Height is dropped so that the player stands on the ground beside the target. The
        // direction therefore needs a horizontal part; a purely vertical one would have no length
        // to normalise.
        var flat = new Vector3(from.X, 0f, from.Z);
        flat = Vector3.Normalize(flat);
        var feet = new Vector3(target.X, 0.02f, target.Z) + flat * distance;
        player.Transform.SetPositionAndRotation(feet, Quaternion.Identity);
        // The step lets the camera follow the player to the new place before the eye position is
        // read. No step follows the turn below, so anything cached from the view must be refreshed
        // by the caller.
        host.Step();
        var eye = player.PlayerCamera!.Transform.Position;
        var d = target - eye;
        // With X first, a target along +Z gives yaw 0 and one along +X gives 90.
        var yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        // The sign is turned round because a positive pitch looks down: a target one metre below
        // the eye and one metre away gives 45 degrees.
        var pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathx.Rad2Deg;
        player.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        // The controller's own pitch is set along with the pivot, so the two agree when the
        // controller next uses its value.
        player.pitch = pitch;
        player.cameraPivot!.LocalRotation = Mathx.AngleAxis(pitch, Vector3.UnitX);
    }

    /// <summary>
    /// Taken from the rack's own list, so a tool added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Tools => new(ToolRack.ToolNames);

    [Theory]
    [MemberData(nameof(Tools))]
    public void EachToolStandsOnTheRackWithItsNameInThePromptAndGoesBackThereWhenDropped(string name)
    {
        var tool = Tool(name);
        var item = tool.GetComponent<HoldableItem>()!;
        Assert.Equal($"Pick up {name}", item.InteractionPrompt);
        Assert.True(tool.Transform.IsChildOf(host.World.Scenes.FindByName(ToolRack.RackName)!.Transform));
        // Recorded before the pickup, as this is the pose the tool has to come back to.
        var home = (tool.Transform.Position, tool.Transform.Rotation);
        var fromKiosk = home.Position - ForecourtLayout.KioskPosition;
        Assert.InRange(fromKiosk.Z, -3.3f, -2.4f); // on the walk, in front of the shop's front wall
        Assert.InRange(MathF.Abs(fromKiosk.X), 0f, 6f);

        // Found by the player's interaction ray when looked at from the walk in front of the rack.
        Face(home.Position, new Vector3(0f, 0f, -1f), 1.1f);
        var ray = player.GetComponent<PlayerInteractionRaycaster>()!;
        // Face turned the player after its step, so the target is looked up again here rather than
        // left from the earlier view.
        ray.RefreshTargetNow();
        Assert.Same(item, ray.CurrentInteractable);
        Assert.True(ray.TryInteract());
        Assert.Same(item, holder.HeldItem);
        host.Step(20);
        holder.DropHeldItem();
        host.Step(2);
        Assert.True(Vector3.Distance(home.Position, tool.Transform.Position) < 1e-4f);
        // Compared as an angle because a quaternion and its negative stand for the same rotation.
        Assert.True(Mathx.Angle(home.Rotation, tool.Transform.Rotation) < 0.01f);
    }

    // Every tool has round parts but the stun gun and the scanner, which are boxes only: their low
    // version saves draws, not triangles.
    [Theory]
    [InlineData(ToolRack.WaterGunName, true)]
    [InlineData(ToolRack.FlameGunName, true)]
    [InlineData(ToolRack.DrunkSprayName, true)]
    [InlineData(ToolRack.StunGunName, false)]
    [InlineData(ToolRack.ScannerName, false)]
    [InlineData(ToolRack.TemperatureGunName, true)]
    [InlineData(ToolRack.CameraName, true)]
    [InlineData(ToolRack.HeadphonesName, true)]
    [InlineData(ToolRack.PunchHandName, true)]
    [InlineData(ToolRack.BatName, true)]
    [InlineData(ToolRack.ConfettiPopperName, true)]
    public void FarOffAToolIsOneMeshOfItsPartsAndCloseUpItsOwnParts(string name, bool round)
    {
        var tool = Tool(name).SceneObject;
        var levels = tool.GetComponent<DetailLevels>()!;
        var renderers = new List<MeshRenderer>();
        tool.GetComponentsInChildren(renderers, includeInactive: true);
        var low = Assert.Single(renderers, r => r.DetailBand == DetailBand.Low);
        var full = renderers.Where(r => r.DetailBand == DetailBand.Full).ToList();
        // The parts and the low mesh share one DetailLevels, so a single choice switches between
        // them and they cannot both be picked by separate decisions.
        Assert.All(full.Append(low), r => Assert.Same(levels, r.Detail));
        // Every visible part is in the full version; only the glow shells, shown close up when aimed at, are left alone.
        Assert.All(renderers.Where(r => r.DetailBand == DetailBand.Always), r => Assert.Equal(HighlightShell.ShellName, r.SceneObject.Name));
        Assert.NotEmpty(full);

        var lowTriangles = low.Mesh!.TriangleCount;
        var fullTriangles = full.Sum(r => r.Mesh!.TriangleCount);
        if (round) Assert.True(lowTriangles < fullTriangles, $"{lowTriangles} triangles against {fullTriangles}");
        else Assert.Equal(fullTriangles, lowTriangles);
        // The low mesh is one draw for parts of several colours, so each part's material colour
        // has to be found among its vertex colours.
        Assert.All(full, r => Assert.Contains(r.Material!.Color, low.Mesh.Colors!));

        // The sphere holds every part, where they stand now.
        var center = levels.WorldCenter;
        foreach (var r in full)
        {
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
                Assert.True(Vector3.Distance(Vector3.Transform(v, m), center) <= levels.Radius + 1e-3f, $"{r.SceneObject.Name} sticks out of the sphere");
        }

        // A 720-line window with a 60 degree view: in the hand or at the rack the full version shows,
        // from across the forecourt the low one, and back to full on walking up to it.
        var pixelsPerRadian = 360f / MathF.Tan(MathF.PI / 6f);
        // Radius over distance approximates the angle the sphere's radius covers, in radians, and
        // the factor, about 624 here, turns that into pixels. A radius of 0.3 metres gives about
        // 187 pixels at 1 metre and about 12 at 15 metres.
        float At(float metres) => levels.Radius / metres * pixelsPerRadian;
        // The order of the three calls matters: the last one checks the way back to full after the
        // low version was chosen. Each call passes a new, higher frame number so that it counts as
        // a fresh choice.
        Assert.False(levels.Choose(1, At(1f)));
        Assert.True(levels.Choose(2, At(15f)));
        Assert.False(levels.Choose(3, At(1.5f)));
    }

    [Fact]
    public void EveryHangingToolRestsOnTwoPegsOfItsOwnAndNoPegHangsEmpty()
    {
        var rack = host.World.Scenes.FindByName(ToolRack.RackName)!.Transform;
        var pegs = new List<Vector3>();
        foreach (var child in rack.Find(ToolRack.PegsName)!.Children)
            if (child.SceneObject.Name == "Peg") pegs.Add(child.LocalPosition);
        var hanging = ToolRack.Tools.Where(t => t.Spot == ToolRack.Spot.Pegboard).ToList();
        Assert.NotEmpty(hanging);
        // The total alone would pass with three pegs under one tool and one under another, so the
        // loop below also counts the pegs for each tool.
        Assert.Equal(2 * hanging.Count, pegs.Count);
        foreach (var tool in hanging)
        {
            var home = host.World.Scenes.FindByName(tool.Name)!.Transform.LocalPosition;
            // Counts pegs within the spread to either side of the tool and below it. Both
            // positions are local, so this relies on the tools' and the pegs' parents sharing one
            // frame.
            var under = pegs.Where(p => MathF.Abs(p.X - home.X) <= ToolRack.PegSpread + 1e-4f && p.Y < home.Y).ToList();
            Assert.True(under.Count == 2, $"{tool.Name} rests on {under.Count} pegs");
        }
    }

    [Fact]
    public void HeadphonesPutOnTheWaitingDriverComeBackToTheRackWhenThatCarHasLeft()
    {
        var headphones = (HeadphonesItem)Tool(ToolRack.HeadphonesName);
        var home = headphones.Transform.Position;
        var car = station.ActiveVehicle!;
        Assert.True(host.StepUntil(() => car.State == CustomerVehicleState.Waiting, 1200, 1f / 30f));
        holder.TryPickup(headphones.GetComponent<HoldableItem>());

        var driver = car.GetComponentInChildren<AnimationController>()!;
        var head = driver.Skeleton!.GetBone(HumanBone.Head)!;
        Face(head.Position, car.Transform.Right, 1.4f); // from the road side
        Assert.True(holder.UseHeldItem());
        // The headphones hang from an anchor under the head bone, so they move with the driver's
        // head.
        Assert.Same(head.Find(DriverFigure.HeadphonesAnchorName), headphones.Transform.Parent);
        Assert.Equal(DriverMotions.Headphones, driver.CurrentState());

        car.RejectAndLeave();
        // Up to 3000 steps of a thirtieth of a second, 100 simulated seconds, for the car to drive
        // off and finish; the return is checked only after that.
        Assert.True(host.StepUntil(() => car.IsFinished, 3000, 1f / 30f));
        Assert.False(headphones.isApplied);
        Assert.True(Vector3.Distance(home, headphones.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void HeadphonesDoNotGoOnAWalkerWhoHasNoCarToBringThemBackButTheGunsStillReachWalkers()
    {
        var walker = host.World.Scenes.FindFirst<LoopPointWalker>()!;
        var chest = walker.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var headphones = (HeadphonesItem)Tool(ToolRack.HeadphonesName);
        holder.TryPickup(headphones.GetComponent<HoldableItem>());

        Face(chest, walker.Transform.Forward, 1.2f);
        // A gun's ray finds the walker where the headphones are aimed.
        Assert.True(ItemKindCompanion.TryGetCrosshair(player, out var origin, out var direction));
        // Shows that the walker really is in the line of aim within three metres. Without this,
        // the headphones staying in the hand could simply mean that the aim had missed.
        Assert.True(host.World.Physics.Raycast(origin, direction, out var hit, 3f, ToolRack.ToolMask, QueryTriggers.Collide));
        Assert.Same(walker.SceneObject, hit.Collider!.SceneObject);
        holder.UseHeldItem();

        Assert.False(headphones.isApplied);
        // A refused use must leave the headphones in the hand, neither applied nor dropped.
        Assert.Same(headphones.GetComponent<HoldableItem>(), holder.HeldItem);
    }
}
