namespace TorvexGame.Station;

/// <summary>
/// The member names of an enum, read once and kept. The runtime's own enum formatting keeps its
/// tables in a cache the garbage collector may drop, and rebuilding them allocates; a HUD that
/// shows a state every frame reads them from here instead.
/// </summary>
internal static class EnumNames<TEnum> where TEnum : struct, Enum
{
    private static readonly Dictionary<TEnum, string> Names = Build();

    /// <summary>The member's name; false for a value that is no single member (flag combinations, undefined values).</summary>
    public static bool TryGet(TEnum value, out string name) => Names.TryGetValue(value, out name!);

    private static Dictionary<TEnum, string> Build()
    {
        var names = new Dictionary<TEnum, string>();
        foreach (var value in Enum.GetValues<TEnum>()) names.TryAdd(value, value.ToString());
        return names;
    }
}
