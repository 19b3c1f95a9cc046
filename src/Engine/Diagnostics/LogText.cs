using System.Buffers;
using System.Globalization;

namespace Forecourt.Engine.Diagnostics;

/// <summary>
/// Makes text safe to put on one line of a log or a terminal. Keys, values and names that came
/// from a save, a settings file or a script can hold anything: a newline and a time stamp would
/// forge a log entry, an escape sequence would drive the terminal. Control characters, lone
/// surrogates and the characters that reorder or break a line are shown as <c>\uXXXX</c> escapes,
/// and the text is cut at a length. Rich-text colour tags, which the game's own messages carry
/// for the console of the editor they were written for, are taken out.
/// </summary>
public static class LogText
{
    /// <summary>A log line is cut after this many characters: long enough for an exception and the top of its stack.</summary>
    public const int MaxLineLength = 2000;

    /// <summary>The text with its control characters escaped and cut after <paramref name="max"/> characters.</summary>
    public static string Escape(string? text, int max)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= max && !NeedsEscape(text)) return text;
        var buffer = ArrayPool<char>.Shared.Rent(EscapedLength(text.Length, max));
        try { return new string(buffer, 0, Escape(text, max, buffer)); }
        finally { ArrayPool<char>.Shared.Return(buffer); }
    }

    /// <summary>The most characters <see cref="Escape(ReadOnlySpan{char}, int, Span{char})"/> writes for a text of <paramref name="length"/>.</summary>
    public static int EscapedLength(int length, int max) => Math.Min(length, max) * 6 + 3;

    /// <summary>
    /// <see cref="Escape(string?, int)"/> into <paramref name="dest"/>, which holds at least
    /// <see cref="EscapedLength"/> characters; gives the count written.
    /// </summary>
    public static int Escape(ReadOnlySpan<char> text, int max, Span<char> dest)
    {
        var n = 0;
        var shown = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (shown >= max)
            {
                "...".CopyTo(dest[n..]);
                n += 3;
                break;
            }
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                dest[n++] = c;
                dest[n++] = text[++i];
            }
            else if (IsUnsafe(c))
            {
                dest[n++] = '\\';
                dest[n++] = 'u';
                ((int)c).TryFormat(dest.Slice(n, 4), out _, "X4", CultureInfo.InvariantCulture);
                n += 4;
            }
            else
            {
                dest[n++] = c;
            }
            shown++;
        }
        return n;
    }

    /// <summary>What every log line becomes: colour tags out, then escaped and cut at <see cref="MaxLineLength"/>.</summary>
    public static string ForLog(string? message) => Escape(StripColourTags(message), MaxLineLength);

    /// <summary>
    /// <see cref="ForLog(string?)"/> without making strings: the tags go out into
    /// <paramref name="scratch"/> (as long as the message at least), the escaped line goes into
    /// <paramref name="dest"/> (<see cref="EscapedLength"/> of the message's length and
    /// <see cref="MaxLineLength"/> at least); gives the count written there.
    /// </summary>
    public static int ForLog(ReadOnlySpan<char> message, Span<char> scratch, Span<char> dest)
    {
        var stripped = scratch[..StripColourTags(message, scratch)];
        return Escape(stripped, MaxLineLength, dest);
    }

    /// <summary>The text without rich-text colour tags (<c>&lt;color=...&gt;</c>, <c>&lt;/color&gt;</c>); other text, and other angle brackets, stay.</summary>
    public static string StripColourTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var at = text.IndexOf('<');
        if (at < 0 || text.IndexOf("color", at, StringComparison.OrdinalIgnoreCase) < 0) return text;
        var buffer = ArrayPool<char>.Shared.Rent(text.Length);
        try { return new string(buffer, 0, StripColourTags(text, buffer)); }
        finally { ArrayPool<char>.Shared.Return(buffer); }
    }

    /// <summary><see cref="StripColourTags(string?)"/> into <paramref name="dest"/>, as long as the text at least; gives the count written.</summary>
    public static int StripColourTags(ReadOnlySpan<char> text, Span<char> dest)
    {
        var n = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TagLength(text, i) is var t and > 0)
            {
                i += t;
                continue;
            }
            dest[n++] = text[i++];
        }
        return n;
    }

    // "<color=...>" (any value without '<' or '>') or "</color>" at the index; 0 when neither.
    private static int TagLength(ReadOnlySpan<char> text, int at)
    {
        var rest = text[at..];
        if (rest.StartsWith("</color>", StringComparison.OrdinalIgnoreCase)) return "</color>".Length;
        if (!rest.StartsWith("<color=", StringComparison.OrdinalIgnoreCase)) return 0;
        for (var j = "<color=".Length; j < rest.Length; j++)
        {
            if (rest[j] == '>') return j + 1;
            if (rest[j] == '<') return 0;
        }
        return 0;
    }

    private static bool NeedsEscape(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (IsUnsafe(c)) return true;
        }
        return false;
    }

    // Lone surrogates land here too: a pair was taken whole before.
    private static bool IsUnsafe(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
