using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;
using TorvexGame.Career;
using TorvexGame.Career.Upgrades;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The second pump island of a working day, built with the same pieces as the first: a lane
/// south of it that branches off the shared gateways, the island and its pump (drawing on the
/// first pump's tanks), a nozzle with its hose and grade buttons, a pool of cars, a station of
/// its own with its gate, an order line under the first on the HUD, and the attendant who works
/// it once hired. All of it stays hidden until the career has bought the island.
/// </summary>
public static class SecondIslandFittings
{
    public const string RootName = "SecondIsland";
    public const string StationName = "SecondCustomerServiceStation";
    public const string PumpName = "SecondGasPump";
    public const string AttendantName = "Attendant";

    /// <summary>The second lane runs along X this far south of the first.</summary>
    public const float LaneZ = ForecourtLayout.LaneZ - 4.3f;
    public static readonly Vector3 Offset = new(0f, 0f, LaneZ - ForecourtLayout.LaneZ);

    // The cars come in through the west gateway north of its post, turn into the lane past the
    // pylon and the canopy's south pillars, and go out the same way through the east gateway.
    private static readonly Vector3 SpawnPosition = new(-14f, 0f, 0.3f);
    private static readonly Vector3 ApproachPosition = new(-6.8f, 0f, LaneZ);
    private static readonly Vector3 DepartPosition = new(6.8f, 0f, LaneZ);
    private static readonly Vector3 ExitPosition = new(14f, 0f, 0.3f);

    /// <summary>Seconds after a car leaves the second island that the first lane's barrier lifts for it on the shared way out.</summary>
    public const float SharedGateDelay = 1.2f;

    public static SecondLane Build(CareerDay day, CustomerServiceStation first, GasPump firstPump)
    {
        var root = new SceneObject(RootName);
        var t = root.Transform;
        BuildLane(t);
        var pump = ForecourtLayout.BuildIsland(t, Offset, PumpName);
        pump.tanksOf = firstPump;
        var nozzle = ServiceFittings.BuildNozzle(pump);

        Transform Point(string name, Vector3 at, Vector3 facing)
        {
            var p = new SceneObject(name, t).Transform;
            p.SetPositionAndRotation(at, Mathx.LookRotation(facing));
            return p;
        }
        var parking = ForecourtLayout.ParkingPosition + Offset;
        var spawn = Point("SpawnPoint2", SpawnPosition, ApproachPosition - SpawnPosition);
        var approach = Point("ApproachPoint2", ApproachPosition, Vector3.UnitX);
        var park = Point("ParkingPoint2", parking, Vector3.UnitX);
        var depart = Point("DepartPoint2", DepartPosition, Vector3.UnitX);
        var exit = Point("ExitPoint2", ExitPosition, ExitPosition - DepartPosition);

        var cars = CustomerCars.Build(spawn);
        foreach (var car in cars)
        {
            if (!car.Exists()) continue;
            car!.approachPoint = approach;
            car.departPoint = depart;
            if (car.FuelTank is { } tank) ServiceFittings.AddFillZone(tank);
        }
        if (cars.Length > 0 && cars[0]?.Transform.Parent is { } carsRoot) carsRoot.SetParent(t);

        var station = new SceneObject(StationName, t).AddComponent<CustomerServiceStation>();
        station.autoStart = false;
        station.AssignVehicles(cars);
        station.AssignPoints(spawn, park, depart);
        station.fuelNozzle = nozzle;
        station.till = first;
        station.nextCustomerDelay = first.nextCustomerDelay;
        station.minRequiredLiters = first.minRequiredLiters;
        station.maxRequiredLiters = first.maxRequiredLiters;
        station.startingFuelLiters = first.startingFuelLiters;
        station.exitRoadLiftGate = ServiceFittings.BuildGate(t, station, pastParking: 3.2f, across: 3.4f);
        // The cars' own way out ends at the exit, past the turn the gate stands before.
        station.exitPoint = exit;
        nozzle.station = station;

        CareerFittings.BuildSelector(pump, nozzle);
        var selector = pump.SceneObject.GetComponent<PumpGradeSelector>()!;
        selector.nextGradeKey = KeyCode.None; // the key turns the first pump; this one has its buttons
        CareerFittings.HangsInFillers(nozzle, station);

        var lane = root.AddComponent<SecondLane>();
        lane.root = root;
        lane.station = station;
        lane.pump = pump;
        lane.nozzle = nozzle;
        lane.firstGate = first.exitRoadLiftGate;
        lane.sharedGateDelay = SharedGateDelay;
        lane.attendant = BuildAttendant(t, station, nozzle, selector, pump);
        lane.hudLine = BuildOrderLine(station);
        day.secondLane = lane;
        return lane;
    }

    private static void BuildLane(Transform root)
    {
        Shapes.Box("Lane2", root, new Vector3(0f, 0.017f, LaneZ), new Vector3(15f, 0.02f, 3.4f), StationPalette.Asphalt);
        Shapes.Box("Lane2Edge", root, new Vector3(0f, 0.028f, LaneZ - 1.58f), new Vector3(15f, 0.005f, 0.1f), StationPalette.RoadLine);
        foreach (var x in new[] { -4.5f, 4.5f })
        {
            Shapes.Box("Lane2Arrow", root, new Vector3(x, 0.029f, LaneZ), new Vector3(1.4f, 0.005f, 0.16f), StationPalette.RoadLine);
            Shapes.Part("Lane2ArrowHead", root, PrimitiveShape.Cube, new Vector3(x + 0.75f, 0.029f, LaneZ), new Vector3(0.44f, 0.005f, 0.44f), StationPalette.RoadLine, new Vector3(0f, 45f, 0f));
        }
    }

    /// <summary>A figure in the station's colours, standing on the island beside the pump's nozzle side.</summary>
    private static Attendant BuildAttendant(Transform root, CustomerServiceStation station, FuelNozzle nozzle, PumpGradeSelector selector, GasPump pump)
    {
        var o = new SceneObject(AttendantName, root) { Layer = ForecourtLayout.WalkerLayer };
        var post = pump.Transform.Position + new Vector3(1.1f, 0.01f, 0.25f);
        o.Transform.SetPositionAndRotation(post, Mathx.Euler(0f, 180f, 0f));
        var figure = new SceneObject("Figure", o.Transform);
        figure.Transform.LocalScale = new Vector3(WalkerFigure.Scale);
        CharacterFigure.Build(figure, new CharacterLook(StationPalette.PumpAccent, StationPalette.Skin, StationPalette.Trousers, StationPalette.Hair), seated: false);
        var attendant = o.AddComponent<Attendant>();
        attendant.station = station;
        attendant.nozzle = nozzle;
        attendant.selector = selector;
        attendant.post = post;
        return attendant;
    }

    /// <summary>The second island's customer in the same lines as the first's, under the pump's stock panel.</summary>
    private static SceneObject BuildOrderLine(CustomerServiceStation station)
    {
        var canvasObject = StationHud.Canvas("SecondOrderCanvas");
        var c = TorvexGame.Ads.BannerSafeArea.AddRoot(canvasObject.Transform).Transform;
        var hud = StationHud.Ui("SecondOrderHud", c, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        hud.AddComponent<CanvasGroup>();
        var topLeft = new Vector2(0f, 1f);
        var panel = StationHud.Ui("SecondOrderPanel", hud.Transform, topLeft, topLeft, new Vector2(30f, -372f), new Vector2(840f, 150f), pivot: topLeft);
        StationHud.Panel(panel, StationHud.PanelColor);
        StationHud.Label(panel.Transform, CustomerOrderHud.TitleTextName, new Vector2(22f, -8f), new Vector2(600f, 46f), 32, bold: true, Color.White);
        var tag = StationHud.Label(panel.Transform, "Island Tag", new Vector2(618f, -8f), new Vector2(200f, 46f), 28, bold: true, Color.FromBytes(255, 220, 120));
        tag.Alignment = TextAnchor.MiddleRight;
        tag.Content = "ISLAND 2";
        StationHud.Label(panel.Transform, CustomerOrderHud.OrderTextName, new Vector2(22f, -56f), new Vector2(800f, 42f), 29, bold: false, Color.White);
        var pay = StationHud.Label(panel.Transform, CustomerOrderHud.PayTextName, new Vector2(598f, -56f), new Vector2(220f, 42f), 29, bold: true, Color.FromBytes(120, 230, 120));
        pay.Alignment = TextAnchor.MiddleRight;
        StationHud.Label(panel.Transform, CustomerOrderHud.TimerTextName, new Vector2(22f, -102f), new Vector2(800f, 42f), 29, bold: false, Color.FromBytes(255, 220, 120));
        var orders = hud.AddComponent<CustomerOrderHud>();
        orders.AssignStation(station);
        orders.idleTitle = "Waiting for customers"; // the day sends them, not a count-down
        return canvasObject;
    }
}
