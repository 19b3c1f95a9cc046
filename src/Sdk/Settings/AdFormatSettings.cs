namespace Forecourt.Sdk.Settings;

/// <summary>How one network serves one ad format.</summary>
public sealed class AdFormatSettings
{
    /// <summary>Share of loads that get an ad (0 to 1).</summary>
    public double FillRate { get; set; } = 1;
    public double LoadLatencySeconds { get; set; } = 1;

    /// <summary>What one impression pays, in US dollars (AdMob reports it in micros, MAX as is; eCPM is a thousand times it).</summary>
    public double Revenue { get; set; } = 0.002;

    /// <summary>Share of shows that fail to open (0 to 1).</summary>
    public double DisplayFailRate { get; set; }

    /// <summary>The network named in a MAX impression (for example "AppLovin" or "Google AdMob").</summary>
    public string NetworkName { get; set; } = "AppLovin";

    internal void Validate(string name, Action<string>? report = null)
    {
        FillRate = Math.Clamp(double.IsFinite(FillRate) ? FillRate : 1, 0, 1);
        DisplayFailRate = Math.Clamp(double.IsFinite(DisplayFailRate) ? DisplayFailRate : 0, 0, 1);
        LoadLatencySeconds = SettingSeconds.Clamp(LoadLatencySeconds, name + ".loadLatencySeconds", 1, report);
        Revenue = Math.Max(0, double.IsFinite(Revenue) ? Revenue : 0);
        NetworkName = string.IsNullOrWhiteSpace(NetworkName) ? "AppLovin" : NetworkName;
    }
}
