namespace Forecourt.Engine.Animation;

/// <summary>
/// A function of time through keys, cubic Hermite between neighbours (each key's out-slope
/// and the next key's in-slope shape the segment), flat before the first key and after the
/// last. An infinite slope makes that segment hold its first value (a step). A curve without
/// keys reads 0. Keys are kept sorted by time; evaluating allocates nothing.
/// </summary>
public sealed class Curve
{
    private readonly List<CurveKey> keys = new();

    public Curve() { }

    public Curve(params CurveKey[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    public IReadOnlyList<CurveKey> Keys => keys;
    public int KeyCount => keys.Count;

    /// <summary>The straight line through two points; slopes equal the line's.</summary>
    public static Curve Linear(float time0, float value0, float time1, float value1)
    {
        var slope = time1 == time0 ? 0f : (value1 - value0) / (time1 - time0);
        return new Curve(new CurveKey(time0, value0, slope, slope), new CurveKey(time1, value1, slope, slope));
    }

    /// <summary>A smooth S between two points with zero slope at both ends.</summary>
    public static Curve EaseInOut(float time0, float value0, float time1, float value1) =>
        new(new CurveKey(time0, value0), new CurveKey(time1, value1));

    /// <summary>The same value from <paramref name="time0"/> to <paramref name="time1"/> (and, being clamped, everywhere).</summary>
    public static Curve Constant(float time0, float time1, float value) =>
        new(new CurveKey(time0, value), new CurveKey(time1, value));

    /// <summary>Inserts a key in time order; a key at a time already taken replaces that one. Returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        if (float.IsNaN(key.Time) || float.IsNaN(key.Value)) return -1;
        var i = 0;
        while (i < keys.Count && keys[i].Time < key.Time) i++;
        if (i < keys.Count && keys[i].Time == key.Time) keys[i] = key;
        else keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public void RemoveKey(int index)
    {
        if (index >= 0 && index < keys.Count) keys.RemoveAt(index);
    }

    public void ClearKeys() => keys.Clear();

    public float Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Few keys in practice: a linear scan beats a search and keeps this simple.
        var hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        var dt = b.Time - a.Time;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
