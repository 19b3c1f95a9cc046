using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Settings;

namespace Forecourt.Sdk.Presentation;

/// <summary>
/// The modal card of one full-screen ad (or of the mediation debugger or the consent form) while
/// it is open: what it says, its countdown on the scheduler's (real) clock, whether the reward was
/// earned and whether it may be closed. Main thread only.
/// </summary>
public sealed class AdCard
{
    internal AdCard(AdCardKind kind, string network, AdFormat? format, string maskedUnitId, double durationSeconds,
        bool rewarded, AdViewer viewer, IReadOnlyList<string> lines)
    {
        Kind = kind;
        Network = network;
        Format = format;
        MaskedUnitId = maskedUnitId;
        DurationSeconds = Math.Max(0, durationSeconds);
        IsRewarded = rewarded;
        Viewer = viewer;
        Lines = lines;
    }

    public AdCardKind Kind { get; }
    public string Network { get; }
    public AdFormat? Format { get; }
    public string MaskedUnitId { get; }
    public double DurationSeconds { get; }
    public bool IsRewarded { get; }
    public AdViewer Viewer { get; }
    public bool IsTestAd { get; init; }

    /// <summary>Extra text lines (the debugger's and the consent form's body).</summary>
    public IReadOnlyList<string> Lines { get; }

    public double ElapsedSeconds { get; internal set; }
    public double RemainingSeconds => Math.Max(0, DurationSeconds - ElapsedSeconds);
    public bool CountdownDone => ElapsedSeconds >= DurationSeconds;
    public bool RewardEarned { get; internal set; }
    public bool IsClosed { get; internal set; }

    /// <summary>Closed by the viewer before the countdown ended.</summary>
    public bool ClosedEarly { get; internal set; }

    /// <summary>
    /// An interstitial or app-open card can be closed once its countdown is over; a rewarded card
    /// at any time (early means no reward); the debugger and the consent form at once.
    /// </summary>
    public bool CanClose => Kind != AdCardKind.FullScreenAd || IsRewarded || CountdownDone;

    /// <summary>The title line, for example "AdMob · Rewarded".</summary>
    public string Title => Kind switch
    {
        AdCardKind.MediationDebugger => $"{Network} mediation debugger",
        AdCardKind.ConsentForm => "Privacy choices",
        _ => $"{Network} · {FormatName(Format)}{(IsTestAd ? " · test ad" : "")}",
    };

    /// <summary>The countdown or reward line.</summary>
    public string Status
    {
        get
        {
            if (Kind != AdCardKind.FullScreenAd) return "";
            var left = (int)Math.Ceiling(RemainingSeconds);
            if (IsRewarded) return RewardEarned ? "Reward earned" : $"Reward in {left} s";
            return CountdownDone ? "You can close the ad" : $"Close in {left} s";
        }
    }

    /// <summary>The text of the close button.</summary>
    public string CloseLabel => Kind switch
    {
        AdCardKind.ConsentForm => "Consent",
        _ when IsRewarded && !RewardEarned => "Skip (no reward)",
        _ => "Close",
    };

    internal TimeSpan OpenedAt { get; set; }

    /// <summary>The earned reward is reported after the close notification rather than at the end of the countdown.</summary>
    internal bool RewardAfterClose { get; init; }
    internal Action? OnReward { get; init; }
    internal Action<AdCard>? OnClosed { get; init; }

    internal static string FormatName(AdFormat? format) => format switch
    {
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        AdFormat.AppOpen => "App open",
        AdFormat.MediumRectangle => "Medium rectangle",
        null => "",
        _ => format.Value.ToString(),
    };
}
