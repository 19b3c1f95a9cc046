using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;

namespace TorvexGame.Content;

/// <summary>Procedural UI pictures, made once: touch controls read better round than square, shades fade out.</summary>
public static class UiSprites
{
    private const int DiscSize = 128;
    private const int FadeHeight = 64;
    private static Sprite? disc;
    private static Sprite? fade;

    /// <summary>
    /// White, fading smoothly from opaque near its top to clear at the bottom; the image colour
    /// tints it. The top two rows are clear as well: pictures repeat, so a smoothed bottom edge
    /// borrows from the top row, and an opaque top row would draw a line there. Let the image
    /// reach past the top of the screen to hide them.
    /// </summary>
    public static Sprite Fade => fade ??= MakeFade();

    private static Sprite MakeFade()
    {
        // Sprite rows run from the bottom up.
        var rgba = new byte[4 * FadeHeight * 4];
        for (var y = 0; y < FadeHeight; y++)
        {
            var a = y >= FadeHeight - 2 ? (byte)0 : (byte)(Mathx.SmoothStep01((y + 0.5f) / (FadeHeight - 2)) * 255f);
            for (var x = 0; x < 4; x++)
            {
                var i = (y * 4 + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = a;
            }
        }
        return new Sprite("Fade", 4, FadeHeight, rgba);
    }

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
