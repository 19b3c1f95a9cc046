/*
 * Draws the loading pictures pixel by pixel and keeps them as sprites. Sprites runs each function
 * listed in All through Render, which samples it at every pixel and packs the colours into bytes.
 * The picture functions test their shapes from front to back and return at the first hit, so
 * moving a line changes what covers what. Box, Disc and Sky are their shared tools, all working in
 * fractions of the picture's size with v growing downward.
 */
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// The pictures of the loading screen, drawn in code: the forecourt at dusk, a car at the pump,
/// the canopy at night and the fuel gauge. Each is a pixel function, so the pictures need no files.
/// </summary>
public static class LoadingPictures
{
    public const int Width = 320;
    public const int Height = 180;

    /// <summary>Every picture, named "loading_" + its subject.</summary>
    public static (string Name, Func<float, float, Color> Pixel)[] All =>
    [
        ("loading_dusk", Dusk),
        ("loading_car", CarAtPump),
        ("loading_night", NightCanopy),
        ("loading_gauge", Gauge),
    ];

    /// <summary>
    /// Null until the first call of Sprites; afterwards every caller gets this same array, so a
    /// change to it would show everywhere.
    /// </summary>
    private static Sprite[]? sprites;

    /// <summary>The pictures as sprites, drawn once per run (they never change).</summary>
    public static Sprite[] Sprites()
    {
        if (sprites is not null) return sprites;
        // All builds a new array on each read, so it is read just once here.
        var all = All;
        var made = new Sprite[all.Length];
        for (var i = 0; i < all.Length; i++) made[i] = new Sprite(all[i].Name, Width, Height, Render(all[i].Pixel));
        return sprites = made;
    }

    /// <summary>RGBA bytes, bottom row first as sprites keep them; u and v of the pixel function run 0..1 from the top-left.</summary>
    public static byte[] Render(Func<float, float, Color> pixel)
    {
        var bytes = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            // Turns the picture over: y = 0, the top, goes to row 179, the last one stored.
            var row = Height - 1 - y;
            for (var x = 0; x < Width; x++)
            {
                // Samples the pixel's centre, so u runs from about 0.002 to 0.998 and never
                // touches 0 or 1.
                var c = pixel((x + 0.5f) / Width, (y + 0.5f) / Height);
                var i = (row * Width + x) * 4;
                bytes[i] = ToByte(c.R);
                bytes[i + 1] = ToByte(c.G);
                bytes[i + 2] = ToByte(c.B);
                bytes[i + 3] = ToByte(c.A);
            }
        }
        return bytes;
    }

    /// <summary>
    /// Adding 0.5 makes the cast round instead of cut: 0.5 gives 128, and 1 gives 255.5, which
    /// still fits as 255. The clamp keeps colours outside 0..1 from wrapping round.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Mathx.Clamp01(v) * 255f + 0.5f);

    private static bool Box(float u, float v, float x0, float y0, float x1, float y1) => u >= x0 && u <= x1 && v >= y0 && v <= y1;

    /// <summary>
    /// Scales the horizontal distance by 320/180 so that discs come out round. The radius is
    /// therefore a fraction of the height: 0.12 is 21.6 pixels.
    /// </summary>
    private static bool Disc(float u, float v, float cx, float cy, float r) =>
        (u - cx) * (u - cx) * (Width / (float)Height) * (Width / (float)Height) + (v - cy) * (v - cy) <= r * r;

    private static readonly Color PumpRed = new(0.85f, 0.18f, 0.15f);
    private static readonly Color Asphalt = new(0.16f, 0.16f, 0.19f);
    private static readonly Color Canopy = new(0.92f, 0.92f, 0.95f);

    /// <summary>
    /// The horizon colour is reached at v = 0.62, where the ground of Dusk begins.
    /// </summary>
    private static Color Sky(float v, Color top, Color horizon) => Color.Lerp(top, horizon, v / 0.62f);

    private static Color Dusk(float u, float v)
    {
        if (Box(u, v, 0.18f, 0.12f, 0.82f, 0.2f)) return Canopy;                    // canopy roof
        if (Box(u, v, 0.2f, 0.2f, 0.23f, 0.62f) || Box(u, v, 0.77f, 0.2f, 0.8f, 0.62f)) return new Color(0.75f, 0.75f, 0.8f);
        // Lies inside the pump's box, so it must be tested before it.
        if (Box(u, v, 0.46f, 0.38f, 0.54f, 0.46f)) return new Color(0.2f, 0.9f, 0.5f); // pump display
        if (Box(u, v, 0.44f, 0.34f, 0.56f, 0.62f)) return PumpRed;                  // pump
        if (v > 0.62f) return Color.Lerp(Asphalt, new Color(0.3f, 0.22f, 0.2f), (v - 0.62f) * 1.5f);
        // Reaches down to v = 0.67, but the ground test above has already cut it off at 0.62,
        // which makes the sun look half set.
        if (Disc(u, v, 0.82f, 0.55f, 0.12f)) return new Color(1f, 0.78f, 0.3f);    // setting sun
        return Sky(v, new Color(0.22f, 0.16f, 0.42f), new Color(0.98f, 0.5f, 0.25f));
    }

    private static Color CarAtPump(float u, float v)
    {
        if (Box(u, v, 0.14f, 0.36f, 0.2f, 0.44f)) return new Color(0.95f, 0.95f, 0.6f); // pump display
        if (Box(u, v, 0.12f, 0.3f, 0.22f, 0.7f)) return PumpRed;
        if (Box(u, v, 0.22f, 0.46f, 0.34f, 0.48f)) return new Color(0.1f, 0.1f, 0.1f);   // hose
        // Tested before the body, whose lower edge at 0.72 would otherwise hide the upper part of
        // the wheels.
        if (Disc(u, v, 0.42f, 0.74f, 0.07f) || Disc(u, v, 0.78f, 0.74f, 0.07f)) return new Color(0.08f, 0.08f, 0.08f);
        if (Box(u, v, 0.32f, 0.52f, 0.88f, 0.72f)) return new Color(0.15f, 0.45f, 0.85f); // body
        if (Box(u, v, 0.44f, 0.38f, 0.76f, 0.52f)) return v < 0.46f && u > 0.47f && u < 0.73f ? new Color(0.7f, 0.85f, 0.95f) : new Color(0.15f, 0.45f, 0.85f);
        if (v > 0.76f) return Asphalt;
        return Sky(v, new Color(0.35f, 0.6f, 0.9f), new Color(0.8f, 0.9f, 1f));
    }

    private static Color NightCanopy(float u, float v)
    {
        if (Box(u, v, 0.1f, 0.18f, 0.9f, 0.26f)) return Box(u, v, 0.1f, 0.24f, 0.9f, 0.26f) ? new Color(1f, 0.95f, 0.7f) : new Color(0.85f, 0.2f, 0.15f);
        // The cone widens downward: its half width is 0.22 at v = 0.3 and 0.3 at v = 0.7.
        if (v > 0.26f && v < 0.7f && MathF.Abs(u - 0.5f) < 0.3f - (0.7f - v) * 0.2f && v > 0.3f)
            return Color.Lerp(new Color(0.95f, 0.9f, 0.6f, 1f), new Color(0.12f, 0.12f, 0.2f), (v - 0.3f) * 2.2f); // light cone
        if (Box(u, v, 0.3f, 0.42f, 0.36f, 0.7f) || Box(u, v, 0.64f, 0.42f, 0.7f, 0.7f)) return PumpRed;
        if (v > 0.7f) return new Color(0.1f, 0.1f, 0.13f);
        // Cuts the sky into 97 by 53 cells and lights those whose mixed number divides by 89,
        // about one in 89. No random source is involved, so the stars stay the same on each run.
        var star = ((int)(u * 97f) * 31 + (int)(v * 53f) * 17) % 89 == 0;
        return star ? Color.White : Sky(v, new Color(0.02f, 0.03f, 0.1f), new Color(0.1f, 0.12f, 0.25f));
    }

    private static Color Gauge(float u, float v)
    {
        var dx = (u - 0.5f) * (Width / (float)Height);
        var dy = v - 0.62f;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        // v grows downward, so dy is negated to make angles above the hub positive.
        var angle = MathF.Atan2(-dy, dx); // 0 right, pi left, upper half positive
        if (r < 0.04f) return new Color(0.9f, 0.9f, 0.9f);
        var needle = 0.55f; // radians from the right: about three quarters full
        // Dividing by r keeps the needle equally thick along its length: at r = 0.2 the allowed
        // 0.1 radians span 0.02 to each side. The lower bound of 0.05 limits the angle near the
        // hub.
        if (r < 0.4f && MathF.Abs(angle - needle) < 0.02f / MathF.Max(r, 0.05f) && angle > 0f) return new Color(0.95f, 0.2f, 0.15f);
        // The rim is tested before the dial face, whose radius includes it. Angles above 2.4, the
        // left end, are the red zone.
        if (r > 0.42f && r < 0.46f && angle > 0f)
            return angle > 2.4f ? new Color(0.9f, 0.25f, 0.2f) : new Color(0.3f, 0.85f, 0.45f);
        if (r < 0.46f && angle > 0f) return new Color(0.12f, 0.14f, 0.2f);
        return Color.Lerp(new Color(0.18f, 0.22f, 0.35f), new Color(0.06f, 0.07f, 0.12f), v);
    }
}
