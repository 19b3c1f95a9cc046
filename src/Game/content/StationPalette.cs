using Forecourt.Engine.Maths;

namespace TorvexGame.Content;

/// <summary>
/// The colours of the forecourt, one palette for the whole lot so it reads as one place: a
/// brand red and a warm white for everything the station owns (canopy, pump, signs, gate),
/// soft greys for the ground, muted earth tones for walls and planters, and strong, clean
/// paints for the cars and the people, which are what the player looks for.
/// </summary>
public static class StationPalette
{
    // Sky and light.
    public static readonly Color Sky = Color.FromBytes(146, 198, 234);
    public static readonly Color Sun = Color.FromBytes(255, 244, 224);

    // Ground.
    public static readonly Color Grass = Color.FromBytes(104, 150, 80);
    public static readonly Color Asphalt = Color.FromBytes(60, 63, 70);
    public static readonly Color RoadLine = Color.FromBytes(238, 226, 176);
    public static readonly Color Concrete = Color.FromBytes(140, 140, 136);
    public static readonly Color Kerb = Color.FromBytes(172, 170, 164);
    public static readonly Color KerbStripe = Color.FromBytes(236, 196, 64);

    // The station's own things: brand red on warm white.
    public static readonly Color CanopyRoof = Color.FromBytes(240, 240, 238);
    public static readonly Color CanopyBand = Color.FromBytes(206, 44, 46);
    public static readonly Color Pillar = Color.FromBytes(230, 230, 228);
    public static readonly Color PumpBody = Color.FromBytes(238, 238, 236);
    public static readonly Color PumpAccent = Color.FromBytes(206, 44, 46);
    public static readonly Color PumpTrim = Color.FromBytes(70, 74, 82);
    public static readonly Color Hose = Color.FromBytes(32, 33, 36);
    public static readonly Color NozzleGreen = Color.FromBytes(44, 150, 76);

    // Screens and signs: bright dots on dark glass.
    public static readonly Color PumpScreen = Color.FromBytes(28, 40, 38);
    public static readonly Color ScreenDigits = Color.FromBytes(120, 255, 170);
    public static readonly Color ScreenLabel = Color.FromBytes(170, 210, 190);
    public static readonly Color SignBoard = Color.FromBytes(24, 26, 30);
    public static readonly Color SignDigits = Color.FromBytes(255, 196, 64);
    public static readonly Color SignLetters = Color.FromBytes(244, 244, 240);

    // Kiosk and walls.
    public static readonly Color KioskWall = Color.FromBytes(244, 236, 220);
    public static readonly Color KioskGlass = Color.FromBytes(122, 172, 204, 160);
    public static readonly Color KioskDoor = Color.FromBytes(96, 74, 58);
    public static readonly Color Brick = Color.FromBytes(164, 92, 70);
    public static readonly Color Planter = Color.FromBytes(74, 118, 60);

    // Cars.
    public static readonly Color Tyre = Color.FromBytes(28, 28, 30);
    public static readonly Color Hub = Color.FromBytes(176, 178, 184);
    public static readonly Color CarGlass = Color.FromBytes(60, 78, 94, 84);
    public static readonly Color CarTrim = Color.FromBytes(40, 42, 46);
    public static readonly Color CarInterior = Color.FromBytes(54, 52, 56);
    public static readonly Color Headlight = Color.FromBytes(255, 250, 222);
    public static readonly Color TailLight = Color.FromBytes(204, 24, 28);
    public static readonly Color FuelFlap = Color.FromBytes(70, 72, 78);

    // People.
    public static readonly Color Skin = Color.FromBytes(228, 176, 140);
    public static readonly Color SkinDark = Color.FromBytes(146, 100, 72);
    public static readonly Color Hair = Color.FromBytes(50, 38, 32);
    public static readonly Color HairBlond = Color.FromBytes(206, 168, 96);

    /// <summary>Car paints, one per car of the pool, far apart in hue.</summary>
    public static readonly Color PaintRed = Color.FromBytes(196, 36, 40);
    public static readonly Color PaintBlue = Color.FromBytes(40, 96, 188);
    public static readonly Color PaintYellow = Color.FromBytes(238, 180, 34);
    public static readonly Color PaintGreen = Color.FromBytes(48, 140, 98);

    public static readonly Color ShirtTeal = Color.FromBytes(40, 150, 150);
    public static readonly Color ShirtOrange = Color.FromBytes(226, 122, 44);
    public static readonly Color ShirtGrey = Color.FromBytes(112, 114, 124);
    public static readonly Color ShirtPurple = Color.FromBytes(122, 74, 162);
    public static readonly Color Trousers = Color.FromBytes(46, 54, 80);
    public static readonly Color Shoe = Color.FromBytes(36, 30, 28);

    // The tokens: go and stop.
    public static readonly Color AcceptGreen = Color.FromBytes(56, 176, 84);
    public static readonly Color RejectRed = Color.FromBytes(212, 52, 50);

    /// <summary>What a blob shadow darkens the ground with, before its soft edge fades it out.</summary>
    public static readonly Color Shadow = new(0f, 0f, 0.02f, 0.5f);
}
