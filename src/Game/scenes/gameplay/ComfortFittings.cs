using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Rendering;
using TorvexGame.Career.Upgrades;
using TorvexGame.Content;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The benches and lights a career buys for waiting customers: two benches on the walk before the
/// shop at the first level, lamps under the canopy's edge at the second. Hidden until bought.
/// </summary>
public static class ComfortFittings
{
    public const string RootName = "StationComfort";
    /// <summary>The top of the raised walk before the shop.</summary>
    private const float WalkTop = 0.16f;

    public static StationComfort Build()
    {
        var root = new SceneObject(RootName);
        var benches = new SceneObject("Benches", root.Transform).Transform;
        foreach (var x in new[] { -3.7f, 3.9f })
        {
            var bench = new SceneObject("Bench", benches).Transform;
            bench.Position = new Vector3(x, WalkTop, 9.2f);
            Shapes.SolidBox("Seat", bench, new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.08f, 0.45f), StationPalette.KioskDoor);
            Shapes.Box("Back", bench, new Vector3(0f, 0.78f, 0.2f), new Vector3(1.6f, 0.36f, 0.06f), StationPalette.KioskDoor);
            foreach (var side in new[] { -0.7f, 0.7f })
                Shapes.Box("Leg", bench, new Vector3(side, 0.2f, 0f), new Vector3(0.08f, 0.42f, 0.4f), StationPalette.Pillar);
        }
        var lights = new SceneObject("Lights", root.Transform).Transform;
        // Under the canopy's south and north edges, as strips that light the bays' waiting cars.
        foreach (var z in new[] { -2.7f, 5.7f })
            foreach (var x in new[] { -5f, 0f, 5f })
                Shapes.Box("LampStrip", lights, new Vector3(x, 4.84f, z), new Vector3(2.4f, 0.05f, 0.3f), StationPalette.Headlight);
        foreach (var z in new[] { -2.4f, 5.4f })
        {
            var lamp = new SceneObject("ComfortLamp", lights).AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Color = StationPalette.Headlight;
            lamp.Intensity = 0.35f;
            lamp.Range = 9f;
            lamp.Transform.Position = new Vector3(0f, 4.5f, z);
        }
        var comfort = root.AddComponent<StationComfort>();
        comfort.levels = [benches.SceneObject, lights.SceneObject];
        return comfort;
    }
}
