using Forecourt.Engine;
using TorvexGame.Content;
using TorvexGame.Customers;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>The station's pool: four cars of different shapes and paints, each with a driver.</summary>
public static class CustomerCars
{
    private readonly record struct PoolEntry(string Name, CarShape Shape, Color Paint, Color Shirt, Color Skin,
        string? CustomerName, int Age, bool Wanted);

    // Some drivers carry an identity for the scanner; the pickup's driver is wanted.
    private static readonly PoolEntry[] Pool =
    [
        new("Car_RedSedan", CarShape.Sedan, StationPalette.PaintRed, StationPalette.ShirtTeal, StationPalette.Skin, "Mara Quinn", 34, false),
        new("Car_BlueHatchback", CarShape.Hatchback, StationPalette.PaintBlue, StationPalette.ShirtOrange, StationPalette.SkinDark, null, 0, false),
        new("Car_YellowPickup", CarShape.Pickup, StationPalette.PaintYellow, StationPalette.ShirtGrey, StationPalette.Skin, "Dell Roark", 47, true),
        new("Car_GreenVan", CarShape.Van, StationPalette.PaintGreen, StationPalette.ShirtPurple, StationPalette.SkinDark, "Ivo Petrak", 29, false),
    ];

    public static CustomerVehicle?[] Build(Transform spawn)
    {
        var parent = new SceneObject("CustomerCars").Transform;
        var cars = new CustomerVehicle?[Pool.Length];
        for (var i = 0; i < Pool.Length; i++)
        {
            var entry = Pool[i];
            var car = CarBuilder.Build(entry.Name, entry.Shape, entry.Paint, parent);
            car.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
            var seat = car.Transform.Find(CarBuilder.SeatName)!;
            var driver = DriverFigure.Build("Driver", seat, entry.Shirt, entry.Skin);
            if (entry.CustomerName is not null)
            {
                var id = driver.SceneObject.AddComponent<CustomerIdentity>();
                id.customerName = entry.CustomerName;
                id.age = entry.Age;
                id.wanted = entry.Wanted;
                id.vehicle = car;
            }
            cars[i] = car;
        }
        return cars;
    }
}
