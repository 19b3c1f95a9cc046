using Forecourt.Engine;

namespace TorvexGame.Content;

/// <summary>Procedural UI pictures, made once: touch controls read better round than square.</summary>
public static class UiSprites
{
    private const int DiscSize = 128;
    private static Sprite? disc;

    /// <summary>A white disc with a soft one-pixel edge; the image colour tints it.</summary>
    public static Sprite Disc => disc ??= MakeDisc();

    private static Sprite MakeDisc()
    {
        var rgba = new byte[DiscSize * DiscSize * 4];
        var r = DiscSize / 2f;
        for (var y = 0; y < DiscSize; y++)
            for (var x = 0; x < DiscSize; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var coverage = Mathx.Clamp01(r - MathF.Sqrt(dx * dx + dy * dy));
                var i = (y * DiscSize + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(coverage * 255f);
            }
        return new Sprite("Disc", DiscSize, DiscSize, rgba);
    }
}
