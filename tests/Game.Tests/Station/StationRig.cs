/*
 * Builds the scene that station tests run in: spawn, parking and exit points on the Z axis, a pool
 * of cars, and a service station wired to both. The constructor does all this inside the LoadScene
 * callback and keeps the results in fields for the tests. The static helpers need no rig, only a
 * scene being built, so other tests can use them to make a single car.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using TorvexGame.Customers;
using TorvexGame.Fuel;

namespace Forecourt.Game.Tests.Station;

/// <summary>A road along +Z with spawn, parking and exit points, a station and a pool of cars.</summary>
internal sealed class StationRig
{
    public readonly HeadlessHost Host;
    public CustomerServiceStation Station = null!;
    public CustomerVehicle?[] Cars = [];
    public Transform Spawn = null!, Parking = null!, Exit = null!;

    public StationRig(int cars = 1, Action<CustomerServiceStation>? configure = null, int seed = 7, bool missingMiddle = false)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed });
        Host.LoadScene(_ =>
        {
            Spawn = Point("Spawn", new Vector3(0, 0, -10));
            Parking = Point("Parking", Vector3.Zero);
            Exit = Point("Exit", new Vector3(0, 0, 10));
            var pool = new CustomerVehicle?[cars];
            // Only index 1 can be left empty, so missingMiddle has no effect with fewer than two
            // cars.
            for (var i = 0; i < cars; i++)
                pool[i] = missingMiddle && i == 1 ? null : MakeCar($"Car{i}");
            Cars = pool;
            Station = new SceneObject("Station").AddComponent<CustomerServiceStation>();
            Station.AssignPoints(Spawn, Parking, Exit);
            if (cars > 0) Station.AssignVehicles(pool);
            // Runs last, so a test can override the points and vehicles assigned above while the
            // scene is still being built.
            configure?.Invoke(Station);
        });
    }

    public CustomerVehicle Car(int i) => Cars[i]!;

    public static Transform Point(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>A car with its tank on a child object, as the scene builds them.</summary>
    public static CustomerVehicle MakeCar(string name, Transform? parent = null)
    {
        var car = new SceneObject(name, parent).AddComponent<CustomerVehicle>();
        new SceneObject("Tank", car.Transform).AddComponent<VehicleFuelTank>();
        return car;
    }
}
