using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// An RGBA8 picture kept on the CPU; the renderer uploads it when first drawn and again after
/// it changed (<see cref="Version"/>). Rows run from the top of the picture down: pixel (0, 0)
/// is the top-left corner, as in screen captures and PNG files.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Wraps RGBA bytes (4 per pixel, rows top to bottom); the array is used, not copied.</summary>
    public Texture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, rows top to bottom. Call <see cref="MarkChanged"/> after writing into it directly.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by every change so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false samples the nearest pixel, for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Set by <see cref="Destroy"/>; the renderer frees its copy and stops drawing it.</summary>
    public bool IsDestroyed { get; private set; }

    public static Texture Create(int width, int height, Func<int, int, Color> pixel)
    {
        var t = new Texture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) t.Write(x, y, pixel(x, y));
        return t;
    }

    public static Texture Solid(int width, int height, Color color)
    {
        var t = new Texture(width, height);
        t.Fill(color);
        return t;
    }

    /// <summary>Colour at a pixel; coordinates outside the picture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Writes one pixel; coordinates outside the picture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Write(x, y, color);
        Version++;
    }

    public void Fill(Color color)
    {
        Span<byte> px = stackalloc byte[4];
        ToBytes(color, px);
        for (var i = 0; i < Pixels.Length; i += 4) px.CopyTo(Pixels.AsSpan(i, 4));
        Version++;
    }

    public void MarkChanged() => Version++;

    public Texture Copy()
    {
        var t = new Texture(Width, Height, (byte[])Pixels.Clone()) { Name = Name, Smooth = Smooth };
        return t;
    }

    /// <summary>True when every pixel has the same colour (a blank or failed capture).</summary>
    public bool IsUniform()
    {
        var p = Pixels;
        for (var i = 4; i < p.Length; i += 4)
            if (p[i] != p[0] || p[i + 1] != p[1] || p[i + 2] != p[2] || p[i + 3] != p[3]) return false;
        return true;
    }

    public void Destroy() => IsDestroyed = true;

    private int Index(int x, int y) => (y * Width + x) * 4;

    private void Write(int x, int y, Color c) => ToBytes(c, Pixels.AsSpan(Index(x, y), 4));

    private static void ToBytes(Color c, Span<byte> dst)
    {
        dst[0] = ToByte(c.R);
        dst[1] = ToByte(c.G);
        dst[2] = ToByte(c.B);
        dst[3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);

    public override string ToString() => $"{Name} {Width}x{Height}";
}
