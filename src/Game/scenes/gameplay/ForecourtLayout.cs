using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using TorvexGame.Content;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The static forecourt: ground, the service lane, concrete apron, the canopy over the pump
/// island, the kiosk with its raised walk, the walls and fence round the lot, planters and
/// crates. The lane runs along X through the lot: cars come in through the west gateway,
/// stop at the pump and leave through the east one, past the lift gate. Outside the south
/// fence runs the public road.
/// </summary>
public static class ForecourtLayout
{
    /// <summary>The lane the cars drive along, through both gateways.</summary>
    public const float LaneZ = 0f;
    public const float LaneHalfWidth = 2.3f;
    public const float RoadZ = -11f;

    /// <summary>The playable lot: walls west, east and north (with the kiosk), a fence to the south.</summary>
    public static readonly Vector3 PlayableMin = new(-11.5f, 0f, -6f);
    public static readonly Vector3 PlayableMax = new(11.5f, 0f, 9.6f);
    public const float WallHeight = 2.4f;
    public const float FenceHeight = 2.1f;

    // Fourteen metres each way: at the cars' 3.5 m/s a car is at the pump four seconds after it
    // appears and out of sight four seconds after it leaves. Both ends lie behind the side walls.
    public static readonly Vector3 SpawnPosition = new(-14f, 0f, LaneZ);
    public static readonly Vector3 ParkingPosition = new(0f, 0f, LaneZ);
    public static readonly Vector3 ExitPosition = new(14f, 0f, LaneZ);

    /// <summary>The pump stands on the island beside the car's fuel flap, its nozzle side facing east, toward the player's start.</summary>
    public static readonly Vector3 PumpPosition = new(-1.3f, 0f, 2.3f);
    public const float PumpYaw = -90f;
    public static readonly Vector3 IslandCentre = new(-0.5f, 0f, 2.3f);

    /// <summary>The kiosk's origin: its front wall stands 2.4 m towards the road from here (at <see cref="KioskFrontZ"/>), behind a raised walk.</summary>
    public static readonly Vector3 KioskPosition = new(0f, 0f, 12f);
    public const float KioskFrontZ = 9.6f;

    /// <summary>Where the invisible gateway blockers stand: people cannot leave the lot, cars drive through.</summary>
    public const int GatewayBlockerLayer = 9;

    /// <summary>The walkers' bodies: the tools hit them, but headphones go only on drivers, whose car brings them back.</summary>
    public const int WalkerLayer = 10;

    /// <summary>Builds everything static; returns the pump.</summary>
    public static GasPump Build()
    {
        var root = new SceneObject("Forecourt").Transform;
        BuildGroundAndRoad(root);
        BuildCanopy(root);
        BuildKiosk(root);
        BuildBoundary(root);
        BuildProps(root);
        return BuildIsland(root, Vector3.Zero, "GasPump");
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
        Shapes.Box("RoadEdge", root, new Vector3(0f, 0.022f, RoadZ + 3.7f), new Vector3(140f, 0.005f, 0.12f), StationPalette.RoadLine);
        var lotCentreZ = (PlayableMin.Z + PlayableMax.Z) * 0.5f;
        var lotDepth = PlayableMax.Z - PlayableMin.Z;
        Shapes.Box("Apron", root, new Vector3(0f, 0.012f, lotCentreZ), new Vector3(PlayableMax.X - PlayableMin.X, 0.02f, lotDepth), StationPalette.Concrete);
        // The lane runs on through both gateways, so the cars come from and go to somewhere.
        Shapes.Box("Lane", root, new Vector3(0f, 0.016f, LaneZ), new Vector3(80f, 0.02f, LaneHalfWidth * 2f), StationPalette.Asphalt);
        foreach (var side in new[] { -1f, 1f })
            Shapes.Box("LaneEdge", root, new Vector3(0f, 0.027f, LaneZ + side * (LaneHalfWidth - 0.12f)), new Vector3(80f, 0.005f, 0.1f), StationPalette.RoadLine);
        // Arrows on the lane: in from the west, out to the east.
        foreach (var x in new[] { -8f, 6f })
        {
            Shapes.Box("LaneArrow", root, new Vector3(x, 0.028f, LaneZ), new Vector3(1.6f, 0.005f, 0.18f), StationPalette.RoadLine);
            Shapes.Part("LaneArrowHead", root, PrimitiveShape.Cube, new Vector3(x + 0.85f, 0.028f, LaneZ), new Vector3(0.5f, 0.005f, 0.5f), StationPalette.RoadLine, new Vector3(0f, 45f, 0f));
        }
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
        Lettering(canopy, "FORECOURT", StationPalette.SignLetters, new Vector3(0f, 5.05f, -4.56f), 0.4f, facePlusZ: false);
        Lettering(canopy, "FORECOURT", StationPalette.SignLetters, new Vector3(0f, 5.05f, 4.56f), 0.4f, facePlusZ: true);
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
            foreach (var z in new[] { -3.6f, 3.2f }) // the south row stands clear of the lane
            {
                Shapes.SolidBox("Pillar", canopy, new Vector3(x, 2.45f, z), new Vector3(0.42f, 4.9f, 0.42f), StationPalette.Pillar);
                Shapes.SolidBox("PillarGuard", canopy, new Vector3(x, 0.15f, z), new Vector3(0.8f, 0.3f, 0.8f), StationPalette.CanopyBand);
            }
    }

    /// <summary>A pump island with its pump, <paramref name="offset"/> from the first one's place.</summary>
    internal static GasPump BuildIsland(Transform root, Vector3 offset, string pumpName)
    {
        var islandCentre = IslandCentre + offset;
        // The island is a kerb-high step the player can walk onto; its ends are painted as a warning.
        Shapes.SolidBox("PumpIsland", root, islandCentre + new Vector3(0f, 0.075f, 0f), new Vector3(6f, 0.15f, 1.3f), StationPalette.Kerb);
        foreach (var end in new[] { -1f, 1f })
            for (var k = 0; k < 3; k++)
                Shapes.Box("IslandStripe", root, islandCentre + new Vector3(end * (2.72f - k * 0.22f), 0.152f, 0f), new Vector3(0.11f, 0.006f, 1.3f), StationPalette.KerbStripe);
        var pumpObject = new SceneObject(pumpName, root);
        pumpObject.Transform.SetPositionAndRotation(PumpPosition + offset + new Vector3(0f, 0.15f, 0f), Mathx.Euler(0f, PumpYaw, 0f));
        var pump = pumpObject.AddComponent<GasPump>();
        var t = pumpObject.Transform;
        // In the pump's own frame the nozzle side is -Z; the pump is turned so that side faces east.
        Shapes.Box("Plinth", t, new Vector3(0f, 0.08f, 0f), new Vector3(1.16f, 0.16f, 0.66f), StationPalette.PumpTrim);
        Shapes.SolidBox("Cabinet", t, new Vector3(0f, 0.81f, 0f), new Vector3(1.1f, 1.3f, 0.6f), StationPalette.PumpBody);
        Shapes.SolidBox("Head", t, new Vector3(0f, 1.71f, 0f), new Vector3(1.14f, 0.5f, 0.64f), StationPalette.PumpAccent);
        Shapes.Box("Cap", t, new Vector3(0f, 1.99f, 0f), new Vector3(1.2f, 0.06f, 0.7f), StationPalette.PumpBody);
        foreach (var face in new[] { -1f, 1f })
        {
            // A band in the grade's colour, and the brand's stripe down the sides.
            Shapes.Box("GradeBand", t, new Vector3(0f, 1.38f, face * 0.305f), new Vector3(1.1f, 0.1f, 0.02f), StationPalette.AcceptGreen);
            Shapes.Box("SideStripe", t, new Vector3(face * 0.555f, 0.81f, 0f), new Vector3(0.02f, 1.3f, 0.18f), StationPalette.PumpAccent);
        }
        Shapes.Box("Keypad", t, new Vector3(0.3f, 1.05f, -0.31f), new Vector3(0.22f, 0.24f, 0.02f), StationPalette.PumpTrim);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                Shapes.Box("Key", t, new Vector3(0.23f + col * 0.07f, 1.12f - row * 0.07f, -0.322f), new Vector3(0.05f, 0.05f, 0.006f), StationPalette.Pillar);
        Shapes.Box("Holster", t, new Vector3(-0.4f, 1.05f, -0.34f), new Vector3(0.16f, 0.26f, 0.1f), StationPalette.Hose);
        Shapes.Part("HoseBoot", t, PrimitiveShape.Cylinder, new Vector3(-0.56f, 1.5f, -0.22f), new Vector3(0.08f, 0.05f, 0.08f), StationPalette.Hose, new Vector3(0f, 0f, 90f));
        PumpScreens.AddSaleScreen(pump);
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
        Lettering(kiosk, "SHOP", StationPalette.SignLetters, new Vector3(-1.6f, 3.05f, -2.56f), 0.42f, facePlusZ: false);
        Lettering(kiosk, "OPEN 24H", StationPalette.KerbStripe, new Vector3(2.4f, 3.05f, -2.56f), 0.3f, facePlusZ: false);
        Shapes.SolidBox("FrontLeft", kiosk, new Vector3(-4.4f, 1.7f, -2.4f), new Vector3(3.2f, 3.4f, 0.2f), StationPalette.KioskWall);
        Shapes.SolidBox("FrontRight", kiosk, new Vector3(4.4f, 1.7f, -2.4f), new Vector3(3.2f, 3.4f, 0.2f), StationPalette.KioskWall);
        Shapes.SolidBox("Window", kiosk, new Vector3(-1.5f, 1.55f, -2.4f), new Vector3(2.6f, 2.3f, 0.08f), StationPalette.KioskGlass);
        Shapes.SolidBox("Door", kiosk, new Vector3(1.5f, 1.2f, -2.4f), new Vector3(1.2f, 2.4f, 0.1f), StationPalette.KioskDoor);
        Shapes.SolidBox("DoorHead", kiosk, new Vector3(1.5f, 2.85f, -2.4f), new Vector3(2.6f, 1.1f, 0.2f), StationPalette.KioskWall);
        Shapes.SolidBox("Counter", kiosk, new Vector3(-1f, 0.5f, 0.5f), new Vector3(3f, 1f, 0.7f), StationPalette.KioskDoor);
    }

    /// <summary>
    /// Walls west, east and north and a fence along the road keep the player on the lot; the
    /// lane's gateways are closed to people by blockers on their own layer, which the cars,
    /// moved by their own code, drive through.
    /// </summary>
    private static void BuildBoundary(Transform root)
    {
        var min = PlayableMin;
        var max = PlayableMax;
        var gateLow = LaneZ - LaneHalfWidth - 0.2f;
        var gateHigh = LaneZ + LaneHalfWidth + 0.2f;
        foreach (var x in new[] { min.X, max.X })
        {
            var side = x < 0f ? "West" : "East";
            Wall(root, side + "WallSouth", new Vector3(x, 0f, (min.Z + gateLow) * 0.5f), new Vector3(0.3f, WallHeight, gateLow - min.Z));
            Wall(root, side + "WallNorth", new Vector3(x, 0f, (gateHigh + max.Z) * 0.5f), new Vector3(0.3f, WallHeight, max.Z - gateHigh));
            foreach (var z in new[] { gateLow, gateHigh })
                Shapes.SolidBox("GatewayPost", root, new Vector3(x, 1.5f, z), new Vector3(0.45f, 3f, 0.45f), StationPalette.CanopyBand);
            Shapes.Box("GatewaySign", root, new Vector3(x, 3.25f, LaneZ), new Vector3(0.2f, 0.5f, gateHigh - gateLow + 0.45f), StationPalette.CanopyBand);
            Shapes.Box("GatewaySignFace", root, new Vector3(x, 3.25f, LaneZ), new Vector3(0.24f, 0.22f, 2.4f), x < 0f ? StationPalette.PaintGreen : StationPalette.CanopyRoof);
            var blocker = new SceneObject(side + "GatewayBlocker", root) { Layer = GatewayBlockerLayer };
            blocker.Transform.Position = new Vector3(x, FenceHeight * 0.5f, LaneZ);
            blocker.AddComponent<BoxCollider>().Size = new Vector3(0.3f, FenceHeight + 1.5f, gateHigh - gateLow);
        }
        // North: the kiosk's shop front fills the middle; walls close the corners.
        foreach (var side in new[] { -1f, 1f })
        {
            var inner = 6f;
            var outer = side < 0f ? -min.X : max.X;
            Wall(root, "BackWall", new Vector3(side * (inner + outer) * 0.5f, 0f, max.Z), new Vector3(outer - inner, WallHeight, 0.3f));
        }
        // South: a brick plinth with railings, see-through to the road and too high to climb.
        var length = max.X - min.X;
        Shapes.SolidBox("FencePlinth", root, new Vector3(0f, 0.25f, min.Z), new Vector3(length, 0.5f, 0.3f), StationPalette.Brick);
        Shapes.Box("FenceRail", root, new Vector3(0f, FenceHeight - 0.05f, min.Z), new Vector3(length, 0.08f, 0.08f), StationPalette.Pillar);
        Shapes.Box("FenceRail", root, new Vector3(0f, 1.25f, min.Z), new Vector3(length, 0.06f, 0.06f), StationPalette.Pillar);
        for (var x = min.X + 1.25f; x < max.X; x += 1.25f)
            Shapes.Box("FencePost", root, new Vector3(x, (FenceHeight + 0.5f) * 0.5f, min.Z), new Vector3(0.07f, FenceHeight - 0.5f, 0.07f), StationPalette.Pillar);
        var fence = new SceneObject("FenceCollider", root);
        fence.Transform.Position = new Vector3(0f, FenceHeight * 0.5f, min.Z);
        fence.AddComponent<BoxCollider>().Size = new Vector3(length, FenceHeight, 0.3f);
    }

    private static void Wall(Transform root, string name, Vector3 foot, Vector3 size)
    {
        Shapes.SolidBox(name, root, foot + new Vector3(0f, size.Y * 0.5f, 0f), size, StationPalette.Brick);
        Shapes.Box(name + "Coping", root, foot + new Vector3(0f, size.Y + 0.04f, 0f), size + new Vector3(0.1f, 0.08f - size.Y, 0.1f), StationPalette.Kerb);
    }

    private static void BuildProps(Transform root)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.SolidBox("Planter", root, new Vector3(side * 7.6f, 0.25f, 8.2f), new Vector3(1.2f, 0.5f, 1.2f), StationPalette.Brick);
            Shapes.Part("Shrub", root, PrimitiveShape.Sphere, new Vector3(side * 7.6f, 0.75f, 8.2f), new Vector3(1.1f, 0.8f, 1.1f), StationPalette.Planter);
        }
        // Crates stacked by the kiosk: one low enough to step on, one to jump onto. They stand
        // well clear of the walls, so nobody climbs out over them.
        Shapes.SolidBox("Crate", root, new Vector3(-8.6f, 0.2f, 5.2f), new Vector3(0.8f, 0.4f, 0.8f), StationPalette.KioskDoor);
        Shapes.SolidBox("Crate", root, new Vector3(-7.7f, 0.4f, 5.2f), new Vector3(0.8f, 0.8f, 0.8f), StationPalette.KioskDoor);
        Shapes.SolidBox("Crate", root, new Vector3(-7.7f, 1.2f, 5.2f), new Vector3(0.8f, 0.8f, 0.8f), StationPalette.KioskDoor);
        BuildPricePylon(root);
    }

    /// <summary>The pylon's low version looks the same (its boxes merged into one draw), so it switches early: about eleven metres off.</summary>
    public const float PylonLowDetailPixels = 200f;

    /// <summary>The price pylon by the entrance, seen from the road and from under the canopy: the three grades' prices on both faces.</summary>
    private static void BuildPricePylon(Transform root)
    {
        var pylon = new SceneObject("PricePylon", root).Transform;
        pylon.LocalPosition = new Vector3(-9.5f, 0f, -4.6f);
        var solid = new[]
        {
            Shapes.SolidBox("Base", pylon, new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 0.6f, 0.6f), StationPalette.Kerb),
            Shapes.SolidBox("Post", pylon, new Vector3(0f, 2.6f, 0f), new Vector3(0.3f, 4.2f, 0.3f), StationPalette.Pillar),
            Shapes.Box("Board", pylon, new Vector3(0f, 5.2f, 0f), new Vector3(2.5f, 2.3f, 0.3f), StationPalette.CanopyBand),
            Shapes.Box("Band", pylon, new Vector3(0f, 6.2f, 0f), new Vector3(2.54f, 0.3f, 0.32f), StationPalette.CanopyRoof),
        }.Select(p => p.GetComponent<MeshRenderer>()!).ToList();
        // Far off the base, post and board are one mesh; the price faces and the lettering are pictures and stay as they are.
        LowDetail.Add(pylon.SceneObject, solid, solid, PylonLowDetailPixels);
        var display = pylon.SceneObject.AddComponent<PricePylonDisplay>();
        var faces = new List<MeshRenderer>();
        foreach (var side in new[] { -1f, 1f })
        {
            var turn = side < 0f ? (Vector3?)null : new Vector3(0f, 180f, 0f);
            var board = Shapes.Picture("PriceBoard", pylon, new Vector3(0f, 4.98f, side * 0.152f), new Vector2(2.2f, 1.65f), Texture.Solid(1, 1, StationPalette.SignBoard), turn);
            faces.Add(board.GetComponent<MeshRenderer>()!);
            Lettering(pylon, "FORECOURT", StationPalette.CanopyBand, new Vector3(0f, 6.2f, side * 0.162f), 0.27f, facePlusZ: side > 0f);
        }
        display.faces = faces.ToArray();
    }

    /// <summary>Lettering laid flat over a sign, <paramref name="height"/> tall, facing -Z of <paramref name="parent"/> or, turned, +Z.</summary>
    private static void Lettering(Transform parent, string text, Color color, Vector3 at, float height, bool facePlusZ)
    {
        Shapes.Picture("Lettering", parent, at, new Vector2(height * SignLettering.Aspect(text), height), SignLettering.For(text, color),
            facePlusZ ? new Vector3(0f, 180f, 0f) : null);
    }
}
