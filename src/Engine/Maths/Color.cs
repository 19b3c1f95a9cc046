/*
 * An immutable colour value with named constants, blending and conversion from bytes or text. Both
 * TryParse overloads end in the span version, which takes a leading # as hex digits and looks
 * anything else up as a name. Hex input is packed into one RRGGBBAA integer and unpacked through
 * FromBytes.
 */
namespace Forecourt.Engine.Maths;

/// <summary>Linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping means t outside 0..1 returns an end colour instead of extrapolating; alpha
        // blends like the other channels.
        t = Mathx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a common colour name; false when it is neither.</summary>
    public static bool TryParse(string? text, out Color color) => TryParse(text.AsSpan(), out color);

    /// <inheritdoc cref="TryParse(string?, out Color)"/>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // Failure leaves White in the out parameter, so callers must check the result to tell it
        // from a parsed white.
        color = White;
        var s = text.Trim();
        if (s.IsEmpty) return false;
        if (s[0] == '#')
        {
            scoped ReadOnlySpan<char> hex = s[1..];
            Span<char> wide = stackalloc char[6];
            if (hex.Length == 3)
            {
                // Each short digit is doubled, so F80 becomes FF8800.
                for (var i = 0; i < 3; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
                hex = wide;
            }
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
            // Six digits carry no alpha, so shift them up and append FF: FF8800 becomes FF8800FF,
            // fully opaque.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        Span<char> lower = stackalloc char[8];
        // Must precede the lowering, which returns -1 when the buffer is too small and would make
        // the slice throw. The longest name here, fuchsia, has seven letters.
        if (s.Length > lower.Length) return false;
        lower = lower[..s.ToLowerInvariant(lower)];
        switch (lower)
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            // Half intensity, unlike the Green constant, which is reached by lime.
            case "green": color = new Color(0f, 0.5f, 0f); return true;
            case "lime": color = Green; return true;
            case "blue": color = Blue; return true;
            // Also differs from its constant: Yellow has 0.92 green and 0.016 blue.
            case "yellow": color = new Color(1f, 1f, 0f); return true;
            case "cyan": case "aqua": color = new Color(0f, 1f, 1f); return true;
            case "magenta": case "fuchsia": color = new Color(1f, 0f, 1f); return true;
            case "orange": color = new Color(1f, 0.65f, 0f); return true;
            case "grey": case "gray": color = Gray; return true;
            case "purple": color = new Color(0.5f, 0f, 0.5f); return true;
            case "brown": color = new Color(0.65f, 0.16f, 0.16f); return true;
            case "pink": color = new Color(1f, 0.75f, 0.8f); return true;
            default: return false;
        }
    }
}
