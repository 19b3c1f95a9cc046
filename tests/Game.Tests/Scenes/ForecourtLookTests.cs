/*
 * Measures the visible parts of the forecourt instead of comparing pictures: positions, bounds,
 * triangle counts, detail bands, textures and glyphs. Tests of one car or one person build just
 * that in an otherwise empty scene, while tests of walkers, tokens, displays and shadows load the
 * whole gameplay scene. Where a host is needed, the test creates its own, but the class still
 * belongs to the static state collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Scenes;
using TorvexGame.Scenes.Gameplay;
using TorvexGame.Station;

namespace Forecourt.Game.Tests.Scenes;

/// <summary>The pieces of the forecourt a player looks at: cars, the people in and around them, the tokens and the lettering.</summary>
[Collection(StaticStateCollection.Name)]
public class ForecourtLookTests
{
    [Theory]
    [InlineData(CarShape.Sedan)]
    [InlineData(CarShape.Hatchback)]
    [InlineData(CarShape.Pickup)]
    [InlineData(CarShape.Van)]
    public void EveryPillarReachesFromTheBodyToTheRoofAndTheDriverSitsUnderItAtTheWheel(CarShape shape)
    {
        var host = new HeadlessHost();
        CustomerVehicleParts car = default;
        host.LoadScene(_ =>
        {
            var vehicle = CarBuilder.Build("Car", shape, StationPalette.PaintRed);
            // The driver is built under the car's seat, so it takes its place from there and the
            // checks below can compare world positions.
            var driver = DriverFigure.Build("Driver", vehicle.Transform.Find(CarBuilder.SeatName)!, StationPalette.ShirtTeal, StationPalette.Skin);
            car = new CustomerVehicleParts(vehicle.Transform, driver);
        });
        host.Step();

        var roof = car.Root.Find(CarBuilder.RoofName)!;
        // Half the scaled height below the centre gives the underside of the roof panel.
        var roofUnderside = roof.Position.Y - roof.LossyScale.Y * 0.5f;
        // The cabin's centre height serves as the belt line, where the pillars must start.
        var belt = car.Root.Find("Cabin")!.Position.Y;
        var pillars = car.Root.Children.Where(c => c.Name == CarBuilder.PillarName).ToList();
        Assert.True(pillars.Count >= 4, $"{pillars.Count} pillars");
        foreach (var p in pillars)
        {
            // A pillar's local Y runs from -0.5 to 0.5. Its two ends are taken to world space
            // because pillars may lean, and Min and Max below make it unimportant which end is up.
            var ends = new[] { p.TransformPoint(new Vector3(0f, -0.5f, 0f)), p.TransformPoint(new Vector3(0f, 0.5f, 0f)) };
            Assert.Equal(belt, ends.Min(e => e.Y), 2);
            Assert.Equal(roofUnderside, ends.Max(e => e.Y), 2);
            // Each top end is under the roof panel, not beside it.
            var top = ends.MaxBy(e => e.Y);
            // In the roof's own space the panel spans -0.5 to 0.5 on X and Z whatever its size. A
            // local X of 0.6 on a roof 1.2 wide would be 0.12 past the edge.
            var local = roof.InverseTransformPoint(top);
            Assert.True(MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f, $"{shape}: a pillar misses the roof at {local}");
        }

        var skeleton = car.Driver.Skeleton!;
        var head = skeleton.GetBone(HumanBone.Head)!;
        // The bone lies below the crown, so the rest of the head is added, scaled like the figure.
        var headTop = head.Position.Y + 0.26f * DriverFigure.Scale;
        Assert.True(headTop < roofUnderside, $"{shape}: the head pokes through the roof ({headTop} > {roofUnderside})");
        // Shoulders above the doors: head, shoulders and arms show through the side glass.
        Assert.True(skeleton.GetBone(HumanBone.LeftArm)!.Position.Y > belt + 0.1f, $"{shape}: the shoulders are below the doors");
        var wheel = car.Root.Find("SteeringWheel")!.Position;
        foreach (var hand in new[] { HumanBone.LeftHand, HumanBone.RightHand })
            Assert.True(Vector3.Distance(skeleton.GetBone(hand)!.Position, wheel) < 0.25f, $"{shape}: the {hand} is off the wheel");
    }

    /// <summary>
    /// Carries the car's root and its driver out of the scene callback as one value.
    /// </summary>
    private readonly record struct CustomerVehicleParts(Transform Root, AnimationController Driver);

    [Theory]
    [InlineData(CarShape.Sedan)]
    [InlineData(CarShape.Hatchback)]
    [InlineData(CarShape.Pickup)]
    [InlineData(CarShape.Van)]
    public void FarOffACarIsOneMeshInItsOwnColoursWithFewerTrianglesAndNoWheelOrHeadrestsInside(CarShape shape)
    {
        var host = new HeadlessHost();
        CustomerVehicle car = null!;
        host.LoadScene(_ => car = CarBuilder.Build("Car", shape, StationPalette.PaintBlue));
        var renderers = new List<MeshRenderer>();
        car.SceneObject.GetComponentsInChildren(renderers);
        var levels = car.GetComponent<DetailLevels>()!;

        // Exactly one renderer may be in the low band: the merged mesh that stands for the whole
        // car.
        var low = Assert.Single(renderers, r => r.DetailBand == DetailBand.Low);
        var full = renderers.Where(r => r.DetailBand == DetailBand.Full).ToList();
        // The parts and the merged mesh must share one DetailLevels; with separate ones, both or
        // neither could show at some distance.
        Assert.All(full.Append(low), r => Assert.Same(levels, r.Detail));
        // The glass and the fuel flap show at any size; the paint, the wheels and the inside only close up.
        Assert.Equal(DetailBand.Always, car.Transform.Find("Cabin")!.SceneObject.GetComponent<MeshRenderer>()!.DetailBand);
        Assert.Equal(DetailBand.Always, car.Transform.Find(CarBuilder.FuelTankName)!.SceneObject.GetComponent<MeshRenderer>()!.DetailBand);
        Assert.Contains(full, r => r.SceneObject.Name == "Body");
        Assert.Contains(full, r => r.SceneObject.Name == "Dashboard");

        var mesh = low.Mesh!;
        // Demands less than half the triangles: a low mesh of 400 needs more than 800 in the full
        // parts.
        Assert.True(mesh.TriangleCount * 2 < full.Sum(r => r.Mesh!.TriangleCount), $"{mesh.TriangleCount} triangles against {full.Sum(r => r.Mesh!.TriangleCount)}");
        Assert.Contains(StationPalette.PaintBlue, mesh.Colors!);
        Assert.Contains(StationPalette.Tyre, mesh.Colors!);
        // Inside, the seat backs and the dashboard only: as many interior vertices as their boxes have.
        Assert.Equal(3 * 24, mesh.Colors!.Count(c => c == StationPalette.CarInterior));
        // It covers what the parts cover, where they stand now.
        var min = new Vector3(float.PositiveInfinity);
        // Starting from the infinities lets the first vertex set both corners, with no special
        // case for it.
        var max = new Vector3(float.NegativeInfinity);
        foreach (var r in full)
        {
            r.GetWorldSphere(out _, out _);
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
            {
                // Part vertices are taken to world space and then compared with the low mesh's own
                // bounds, so the two agree only while the car's transform adds no offset or turn.
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        Assert.True(Vector3.Distance(min, mesh.BoundsMin) < 0.02f && Vector3.Distance(max, mesh.BoundsMax) < 0.02f, $"{mesh.BoundsMin}..{mesh.BoundsMax} against {min}..{max}");
        // The diameter must reach 95 percent of the diagonal: a diagonal of 4 needs a radius of at
        // least 1.9.
        Assert.True(levels.Radius * 2f >= (max - min).Length() * 0.95f, $"radius {levels.Radius}");
    }

    [Fact]
    public void FarOffAPersonLosesTheFacesDetailsTheNeckAndTheHandsOnly()
    {
        var host = new HeadlessHost();
        SceneObject walker = null!;
        host.LoadScene(_ =>
        {
            walker = new SceneObject("Walker");
            CharacterFigure.Build(walker, new CharacterLook(StationPalette.ShirtTeal, StationPalette.Skin, StationPalette.Shoe, StationPalette.Shoe), seated: false);
        });
        var renderers = new List<MeshRenderer>();
        walker.GetComponentsInChildren(renderers);
        // Sorted, so the order in which the figure builds its parts does not matter; the expected
        // list has to be sorted too.
        var dropped = renderers.Where(r => r.DetailBand == DetailBand.Full).Select(r => r.SceneObject.Name).Order();
        // An exact list with pairs named twice: any further part put in the full band must be
        // added here.
        Assert.Equal(["Ear", "Ear", "Eye", "Eye", "Fringe", "NeckSkin", "Nose", "Palm", "Palm"], dropped);
        Assert.DoesNotContain(renderers, r => r.DetailBand == DetailBand.Low);
        Assert.NotNull(walker.GetComponent<DetailLevels>());
    }

    [Fact]
    public void WalkersAreWholeStandOnTheGroundAndSwingTheirLegsAsTheyGo()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        host.Step();
        var walkers = new List<LoopPointWalker>();
        host.World.Scenes.FindAll(walkers);
        Assert.Equal(3, walkers.Count);
        foreach (var walker in walkers)
        {
            var w = walker.Transform;
            var figure = w.GetComponentInChildren<AnimationController>()!;
            foreach (var bone in Enum.GetValues<HumanBone>())
                Assert.True(figure.Skeleton!.HasBone(bone), $"{w.Name} has no {bone}");
            var soles = new List<float>();
            var leg = figure.Skeleton!.GetBone(HumanBone.LeftLeg)!;
            var swing = new List<float>();
            // Forty frames of a thirtieth of a second sample about 1.3 seconds of walking.
            for (var i = 0; i < 40; i++)
            {
                host.Step(1, 1f / 30f);
                // Records how far the upper leg is turned from its unrotated pose; the spread of
                // these values shows whether the leg swings.
                swing.Add(Mathx.Angle(leg.LocalRotation, Quaternion.Identity));
                var shoes = new List<MeshRenderer>();
                figure.SceneObject.GetComponentsInChildren(shoes);
                // Takes the lower shoe's bottom in this frame, measured from the walker's origin,
                // so a lifted foot does not count.
                soles.Add(shoes.Where(r => r.Name == "Shoe").Min(r => r.Transform.Position.Y - r.Transform.LossyScale.Y * 0.5f) - w.Position.Y);
            }
            Assert.InRange(soles.Min(), -0.03f, 0.03f); // one foot is always down
            Assert.True(swing.Max() - swing.Min() > 20f, $"{w.Name}'s legs hardly move");

            // The tools' rays find the walker, who reacts as a driver does and walks on afterwards.
            var eye = w.Position + new Vector3(0f, 1.2f, 0f) - w.Forward * 2f;
            // The ray starts 2 behind the walker at height 1.2 and is 4 long, so it passes through
            // the body; trigger colliders count as hits.
            Assert.True(host.World.Physics.Raycast(eye, w.Forward, out var hit, 4f, LayerMask.All, QueryTriggers.Collide));
            Assert.Same(figure, ItemKindCompanion.FindAnimator(hit.Collider));
            foreach (var state in new[] { DriverMotions.Pain, DriverMotions.Drunk, DriverMotions.PunchKickUp, DriverMotions.Headphones })
                Assert.True(figure.HasState(state), $"{w.Name} cannot play {state}");
            Assert.NotNull(figure.Transform.FindDeep(CharacterFigure.HeadphonesAnchorName));
            figure.Play(DriverMotions.Pain);
            // Waits just past the end of the reaction; the figure must have gone back to walking
            // without another Play call.
            host.StepSeconds(DriverMotions.PainLength + 0.1f);
            Assert.Equal(WalkerFigure.Walk, figure.CurrentState());
        }
    }

    [Fact]
    public void TheTokensShowTheirIconOnEveryFace()
    {
        var host = new HeadlessHost();
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        foreach (var (name, icon, tile) in new[]
        {
            (ServiceFittings.AcceptTokenName, IconPictures.Tick, StationPalette.AcceptGreen),
            (ServiceFittings.RejectTokenName, IconPictures.Cross, StationPalette.RejectRed),
        })
        {
            var block = host.World.Scenes.FindByName(name)!.Transform.Find("Block")!.GetComponent<MeshRenderer>()!;
            // A cube maps the whole picture onto each of its six faces.
            Assert.Equal(PrimitiveShape.Cube, block.Mesh!.Shape);
            // Checks for the same texture object, not merely an equal picture, and the white
            // material colour below leaves that picture untinted.
            Assert.Same(icon, block.Material!.Texture);
            Assert.Equal(Color.White, block.Material.Color);
            var middle = icon.GetPixel(icon.Width / 2, icon.Height / 2);
            Assert.True(middle.R > 0.9f && middle.G > 0.9f && middle.B > 0.9f, $"{name}: no white stroke through the middle");
            // This point, pixel 12, 8 in a 64 by 64 picture, must lie clear of the stroke and show
            // the plain tile.
            Assert.True(Distance(icon.GetPixel(icon.Width / 5, icon.Height / 8), tile) < 0.05f, $"{name}: the tile is not its colour");
        }
        // Guards against both tokens carrying the same drawing, which the checks inside the loop
        // would not notice.
        Assert.NotEqual(IconPictures.Tick.Pixels, IconPictures.Cross.Pixels);
    }

    [Fact]
    public void InTheForecourtThePumpShowsItsSaleThePylonItsPricesAndTheHoseHoldsTheNozzleBack()
    {
        var host = new HeadlessHost();
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        host.Step();
        var scenes = host.World.Scenes;
        var pump = scenes.FindFirst<GasPump>()!;
        var sale = pump.GetComponent<PumpSaleDisplay>()!;
        Assert.Equal(2, sale.faces.Length);
        // Every face must use the display's own picture object, so that redrawing it once changes
        // them all.
        Assert.All(sale.faces, f => Assert.Same(sale.Picture, f!.Material!.Texture));
        var pylon = scenes.FindFirst<PricePylonDisplay>()!;
        Assert.Equal(2, pylon.faces.Length);
        Assert.All(pylon.faces, f => Assert.Same(pylon.Picture, f!.Material!.Texture));
        // Pump and pylon must quote the same price for the pump's fuel.
        Assert.Equal(pump.PricePerLiter, pylon.PriceOf(pump.FuelType));

        var hose = scenes.FindFirst<NozzleHose>()!;
        Assert.True(hose.limitReach);
        var pose = scenes.FindFirst<NozzleFillPose>()!;
        // The hose has to end inside the posed model's hierarchy; attached elsewhere, it would not
        // follow when the pose moves the model.
        Assert.True(hose.nozzleEnd!.IsChildOf(pose.model!));
        Assert.Same(scenes.FindFirst<FuelNozzle>(), pose.nozzle);
    }

    [Fact]
    public void EveryCarAndWalkerHasABlobFromTheMiddleLevelAndTheLooseProps()
    {
        var host = new HeadlessHost();
        // Set before the scene loads. At this level the main blobs show while those of the loose
        // props stay hidden.
        host.World.App.QualityLevel = 2;
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        host.Step();
        var blobs = new List<BlobShadow>();
        // Inactive objects are included because the hidden cars need exactly one blob each as
        // well.
        host.World.Scenes.FindAll(blobs, includeInactive: true);
        var station = host.World.Scenes.FindFirst<CustomerServiceStation>()!;
        foreach (var car in station.customerVehicles!)
        {
            var blob = Assert.Single(blobs, b => b.target == car!.Transform);
            Assert.Equal(BlobShadowTier.Main, blob.tier);
            Assert.Equal(car!.SceneObject.ActiveSelf, blob.Shown); // the waiting cars are hidden, and so are their blobs
        }
        var walkers = new List<LoopPointWalker>();
        host.World.Scenes.FindAll(walkers);
        Assert.All(walkers, w => Assert.True(Assert.Single(blobs, b => b.target == w.Transform).Shown));
        foreach (var prop in new[] { "TrafficCone", "WoodenCrate" })
        {
            // A blob may have no target, hence the null check before its name is read.
            var blob = Assert.Single(blobs, b => b.target?.Name == prop);
            Assert.True(blob.findGround);
            Assert.False(blob.Shown); // props' blobs are for the highest level
        }
    }

    [Fact]
    public void TheFontHasEveryCharacterTheScreensAndSignsPrintAndNoTwoDigitsAlike()
    {
        // The fuel names come from the enum in capitals, so a new fuel type whose name needs a
        // missing letter fails here.
        var printed = "0123456789.,$/% :-" + string.Concat(Enum.GetNames<FuelType>()).ToUpperInvariant() + "SALE LITRES FORECOURT SHOP OPEN 24H";
        Assert.All(printed, c => Assert.True(PixelFont.Has(c), $"no glyph for '{c}'"));
        // Turns each digit into a string of its rows, with -1 for a missing row. The commas keep
        // rows apart: 1 then 12 gives "1,12,", while 11 then 2 gives "11,2,".
        var digits = Enumerable.Range(0, 10).Select(d => string.Concat(Enumerable.Range(0, PixelFont.GlyphHeight)
            .Select(row => PixelFont.Row((char)('0' + d), row, out var dots) ? dots : -1).Select(x => x.ToString() + ","))).ToList();
        Assert.Equal(10, digits.Distinct().Count());
        // Shows that Has can answer no; if it accepted everything, the first check would prove
        // nothing.
        Assert.False(PixelFont.Has('@'));
    }

    /// <summary>
    /// The largest difference in any one channel, ignoring alpha: (1, 0.5, 0) and (0.9, 0.5, 0.3)
    /// are 0.3 apart.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
