using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

namespace TorvexGame.Station;

/// <summary>
/// Puts lines into HUD texts that refresh every frame without allocating. A line is built in a
/// scratch buffer (<see cref="HudLine"/>) and copied into the text's own characters when it
/// differs, so neither a new number nor a new customer makes a string.
/// </summary>
internal static class HudText
{
    [ThreadStatic] private static char[]? scratch;

    /// <summary>An empty line over the scratch buffer; finish it with <see cref="HudLine.WriteTo"/>.</summary>
    public static HudLine Line() => new(scratch ??= new char[256]);

    public static void Set(Text? text, string value)
    {
        if (text.Exists() && !text!.ContentChars.SequenceEqual(value)) text.Content = value;
    }

    /// <summary>A HUD that never takes pointer input: only its opacity changes.</summary>
    public static void ShowReadOnly(CanvasGroup? group, bool visible)
    {
        if (!group.Exists()) return;
        group!.Alpha = visible ? 1f : 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    internal static void Apply(Text? text, ReadOnlySpan<char> line)
    {
        if (text.Exists()) text!.SetContent(line);
    }
}
