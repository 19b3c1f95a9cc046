using System.Numerics;
using Forecourt.Engine;
using TorvexGame.Career;
using TorvexGame.Career.Upgrades;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;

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
        if (GameOptions.For(World.Current).PriceFactor is { } factor) day.priceFactorOverride = factor;
        if (pump is not null) BuildSelector(pump, nozzle);
        if (nozzle is not null) HangsInFillers(nozzle, station);
        if (pump is not null) book.secondStation = SecondIslandFittings.Build(day, station, pump).station;
        day.comfort = ComfortFittings.Build();
        BuildHud(day, book, pump, station);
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

    /// <summary>The day's panel takes the place of a shift's goal panel, right of the order panel.</summary>
    private static void BuildHud(CareerDay day, DayLedger book, GasPump? pump, CustomerServiceStation station)
    {
        var canvasObject = StationHud.Canvas("CareerDayCanvas");
        var topLeft = new Vector2(0f, 1f);
        var panel = StationHud.Ui("CareerDayHud", canvasObject.Transform, topLeft, topLeft, new Vector2(885f, -30f), new Vector2(660f, 150f), pivot: topLeft);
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
