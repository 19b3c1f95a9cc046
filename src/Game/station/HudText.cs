using System.Globalization;
using System.Text;
using Forecourt.Engine;

namespace TorvexGame.UI;

/// <summary>
/// Writes formatted lines into HUD texts that refresh every frame. The line is formatted into a
/// scratch buffer and a new string is made only when it differs from what the text shows, so a
/// HUD whose values do not change on screen allocates nothing.
/// </summary>
internal static class HudText
{
    [ThreadStatic] private static char[]? scratch;

    public static void Set(Text? text, string value)
    {
        if (text.Exists() && !string.Equals(text!.Content, value, StringComparison.Ordinal)) text.Content = value;
    }

    public static void Set<T0>(Text? text, CompositeFormat format, T0 arg0)
    {
        if (!text.Exists()) return;
        var buffer = scratch ??= new char[256];
        if (buffer.AsSpan().TryWrite(CultureInfo.CurrentCulture, format, out var n, arg0)) Apply(text!, buffer.AsSpan(0, n));
        else text!.Content = string.Format(CultureInfo.CurrentCulture, format, arg0);
    }

    public static void Set<T0, T1>(Text? text, CompositeFormat format, T0 arg0, T1 arg1)
    {
        if (!text.Exists()) return;
        var buffer = scratch ??= new char[256];
        if (buffer.AsSpan().TryWrite(CultureInfo.CurrentCulture, format, out var n, arg0, arg1)) Apply(text!, buffer.AsSpan(0, n));
        else text!.Content = string.Format(CultureInfo.CurrentCulture, format, arg0, arg1);
    }

    public static void Set<T0, T1, T2>(Text? text, CompositeFormat format, T0 arg0, T1 arg1, T2 arg2)
    {
        if (!text.Exists()) return;
        var buffer = scratch ??= new char[256];
        if (buffer.AsSpan().TryWrite(CultureInfo.CurrentCulture, format, out var n, arg0, arg1, arg2)) Apply(text!, buffer.AsSpan(0, n));
        else text!.Content = string.Format(CultureInfo.CurrentCulture, format, arg0, arg1, arg2);
    }

    /// <summary>A HUD that never takes pointer input: only its opacity changes.</summary>
    public static void ShowReadOnly(CanvasGroup? group, bool visible)
    {
        if (!group.Exists()) return;
        group!.Alpha = visible ? 1f : 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    private static void Apply(Text text, ReadOnlySpan<char> line)
    {
        if (!text.Content.AsSpan().SequenceEqual(line)) text.Content = new string(line);
    }
}
