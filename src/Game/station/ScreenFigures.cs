using System.Globalization;
using TorvexGame.Fuel;

namespace TorvexGame.Station;

/// <summary>
/// Figures as the station's screens and boards print them, written into a caller's buffer so
/// a screen can redraw every frame without making strings.
/// </summary>
internal static class ScreenFigures
{
    /// <summary>"12.34", with the platform's decimal mark.</summary>
    public static ReadOnlySpan<char> Number(float value, Span<char> buffer) =>
        value.TryFormat(buffer, out var n, "0.00", CultureInfo.CurrentCulture) ? buffer[..n] : ReadOnlySpan<char>.Empty;

    /// <summary>"$18.51".</summary>
    public static ReadOnlySpan<char> Money(float value, Span<char> buffer)
    {
        buffer[0] = '$';
        return value.TryFormat(buffer[1..], out var n, "0.00", CultureInfo.CurrentCulture) ? buffer[..(n + 1)] : buffer[..1];
    }

    /// <summary>The grade's name in capitals ("REGULAR"), as a pump or a price board shows it.</summary>
    public static ReadOnlySpan<char> GradeName(FuelType grade, Span<char> buffer)
    {
        if (!EnumNames<FuelType>.TryGet(grade, out var name) || name.Length > buffer.Length) return ReadOnlySpan<char>.Empty;
        var n = name.Length;
        name.CopyTo(buffer);
        for (var i = 0; i < n; i++) buffer[i] = char.ToUpperInvariant(buffer[i]);
        return buffer[..n];
    }
}
