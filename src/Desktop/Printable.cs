using System.Globalization;
using System.Text;

namespace Forecourt.Desktop;

/// <summary>
/// Text from outside (an argument, a file name, a script line) made safe to echo in a one-line
/// message: control characters escaped, so a terminal shows them instead of obeying them, and
/// long text cut.
/// </summary>
internal static class Printable
{
    public const int DefaultMax = 60;

    public static string Of(string? text, int max = DefaultMax)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        var shown = 0;
        foreach (var c in text)
        {
            if (shown >= max)
            {
                sb.Append("...");
                break;
            }
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or '\u202A' or '\u202B' or '\u202C' or '\u202D' or '\u202E')
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
            shown++;
        }
        return sb.ToString();
    }

    /// <summary>An exception's message on one line.</summary>
    public static string Message(Exception ex) => Of(ex.Message.ReplaceLineEndings(" ").TrimEnd('.', ' '), 200);
}
