using Forecourt.Engine;

namespace TorvexGame.Content;

/// <summary>
/// A picture that signs and screens draw their lettering into, in <see cref="PixelFont"/> dots
/// of a chosen size, each dot a square with a dark seam round it like the cells of an LED
/// panel. Drawing writes straight into the texture's pixels and makes no garbage, so a screen
/// can redraw whenever its figures change; <see cref="Commit"/> hands the new picture to the
/// renderer.
/// </summary>
public sealed class PixelScreen
{
    private readonly byte[] px;

    public PixelScreen(int width, int height, string name)
    {
        Texture = new Texture(width, height) { Name = name, Smooth = true };
        px = Texture.Pixels;
    }

    public Texture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    public void Clear(Color color) => FillRect(0, 0, Width, Height, color);

    /// <summary>A filled rectangle, clipped to the picture.</summary>
    public void FillRect(int x, int y, int width, int height, Color color)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + width), y1 = Math.Min(Height, y + height);
        if (x0 >= x1 || y0 >= y1) return;
        byte r = Byte(color.R), g = Byte(color.G), b = Byte(color.B), a = Byte(color.A);
        for (var row = y0; row < y1; row++)
        {
            var i = (row * Width + x0) * 4;
            for (var col = x0; col < x1; col++, i += 4)
            {
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = a;
            }
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>),
    /// each font dot <paramref name="dot"/> pixels wide; characters the font lacks are left blank.
    /// </summary>
    public void Text(ReadOnlySpan<char> text, int x, int y, int dot, Color color)
    {
        var seam = dot >= 3 ? 1 : 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = char.ToUpperInvariant(text[i]);
            var left = x + i * PixelFont.Advance * dot;
            for (var row = 0; row < PixelFont.GlyphHeight; row++)
            {
                if (!PixelFont.Row(c, row, out var dots) || dots == 0) continue;
                for (var col = 0; col < PixelFont.GlyphWidth; col++)
                    if ((dots & (1 << (PixelFont.GlyphWidth - 1 - col))) != 0)
                        FillRect(left + col * dot, y + row * dot, dot - seam, dot - seam, color);
            }
        }
    }

    /// <summary>Like <see cref="Text"/>, with the text's right edge at <paramref name="right"/>.</summary>
    public void TextRight(ReadOnlySpan<char> text, int right, int y, int dot, Color color) =>
        Text(text, right - PixelFont.Measure(text) * dot, y, dot, color);

    /// <summary>Like <see cref="Text"/>, centred on <paramref name="centreX"/>.</summary>
    public void TextCentred(ReadOnlySpan<char> text, int centreX, int y, int dot, Color color) =>
        Text(text, centreX - PixelFont.Measure(text) * dot / 2, y, dot, color);

    /// <summary>Shows what was drawn since the last commit.</summary>
    public void Commit() => Texture.MarkChanged();

    private static byte Byte(float v) => (byte)(Mathx.Clamp01(v) * 255f + 0.5f);
}
