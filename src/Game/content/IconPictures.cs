using System.Numerics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Content;

/// <summary>
/// Square pictures drawn in code for the faces of the forecourt's objects: a tick and a cross
/// on a coloured tile with a darker rim, and the soft blobs that shadows are made of. Each is
/// made once and shared.
/// </summary>
public static class IconPictures
{
    private const int TileSize = 64;
    private const int BlobSize = 64;

    private static Texture? tick, cross, roundBlob, longBlob;

    /// <summary>A white tick on the Accept green.</summary>
    public static Texture Tick => tick ??= Tile("Tick", StationPalette.AcceptGreen,
        [(new Vector2(0.24f, 0.52f), new Vector2(0.43f, 0.71f)), (new Vector2(0.43f, 0.71f), new Vector2(0.77f, 0.3f))]);

    /// <summary>A white cross on the Reject red.</summary>
    public static Texture Cross => cross ??= Tile("Cross", StationPalette.RejectRed,
        [(new Vector2(0.28f, 0.28f), new Vector2(0.72f, 0.72f)), (new Vector2(0.72f, 0.28f), new Vector2(0.28f, 0.72f))]);

    /// <summary>Black, opaque in the middle and fading to nothing at a circle touching the edges.</summary>
    public static Texture RoundBlob => roundBlob ??= Blob("RoundBlob", 0f);

    /// <summary>Like <see cref="RoundBlob"/>, but a rounded square: stretched, it lies under a car.</summary>
    public static Texture LongBlob => longBlob ??= Blob("LongBlob", 0.5f);

    /// <summary>A tile with a darker rim (a bevel seen head-on) and white strokes, each a segment in 0..1 tile space, y down.</summary>
    private static Texture Tile(string name, Color fill, (Vector2 A, Vector2 B)[] strokes)
    {
        var rim = new Color(fill.R * 0.7f, fill.G * 0.7f, fill.B * 0.7f);
        const float stroke = 0.075f; // half the stroke's width, in tile units
        var t = Texture.Create(TileSize, TileSize, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) / TileSize, (y + 0.5f) / TileSize);
            var edge = MathF.Min(MathF.Min(p.X, 1f - p.X), MathF.Min(p.Y, 1f - p.Y));
            var c = edge < 0.08f ? rim : fill;
            var d = float.MaxValue;
            foreach (var (a, b) in strokes) d = MathF.Min(d, DistanceToSegment(p, a, b));
            // One pixel of soft edge keeps the strokes smooth when the tile is small on screen.
            var ink = Mathx.Clamp01((stroke - d) * TileSize + 0.5f);
            return Color.Lerp(c, Color.White, ink);
        });
        t.Name = name;
        return t;
    }

    /// <summary>Alpha falls smoothly from the centre to the rim; <paramref name="squareness"/> 0 is a disc, 1 a square.</summary>
    private static Texture Blob(string name, float squareness)
    {
        var t = Texture.Create(BlobSize, BlobSize, (x, y) =>
        {
            var dx = MathF.Abs((x + 0.5f) / BlobSize * 2f - 1f);
            var dy = MathF.Abs((y + 0.5f) / BlobSize * 2f - 1f);
            // A superellipse: higher powers square the blob off.
            var power = 2f + squareness * 6f;
            var r = MathF.Pow(MathF.Pow(dx, power) + MathF.Pow(dy, power), 1f / power);
            var a = Mathx.SmoothStep01(Mathx.Clamp01((1f - r) / 0.45f));
            return new Color(0f, 0f, 0f, a);
        });
        t.Name = name;
        return t;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }
}
