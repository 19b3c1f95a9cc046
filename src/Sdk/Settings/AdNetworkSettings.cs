using Forecourt.Sdk.Ads;

namespace Forecourt.Sdk.Settings;

/// <summary>How one ad network stand-in behaves: its start-up latency and each format's service.</summary>
public sealed class AdNetworkSettings
{
    public double InitLatencySeconds { get; set; } = 0.5;

    /// <summary>Per format, by <see cref="AdFormat"/> name; a format left out uses the defaults.</summary>
    public Dictionary<AdFormat, AdFormatSettings> Formats { get; set; } = new();

    public AdFormatSettings For(AdFormat format) =>
        Formats.TryGetValue(format, out var s) ? s : Formats[format] = new AdFormatSettings();

    internal void Validate(string name, Action<string>? report = null)
    {
        InitLatencySeconds = SettingSeconds.Clamp(InitLatencySeconds, name + ".initLatencySeconds", 0.5, report);
        Formats ??= new();
        foreach (var (format, f) in Formats) f.Validate($"{name}.formats.{format}", report);
    }
}
