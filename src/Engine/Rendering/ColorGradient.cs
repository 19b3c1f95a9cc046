using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Rendering;

/// <summary>
/// Colour along 0..1 made of colour keys and opacity keys, each blended linearly between its
/// neighbours and held flat before the first and after the last key.
/// </summary>
public sealed class ColorGradient
{
    private static readonly GradientColorKey[] WhiteKey = [new(Color.White, 0f)];
    private static readonly GradientAlphaKey[] OpaqueKey = [new(1f, 0f)];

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

    /// <summary>
    /// Replaces the keys (sorted by time here); empty spans mean white and opaque. When the
    /// numbers of keys are unchanged the arrays are reused, so a line restyled every burst
    /// allocates nothing.
    /// </summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas)
    {
        if (colors.IsEmpty) colors = WhiteKey;
        if (alphas.IsEmpty) alphas = OpaqueKey;
        if (colorKeys.Length != colors.Length)
        {
            colorKeys = new GradientColorKey[colors.Length];
            colorTimes = new float[colors.Length];
        }
        if (alphaKeys.Length != alphas.Length)
        {
            alphaKeys = new GradientAlphaKey[alphas.Length];
            alphaTimes = new float[alphas.Length];
        }
        colors.CopyTo(colorKeys);
        alphas.CopyTo(alphaKeys);
        SortByTime(colorKeys, colorTimes, static k => k.Time);
        SortByTime(alphaKeys, alphaTimes, static k => k.Time);
    }

    // Insertion sort: stable (keys at the same time keep their order) and allocation-free; there are few keys.
    private static void SortByTime<T>(T[] keys, float[] times, Func<T, float> timeOf)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            var j = i - 1;
            while (j >= 0 && timeOf(keys[j]) > timeOf(k))
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = k;
        }
        for (var i = 0; i < keys.Length; i++) times[i] = timeOf(keys[i]);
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
