using System.Numerics;
using Forecourt.Engine;
using TorvexGame.Customers;
using TorvexGame.Fuel;

namespace TorvexGame.Content;

/// <summary>
/// Builds a customer car out of primitives: painted body, glass cabin, wheels, lights, a fuel
/// flap on the left rear flank carrying the tank, and a seat where the driver goes. The car
/// faces +Z; its origin is on the ground between the wheels.
/// </summary>
public static class CarBuilder
{
    public const string FuelTankName = "FuelTank";
    public const string SeatName = "DriverSeat";

    private readonly record struct Dims(float Width, float Length, float Base, float BodyHeight,
        float CabinHeight, float CabinLength, float CabinZ, float WheelRadius, float TankCapacity);

    private static Dims For(CarShape shape) => shape switch
    {
        CarShape.Hatchback => new(1.70f, 3.80f, 0.30f, 0.62f, 0.60f, 2.10f, -0.55f, 0.32f, 40f),
        CarShape.Pickup => new(1.95f, 5.10f, 0.42f, 0.70f, 0.72f, 1.70f, 0.55f, 0.40f, 70f),
        CarShape.Van => new(1.95f, 4.80f, 0.36f, 0.75f, 1.05f, 3.60f, -0.45f, 0.36f, 65f),
        _ => new(1.80f, 4.40f, 0.30f, 0.60f, 0.55f, 2.20f, -0.20f, 0.34f, 45f),
    };

    /// <summary>The car's root carries the <see cref="CustomerVehicle"/>; the driver sits on the child named <see cref="SeatName"/>.</summary>
    public static CustomerVehicle Build(string name, CarShape shape, Color paint, Transform? parent = null)
    {
        var d = For(shape);
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        var vehicle = root.AddComponent<CustomerVehicle>();

        var top = d.Base + d.BodyHeight + d.CabinHeight;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, (0.15f + top) * 0.5f, 0f);
        body.Size = new Vector3(d.Width, top - 0.15f, d.Length);

        BuildBodywork(t, shape, d, paint);

        var tank = Shapes.Box(FuelTankName, t, new Vector3(-d.Width * 0.5f - 0.015f, d.Base + d.BodyHeight * 0.7f, -d.Length * 0.5f + 0.9f),
            new Vector3(0.03f, 0.22f, 0.22f), StationPalette.FuelFlap);
        tank.AddComponent<BoxCollider>();
        var fuelTank = tank.AddComponent<VehicleFuelTank>();
        fuelTank.capacityLiters = d.TankCapacity;
        vehicle.fuelTank = fuelTank;

        var seat = new SceneObject(SeatName, t);
        seat.Transform.LocalPosition = new Vector3(-d.Width * 0.22f, d.Base + d.BodyHeight * 0.35f, d.CabinZ + d.CabinLength * 0.18f);
        return vehicle;
    }

    /// <summary>
    /// The same car to look at only, as the garage shows it: the bodywork without the customer,
    /// the colliders, the tank or the seat.
    /// </summary>
    public static SceneObject Display(string name, CarShape shape, Color paint, Transform? parent = null)
    {
        var root = new SceneObject(name, parent);
        BuildBodywork(root.Transform, shape, For(shape), paint);
        return root;
    }

    private static void BuildBodywork(Transform t, CarShape shape, Dims d, Color paint)
    {
        var bodyY = d.Base + d.BodyHeight * 0.5f;
        Shapes.Box("Body", t, new Vector3(0f, bodyY, 0f), new Vector3(d.Width, d.BodyHeight, d.Length), paint);
        Shapes.Box("Bumper", t, new Vector3(0f, d.Base + 0.08f, d.Length * 0.5f), new Vector3(d.Width * 0.96f, 0.16f, 0.12f), StationPalette.Tyre);
        Shapes.Box("RearBumper", t, new Vector3(0f, d.Base + 0.08f, -d.Length * 0.5f), new Vector3(d.Width * 0.96f, 0.16f, 0.12f), StationPalette.Tyre);
        BuildCabin(t, shape, d, paint);
        if (shape == CarShape.Pickup) BuildBed(t, d, paint);
        BuildWheels(t, d);
        BuildLights(t, d);
    }

    private static void BuildCabin(Transform t, CarShape shape, Dims d, Color paint)
    {
        var y = d.Base + d.BodyHeight + d.CabinHeight * 0.5f;
        var roofY = d.Base + d.BodyHeight + d.CabinHeight;
        if (shape == CarShape.Van)
        {
            // A tall painted box with a windscreen and side windows cut in glass.
            Shapes.Box("Cabin", t, new Vector3(0f, y, d.CabinZ), new Vector3(d.Width * 0.96f, d.CabinHeight, d.CabinLength), paint);
            var front = d.CabinZ + d.CabinLength * 0.5f + 0.01f;
            Shapes.Box("Windscreen", t, new Vector3(0f, y + 0.1f, front), new Vector3(d.Width * 0.86f, d.CabinHeight * 0.5f, 0.03f), StationPalette.CarGlass);
            foreach (var side in new[] { -1f, 1f })
                Shapes.Box(side < 0 ? "LeftWindow" : "RightWindow", t, new Vector3(side * (d.Width * 0.48f + 0.01f), y + 0.1f, front - 0.55f),
                    new Vector3(0.03f, d.CabinHeight * 0.45f, 0.9f), StationPalette.CarGlass);
            return;
        }
        // A raked glass cabin (narrower and shorter at the top, the top pulled back) under a painted roof.
        var topLength = d.CabinLength * (shape == CarShape.Pickup ? 0.8f : 0.62f);
        var shift = -d.CabinLength * (shape == CarShape.Pickup ? 0.04f : 0.1f);
        var cabin = CarMeshes.Cabin(d.Width * 0.9f, d.CabinLength, d.Width * 0.8f, topLength, d.CabinHeight, shift);
        Shapes.MeshPart("Cabin", t, cabin, new Vector3(0f, d.Base + d.BodyHeight, d.CabinZ), StationPalette.CarGlass);
        Shapes.Box("Roof", t, new Vector3(0f, roofY, d.CabinZ + shift), new Vector3(d.Width * 0.82f, 0.06f, topLength * 1.04f), paint);
    }

    private static void BuildBed(Transform t, Dims d, Color paint)
    {
        var bedStart = d.CabinZ - d.CabinLength * 0.5f;
        var bedEnd = -d.Length * 0.5f;
        var bedLength = bedStart - bedEnd;
        var z = (bedStart + bedEnd) * 0.5f;
        var y = d.Base + d.BodyHeight + 0.17f;
        Shapes.Box("BedLeft", t, new Vector3(-d.Width * 0.48f, y, z), new Vector3(0.08f, 0.34f, bedLength), paint);
        Shapes.Box("BedRight", t, new Vector3(d.Width * 0.48f, y, z), new Vector3(0.08f, 0.34f, bedLength), paint);
        Shapes.Box("Tailgate", t, new Vector3(0f, y, bedEnd + 0.04f), new Vector3(d.Width, 0.34f, 0.08f), paint);
        Shapes.Box("BedFloor", t, new Vector3(0f, d.Base + d.BodyHeight + 0.01f, z), new Vector3(d.Width * 0.9f, 0.02f, bedLength), StationPalette.Tyre);
    }

    private static void BuildWheels(Transform t, Dims d)
    {
        var r = d.WheelRadius;
        foreach (var side in new[] { -1f, 1f })
            foreach (var end in new[] { -1f, 1f })
            {
                var at = new Vector3(side * (d.Width * 0.5f - 0.06f), r, end * (d.Length * 0.5f - 0.85f));
                // The cylinder stands along Y; turned about Z its axis becomes the axle.
                Shapes.Part("Wheel", t, PrimitiveShape.Cylinder, at, new Vector3(2f * r, 0.12f, 2f * r), StationPalette.Tyre, new Vector3(0f, 0f, 90f));
                Shapes.Part("Hub", t, PrimitiveShape.Cylinder, at + new Vector3(side * 0.07f, 0f, 0f), new Vector3(r, 0.02f, r), StationPalette.Hub, new Vector3(0f, 0f, 90f));
            }
    }

    private static void BuildLights(Transform t, Dims d)
    {
        var y = d.Base + d.BodyHeight * 0.62f;
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Box("Headlight", t, new Vector3(side * (d.Width * 0.5f - 0.28f), y, d.Length * 0.5f + 0.01f), new Vector3(0.36f, 0.14f, 0.04f), StationPalette.Headlight);
            Shapes.Box("TailLight", t, new Vector3(side * (d.Width * 0.5f - 0.24f), y, -d.Length * 0.5f - 0.01f), new Vector3(0.3f, 0.14f, 0.04f), StationPalette.TailLight);
        }
    }
}
