namespace Forecourt.Engine.Physics;

/// <summary>Layer masks are plain ints: bit n set means layer n (0..31) is included.</summary>
public static class LayerMask
{
    public const int All = ~0;
    public const int None = 0;

    /// <summary>The mask of the given layers; numbers outside 0..31 are ignored.</summary>
    public static int GetMask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
            if (layer is >= 0 and <= 31) mask |= 1 << layer;
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
