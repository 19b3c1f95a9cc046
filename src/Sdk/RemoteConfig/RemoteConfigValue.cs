namespace Forecourt.Sdk.RemoteConfig;

/// <summary>
/// A value read by key. Each typed read takes the fetched-and-activated value, else the
/// registered default, else the type's static value (false, 0, empty); a value that cannot be
/// read as the asked type is passed over (with one warning per key and type).
/// </summary>
public sealed class RemoteConfigValue
{
    private readonly string key;
    private readonly (ValueSource Source, ConfigScalar Value)[] candidates;
    private readonly Action<string, string>? mismatch;

    internal RemoteConfigValue(string key, (ValueSource, ConfigScalar)[] candidates, Action<string, string>? mismatch)
    {
        this.key = key;
        this.candidates = candidates;
        this.mismatch = mismatch;
    }

    /// <summary>The source of the value a text read answers with.</summary>
    public ValueSource Source => candidates.Length == 0 ? ValueSource.StaticValue : candidates[0].Source;

    public bool BooleanValue => Read(static (ConfigScalar v, out bool r) => v.TryBool(out r), false, "boolean");
    public double DoubleValue => Read(static (ConfigScalar v, out double r) => v.TryDouble(out r), 0d, "number");
    public long LongValue => Read(static (ConfigScalar v, out long r) => v.TryLong(out r), 0L, "whole number");
    public string StringValue => candidates.Length == 0 ? "" : candidates[0].Value.Text;

    private delegate bool TryRead<T>(ConfigScalar value, out T result);

    private T Read<T>(TryRead<T> read, T fallback, string typeName)
    {
        foreach (var (source, value) in candidates)
        {
            if (read(value, out var result)) return result;
            mismatch?.Invoke(key, $"the {source} of '{key}' is not a {typeName} ('{value.Text}')");
        }
        return fallback;
    }
}
