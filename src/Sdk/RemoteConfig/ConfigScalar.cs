using System.Globalization;
using System.Text.Json;

namespace Forecourt.Sdk.RemoteConfig;

/// <summary>One stored configuration value: a boolean, a number (kept as its text) or a text.</summary>
internal readonly record struct ConfigScalar(JsonValueKind Kind, string Text)
{
    public static ConfigScalar? FromJson(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => new ConfigScalar(JsonValueKind.True, "true"),
        JsonValueKind.False => new ConfigScalar(JsonValueKind.False, "false"),
        JsonValueKind.Number => new ConfigScalar(JsonValueKind.Number, e.GetRawText()),
        JsonValueKind.String => new ConfigScalar(JsonValueKind.String, e.GetString() ?? ""),
        _ => null,
    };

    /// <summary>
    /// NaN, infinities, null and other types fall through to null; finite numbers are written in
    /// the invariant culture because the Try methods parse them that way.
    /// </summary>
    public static ConfigScalar? FromObject(object? value) => value switch
    {
        bool b => new ConfigScalar(b ? JsonValueKind.True : JsonValueKind.False, b ? "true" : "false"),
        string s => new ConfigScalar(JsonValueKind.String, s),
        sbyte or byte or short or ushort or int or uint or long or ulong =>
            new ConfigScalar(JsonValueKind.Number, Convert.ToString(value, CultureInfo.InvariantCulture)!),
        float f when float.IsFinite(f) => new ConfigScalar(JsonValueKind.Number, f.ToString("R", CultureInfo.InvariantCulture)),
        double d when double.IsFinite(d) => new ConfigScalar(JsonValueKind.Number, d.ToString("R", CultureInfo.InvariantCulture)),
        decimal m => new ConfigScalar(JsonValueKind.Number, m.ToString(CultureInfo.InvariantCulture)),
        _ => null,
    };

    public bool TryBool(out bool value)
    {
        switch (Kind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: value = false; return true;
        }
        // Numbers and texts share this path, so the number 1 and the text " Yes " are both true,
        // while 2 and 1.0 fail.
        switch (Text.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on": value = true; return true;
            case "false" or "0" or "no" or "off": value = false; return true;
        }
        value = false;
        return false;
    }

    public bool TryDouble(out double value)
    {
        value = 0;
        return Kind is JsonValueKind.Number or JsonValueKind.String
            && double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && double.IsFinite(value);
    }

    public bool TryLong(out long value)
    {
        if (Kind is JsonValueKind.Number or JsonValueKind.String)
        {
            // Direct parsing comes first because a double cannot hold every integer above 2^53
            // exactly.
            if (long.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
            // Accepts whole numbers in other notations: "1e3" gives 1000 and "2.0" gives 2, but
            // "2.5" fails. The bound stays just under the largest long, about 9.22e18, so the cast
            // cannot overflow.
            if (TryDouble(out var d) && Math.Abs(d) < 9.2e18 && Math.Floor(d) == d)
            {
                value = (long)d;
                return true;
            }
        }
        value = 0;
        return false;
    }
}
