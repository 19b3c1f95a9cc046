using Forecourt.Sdk.Presentation;

namespace Forecourt.Sdk.Ads;

/// <summary>A scripted answer to one show.</summary>
public enum ShowOutcome
{
    /// <summary>The card opens and waits for <see cref="AdPresenter.ClickClose"/>.</summary>
    WaitForClick = 0,
    /// <summary>The card is watched to the end (a rewarded one earns) and closes.</summary>
    WatchToEnd = 1,
    /// <summary>The card is closed halfway: no reward.</summary>
    CloseEarly = 2,
    /// <summary>The ad fails to open.</summary>
    FailToOpen = 3,
    /// <summary>Watched to the end, but the network reports the close before the reward.</summary>
    RewardAfterClose = 4,
}
