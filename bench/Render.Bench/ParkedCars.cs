using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using TorvexGame.Content;

namespace Forecourt.RenderBench;

/// <summary>
/// A car park south of the road: rows of customer cars that never leave, in the four shapes and
/// paints, half of them facing each way. They are scenery, so the lot is marked static.
/// </summary>
internal static class ParkedCars
{
    private static readonly (CarShape Shape, Color Paint)[] Kinds =
    [
        (CarShape.Sedan, StationPalette.PaintRed),
        (CarShape.Hatchback, StationPalette.PaintBlue),
        (CarShape.Pickup, StationPalette.PaintYellow),
        (CarShape.Van, StationPalette.PaintGreen),
    ];

    public static void Build(int count)
    {
        var lot = new SceneObject("ParkedCars");
        MarkStatic(lot);
        const int perRow = 20;
        for (var i = 0; i < count; i++)
        {
            var (shape, paint) = Kinds[i % Kinds.Length];
            var car = CarBuilder.Build($"Parked{i}", shape, paint, lot.Transform);
            var row = i / perRow;
            var x = (i % perRow - (perRow - 1) * 0.5f) * 3.8f;
            car.Transform.SetPositionAndRotation(new Vector3(x, 0f, -17f - row * 7f), Mathx.Euler(0f, row % 2 == 0 ? 0f : 180f, 0f));
        }
    }

    private static void MarkStatic(SceneObject lot) => lot.IsStatic = true;
}
