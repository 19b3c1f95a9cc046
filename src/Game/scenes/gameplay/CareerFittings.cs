using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using TorvexGame.Career;
using TorvexGame.Career.Upgrades;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Frontend;
using TorvexGame.Fuel;
using TorvexGame.Scenes.Frontend;
using TorvexGame.Station;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// What makes the forecourt a working day of the station-run mode: the day itself with its book,
/// the grade buttons on the pump's face and its grade bands, the second island and the benches
/// and lights (shown once bought), the day's panel at the top of the HUD and the day's result panel.
/// </summary>
public static class CareerFittings
{


    /// <summary>The forecourt runs working days when the station-run mode is the selected one, or the host asks for them.</summary>
    public static bool IsCareer => GameOptions.For(World.Current).Career || PlayerPrefsHolder.SelectedMode == GameModeCatalogue.CareerMode;

    public static CareerDay Build(CustomerServiceStation station)
    {
        var scenes = World.Current.Scenes;
        var pump = scenes.FindFirst<GasPump>(includeInactive: true);
        var nozzle = scenes.FindFirst<FuelNozzle>(includeInactive: true);
        var delivery = scenes.FindFirst<FuelDelivery>(includeInactive: true);
        // The day sends the customers; the station must not send its own first one.
        station.autoStart = false;

        var root = new SceneObject("CareerDay");
        var book = root.AddComponent<DayLedger>();
        book.station = station;
        book.delivery = delivery;
        var day = root.AddComponent<CareerDay>();
        day.station = station;
        day.pump = pump;
        day.nozzle = nozzle;
        day.delivery = delivery;
        day.ledger = book;
        day.resultPanel = DayResultScreen.Build();
        var options = GameOptions.For(World.Current);
        if (options.PriceFactor is { } factor) day.priceFactorOverride = factor;
        if (options.DaySeconds is { } seconds) day.daySeconds = seconds;
        if (pump is not null) BuildSelector(pump, nozzle);
        if (nozzle is not null) HangsInFillers(nozzle, station);
        if (pump is not null) book.secondStation = SecondIslandFittings.Build(day, station, pump).station;
        day.comfort = ComfortFittings.Build();
        BuildHud(day, book, pump, station);
        // Customers come at the hour's rate, not after a countdown.
        if (scenes.FindFirst<CustomerOrderHud>(includeInactive: true) is { } orders) orders.idleTitle = "Waiting for customers";
        BuildSky(day, pump);
        ParkPlayersCar();
        return day;
    }

    /// <summary>Three buttons above the keypad, one per grade in its colour; the grade bands take the colour of the grade at the nozzle.</summary>
    internal static void BuildSelector(GasPump pump, FuelNozzle? nozzle)
    {
        var t = pump.Transform;
        var selector = pump.SceneObject.AddComponent<PumpGradeSelector>();
        selector.pump = pump;
        selector.nozzle = nozzle;
        var marks = new List<MeshRenderer?>();
        foreach (var band in t.Children)
            if (band.SceneObject.Name == "GradeBand" && band.SceneObject.GetComponent<MeshRenderer>() is { } r) marks.Add(r);
        selector.gradeMarks = marks.ToArray();
        foreach (var grade in CareerCatalogue.Grades)
        {
            var i = (int)grade;
            var button = Shapes.Box(PumpFitting.GradeButtonPrefix + grade, t, new Vector3(0.16f + i * 0.14f, 1.27f, -0.318f), new Vector3(0.11f, 0.08f, 0.02f),
                PumpGradeSelector.GradeColors[i]);
            var box = button.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.2f, 1.2f, 3f);
            var g = button.AddComponent<GradeButton>();
            g.selector = selector;
            g.grade = grade;
            HighlightShell.Add(button);
        }
    }

    /// <summary>The nozzle can be left in any customer's filler to fill on its own.</summary>
    internal static void HangsInFillers(FuelNozzle nozzle, CustomerServiceStation station)
    {
        nozzle.hangsInFiller = true;
        foreach (var car in station.customerVehicles ?? [])
        {
            if (!car.Exists() || !car!.FuelTank.Exists()) continue;
            var hook = car.FuelTank!.SceneObject.AddComponent<FillerHook>();
            hook.nozzle = nozzle;
            hook.tank = car.FuelTank;
        }
    }

    /// <summary>Beside the shop, east of its door, nose to the wall.</summary>
    public static readonly Vector3 PlayersCarPosition = new(9.4f, 0f, 6.6f);

    /// <summary>The car chosen in the garage is the player's own: parked by the shop, solid, to look at.</summary>
    private static void ParkPlayersCar()
    {
        var vehicles = GarageStage.Vehicles;
        var v = vehicles[Math.Clamp(PlayerPrefsHolder.SelectedVehicle, 0, vehicles.Length - 1)];
        var car = CarBuilder.Display("PlayersCar", v.Shape, v.Paint);
        car.Transform.SetPositionAndRotation(PlayersCarPosition, Mathx.LookRotation(Vector3.UnitZ));
        var size = CarBuilder.Size(v.Shape);
        var body = car.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        body.Size = size;
    }

    /// <summary>The sky over the day, and the station's lights for the evening: the canopy's, a lamp over the pump and one at the pylon, and the screens.</summary>
    private static void BuildSky(CareerDay day, GasPump? pump)
    {
        var scenes = World.Current.Scenes;
        var sky = day.SceneObject.AddComponent<DaySky>();
        sky.day = day;
        sky.sun = scenes.FindByName("Sun")?.GetComponent<Light>();
        sky.camera = scenes.FindFirst<Player.GasPlayerController>(includeInactive: true)?.PlayerCamera;
        var lights = new List<Light>();
        scenes.FindAll(lights, includeInactive: true);
        sky.canopyLamps = lights.Where(l => l.SceneObject.Name == "CanopyLamp").ToArray<Light?>();
        var canopy = scenes.FindByName("Canopy");
        sky.lightStrips = canopy is null ? [] : canopy.Transform.Children.Where(c => c.SceneObject.Name == "Light")
            .Select(c => c.SceneObject.GetComponent<MeshRenderer>()).ToArray();
        var screens = new List<MeshRenderer?>();
        var sale = new List<PumpSaleDisplay>();
        scenes.FindAll(sale, includeInactive: true);
        foreach (var d in sale) screens.AddRange(d.faces);
        var pylons = new List<PricePylonDisplay>();
        scenes.FindAll(pylons, includeInactive: true);
        foreach (var d in pylons) screens.AddRange(d.faces);
        sky.screens = screens.ToArray();
        var lamps = new List<Light?>();
        if (pump is not null) lamps.Add(DuskLamp("PumpLamp", pump.Transform.TransformPoint(new Vector3(0f, 2.4f, -0.9f)), 6f));
        if (pylons.Count > 0) lamps.Add(DuskLamp("PylonLamp", pylons[0].Transform.TransformPoint(new Vector3(0f, 4.6f, 1.4f)), 7f));
        sky.duskLamps = lamps.ToArray();
    }

    private static Light DuskLamp(string name, Vector3 at, float range)
    {
        var lamp = new SceneObject(name).AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = StationPalette.Headlight;
        lamp.Intensity = 0f;
        lamp.Range = range;
        lamp.Transform.Position = at;
        return lamp;
    }

    /// <summary>The day's panel takes the place of a shift's goal panel, right of the order panel.</summary>
    private static void BuildHud(CareerDay day, DayLedger book, GasPump? pump, CustomerServiceStation station)
    {
        var canvasObject = StationHud.Canvas("CareerDayCanvas");
        var topLeft = new Vector2(0f, 1f);
        var edges = TorvexGame.Ads.BannerSafeArea.AddRoot(canvasObject.Transform).Transform; // clear of a banner, as the other HUDs
        var panel = StationHud.Ui("CareerDayHud", edges, topLeft, topLeft, new Vector2(885f, -30f), new Vector2(660f, 150f), pivot: topLeft);
        StationHud.Panel(panel, StationHud.PanelColor);
        var clock = StationHud.Label(panel.Transform, "Career Clock Text", new Vector2(0f, -6f), new Vector2(660f, 46f), 30, bold: true, Color.FromBytes(255, 220, 120));
        var grade = StationHud.Label(panel.Transform, "Career Grade Text", new Vector2(0f, -54f), new Vector2(660f, 42f), 26, bold: true, Color.White);
        var note = StationHud.Label(panel.Transform, "Career Note Text", new Vector2(0f, -100f), new Vector2(660f, 42f), 28, bold: true, Color.FromBytes(120, 230, 120));
        foreach (var t in new[] { clock, grade, note }) t.Alignment = TextAnchor.MiddleCenter;
        var hud = panel.AddComponent<CareerHud>();
        hud.day = day;
        hud.ledger = book;
        hud.pump = pump;
        hud.station = station;
        hud.clockText = clock;
        hud.gradeText = grade;
        hud.noteText = note;
    }
}
