/*
 * Turns a fixed table of car descriptions into scene objects under one parent and returns them as
 * an array in table order. For each entry, Build makes the car, seats a driver in it and, where
 * the entry has a name, links a CustomerIdentity on the driver back to that car.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using TorvexGame.Content;
using TorvexGame.Customers;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>The station's pool: four cars of different shapes and paints, each with a driver.</summary>
public static class CustomerCars
{
    /// <summary>
    /// A null CustomerName means the driver gets no CustomerIdentity, and Age and Wanted are then
    /// never read; the blue hatchback's 0 and false only fill the slots.
    /// </summary>
    private readonly record struct PoolEntry(string Name, CarShape Shape, Color Paint, CharacterLook Driver,
        string? CustomerName, int Age, bool Wanted);

    // Some drivers carry an identity for the scanner; the pickup's driver is wanted.
    private static readonly PoolEntry[] Pool =
    [
        new("Car_RedSedan", CarShape.Sedan, StationPalette.PaintRed, new(StationPalette.ShirtTeal, StationPalette.Skin, StationPalette.Trousers, StationPalette.Hair), "Mara Quinn", 34, false),
        new("Car_BlueHatchback", CarShape.Hatchback, StationPalette.PaintBlue, new(StationPalette.ShirtOrange, StationPalette.SkinDark, StationPalette.Trousers, StationPalette.Hair), null, 0, false),
        new("Car_YellowPickup", CarShape.Pickup, StationPalette.PaintYellow, new(StationPalette.ShirtGrey, StationPalette.Skin, StationPalette.KioskDoor, StationPalette.HairBlond), "Dell Roark", 47, true),
        new("Car_GreenVan", CarShape.Van, StationPalette.PaintGreen, new(StationPalette.ShirtPurple, StationPalette.SkinDark, StationPalette.Trousers, StationPalette.Hair), "Ivo Petrak", 29, false),
    ];

    public static CustomerVehicle?[] Build(Transform spawn)
    {
        var parent = new SceneObject("CustomerCars").Transform;
        var cars = new CustomerVehicle?[Pool.Length];
        for (var i = 0; i < Pool.Length; i++)
        {
            var entry = Pool[i];
            var car = CarBuilder.Build(entry.Name, entry.Shape, entry.Paint, parent);
            // The pose does not depend on i, so all the cars start in the same spot, one inside
            // another.
            car.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
            // The seat is looked up by name, so the car must contain an object called
            // CarBuilder.SeatName; the ! only silences the compiler and checks nothing.
            var seat = car.Transform.Find(CarBuilder.SeatName)!;
            var driver = DriverFigure.Build("Driver", seat, entry.Driver);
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
