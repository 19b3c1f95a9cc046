using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Player;
using TorvexGame.Scenes.Frontend;
using TorvexGame.Station;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The pump's supply, added to the forecourt: the stock gauge and the warning lamp on the pump,
/// the tanker with its way along the lane and its hose, the pump panel of the HUD with the
/// order button, and the note popup for the station's messages.
/// </summary>
public static class FuelDeliveryFittings
{
    public const string OrderButtonName = "Order Fuel Button";
    public const string StockTextName = "Pump Stock Text";
    public const string WarningTextName = "Pump Warning Text";

    /// <summary>The tanker stops on the lane with its outlet level with the pump.</summary>
    public static readonly Vector3 TankerStop = new(ForecourtLayout.PumpPosition.X - TankerTruck.OutletZ, 0f, ForecourtLayout.LaneZ);
    /// <summary>Both ends lie behind the side walls, a little further out than the cars', as the tanker is longer.</summary>
    public static readonly Vector3 TankerSpawn = new(-19f, 0f, ForecourtLayout.LaneZ);
    public static readonly Vector3 TankerExit = new(19f, 0f, ForecourtLayout.LaneZ);


    public static FuelDelivery Build(CustomerServiceStation station)
    {
        var scenes = World.Current.Scenes;
        var pump = scenes.FindFirst<GasPump>(includeInactive: true);
        var player = scenes.FindFirst<GasPlayerController>(includeInactive: true);
        var root = new SceneObject("FuelDelivery");
        var delivery = root.AddComponent<FuelDelivery>();
        delivery.station = station;
        delivery.pump = pump;
        delivery.exitGate = station.exitRoadLiftGate;
        // The delivery's terms: a full pump for $120, twenty seconds after the order, six to fill.
        delivery.price = 120f;
        delivery.travelSeconds = 20f;
        delivery.refillSeconds = 6f;
        delivery.lowStockLiters = 90f;
        if (pump is not null)
        {
            delivery.fillToLiters = MathF.Max(pump.litersAvailable, 1f);
            if (GameOptions.For(World.Current).StartingStock is { } start) pump.litersAvailable = Math.Clamp(start, 0f, delivery.fillToLiters);
        }

        var route = root.Transform;
        delivery.tankerSpawn = Point(route, "TankerSpawn", TankerSpawn);
        delivery.tankerStop = Point(route, "TankerStop", TankerStop);
        delivery.tankerExit = Point(route, "TankerExit", TankerExit);
        var tanker = TankerTruck.Build(route);
        tanker.SetPositionAndRotation(TankerSpawn, Mathx.LookRotation(Vector3.UnitX));
        delivery.tanker = tanker;
        if (pump is not null)
        {
            delivery.hose = BuildHose(route, tanker, pump);
            BuildGauge(pump, delivery);
        }

        BuildHud(delivery, player);
        var popup = NotePopupPrefab.Build(sortOrder: 30);
        // Between the top panels and the crosshair, clear of both.
        if (popup.uiPopupPanel?.RectTransform is { } panel) panel.AnchoredPosition = new Vector2(0f, 100f);
        return delivery;
    }

    private static Transform Point(Transform parent, string name, Vector3 at)
    {
        var p = new SceneObject(name, parent).Transform;
        p.SetPositionAndRotation(at, Mathx.LookRotation(Vector3.UnitX));
        return p;
    }

    /// <summary>From the tanker's outlet to the filler at the foot of the pump's lane side.</summary>
    private static SceneObject BuildHose(Transform parent, Transform tanker, GasPump pump)
    {
        var filler = Shapes.Box("StockFiller", pump.Transform, new Vector3(-0.6f, 0.25f, 0.1f), new Vector3(0.12f, 0.2f, 0.2f), StationPalette.Hub).Transform;
        var hoseObject = new SceneObject("TankerHose", parent);
        var line = hoseObject.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.08f;
        line.StartColor = line.EndColor = StationPalette.Hose;
        var hose = hoseObject.AddComponent<NozzleHose>();
        hose.pumpEnd = filler;
        hose.nozzleEnd = tanker.Find(TankerTruck.OutletName);
        hose.hoseLength = 1.8f;
        hose.groundHeight = 0.04f;
        hose.line = line;
        return hoseObject;
    }

    /// <summary>A column under the keypad on the nozzle side, and a lamp on the pump's top.</summary>
    private static void BuildGauge(GasPump pump, FuelDelivery delivery)
    {
        var t = pump.Transform;
        var foot = new Vector3(0.3f, 0.3f, -0.318f);
        Shapes.Box("StockGaugeBack", t, new Vector3(0.3f, 0.55f, -0.306f), new Vector3(0.15f, 0.58f, 0.012f), StationPalette.Hose);
        var column = Shapes.Box("StockGaugeColumn", t, foot + new Vector3(0f, 0.25f, 0f), new Vector3(0.09f, 0.5f, 0.01f), PumpStockHud.OkColor);
        var lampObject = new SceneObject("StockLamp", t);
        lampObject.Transform.LocalPosition = new Vector3(0.35f, 2.02f, 0f);
        lampObject.Transform.LocalScale = new Vector3(0.16f);
        var lamp = MeshRenderer.AddTo(lampObject, PrimitiveShape.Sphere, new Material(Color.FromBytes(60, 60, 64), Material.Unlit) { Name = "StockLamp" });

        var gauge = column.AddComponent<PumpStockGauge>();
        gauge.delivery = delivery;
        gauge.column = column.Transform;
        gauge.columnRenderer = column.GetComponent<MeshRenderer>();
        gauge.lamp = lamp;
        gauge.foot = foot;
        gauge.fullHeight = 0.5f;
    }

    // ---- HUD: the pump panel under the order panel, on the 1920 x 1080 reference, built like the service HUD. ----

    private static void BuildHud(FuelDelivery delivery, GasPlayerController? player)
    {
        var canvasObject = StationHud.Canvas("PumpStockCanvas");
        var safe = TorvexGame.Ads.BannerSafeArea.AddRoot(canvasObject.Transform).Transform; // moves with the order panel above it
        var topLeft = new Vector2(0f, 1f);

        // Under the order panel, no lower: the sky left of the canopy stays in view below it.
        var panel = StationHud.Ui("PumpStockPanel", safe, topLeft, topLeft, new Vector2(30f, -236f), new Vector2(840f, 124f), pivot: topLeft);
        StationHud.Panel(panel, StationHud.PanelColor);
        var p = panel.Transform;
        var stock = StationHud.Label(p, StockTextName, new Vector2(22f, -8f), new Vector2(400f, 46f), 31, bold: true, Color.White);
        var barObject = StationHud.Ui("Pump Stock Bar", p, topLeft, topLeft, new Vector2(22f, -58f), new Vector2(400f, 20f), pivot: topLeft);
        StationHud.Panel(barObject, new Color(0.1f, 0.1f, 0.12f, 0.8f));
        var fillObject = StationHud.Ui("Fill", barObject.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        StationHud.Panel(fillObject, PumpStockHud.OkColor);
        var bar = barObject.AddComponent<Slider>();
        bar.Interactable = false;
        bar.FillRect = fillObject.RectTransform;
        var warning = StationHud.Label(p, WarningTextName, new Vector2(22f, -84f), new Vector2(796f, 36f), 27, bold: true, PumpStockHud.LowColor);

        var buttonObject = StationHud.Ui(OrderButtonName, p, topLeft, topLeft, new Vector2(526f, -10f), new Vector2(294f, 66f), pivot: topLeft);
        var image = buttonObject.AddComponent<Image>();
        image.Color = new Color(0.12f, 0.36f, 0.62f, 0.95f);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var caption = StationHud.Label(buttonObject.Transform, "Caption", Vector2.Zero, new Vector2(294f, 66f), 27, bold: true, Color.White);
        caption.Alignment = TextAnchor.MiddleCenter;

        var hud = panel.AddComponent<PumpStockHud>();
        hud.delivery = delivery;
        hud.stockText = stock;
        hud.stockBar = bar;
        hud.stockBarFill = fillObject.GetComponent<Image>();
        hud.warningText = warning;
        hud.orderButton = button;
        hud.orderButtonText = caption;
        hud.player = player;
    }
}
