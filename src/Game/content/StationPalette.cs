using Forecourt.Engine;

namespace TorvexGame.Content;

/// <summary>The colours of the forecourt, picked to read clearly from the player's eye height.</summary>
public static class StationPalette
{
    public static readonly Color Sky = Color.FromBytes(142, 196, 232);
    public static readonly Color Sun = Color.FromBytes(255, 244, 222);
    public static readonly Color Grass = Color.FromBytes(96, 142, 72);
    public static readonly Color Asphalt = Color.FromBytes(58, 60, 66);
    public static readonly Color RoadLine = Color.FromBytes(236, 226, 180);
    public static readonly Color Concrete = Color.FromBytes(128, 128, 126);
    public static readonly Color Kerb = Color.FromBytes(168, 166, 160);
    public static readonly Color CanopyRoof = Color.FromBytes(238, 238, 240);
    public static readonly Color CanopyBand = Color.FromBytes(200, 38, 44);
    public static readonly Color Pillar = Color.FromBytes(226, 226, 230);
    public static readonly Color PumpBody = Color.FromBytes(232, 232, 236);
    public static readonly Color PumpAccent = Color.FromBytes(200, 38, 44);
    public static readonly Color PumpScreen = Color.FromBytes(40, 72, 60);
    public static readonly Color Hose = Color.FromBytes(30, 30, 32);
    public static readonly Color KioskWall = Color.FromBytes(244, 236, 220);
    public static readonly Color KioskGlass = Color.FromBytes(120, 170, 200, 170);
    public static readonly Color KioskDoor = Color.FromBytes(90, 70, 56);
    public static readonly Color Brick = Color.FromBytes(156, 84, 64);
    public static readonly Color Planter = Color.FromBytes(70, 112, 58);

    public static readonly Color Tyre = Color.FromBytes(26, 26, 28);
    public static readonly Color Hub = Color.FromBytes(170, 172, 178);
    public static readonly Color CarGlass = Color.FromBytes(40, 52, 64, 110);
    public static readonly Color Headlight = Color.FromBytes(255, 250, 220);
    public static readonly Color TailLight = Color.FromBytes(200, 20, 24);
    public static readonly Color FuelFlap = Color.FromBytes(60, 60, 64);

    public static readonly Color Skin = Color.FromBytes(224, 172, 138);
    public static readonly Color SkinDark = Color.FromBytes(140, 96, 70);
    public static readonly Color Hair = Color.FromBytes(48, 36, 30);

    /// <summary>Car paints, one per car of the pool, far apart in hue.</summary>
    public static readonly Color PaintRed = Color.FromBytes(196, 32, 38);
    public static readonly Color PaintBlue = Color.FromBytes(36, 92, 186);
    public static readonly Color PaintYellow = Color.FromBytes(236, 178, 30);
    public static readonly Color PaintGreen = Color.FromBytes(46, 140, 96);

    public static readonly Color ShirtTeal = Color.FromBytes(40, 150, 150);
    public static readonly Color ShirtOrange = Color.FromBytes(226, 120, 40);
    public static readonly Color ShirtGrey = Color.FromBytes(110, 110, 120);
    public static readonly Color ShirtPurple = Color.FromBytes(120, 70, 160);
    public static readonly Color Trousers = Color.FromBytes(44, 52, 78);
}
