using System.Numerics;
using Forecourt.Engine;
using TorvexGame.Automation;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Player;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// What it takes to serve a customer, added to the forecourt: the nozzle hanging on the pump
/// with its hose, the lift gate at the exit, people walking around the forecourt, the Accept
/// and Reject tokens on a counter by the pump island, the player's hand, the order, fuel and
/// held-item HUDs, the touch Use and Drop buttons, and a cone and a crate to throw about.
/// </summary>
public static class ServiceFittings
{
    public const string NozzleName = "FuelNozzle";
    public const string GateName = "ExitRoadLiftGate";
    public const string AcceptTokenName = "AcceptToken";
    public const string RejectTokenName = "RejectToken";
    public const string UseButtonName = "Use Button";
    public const string DropButtonName = "Drop Button";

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
        BuildHud(station, holder, player);
    }

    private static FuelNozzle BuildNozzle(GasPump pump)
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
    private static ExitRoadLiftGate BuildGate(Transform root, CustomerServiceStation station)
    {
        var exit = station.exitPoint!.Position;
        var from = station.parkingPoint?.Position ?? exit - Vector3.UnitX * 10f;
        var way = exit - from;
        way.Y = 0f;
        way = way.LengthSquared() > 1e-4f ? Vector3.Normalize(way) : Vector3.UnitX;
        var side = new Vector3(-way.Z, 0f, way.X); // left of the way out
        var across = 4.6f;
        var hinge = exit - way * 4f + side * (across * 0.5f);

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
    private static void AddFillZone(VehicleFuelTank tank)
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

    // ---- HUD: one canvas above the player's, laid out on a 1920 x 1080 reference. ----

    private static readonly Color PanelColor = new(0.05f, 0.06f, 0.08f, 0.62f);
    private static readonly Color CashColor = Color.FromBytes(120, 230, 120);
    private static readonly Color BarBack = new(0.1f, 0.1f, 0.12f, 0.8f);
    private static readonly Color BarFill = Color.FromBytes(70, 200, 90);

    private static void BuildHud(CustomerServiceStation station, PlayerItemHolder? holder, GasPlayerController? player)
    {
        var canvasObject = SceneObject.CreateUi("ServiceHudCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = 1;
        var c = TavCode.AdsManager.BannerSafeArea.AddRoot(canvasObject.Transform).Transform; // the HUDs keep clear of a banner at the top or bottom

        BuildOrderHud(c, station);
        BuildFuelHud(c, station);
        BuildHeldItemHud(c, holder, player);
        HeldItemButton(c, UseButtonName, "USE", MobileHeldItemButton.HeldItemAction.Use, new Vector2(-460f, 240f), holder, player);
        HeldItemButton(c, DropButtonName, "DROP", MobileHeldItemButton.HeldItemAction.Drop, new Vector2(-240f, 450f), holder, player);
    }

    private static void BuildOrderHud(Transform canvas, CustomerServiceStation station)
    {
        var hud = Ui("CustomerOrderHud", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        hud.AddComponent<CanvasGroup>();
        var panel = Ui("OrderPanel", hud.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(840f, 190f), pivot: new Vector2(0f, 1f));
        Panel(panel, PanelColor);
        Label(panel.Transform, CustomerOrderHud.TitleTextName, new Vector2(22f, -14f), new Vector2(800f, 52f), 38, bold: true, Color.White);
        Label(panel.Transform, CustomerOrderHud.OrderTextName, new Vector2(22f, -74f), new Vector2(800f, 46f), 31, bold: false, Color.White);
        // What the customer pays, at the right end of the order line.
        var pay = Label(panel.Transform, CustomerOrderHud.PayTextName, new Vector2(598f, -74f), new Vector2(220f, 46f), 31, bold: true, CashColor);
        pay.Alignment = TextAnchor.MiddleRight;
        Label(panel.Transform, CustomerOrderHud.TimerTextName, new Vector2(22f, -126f), new Vector2(800f, 46f), 31, bold: false, Color.FromBytes(255, 220, 120));
        var cash = Ui("CashPanel", hud.Transform, Vector2.One, Vector2.One, new Vector2(-30f, -30f), new Vector2(330f, 96f), pivot: Vector2.One);
        Panel(cash, PanelColor);
        var cashText = Label(cash.Transform, CustomerOrderHud.CashTextName, new Vector2(0f, -14f), new Vector2(330f, 70f), 54, bold: true, CashColor);
        cashText.Alignment = TextAnchor.MiddleCenter;
        hud.AddComponent<CustomerOrderHud>().AssignStation(station);
    }

    private static void BuildFuelHud(Transform canvas, CustomerServiceStation station)
    {
        var hud = Ui("FuelProgressHud", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(700f, 110f), pivot: new Vector2(0.5f, 0f));
        var group = hud.AddComponent<CanvasGroup>();
        Panel(hud, PanelColor);
        var bar = Ui("Fuel Progress Bar", hud.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 18f), new Vector2(-40f, 34f), pivot: new Vector2(0.5f, 0f));
        Panel(bar, BarBack);
        var fill = Ui("Fill", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Panel(fill, BarFill);
        var slider = bar.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill.RectTransform;
        var text = Label(hud.Transform, "Fuel Progress Text", new Vector2(0f, -8f), new Vector2(700f, 52f), 40, bold: true, Color.White);
        text.RectTransform!.AnchorMin = new Vector2(0f, 1f);
        text.RectTransform.AnchorMax = new Vector2(1f, 1f);
        text.RectTransform.Pivot = new Vector2(0.5f, 1f);
        text.RectTransform.AnchoredPosition = new Vector2(0f, -8f);
        text.RectTransform.SizeDelta = new Vector2(0f, 52f);
        text.Alignment = TextAnchor.MiddleCenter;

        var progress = hud.AddComponent<FuelProgressHud>();
        progress.station = station;
        progress.canvasGroup = group;
        progress.progressSlider = slider;
        progress.progressText = text;
    }

    private static void BuildHeldItemHud(Transform canvas, PlayerItemHolder? holder, GasPlayerController? player)
    {
        var hud = Ui("HeldItemHud", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(700f, 120f), pivot: new Vector2(0.5f, 0f));
        hud.AddComponent<CanvasGroup>();
        Panel(hud, PanelColor);
        var name = Label(hud.Transform, HeldItemHud.HeldItemTextName, new Vector2(0f, -12f), new Vector2(700f, 52f), 40, bold: true, Color.White);
        var hint = Label(hud.Transform, HeldItemHud.HintTextName, new Vector2(0f, -66f), new Vector2(700f, 40f), 28, bold: false, Color.FromBytes(210, 214, 222));
        foreach (var t in new[] { name, hint })
        {
            t.RectTransform!.AnchorMin = new Vector2(0f, 1f);
            t.RectTransform.AnchorMax = new Vector2(1f, 1f);
            t.RectTransform.Pivot = new Vector2(0.5f, 1f);
            t.RectTransform.SizeDelta = new Vector2(0f, t.RectTransform.SizeDelta.Y);
            t.Alignment = TextAnchor.MiddleCenter;
        }
        var held = hud.AddComponent<HeldItemHud>();
        held.AssignHolder(holder);
        if (player is not null) held.AssignPlayer(player);
    }

    private static void HeldItemButton(Transform canvas, string name, string label, MobileHeldItemButton.HeldItemAction action, Vector2 at,
        PlayerItemHolder? holder, GasPlayerController? player)
    {
        var o = Ui(name, canvas, new Vector2(1f, 0f), new Vector2(1f, 0f), at, new Vector2(170f, 170f));
        var image = o.AddComponent<Image>();
        image.Color = new Color(0.1f, 0.1f, 0.12f, 0.5f);
        image.Sprite = TorvexGame.Content.UiSprites.Disc;
        o.AddComponent<CanvasGroup>();
        o.AddComponent<Button>();
        var text = Label(o.Transform, "Label", Vector2.Zero, Vector2.Zero, 38, bold: true, Color.White);
        text.RectTransform!.AnchorMin = Vector2.Zero;
        text.RectTransform.AnchorMax = Vector2.One;
        text.RectTransform.Pivot = new Vector2(0.5f);
        text.RectTransform.SizeDelta = Vector2.Zero;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Content = label;
        var button = o.AddComponent<MobileHeldItemButton>();
        button.action = action;
        button.AssignHolder(holder);
        button.AssignPlayer(player);
    }

    internal static SceneObject Ui(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = SceneObject.CreateUi(name, parent);
        var r = o.RectTransform!;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot ?? new Vector2(0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>A backdrop that lets the pointer through: the HUDs never take input.</summary>
    internal static void Panel(SceneObject o, Color color)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    internal static Text Label(Transform parent, string name, Vector2 topLeft, Vector2 size, int fontSize, bool bold, Color color)
    {
        var o = Ui(name, parent, new Vector2(0f, 1f), new Vector2(0f, 1f), topLeft, size, pivot: new Vector2(0f, 1f));
        var text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Color = color;
        text.RichText = false;
        text.RaycastTarget = false;
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }
}
