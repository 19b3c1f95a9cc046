using System.Numerics;
using Forecourt.Engine;
using TorvexGame.Content;
using TorvexGame.Fuel;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The static forecourt: ground, road, concrete apron, the canopy over the pump island, the
/// kiosk with its raised walk, walls, planters and crates. The road runs along X south of the
/// apron (−Z); cars come in from the west, stop at the pump and leave to the east.
/// </summary>
public static class ForecourtLayout
{
    public const float RoadZ = -9f;
    public static readonly Vector3 SpawnPosition = new(-32f, 0f, RoadZ);
    public static readonly Vector3 ParkingPosition = new(0f, 0f, 0f);
    public static readonly Vector3 ExitPosition = new(32f, 0f, RoadZ);
    public static readonly Vector3 PumpPosition = new(0f, 0f, 2.3f);
    /// <summary>The kiosk's origin: its front wall stands 2.4 m towards the road from here, behind a raised walk.</summary>
    public static readonly Vector3 KioskPosition = new(0f, 0f, 12f);

    /// <summary>Builds everything static; returns the pump.</summary>
    public static GasPump Build()
    {
        var root = new SceneObject("Forecourt").Transform;
        BuildGroundAndRoad(root);
        BuildCanopy(root);
        BuildKiosk(root);
        BuildWallsAndProps(root);
        return BuildPump(root);
    }

    private static void BuildGroundAndRoad(Transform root)
    {
        Shapes.Part("Grass", root, PrimitiveShape.Plane, Vector3.Zero, new Vector3(14f, 1f, 14f), StationPalette.Grass);
        var floor = new SceneObject("GroundCollider", root).AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(140f, 1f, 140f);

        Shapes.Box("Road", root, new Vector3(0f, 0.01f, RoadZ), new Vector3(140f, 0.02f, 8f), StationPalette.Asphalt);
        for (var x = -68f; x <= 68f; x += 5f)
            Shapes.Box("RoadDash", root, new Vector3(x, 0.022f, RoadZ), new Vector3(2.2f, 0.005f, 0.16f), StationPalette.RoadLine);
        Shapes.Box("RoadEdge", root, new Vector3(0f, 0.022f, RoadZ - 3.7f), new Vector3(140f, 0.005f, 0.12f), StationPalette.RoadLine);
        Shapes.Box("Apron", root, new Vector3(0f, 0.012f, 2f), new Vector3(48f, 0.02f, 14f), StationPalette.Concrete);
        // Bay markings either side of the pump island.
        foreach (var x in new[] { -3.4f, 3.4f })
            Shapes.Box("BayLine", root, new Vector3(x, 0.024f, 0.2f), new Vector3(0.12f, 0.005f, 3.2f), StationPalette.RoadLine);
    }

    private static void BuildCanopy(Transform root)
    {
        var canopy = new SceneObject("Canopy", root).Transform;
        canopy.LocalPosition = new Vector3(0f, 0f, 1.5f);
        Shapes.SolidBox("Roof", canopy, new Vector3(0f, 5.1f, 0f), new Vector3(14f, 0.45f, 9f), StationPalette.CanopyRoof);
        Shapes.Box("FasciaFront", canopy, new Vector3(0f, 5.05f, -4.52f), new Vector3(14.1f, 0.6f, 0.06f), StationPalette.CanopyBand);
        Shapes.Box("FasciaBack", canopy, new Vector3(0f, 5.05f, 4.52f), new Vector3(14.1f, 0.6f, 0.06f), StationPalette.CanopyBand);
        Shapes.Box("FasciaLeft", canopy, new Vector3(-7.02f, 5.05f, 0f), new Vector3(0.06f, 0.6f, 9.1f), StationPalette.CanopyBand);
        Shapes.Box("FasciaRight", canopy, new Vector3(7.02f, 5.05f, 0f), new Vector3(0.06f, 0.6f, 9.1f), StationPalette.CanopyBand);
        Shapes.Box("Light", canopy, new Vector3(0f, 4.86f, 0f), new Vector3(6f, 0.04f, 0.5f), StationPalette.Headlight);
        // The sun cannot reach under the roof; the canopy lamps light the bay.
        foreach (var x in new[] { -3f, 3f })
        {
            var lamp = new SceneObject("CanopyLamp", canopy).AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Color = StationPalette.Headlight;
            lamp.Intensity = 0.5f;
            lamp.Range = 11f;
            lamp.Transform.LocalPosition = new Vector3(x, 4.6f, 0f);
        }
        foreach (var x in new[] { -5.6f, 5.6f })
            foreach (var z in new[] { -3f, 3.2f })
            {
                Shapes.SolidBox("Pillar", canopy, new Vector3(x, 2.45f, z), new Vector3(0.42f, 4.9f, 0.42f), StationPalette.Pillar);
                Shapes.SolidBox("PillarGuard", canopy, new Vector3(x, 0.15f, z), new Vector3(0.8f, 0.3f, 0.8f), StationPalette.CanopyBand);
            }
    }

    private static GasPump BuildPump(Transform root)
    {
        // The island is a kerb-high step the player can walk onto.
        Shapes.SolidBox("PumpIsland", root, PumpPosition + new Vector3(0f, 0.075f, 0f), new Vector3(6f, 0.15f, 1.3f), StationPalette.Kerb);
        var pumpObject = new SceneObject("GasPump", root);
        pumpObject.Transform.LocalPosition = PumpPosition + new Vector3(0f, 0.15f, 0f);
        var pump = pumpObject.AddComponent<GasPump>();
        var t = pumpObject.Transform;
        Shapes.SolidBox("Cabinet", t, new Vector3(0f, 0.95f, 0f), new Vector3(1.1f, 1.9f, 0.6f), StationPalette.PumpBody);
        Shapes.Box("TopBand", t, new Vector3(0f, 1.82f, 0f), new Vector3(1.14f, 0.22f, 0.64f), StationPalette.PumpAccent);
        Shapes.Box("BaseBand", t, new Vector3(0f, 0.08f, 0f), new Vector3(1.16f, 0.16f, 0.66f), StationPalette.PumpAccent);
        foreach (var face in new[] { -1f, 1f })
            Shapes.Box("Screen", t, new Vector3(0f, 1.35f, face * 0.31f), new Vector3(0.6f, 0.3f, 0.02f), StationPalette.PumpScreen);
        Shapes.Box("Keypad", t, new Vector3(0.3f, 1.0f, -0.31f), new Vector3(0.22f, 0.22f, 0.02f), StationPalette.Hose);
        Shapes.Box("Holster", t, new Vector3(-0.4f, 1.05f, -0.34f), new Vector3(0.16f, 0.26f, 0.1f), StationPalette.Hose);
        Shapes.Part("Hose", t, PrimitiveShape.Cylinder, new Vector3(-0.6f, 0.8f, -0.2f), new Vector3(0.05f, 0.45f, 0.05f), StationPalette.Hose, new Vector3(0f, 0f, 10f));
        return pump;
    }

    private static void BuildKiosk(Transform root)
    {
        var kiosk = new SceneObject("Kiosk", root).Transform;
        kiosk.LocalPosition = KioskPosition;
        // The raised walk in front of the shop: a real step up from the apron.
        Shapes.SolidBox("Walk", kiosk, new Vector3(0f, 0.08f, -3.3f), new Vector3(14f, 0.16f, 1.6f), StationPalette.Kerb);
        Shapes.SolidBox("BackWall", kiosk, new Vector3(0f, 1.7f, 2.4f), new Vector3(12f, 3.4f, 0.2f), StationPalette.KioskWall);
        Shapes.SolidBox("LeftWall", kiosk, new Vector3(-5.9f, 1.7f, 0f), new Vector3(0.2f, 3.4f, 5f), StationPalette.KioskWall);
        Shapes.SolidBox("RightWall", kiosk, new Vector3(5.9f, 1.7f, 0f), new Vector3(0.2f, 3.4f, 5f), StationPalette.KioskWall);
        Shapes.SolidBox("Roof", kiosk, new Vector3(0f, 3.5f, 0f), new Vector3(12.6f, 0.2f, 5.6f), StationPalette.Pillar);
        Shapes.Box("SignBand", kiosk, new Vector3(0f, 3.05f, -2.52f), new Vector3(12f, 0.7f, 0.06f), StationPalette.CanopyBand);
        Shapes.SolidBox("FrontLeft", kiosk, new Vector3(-4.4f, 1.7f, -2.4f), new Vector3(3.2f, 3.4f, 0.2f), StationPalette.KioskWall);
        Shapes.SolidBox("FrontRight", kiosk, new Vector3(4.4f, 1.7f, -2.4f), new Vector3(3.2f, 3.4f, 0.2f), StationPalette.KioskWall);
        Shapes.SolidBox("Window", kiosk, new Vector3(-1.5f, 1.55f, -2.4f), new Vector3(2.6f, 2.3f, 0.08f), StationPalette.KioskGlass);
        Shapes.SolidBox("Door", kiosk, new Vector3(1.5f, 1.2f, -2.4f), new Vector3(1.2f, 2.4f, 0.1f), StationPalette.KioskDoor);
        Shapes.SolidBox("DoorHead", kiosk, new Vector3(1.5f, 2.85f, -2.4f), new Vector3(2.6f, 1.1f, 0.2f), StationPalette.KioskWall);
        Shapes.SolidBox("Counter", kiosk, new Vector3(-1f, 0.5f, 0.5f), new Vector3(3f, 1f, 0.7f), StationPalette.KioskDoor);
    }

    private static void BuildWallsAndProps(Transform root)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.SolidBox("BackWall", root, new Vector3(side * 16f, 0.5f, 9.6f), new Vector3(16f, 1f, 0.3f), StationPalette.Brick);
            Shapes.SolidBox("SideWall", root, new Vector3(side * 24f, 0.5f, 3.3f), new Vector3(0.3f, 1f, 12.9f), StationPalette.Brick);
            Shapes.SolidBox("Planter", root, new Vector3(side * 7.6f, 0.25f, 8.2f), new Vector3(1.2f, 0.5f, 1.2f), StationPalette.Brick);
            Shapes.Part("Shrub", root, PrimitiveShape.Sphere, new Vector3(side * 7.6f, 0.75f, 8.2f), new Vector3(1.1f, 0.8f, 1.1f), StationPalette.Planter);
        }
        // Crates stacked by the kiosk: one low enough to step on, one to jump onto.
        Shapes.SolidBox("Crate", root, new Vector3(9.5f, 0.2f, 7.6f), new Vector3(0.8f, 0.4f, 0.8f), StationPalette.KioskDoor);
        Shapes.SolidBox("Crate", root, new Vector3(10.4f, 0.4f, 7.6f), new Vector3(0.8f, 0.8f, 0.8f), StationPalette.KioskDoor);
        Shapes.SolidBox("Crate", root, new Vector3(10.4f, 1.2f, 7.6f), new Vector3(0.8f, 0.8f, 0.8f), StationPalette.KioskDoor);
        // The price pylon by the entrance, seen from the road and from under the canopy.
        var pylon = new SceneObject("PricePylon", root).Transform;
        pylon.LocalPosition = new Vector3(-12f, 0f, -6.2f);
        Shapes.SolidBox("Base", pylon, new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 0.6f, 0.6f), StationPalette.Kerb);
        Shapes.SolidBox("Post", pylon, new Vector3(0f, 2.6f, 0f), new Vector3(0.3f, 4.2f, 0.3f), StationPalette.Pillar);
        Shapes.Box("Board", pylon, new Vector3(0f, 5.2f, 0f), new Vector3(2.4f, 1.8f, 0.3f), StationPalette.CanopyBand);
        Shapes.Box("Band", pylon, new Vector3(0f, 5.75f, 0f), new Vector3(2.44f, 0.3f, 0.32f), StationPalette.CanopyRoof);
        foreach (var y in new[] { 5.1f, 4.6f })
            Shapes.Box("Price", pylon, new Vector3(0f, y, 0f), new Vector3(1.8f, 0.36f, 0.34f), StationPalette.PumpScreen);
        // Kerb stones along the road edge of the apron, with openings where the cars cross.
        foreach (var x in new[] { -22f, 0f, 22f })
            Shapes.SolidBox("Kerb", root, new Vector3(x, 0.07f, -5.1f), new Vector3(x == 0f ? 8f : 3.6f, 0.14f, 0.3f), StationPalette.Kerb);
    }
}
