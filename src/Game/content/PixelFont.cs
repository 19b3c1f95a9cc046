namespace TorvexGame.Content;

/// <summary>
/// The game's one 5 x 7 dot font, for the forecourt's signs and screens (the pump's sale screen,
/// the price pylon, the fascia lettering) and the shift report's chart: capitals, digits and the
/// few signs prices and labels need. Each glyph is seven rows of five dots, the top row first;
/// '#' is a lit dot. <see cref="PixelScreen"/> draws with it.
/// </summary>
public static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;
    /// <summary>Dots from one glyph's left edge to the next one's, at scale 1.</summary>
    public const int Advance = GlyphWidth + 1;

    private const int FirstChar = ' ';
    private const int LastChar = 'Z';

    // One row mask per glyph row, bit 4 the leftmost dot; null where the font has no glyph.
    private static readonly byte[]?[] Glyphs = Build();

    /// <summary>True when <paramref name="c"/> is drawn (a space is, as nothing).</summary>
    public static bool Has(char c) => Row(char.ToUpperInvariant(c), 0, out _);

    /// <summary>The dots of one row of a glyph (bit 4 leftmost); false for a character the font lacks.</summary>
    public static bool Row(char c, int row, out int dots)
    {
        dots = 0;
        if (c < FirstChar || c > LastChar || (uint)row >= GlyphHeight) return false;
        var glyph = Glyphs[c - FirstChar];
        if (glyph is null) return false;
        dots = glyph[row];
        return true;
    }

    /// <summary>Width in dots of <paramref name="text"/> at scale 1, without the gap after the last glyph.</summary>
    public static int Measure(ReadOnlySpan<char> text) => text.IsEmpty ? 0 : text.Length * Advance - 1;

    private static byte[]?[] Build()
    {
        var glyphs = new byte[]?[LastChar - FirstChar + 1];
        void Add(char c, string rows)
        {
            var lines = rows.Split(' ');
            var g = new byte[GlyphHeight];
            for (var r = 0; r < GlyphHeight; r++)
                for (var x = 0; x < GlyphWidth; x++)
                    if (lines[r][x] == '#') g[r] |= (byte)(1 << (GlyphWidth - 1 - x));
            glyphs[c - FirstChar] = g;
        }
        Add(' ', "..... ..... ..... ..... ..... ..... .....");
        Add('$', "..#.. .#### #.#.. .###. ..#.# ####. ..#..");
        Add('%', "##... ##..# ...#. ..#.. .#... #..## ...##");
        Add('(', "...#. ..#.. .#... .#... .#... ..#.. ...#.");
        Add(')', ".#... ..#.. ...#. ...#. ...#. ..#.. .#...");
        Add('+', "..... ..#.. ..#.. ##### ..#.. ..#.. .....");
        Add(',', "..... ..... ..... ..... .##.. ..#.. .#...");
        Add('-', "..... ..... ..... .###. ..... ..... .....");
        Add('.', "..... ..... ..... ..... ..... .##.. .##..");
        Add('/', "..... ....# ...#. ..#.. .#... #.... .....");
        Add(':', "..... .##.. .##.. ..... .##.. .##.. .....");
        Add('0', ".###. #...# #..## #.#.# ##..# #...# .###.");
        Add('1', "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.");
        Add('2', ".###. #...# ....# ...#. ..#.. .#... #####");
        Add('3', "####. ....# ....# .###. ....# ....# ####.");
        Add('4', "...#. ..##. .#.#. #..#. ##### ...#. ...#.");
        Add('5', "##### #.... ####. ....# ....# #...# .###.");
        Add('6', "..##. .#... #.... ####. #...# #...# .###.");
        Add('7', "##### ....# ...#. ..#.. .#... .#... .#...");
        Add('8', ".###. #...# #...# .###. #...# #...# .###.");
        Add('9', ".###. #...# #...# .#### ....# ...#. .##..");
        Add('A', ".###. #...# #...# ##### #...# #...# #...#");
        Add('B', "####. #...# #...# ####. #...# #...# ####.");
        Add('C', ".###. #...# #.... #.... #.... #...# .###.");
        Add('D', "###.. #..#. #...# #...# #...# #..#. ###..");
        Add('E', "##### #.... #.... ####. #.... #.... #####");
        Add('F', "##### #.... #.... ####. #.... #.... #....");
        Add('G', ".###. #...# #.... #.### #...# #...# .####");
        Add('H', "#...# #...# #...# ##### #...# #...# #...#");
        Add('I', ".###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.");
        Add('J', "..### ...#. ...#. ...#. ...#. #..#. .##..");
        Add('K', "#...# #..#. #.#.. ##... #.#.. #..#. #...#");
        Add('L', "#.... #.... #.... #.... #.... #.... #####");
        Add('M', "#...# ##.## #.#.# #.#.# #...# #...# #...#");
        Add('N', "#...# #...# ##..# #.#.# #..## #...# #...#");
        Add('O', ".###. #...# #...# #...# #...# #...# .###.");
        Add('P', "####. #...# #...# ####. #.... #.... #....");
        Add('Q', ".###. #...# #...# #...# #.#.# #..#. .##.#");
        Add('R', "####. #...# #...# ####. #.#.. #..#. #...#");
        Add('S', ".#### #.... #.... .###. ....# ....# ####.");
        Add('T', "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..");
        Add('U', "#...# #...# #...# #...# #...# #...# .###.");
        Add('V', "#...# #...# #...# #...# #...# .#.#. ..#..");
        Add('W', "#...# #...# #...# #.#.# #.#.# #.#.# .#.#.");
        Add('X', "#...# #...# .#.#. ..#.. .#.#. #...# #...#");
        Add('Y', "#...# #...# .#.#. ..#.. ..#.. ..#.. ..#..");
        Add('Z', "##### ....# ...#. ..#.. .#... #.... #####");
        return glyphs;
    }
}
