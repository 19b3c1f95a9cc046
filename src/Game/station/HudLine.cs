using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

namespace TorvexGame.Station;

/// <summary>
/// A HUD line written piece by piece into a buffer. Numbers are formatted straight into the
/// buffer with the platform's number formatting, which, unlike composite formatting of boxed
/// values, makes no garbage. A line too long for the buffer is cut, never thrown.
/// </summary>
internal ref struct HudLine
{
    private readonly Span<char> buffer;
    private int length;

    public HudLine(Span<char> buffer) => this.buffer = buffer;

    public readonly ReadOnlySpan<char> Chars => buffer[..length];

    public void Add(string text)
    {
        var room = buffer[length..];
        var n = Math.Min(room.Length, text.Length);
        text.AsSpan(0, n).CopyTo(room);
        length += n;
    }

    public void Add(float value, string format)
    {
        if (value.TryFormat(buffer[length..], out var n, format, CultureInfo.CurrentCulture)) length += n;
    }

    public void Add(int value)
    {
        if (value.TryFormat(buffer[length..], out var n, default, CultureInfo.CurrentCulture)) length += n;
    }

    /// <summary>A number in the given culture (the invariant one for lines that must read the same everywhere).</summary>
    public void Add(float value, string? format, IFormatProvider provider)
    {
        if (value.TryFormat(buffer[length..], out var n, format, provider)) length += n;
    }

    /// <inheritdoc cref="Add(float, string?, IFormatProvider)"/>
    public void Add(int value, string? format, IFormatProvider provider)
    {
        if (value.TryFormat(buffer[length..], out var n, format, provider)) length += n;
    }

    /// <summary>The member's name, as the player is shown it.</summary>
    public void Add<TEnum>(TEnum value) where TEnum : struct, Enum
    {
        if (EnumNames<TEnum>.TryGet(value, out var name)) Add(name);
        else if (Enum.TryFormat(value, buffer[length..], out var n)) length += n;
    }

    public readonly void WriteTo(Text? text)
    {
        if (text.Exists()) HudText.Apply(text!, Chars);
    }
}
