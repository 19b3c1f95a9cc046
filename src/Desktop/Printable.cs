using Forecourt.Engine.Diagnostics;

namespace Forecourt.Desktop;

/// <summary>
/// Text from outside (an argument, a file name, a script line) made safe to echo in a one-line
/// message: control characters escaped, so a terminal shows them instead of obeying them, and
/// long text cut.
/// </summary>
internal static class Printable
{
    public const int DefaultMax = 60;

    public static string Of(string? text, int max = DefaultMax) => LogText.Escape(text, max);

    /// <summary>An exception's message on one line.</summary>
    public static string Message(Exception ex) => Of(ex.Message.ReplaceLineEndings(" ").TrimEnd('.', ' '), 200);
}
