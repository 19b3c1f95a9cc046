using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Draws text with DejaVu Sans where the system has it (bold too, for rich-text bold runs) and
/// Raylib's built-in font otherwise. Strings are encoded into a reused buffer, so drawing text
/// allocates nothing per frame.
/// </summary>
internal sealed unsafe class TextRenderer : ITextMeasure, IDisposable
{
    private const int AtlasSize = 48;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
    ];

    private readonly Font regular;
    private readonly Font bold;
    private readonly bool ownsRegular;
    private readonly bool ownsBold;
    private byte[] utf8 = new byte[256];

    public TextRenderer(Engine.Diagnostics.Log log)
    {
        var path = Array.Find(RegularCandidates, File.Exists);
        if (path is not null && TryLoad(path, out regular))
        {
            ownsRegular = true;
            var boldPath = path.Replace("DejaVuSans.ttf", "DejaVuSans-Bold.ttf", StringComparison.Ordinal);
            ownsBold = File.Exists(boldPath) && TryLoad(boldPath, out bold);
            if (!ownsBold) bold = regular;
            FontName = Path.GetFileNameWithoutExtension(path);
        }
        else
        {
            regular = bold = Raylib.GetFontDefault();
            FontName = "raylib default";
            log.Info("DejaVu Sans not found: drawing text with Raylib's built-in font.");
        }
    }

    public string FontName { get; }

    /// <summary>Glyphs we load: Latin-1 plus a few signs the game prints.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2022, 0x2026, 0x2013, 0x2014, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605]);
        return list.ToArray();
    }

    private static bool TryLoad(string path, out Font font)
    {
        var cps = Codepoints();
        font = Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Drawing and measuring use the atlas and the glyph boxes; each glyph's own picture is
        // only for drawing text into images, which we never do, so its memory goes back now.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image.Data = null;
        }
        return true;
    }

    /// <summary>Draws at the top-left corner (pixels from the window's top-left), <paramref name="size"/> the line height.</summary>
    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool isBold = false) =>
        Draw(text.AsSpan(), position, size, color, isBold);

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color, bool isBold = false)
    {
        if (text.IsEmpty || size <= 0f) return;
        var font = isBold ? bold : regular;
        fixed (byte* p = Encode(text)) Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
    }

    public Vector2 Measure(string text, float size, bool isBold = false) => Measure(text.AsSpan(), size, isBold);

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool isBold = false)
    {
        if (text.IsEmpty || size <= 0f) return new Vector2(0f, size);
        var font = isBold ? bold : regular;
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    private static float Spacing(float size) => size / 24f;

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public void Dispose()
    {
        if (ownsBold) Raylib.UnloadFont(bold);
        if (ownsRegular) Raylib.UnloadFont(regular);
    }
}
