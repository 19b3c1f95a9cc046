using System.Globalization;

namespace Forecourt.Sdk.Settings;

/// <summary>
/// Every duration of the settings passes here: a file may hold a latency of 1e12 seconds, a
/// negative one or "NaN", and the services turn durations into timers, which such numbers would
/// break. A value outside its range is brought to the nearest end (NaN to the built-in value)
/// with one warning naming the setting.
/// </summary>
internal static class SettingSeconds
{
    /// <summary>The longest latency or countdown a stand-in waits: ten minutes.</summary>
    public const double MaxLatency = 600;

    /// <summary>The longest throttle window: a day.</summary>
    public const double MaxWindow = 86_400;

    public static double Clamp(double value, string name, double builtIn, Action<string>? report, double min = 0, double max = MaxLatency)
    {
        if (value >= min && value <= max) return value;
        var sane = double.IsNaN(value) ? builtIn : Math.Clamp(value, min, max);
        report?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"Service settings: {name} of {value:R} s is outside {min:0.##} to {max:0.##} s; {sane:0.###} s is used."));
        return sane;
    }
}
