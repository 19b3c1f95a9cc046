using System.Globalization;
using System.Text;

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
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        var shown = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (shown >= max)
            {
                sb.Append("...");
                break;
            }
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (IsUnsafe(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
            shown++;
        }
        return sb.ToString();
    }

    /// <summary>What every log line becomes: colour tags out, then escaped and cut at <see cref="MaxLineLength"/>.</summary>
    public static string ForLog(string? message) => Escape(StripColourTags(message), MaxLineLength);

    /// <summary>The text without rich-text colour tags (<c>&lt;color=...&gt;</c>, <c>&lt;/color&gt;</c>); other text, and other angle brackets, stay.</summary>
    public static string StripColourTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var at = text.IndexOf('<');
        if (at < 0 || text.IndexOf("color", at, StringComparison.OrdinalIgnoreCase) < 0) return text;
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TagLength(text, i) is var n and > 0)
            {
                i += n;
                continue;
            }
            sb.Append(text[i++]);
        }
        return sb.ToString();
    }

    // "<color=...>" (any value without '<' or '>') or "</color>" at the index; 0 when neither.
    private static int TagLength(string text, int at)
    {
        var rest = text.AsSpan(at);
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
