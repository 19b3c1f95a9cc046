using TavCode.AdsManager;

namespace TorvexGame.Ads;

/// <summary>
/// Keeps full-screen ads the player did not ask for apart: an interstitial or a return-to-app ad
/// is not shown within <see cref="GapSeconds"/> of the last full-screen card closing, so two never
/// come back to back (an app-open card right after an interstitial, a menu's interstitial right
/// after the start-up's app-open) without the player having played in between. A rewarded video
/// the player asked for is never held back.
/// </summary>
public static class CardSpacing
{
    public const double GapSeconds = 5;

    /// <summary>True when a full-screen card closed less than the gap ago; says so in the debug log naming <paramref name="what"/>.</summary>
    public static bool TooSoon(string what)
    {
        var presenter = AdServices.Current.Presenter;
        if (presenter.LastFullScreenClosedAt is not { } closed) return false;
        var since = (presenter.Now - closed).TotalSeconds;
        if (since >= GapSeconds) return false;
        AdCallController.DebugLogs($" {what} held back: a full-screen ad closed {since:0.0} s ago");
        return true;
    }
}
