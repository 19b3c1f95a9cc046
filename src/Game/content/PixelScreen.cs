using System.Runtime.InteropServices;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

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
    public void FillRect(int x, int y, int width, int height, Color color) => Fill(x, y, width, height, Pack(color));

    // A whole pixel at a time: screens redraw every frame their figures change, the pump's while fuel flows.
    private void Fill(int x, int y, int width, int height, uint pixel)
    {
        int w = Width, h = Height;
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(w, x + width), y1 = Math.Min(h, y + height);
        if (x0 >= x1 || y0 >= y1) return;
        var pixels = MemoryMarshal.Cast<byte, uint>(px.AsSpan());
        for (var row = y0; row < y1; row++) pixels.Slice(row * w + x0, x1 - x0).Fill(pixel);
    }

    /// <summary>The colour as the four bytes of one pixel, red first.</summary>
    private static uint Pack(Color color)
    {
        Span<byte> rgba = [Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A)];
        return MemoryMarshal.Read<uint>(rgba);
    }

    /// <summary>
    /// Writes <paramref name="text"/> with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>),
    /// each font dot <paramref name="dot"/> pixels wide; characters the font lacks are left blank.
    /// </summary>
    public void Text(ReadOnlySpan<char> text, int x, int y, int dot, Color color)
    {
        var seam = dot >= 3 ? 1 : 0;
        var pixel = Pack(color);
        for (var i = 0; i < text.Length; i++)
        {
            var c = char.ToUpperInvariant(text[i]);
            var left = x + i * PixelFont.Advance * dot;
            for (var row = 0; row < PixelFont.GlyphHeight; row++)
            {
                if (!PixelFont.Row(c, row, out var dots) || dots == 0) continue;
                for (var col = 0; col < PixelFont.GlyphWidth; col++)
                    if ((dots & (1 << (PixelFont.GlyphWidth - 1 - col))) != 0)
                        Fill(left + col * dot, y + row * dot, dot - seam, dot - seam, pixel);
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
