namespace Forecourt.Engine;

/// <summary>
/// Colour along 0..1 made of colour keys and opacity keys, each blended linearly between its
/// neighbours and held flat before the first and after the last key.
/// </summary>
public sealed class ColorGradient
{
    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];
    private float[] colorTimes = [0f, 1f];
    private float[] alphaTimes = [0f, 1f];

    public ColorGradient() { }

    /// <summary>A gradient from one colour to another, alpha included.</summary>
    public ColorGradient(Color start, Color end) =>
        SetKeys([new(start, 0f), new(end, 1f)], [new(start.A, 0f), new(end.A, 1f)]);

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>Replaces the keys (sorted by time here); empty arrays mean white and opaque.</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors.Length == 0 ? [new(Color.White, 0f)] : colors.OrderBy(k => k.Time).ToArray();
        alphaKeys = alphas.Length == 0 ? [new(1f, 0f)] : alphas.OrderBy(k => k.Time).ToArray();
        colorTimes = colorKeys.Select(k => k.Time).ToArray();
        alphaTimes = alphaKeys.Select(k => k.Time).ToArray();
    }

    public Color Evaluate(float t)
    {
        var (ci, cf) = Locate(colorTimes, t);
        var (ai, af) = Locate(alphaTimes, t);
        var c = Color.Lerp(colorKeys[ci].Color, colorKeys[Math.Min(ci + 1, colorKeys.Length - 1)].Color, cf);
        var a = Mathx.Lerp(alphaKeys[ai].Alpha, alphaKeys[Math.Min(ai + 1, alphaKeys.Length - 1)].Alpha, af);
        return new Color(c.R, c.G, c.B, a);
    }

    /// <summary>The key at or before t and how far t is towards the next key (0 before the first key, 1 after the last).</summary>
    private static (int Index, float Fraction) Locate(float[] times, float t)
    {
        if (t <= times[0]) return (0, 0f);
        for (var i = 1; i < times.Length; i++)
            if (t <= times[i])
            {
                var span = times[i] - times[i - 1];
                return (i - 1, span <= 0f ? 1f : (t - times[i - 1]) / span);
            }
        return (times.Length - 1, 0f);
    }
}
