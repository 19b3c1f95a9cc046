using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

namespace TorvexGame.Station;

/// <summary>
/// Puts lines into HUD texts that refresh every frame without allocating. A line is built in a
/// scratch buffer (<see cref="HudLine"/>); a text whose line changed gets the pooled string of
/// that line, made the first time the line is seen. HUDs warm the pool with the lines they can
/// foresee (whole seconds, percentages), so steady frames make no strings at all.
/// </summary>
internal static class HudText
{
    private const int PoolLimit = 2048;

    [ThreadStatic] private static char[]? scratch;
    [ThreadStatic] private static Dictionary<string, string>? pool;

    /// <summary>An empty line over the scratch buffer; finish it with <see cref="HudLine.WriteTo"/> or <see cref="HudLine.Warm"/>.</summary>
    public static HudLine Line() => new(scratch ??= new char[256]);

    public static void Set(Text? text, string value)
    {
        if (text.Exists() && !string.Equals(text!.Content, value, StringComparison.Ordinal)) text.Content = value;
    }

    /// <summary>A HUD that never takes pointer input: only its opacity changes.</summary>
    public static void ShowReadOnly(CanvasGroup? group, bool visible)
    {
        if (!group.Exists()) return;
        group!.Alpha = visible ? 1f : 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    internal static void Apply(Text text, ReadOnlySpan<char> line)
    {
        if (!text.Content.AsSpan().SequenceEqual(line)) text.Content = Pooled(line);
    }

    internal static string Pooled(ReadOnlySpan<char> line)
    {
        var p = pool ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var lookup = p.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(line, out var known)) return known;
        // Lines that change without end (litres filled, cash) would grow the pool forever.
        if (p.Count >= PoolLimit) p.Clear();
        var made = new string(line);
        p[made] = made;
        return made;
    }
}
