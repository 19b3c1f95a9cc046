using System.Runtime.CompilerServices;

namespace Forecourt.Engine.Diagnostics;

/// <summary>
/// An interpolated log message built in a reused buffer: <c>log.Info($"Customer {n} paid {cash}.")</c>
/// formats the numbers straight into it (in the current culture, as string interpolation does,
/// or the one given: <c>log.Info(CultureInfo.InvariantCulture, $"...")</c>), so a log line makes
/// no string. Values that cannot format into a span are made strings first. Numbers have their
/// own overloads, so that even code not yet optimised by the JIT (a line written once per
/// customer stays at the first tier for long) boxes none.
/// The buffer is the thread's own, taken while the line is built (a line built while another is,
/// from a value's ToString, gets a new one).
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    [ThreadStatic] private static char[]? spare;

    private readonly IFormatProvider? provider;
    private char[] buffer;
    private int length;

    public LogLine(int literalLength, int formattedCount, IFormatProvider? provider)
        : this(literalLength, formattedCount) => this.provider = provider;

    public LogLine(int literalLength, int formattedCount)
    {
        var need = literalLength + formattedCount * 16;
        buffer = spare is { } kept && kept.Length >= need ? kept : new char[Math.Max(256, need)];
        if (ReferenceEquals(buffer, spare)) spare = null;
        length = 0;
    }

    public readonly ReadOnlySpan<char> Chars => buffer.AsSpan(0, length);

    public void AppendLiteral(string text) => Append(text);

    public void AppendFormatted(ReadOnlySpan<char> text) => Append(text);

    public void AppendFormatted(string? text) => Append(text);

    public void AppendFormatted(int value) => AppendNumber(value, null);

    public void AppendFormatted(int value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(long value) => AppendNumber(value, null);

    public void AppendFormatted(long value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(float value) => AppendNumber(value, null);

    public void AppendFormatted(float value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(double value) => AppendNumber(value, null);

    public void AppendFormatted(double value, string? format) => AppendNumber(value, format);

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            int n;
            while (!((ISpanFormattable)value).TryFormat(buffer.AsSpan(length), out n, format, provider)) Grow(buffer.Length);
            length += n;
            return;
        }
        Append(value is IFormattable f ? f.ToString(format, provider) : value?.ToString());
    }

    // Constrained to the interface, the call on a number needs no box at any tier of the JIT.
    private void AppendNumber<T>(T value, string? format) where T : ISpanFormattable
    {
        int n;
        while (!value.TryFormat(buffer.AsSpan(length), out n, format, provider)) Grow(buffer.Length);
        length += n;
    }

    private void Append(ReadOnlySpan<char> text)
    {
        if (buffer.Length - length < text.Length) Grow(text.Length);
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }

    private void Grow(int more)
    {
        var grown = new char[Math.Max(buffer.Length * 2, length + more)];
        Chars.CopyTo(grown);
        buffer = grown;
    }

    /// <summary>Gives the buffer back to the thread; the line is empty afterwards.</summary>
    public void Release()
    {
        if (buffer.Length > 0 && (spare is null || spare.Length < buffer.Length)) spare = buffer;
        buffer = [];
        length = 0;
    }
}
