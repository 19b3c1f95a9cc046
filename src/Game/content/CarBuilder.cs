using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Customers;
using TorvexGame.Fuel;

namespace TorvexGame.Content;

/// <summary>
/// Builds a customer car in the low-poly style: a bevelled painted body, a glass cabin framed
/// by painted pillars that carry the roof, a dashboard, seats and a steering wheel inside,
/// wheels with hubs, lights, a fuel flap on the left rear flank carrying the tank, and a seat
/// where the driver goes. The car faces +Z; its origin is on the ground between the wheels.
/// </summary>
public static class CarBuilder
{
    public const string FuelTankName = "FuelTank";
    public const string SeatName = "DriverSeat";
    public const string RoofName = "Roof";
    public const string PillarName = "Pillar";

    /// <summary>Thickness of the pillars and of the roof panel they carry.</summary>
    public const float PillarThickness = 0.07f;
    public const float RoofThickness = 0.07f;

    /// <param name="Width">Across the body.</param>
    /// <param name="Length">Nose to tail.</param>
    /// <param name="Base">Height of the body's underside.</param>
    /// <param name="BodyHeight">Of the body below the glass.</param>
    /// <param name="CabinHeight">Of the glass cabin above the body.</param>
    /// <param name="CabinLength">Of the glass cabin along the car.</param>
    /// <param name="CabinZ">Centre of the glass cabin along the car; for the van, of the cab in front of the load box.</param>
    /// <param name="WheelRadius">Of every wheel.</param>
    /// <param name="TankCapacity">Litres the tank holds.</param>
    /// <param name="FlapHeight">Centre of the fuel flap above the ground.</param>
    /// <param name="SeatZ">Where the driver's hips are, along the car.</param>
    /// <param name="NoseInset">How far the body's top is drawn in at the nose, for the bonnet's slope.</param>
    private readonly record struct Dims(float Width, float Length, float Base, float BodyHeight,
        float CabinHeight, float CabinLength, float CabinZ, float WheelRadius, float TankCapacity,
        float FlapHeight, float SeatZ, float NoseInset);

    private static Dims For(CarShape shape) => shape switch
    {
        CarShape.Hatchback => new(1.70f, 3.80f, 0.30f, 0.56f, 0.62f, 2.10f, -0.55f, 0.32f, 40f, 0.66f, -0.35f, 0.30f),
        CarShape.Pickup => new(1.95f, 5.10f, 0.42f, 0.64f, 0.74f, 1.70f, 0.55f, 0.40f, 70f, 0.86f, 0.55f, 0.36f),
        CarShape.Van => new(1.95f, 4.80f, 0.36f, 0.75f, 1.05f, 1.20f, 1.20f, 0.36f, 65f, 0.885f, 1.05f, 0.22f),
        _ => new(1.80f, 4.40f, 0.30f, 0.54f, 0.60f, 2.20f, -0.20f, 0.34f, 45f, 0.64f, 0.10f, 0.40f),
    };

    /// <summary>The car's size on the ground and its height to the roof, in metres.</summary>
    public static Vector3 Size(CarShape shape)
    {
        var d = For(shape);
        return new Vector3(d.Width, d.Base + d.BodyHeight + d.CabinHeight, d.Length);
    }

    /// <summary>The car's root carries the <see cref="CustomerVehicle"/>; the driver sits on the child named <see cref="SeatName"/>.</summary>
    public static CustomerVehicle Build(string name, CarShape shape, Color paint, Transform? parent = null)
    {
        var d = For(shape);
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        var vehicle = root.AddComponent<CustomerVehicle>();

        var top = d.Base + d.BodyHeight + d.CabinHeight + RoofThickness;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, (0.15f + top) * 0.5f, 0f);
        body.Size = new Vector3(d.Width, top - 0.15f, d.Length);

        BuildBodywork(t, shape, d, paint);

        var tank = Shapes.Box(FuelTankName, t, new Vector3(-d.Width * 0.5f - 0.015f, d.FlapHeight, -d.Length * 0.5f + 0.9f),
            new Vector3(0.03f, 0.22f, 0.22f), StationPalette.FuelFlap);
        tank.AddComponent<BoxCollider>();
        var fuelTank = tank.AddComponent<VehicleFuelTank>();
        fuelTank.capacityLiters = d.TankCapacity;
        vehicle.fuelTank = fuelTank;

        var seat = new SceneObject(SeatName, t);
        seat.Transform.LocalPosition = new Vector3(-d.Width * 0.22f, SeatHeight(d), d.SeatZ);
        return vehicle;
    }

    /// <summary>
    /// The same car to look at only, as the garage shows it: the bodywork and the inside without
    /// the customer, the colliders, the tank or the seat, with a soft shadow on whatever it stands on.
    /// </summary>
    public static SceneObject Display(string name, CarShape shape, Color paint, Transform? parent = null)
    {
        var root = new SceneObject(name, parent);
        var d = For(shape);
        BuildBodywork(root.Transform, shape, d, paint);
        BlobShadow.Fixed(root.Transform, new Vector2(d.Width + 0.6f, d.Length + 0.8f), 0.65f, longBlob: true);
        return root;
    }

    private static void BuildBodywork(Transform t, CarShape shape, Dims d, Color paint)
    {
        // The body first: it is the part that shows the car's paint.
        var bevel = MathF.Min(0.12f, d.BodyHeight * 0.25f);
        Shapes.Solid("Body", t, CarMeshes.Body(d.Width, d.Length, d.BodyHeight, bevel, 0.035f, d.NoseInset, 0.18f), new Vector3(0f, d.Base, 0f), paint);
        Shapes.Box("Sill", t, new Vector3(0f, d.Base + 0.05f, 0f), new Vector3(d.Width + 0.02f, 0.1f, d.Length - 1.9f), StationPalette.CarTrim);
        Shapes.Box("Bumper", t, new Vector3(0f, d.Base + 0.08f, d.Length * 0.5f), new Vector3(d.Width * 0.96f, 0.16f, 0.12f), StationPalette.CarTrim);
        Shapes.Box("RearBumper", t, new Vector3(0f, d.Base + 0.08f, -d.Length * 0.5f), new Vector3(d.Width * 0.96f, 0.16f, 0.12f), StationPalette.CarTrim);
        Shapes.Box("Grille", t, new Vector3(0f, d.Base + d.BodyHeight * 0.42f, d.Length * 0.5f + 0.005f), new Vector3(d.Width * 0.42f, d.BodyHeight * 0.26f, 0.02f), StationPalette.CarTrim);
        if (shape == CarShape.Van) BuildLoadBox(t, d, paint);
        BuildCabin(t, shape, d, paint);
        if (shape == CarShape.Pickup) BuildBed(t, d, paint);
        BuildInterior(t, d);
        BuildWheels(t, d);
        BuildLights(t, d);
        AddLowDetail(t, d);
    }

    // Far off the car is one mesh whose inside is only the dashboard and the seat backs (the dark
    // blocks that show through the glass); its size on screen is that of the whole car.
    private const float LowDetailPixels = 60f;
    private static readonly HashSet<string> InteriorParts = ["Headrest", "SteeringWheel"];

    /// <summary>Every solid part so far is the full version; all of them but the small parts inside, baked into one mesh, the low one. The glass stays as it is.</summary>
    private static void AddLowDetail(Transform t, Dims d)
    {
        var renderers = new List<MeshRenderer>();
        t.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        var full = new List<MeshRenderer>();
        var baked = new List<MeshRenderer>();
        foreach (var r in renderers)
        {
            if (r.Material is { IsBlended: true } or { DoubleSided: true }) continue;
            full.Add(r);
            if (!InteriorParts.Contains(r.SceneObject.Name)) baked.Add(r);
        }
        var top = d.Base + d.BodyHeight + d.CabinHeight + RoofThickness;
        var size = new Vector3(d.Width, top, d.Length);
        LowDetail.Add(t.SceneObject, full, baked, new Vector3(0f, top * 0.5f, 0f), size.Length() * 0.5f, LowDetailPixels);
    }

    /// <summary>The driver's hips sit this high: low enough for the head to clear the roof, high enough for the shoulders to show above the doors.</summary>
    private static float SeatHeight(Dims d) => d.Base + d.BodyHeight - 0.28f;

    /// <summary>
    /// A raked glass cabin (narrower and shorter at the top, the top pulled back), its four
    /// corner pillars and, on longer cabins, a middle pillar each side, all reaching from the
    /// body to the underside of the roof panel, which lies on them.
    /// </summary>
    private static void BuildCabin(Transform t, CarShape shape, Dims d, Color paint)
    {
        var bottom = new Vector2(d.Width * 0.9f, d.CabinLength);
        var topLength = d.CabinLength * shape switch { CarShape.Pickup => 0.8f, CarShape.Van => 0.72f, _ => 0.62f };
        var topWidth = d.Width * (shape == CarShape.Van ? 0.88f : 0.8f);
        var shift = -(d.CabinLength - topLength) * (shape == CarShape.Van ? 0.5f : 0.25f);
        var baseY = d.Base + d.BodyHeight;
        var origin = new Vector3(0f, baseY, d.CabinZ);
        Shapes.MeshPart("Cabin", t, CarMeshes.Cabin(bottom.X, bottom.Y, topWidth, topLength, d.CabinHeight, shift), origin, StationPalette.CarGlass);

        float bw = bottom.X * 0.5f, bl = bottom.Y * 0.5f, tw = topWidth * 0.5f, tl = topLength * 0.5f;
        var h = d.CabinHeight;
        // Pillars stand just inside the glass edges, so the glass does not cut them.
        var inset = PillarThickness * 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var end in new[] { -1f, 1f })
                Shapes.Strut(PillarName, t,
                    origin + new Vector3(side * (bw - inset), 0f, end * (bl - inset)),
                    origin + new Vector3(side * (tw - inset), h, shift + end * (tl - inset)),
                    PillarThickness, paint);
            if (shape is CarShape.Sedan or CarShape.Hatchback)
                Shapes.Strut(PillarName, t,
                    origin + new Vector3(side * (bw - inset), 0f, -bl * 0.12f),
                    origin + new Vector3(side * (tw - inset), h, shift - tl * 0.12f),
                    PillarThickness, paint);
        }
        Shapes.Box(RoofName, t, origin + new Vector3(0f, h + RoofThickness * 0.5f, shift), new Vector3(topWidth + 0.04f, RoofThickness, topLength + 0.04f), paint);
    }

    /// <summary>The van's load box behind the cab: as tall as the cab's roof, with a dark rear window.</summary>
    private static void BuildLoadBox(Transform t, Dims d, Color paint)
    {
        var front = d.CabinZ - d.CabinLength * 0.5f;
        var back = -d.Length * 0.5f + 0.02f;
        var height = d.CabinHeight + RoofThickness;
        var y = d.Base + d.BodyHeight + height * 0.5f;
        Shapes.Box("LoadBox", t, new Vector3(0f, y, (front + back) * 0.5f), new Vector3(d.Width * 0.98f, height, front - back), paint);
        Shapes.Box("LoadStripe", t, new Vector3(0f, y - height * 0.15f, (front + back) * 0.5f), new Vector3(d.Width * 0.985f, 0.1f, front - back - 0.2f), StationPalette.CanopyRoof);
        Shapes.Box("RearWindow", t, new Vector3(0f, y + height * 0.18f, back - 0.005f), new Vector3(d.Width * 0.7f, height * 0.3f, 0.02f), StationPalette.CarTrim);
    }

    private static void BuildBed(Transform t, Dims d, Color paint)
    {
        var bedStart = d.CabinZ - d.CabinLength * 0.5f;
        var bedEnd = -d.Length * 0.5f;
        var bedLength = bedStart - bedEnd;
        var z = (bedStart + bedEnd) * 0.5f;
        var y = d.Base + d.BodyHeight + 0.17f;
        Shapes.Box("BedLeft", t, new Vector3(-d.Width * 0.47f, y, z), new Vector3(0.08f, 0.34f, bedLength), paint);
        Shapes.Box("BedRight", t, new Vector3(d.Width * 0.47f, y, z), new Vector3(0.08f, 0.34f, bedLength), paint);
        Shapes.Box("Tailgate", t, new Vector3(0f, y, bedEnd + 0.04f), new Vector3(d.Width * 0.94f, 0.34f, 0.08f), paint);
        Shapes.Box("BedFloor", t, new Vector3(0f, d.Base + d.BodyHeight + 0.01f, z), new Vector3(d.Width * 0.88f, 0.02f, bedLength), StationPalette.CarTrim);
    }

    /// <summary>What shows through the glass: the dashboard, the front seats' backs and the wheel the driver holds.</summary>
    private static void BuildInterior(Transform t, Dims d)
    {
        var baseY = d.Base + d.BodyHeight;
        var dashZ = d.CabinZ + d.CabinLength * 0.5f - 0.22f;
        Shapes.Box("Dashboard", t, new Vector3(0f, baseY + 0.06f, dashZ), new Vector3(d.Width * 0.84f, 0.14f, 0.34f), StationPalette.CarInterior);
        var seatY = SeatHeight(d);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * d.Width * 0.22f;
            Shapes.Box("SeatBack", t, new Vector3(x, seatY + 0.34f, d.SeatZ - 0.2f), new Vector3(0.46f, 0.62f, 0.1f), StationPalette.CarInterior);
            Shapes.Box("Headrest", t, new Vector3(x, seatY + 0.74f, d.SeatZ - 0.22f), new Vector3(0.24f, 0.14f, 0.08f), StationPalette.CarInterior);
        }
        var wheel = Shapes.Part("SteeringWheel", t, PrimitiveShape.Cylinder, new Vector3(-d.Width * 0.22f, seatY + 0.26f, d.SeatZ + 0.36f),
            new Vector3(0.34f, 0.025f, 0.34f), StationPalette.CarTrim, new Vector3(65f, 0f, 0f));
        wheel.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    private static void BuildWheels(Transform t, Dims d)
    {
        var r = d.WheelRadius;
        foreach (var side in new[] { -1f, 1f })
            foreach (var end in new[] { -1f, 1f })
            {
                var at = new Vector3(side * (d.Width * 0.5f - 0.07f), r, end * (d.Length * 0.5f - 0.85f));
                // The cylinder stands along Y; turned about Z its axis becomes the axle.
                Shapes.Part("Wheel", t, PrimitiveShape.Cylinder, at, new Vector3(2f * r, 0.13f, 2f * r), StationPalette.Tyre, new Vector3(0f, 0f, 90f));
                Shapes.Part("Hub", t, PrimitiveShape.Cylinder, at + new Vector3(side * 0.07f, 0f, 0f), new Vector3(r * 1.1f, 0.02f, r * 1.1f), StationPalette.Hub, new Vector3(0f, 0f, 90f));
                Shapes.Box("Arch", t, new Vector3(side * (d.Width * 0.5f + 0.004f), d.Base + 0.08f, at.Z), new Vector3(0.02f, 0.16f, 2.15f * r), StationPalette.CarTrim);
            }
    }

    private static void BuildLights(Transform t, Dims d)
    {
        var y = d.Base + d.BodyHeight * 0.62f;
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Box("Headlight", t, new Vector3(side * (d.Width * 0.5f - 0.26f), y, d.Length * 0.5f + 0.01f), new Vector3(0.34f, 0.13f, 0.04f), StationPalette.Headlight);
            Shapes.Box("TailLight", t, new Vector3(side * (d.Width * 0.5f - 0.22f), y, -d.Length * 0.5f - 0.01f), new Vector3(0.28f, 0.14f, 0.04f), StationPalette.TailLight);
            Shapes.Box("Mirror", t, new Vector3(side * (d.Width * 0.5f + 0.08f), d.Base + d.BodyHeight + 0.1f, d.CabinZ + d.CabinLength * 0.5f - 0.1f),
                new Vector3(0.14f, 0.1f, 0.06f), StationPalette.CarTrim);
        }
    }
}
