using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Automation;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Player;
using TorvexGame.Station;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// What it takes to serve a customer, added to the forecourt: the nozzle hanging on the pump
/// with its hose, the lift gate at the exit, people walking around the forecourt, the Accept
/// and Reject tokens on a counter by the pump island, the player's hand with its HUD
/// (<see cref="StationHud"/>), and a cone and a crate to throw about.
/// </summary>
public static class ServiceFittings
{
    public const string NozzleName = "FuelNozzle";
    public const string GateName = "ExitRoadLiftGate";
    public const string AcceptTokenName = "AcceptToken";
    public const string RejectTokenName = "RejectToken";

    /// <summary>
    /// The counter with the two tokens, north of the pump island: in view from the player's
    /// start, beside the pump rather than between the player and the car.
    /// </summary>
    public static readonly Vector3 CounterPosition = new(0.2f, 0f, 4.2f);
    /// <summary>Turned so the two tokens stand side by side as seen from the start, neither behind the other.</summary>
    public const float CounterYaw = -81f;

    /// <summary>The saved game mode that means automatic fueling (mode 0 is fueling by hand).</summary>
    public const int AutomaticFuelMode = 1;

    /// <summary>Adds the fittings for <paramref name="station"/>; the pump and the player are found in the scene.</summary>
    public static void Build(CustomerServiceStation station)
    {
        var scenes = World.Current.Scenes;
        var pump = scenes.FindFirst<GasPump>(includeInactive: true);
        var player = scenes.FindFirst<GasPlayerController>(includeInactive: true);
        var root = new SceneObject("ServiceFittings").Transform;

        station.automaticFuelFill = GameOptions.For(World.Current).ForceAutomaticFuel || PlayerPrefsHolder.SelectedMode == AutomaticFuelMode;
        if (pump is not null) station.fuelNozzle = BuildNozzle(pump);
        if (station.exitPoint is not null) station.exitRoadLiftGate = BuildGate(root, station);
        if (station.customerVehicles is { } cars)
            foreach (var car in cars)
                if (car?.fuelTank is { } tank) AddFillZone(tank);

        BuildWalkers(root);
        BuildCounter(root, station);
        BuildProps(root);

        PlayerItemHolder? holder = null;
        if (player is not null)
        {
            holder = player.SceneObject.AddComponent<PlayerItemHolder>();
            holder.AssignPlayer(player);
        }
        StationHud.Build(station, holder, player);
    }

    internal static FuelNozzle BuildNozzle(GasPump pump)
    {
        var pumpT = pump.Transform;
        // Hangs in the holster on the pump's face, spout down into it.
        var o = new SceneObject(NozzleName, pumpT);
        o.Transform.LocalPosition = new Vector3(-0.4f, 1.02f, -0.44f);
        o.Transform.LocalEulerAngles = new Vector3(75f, 0f, 0f);
        // The visible parts hang under one model, which sits in the car's flap while fuel flows.
        var model = new SceneObject("NozzleModel", o.Transform).Transform;
        var hoseEnd = NozzleModel.Build(model);

        // A trigger a little larger than the nozzle, so it is easy to target and never in the way.
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0f, 0.03f);
        box.Size = new Vector3(0.22f, 0.24f, 0.42f);

        var item = o.AddComponent<HoldableItem>();
        item.itemName = "Nozzle";
        item.heldLocalPosition = new Vector3(-0.05f, 0.02f, 0f);
        item.heldLocalEulerAngles = new Vector3(12f, -6f, 0f);

        var nozzle = o.AddComponent<FuelNozzle>();
        nozzle.AssignPump(pump);
        nozzle.tankMask = LayerMask.All & ~(1 << PlayerRig.PlayerLayer | 1 << ForecourtLayout.GatewayBlockerLayer);
        HighlightShell.Add(o);
        // The model's own low version, so it goes wherever the model is posed.
        HighlightShell.AddLowDetail(model.SceneObject, NozzleModel.LowDetailPixels);
        // The car's fuel flap is a thin scaled box: in its space this is 18 cm out from the flap,
        // pointing back into it.
        nozzle.automaticNozzleOffset = new Vector3(-6f, 0.3f, 0f);
        var fillPose = o.AddComponent<NozzleFillPose>();
        fillPose.nozzle = nozzle;
        fillPose.model = model;

        var hoseStart = new SceneObject("HoseFitting", pumpT);
        hoseStart.Transform.LocalPosition = new Vector3(-0.56f, 1.5f, -0.22f);
        var hose = new SceneObject("NozzleHose", pumpT);
        var line = hose.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.04f;
        line.StartColor = line.EndColor = StationPalette.Hose;
        var hoseLine = hose.AddComponent<NozzleHose>();
        hoseLine.pumpEnd = hoseStart.Transform;
        hoseLine.nozzleEnd = hoseEnd;
        hoseLine.hoseLength = 2.6f;
        // In play the hose holds the nozzle back: walk off with it and it is pulled out of the hand.
        hoseLine.limitReach = true;
        hoseLine.groundHeight = pumpT.Position.Y + 0.03f;
        hoseLine.line = line;
        return nozzle;
    }

    /// <summary>
    /// A barrier across the cars' way out, a few metres before the exit point. It stays up long
    /// enough for the leaving car to pass under it before it drops.
    /// </summary>
    /// <remarks>With <paramref name="pastParking"/> the gate stands that far beyond the parking point instead, <paramref name="across"/> wide.</remarks>
    internal static ExitRoadLiftGate BuildGate(Transform root, CustomerServiceStation station, float? pastParking = null, float across = 4.6f)
    {
        var exit = station.exitPoint!.Position;
        var from = station.parkingPoint?.Position ?? exit - Vector3.UnitX * 10f;
        var way = exit - from;
        way.Y = 0f;
        way = way.LengthSquared() > 1e-4f ? Vector3.Normalize(way) : Vector3.UnitX;
        var side = new Vector3(-way.Z, 0f, way.X); // left of the way out
        var hinge = (pastParking is { } d ? from + way * d : exit - way * 4f) + side * (across * 0.5f);

        Shapes.SolidBox("GatePost", root, new Vector3(hinge.X, 0.55f, hinge.Z), new Vector3(0.3f, 1.1f, 0.3f), StationPalette.Pillar);
        var gate = new SceneObject(GateName, root);
        gate.Transform.SetPositionAndRotation(new Vector3(hinge.X, 1.05f, hinge.Z), Mathx.LookRotation(-side));
        Shapes.Box("Counterweight", gate.Transform, new Vector3(0f, 0f, -0.35f), new Vector3(0.22f, 0.22f, 0.5f), StationPalette.Hose);
        const int stripes = 6;
        for (var i = 0; i < stripes; i++)
        {
            var length = across / stripes;
            Shapes.Box("Arm", gate.Transform, new Vector3(0f, 0f, 0.1f + length * (i + 0.5f)), new Vector3(0.1f, 0.12f, length),
                i % 2 == 0 ? StationPalette.CanopyBand : StationPalette.Pillar);
        }
        var lift = gate.AddComponent<ExitRoadLiftGate>();
        // Up from the moment the car starts to leave until its tail is past the arm: it reaches
        // the arm three seconds after leaving the pump; the default two would drop it on the car.
        lift.closeDelay = 3.5f;
        return lift;
    }

    /// <summary>A trigger around each car's fuel flap, so the nozzle's aim need not hit the flap exactly.</summary>
    internal static void AddFillZone(VehicleFuelTank tank)
    {
        var zone = new SceneObject("FuelFillZone", tank.Transform);
        var s = tank.Transform.LocalScale;
        zone.Transform.LocalScale = new Vector3(1f / Safe(s.X), 1f / Safe(s.Y), 1f / Safe(s.Z));
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, 0.45f, 0.5f);
    }

    private static float Safe(float v) => MathF.Abs(v) < 1e-4f ? 1f : v;

    private static void BuildWalkers(Transform root)
    {
        var routes = new SceneObject("WalkerRoutes", root).Transform;
        Walker(routes, "Walker_Kiosk", StationPalette.ShirtOrange, StationPalette.Skin, StationPalette.Trousers, StationPalette.HairBlond, 1.3f,
            new Vector3(-6f, 0.16f, 8.7f), new Vector3(6f, 0.16f, 8.7f), new Vector3(0.5f, 0.02f, 6.4f));
        Walker(routes, "Walker_West", StationPalette.ShirtTeal, StationPalette.SkinDark, StationPalette.KioskDoor, StationPalette.Hair, 1.6f,
            new Vector3(-9.8f, 0.02f, 3.4f), new Vector3(-10.4f, 0.02f, 8.3f), new Vector3(-6.2f, 0.02f, 7.2f));
        Walker(routes, "Walker_East", StationPalette.ShirtPurple, StationPalette.Skin, StationPalette.ShirtGrey, StationPalette.Hair, 1.2f,
            new Vector3(9.6f, 0.02f, 6.8f), new Vector3(10.2f, 0.02f, 3.3f), new Vector3(7.2f, 0.02f, 3.6f));
    }

    private static void Walker(Transform routes, string name, Color shirt, Color skin, Color trousers, Color hair, float speed, Vector3 start, Vector3 middle, Vector3 end)
    {
        Transform Point(string pointName, Vector3 at)
        {
            var p = new SceneObject($"{name}_{pointName}", routes).Transform;
            p.Position = at;
            return p;
        }
        var figure = new SceneObject(name, routes) { Layer = ForecourtLayout.WalkerLayer };
        figure.Transform.SetPositionAndRotation(start, Mathx.LookRotation(middle - start));
        WalkerFigure.Build(figure.Transform, new CharacterLook(shirt, skin, trousers, hair), speed);

        var walker = figure.AddComponent<LoopPointWalker>();
        walker.middlePoint = Point("Middle", middle);
        walker.endPoint = Point("End", end);
        walker.moveSpeed = speed;
    }

    private static void BuildCounter(Transform root, CustomerServiceStation station)
    {
        var counter = new SceneObject("ServiceCounter", root).Transform;
        counter.SetPositionAndRotation(CounterPosition, Mathx.Euler(0f, CounterYaw, 0f));
        Shapes.SolidBox("CounterTop", counter, new Vector3(0f, 0.68f, 0f), new Vector3(0.9f, 0.06f, 0.6f), StationPalette.KioskDoor);
        Shapes.SolidBox("CounterBase", counter, new Vector3(0f, 0.33f, 0f), new Vector3(0.7f, 0.66f, 0.45f), StationPalette.PumpBody);
        Token(counter, AcceptTokenName, "Accept", AutoFuelDecisionItem.Decision.Accept, new Vector3(-0.2f, 0.77f, 0f), station);
        Token(counter, RejectTokenName, "Reject", AutoFuelDecisionItem.Decision.Reject, new Vector3(0.2f, 0.77f, 0f), station);
    }

    /// <summary>
    /// A chunky tile block standing on the counter: green with a white tick for Accept, red with
    /// a white cross for Reject, the icon on every face, so it reads from any side and in the hand.
    /// </summary>
    private static void Token(Transform counter, string name, string label, AutoFuelDecisionItem.Decision decision, Vector3 at, CustomerServiceStation station)
    {
        var o = new SceneObject(name, counter);
        o.Transform.LocalPosition = at;
        var icon = decision == AutoFuelDecisionItem.Decision.Accept ? IconPictures.Tick : IconPictures.Cross;
        var block = Shapes.Box("Block", o.Transform, new Vector3(0f, 0.03f, 0f), new Vector3(0.18f, 0.18f, 0.18f), Color.White);
        block.GetComponent<MeshRenderer>()!.Material!.Texture = icon;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.26f, 0.2f, 0.26f);
        var item = o.AddComponent<HoldableItem>();
        item.itemName = label;
        item.heldLocalPosition = new Vector3(0f, 0.02f, 0f);
        o.AddComponent<AutoFuelDecisionItem>().Configure(station, decision);
        HighlightShell.Add(o);
    }

    /// <summary>Loose things with rigid bodies: they can be picked up, thrown and left to fall.</summary>
    private static void BuildProps(Transform root)
    {
        var cone = Prop(root, "TrafficCone", "Cone", new Vector3(5.3f, 0.05f, 7.6f), new Vector3(0.36f, 0.5f, 0.36f), 1.2f);
        var orange = Color.FromBytes(240, 110, 30);
        Shapes.Box("Base", cone, new Vector3(0f, 0.02f, 0f), new Vector3(0.36f, 0.04f, 0.36f), orange);
        Shapes.Part("Lower", cone, PrimitiveShape.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(0.25f, 0.09f, 0.25f), orange);
        Shapes.Part("Band", cone, PrimitiveShape.Cylinder, new Vector3(0f, 0.26f, 0f), new Vector3(0.19f, 0.04f, 0.19f), Color.White);
        Shapes.Part("Upper", cone, PrimitiveShape.Cylinder, new Vector3(0f, 0.38f, 0f), new Vector3(0.13f, 0.08f, 0.13f), orange);
        HighlightShell.Add(cone.SceneObject);

        var crate = Prop(root, "WoodenCrate", "Crate", new Vector3(8.2f, 0.05f, 4.6f), new Vector3(0.45f, 0.45f, 0.45f), 3f);
        Shapes.Box("Box", crate, new Vector3(0f, 0.225f, 0f), new Vector3(0.45f, 0.45f, 0.45f), Color.FromBytes(168, 120, 70));
        Shapes.Box("Slat", crate, new Vector3(0f, 0.225f, -0.228f), new Vector3(0.47f, 0.08f, 0.01f), StationPalette.KioskDoor);
        Shapes.Box("Slat", crate, new Vector3(0f, 0.225f, 0.228f), new Vector3(0.47f, 0.08f, 0.01f), StationPalette.KioskDoor);
        HighlightShell.Add(crate.SceneObject);
        // Picked up and thrown like the tools, and about their size: they switch as the tools do.
        foreach (var prop in new[] { cone, crate }) HighlightShell.AddLowDetail(prop.SceneObject, ToolRack.LowDetailPixels);
    }

    private static Transform Prop(Transform root, string name, string itemName, Vector3 at, Vector3 size, float mass)
    {
        var o = new SceneObject(name, root);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        o.AddComponent<Rigidbody>().Mass = mass;
        var item = o.AddComponent<HoldableItem>();
        item.itemName = itemName;
        item.heldLocalPosition = new Vector3(0f, -0.12f, 0.15f);
        item.heldLocalScale = new Vector3(0.7f);
        return o.Transform;
    }
}
