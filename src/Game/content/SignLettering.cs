using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Content;

/// <summary>
/// Lettering for the station's signs: a line of <see cref="PixelFont"/> capitals on a clear
/// background, to lay over a fascia or a board. Made once per text and colour, then shared.
/// </summary>
public static class SignLettering
{
    /// <summary>Font dots per picture pixel edge: big enough for smooth sampling when the sign is small on screen.</summary>
    private const int Dot = 4;
    private const int Pad = 2;

    private static readonly Dictionary<(string, Color), Texture> Made = new();

    public static Texture For(string text, Color color)
    {
        lock (Made)
        {
            if (Made.TryGetValue((text, color), out var known)) return known;
            var screen = new PixelScreen(PixelFont.Measure(text) * Dot + 2 * Pad, PixelFont.GlyphHeight * Dot + 2 * Pad, "Sign " + text);
            screen.Clear(new Color(color.R, color.G, color.B, 0f));
            screen.Text(text, Pad, Pad, Dot, color);
            Made[(text, color)] = screen.Texture;
            return screen.Texture;
        }
    }

    /// <summary>Width over height of the lettering of <paramref name="text"/>, for sizing its quad.</summary>
    public static float Aspect(string text) =>
        (PixelFont.Measure(text) * Dot + 2f * Pad) / (PixelFont.GlyphHeight * Dot + 2f * Pad);
}
