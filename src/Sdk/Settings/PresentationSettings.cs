namespace Forecourt.Sdk.Settings;

/// <summary>How full-screen ad cards run.</summary>
public sealed class PresentationSettings
{
    public AdViewer Viewer { get; set; } = AdViewer.Click;

    /// <summary>Countdown of an interstitial card before its close button appears.</summary>
    public double InterstitialSeconds { get; set; } = 5;

    /// <summary>Countdown of a rewarded card until the reward is earned.</summary>
    public double RewardedSeconds { get; set; } = 8;

    /// <summary>Countdown of an app-open card.</summary>
    public double AppOpenSeconds { get; set; } = 3;

    internal void Validate(Action<string>? report = null)
    {
        InterstitialSeconds = SettingSeconds.Clamp(InterstitialSeconds, "presentation.interstitialSeconds", 5, report);
        RewardedSeconds = SettingSeconds.Clamp(RewardedSeconds, "presentation.rewardedSeconds", 8, report);
        AppOpenSeconds = SettingSeconds.Clamp(AppOpenSeconds, "presentation.appOpenSeconds", 3, report);
    }
}
