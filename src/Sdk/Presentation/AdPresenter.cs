using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Settings;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.Presentation;

/// <summary>
/// What the stand-ins show: at most one modal card and any number of banners. The networks
/// open cards and add banners; <see cref="Tick"/> (once a frame, from the pump) runs the
/// countdowns on the scheduler's clock, grants rewards and lets the automatic viewers close
/// cards; <see cref="ClickClose"/> is the close button. Main thread only.
/// </summary>
public sealed class AdPresenter
{
    private const double AutoCloseAfterEnd = 0.5;
    private readonly ServiceScheduler scheduler;
    private readonly List<BannerSlot> banners = new();

    internal AdPresenter(ServiceScheduler scheduler) => this.scheduler = scheduler;

    /// <summary>The open card, or null.</summary>
    public AdCard? Current { get; private set; }

    /// <summary>Whether a full-screen ad card is open (the debugger and consent cards do not count).</summary>
    public bool IsFullScreenOpen => Current is { Kind: AdCardKind.FullScreenAd };

    public IReadOnlyList<BannerSlot> Banners => banners;

    /// <summary>The scheduler's clock, on which cards count down.</summary>
    public TimeSpan Now => scheduler.Elapsed;

    /// <summary>When the last full-screen ad card closed, on <see cref="Now"/>'s clock; null before the first.</summary>
    public TimeSpan? LastFullScreenClosedAt { get; private set; }

    /// <summary>Cards opened so far (the last few are kept), newest last.</summary>
    public IReadOnlyList<AdCard> History => history;
    private readonly List<AdCard> history = new();

    /// <summary>Presses the close button of the open card; false when there is none or it cannot close yet.</summary>
    public bool ClickClose()
    {
        var card = Current;
        if (card is null) return false;
        Update(card);
        if (!card.CanClose) return false;
        Close(card);
        return true;
    }

    /// <summary>Advances the open card: countdown, reward, automatic viewers.</summary>
    public void Tick()
    {
        var card = Current;
        if (card is null) return;
        Update(card);
        switch (card.Viewer)
        {
            case AdViewer.WatchToEnd when card.ElapsedSeconds >= card.DurationSeconds + AutoCloseAfterEnd:
                Close(card);
                break;
            case AdViewer.CloseEarly when card.ElapsedSeconds >= card.DurationSeconds / 2:
                Close(card);
                break;
        }
    }

    internal bool TryOpen(AdCard card)
    {
        if (Current is not null) return false;
        card.OpenedAt = scheduler.Elapsed;
        Current = card;
        history.Add(card);
        if (history.Count > 16) history.RemoveAt(0);
        return true;
    }

    internal BannerSlot AddBanner(string network, AdFormat format, string maskedUnitId, AdSize size, AdPosition position)
    {
        var slot = new BannerSlot(network, format, maskedUnitId, size, position);
        banners.Add(slot);
        return slot;
    }

    internal void RemoveBanner(BannerSlot slot) => banners.Remove(slot);

    private void Update(AdCard card)
    {
        card.ElapsedSeconds = (scheduler.Elapsed - card.OpenedAt).TotalSeconds;
        if (card.IsRewarded && !card.RewardEarned && card.CountdownDone)
        {
            card.RewardEarned = true;
            if (!card.RewardAfterClose) card.OnReward?.Invoke();
        }
    }

    private void Close(AdCard card)
    {
        card.ClosedEarly = !card.CountdownDone;
        card.IsClosed = true;
        Current = null;
        if (card.Kind == AdCardKind.FullScreenAd) LastFullScreenClosedAt = scheduler.Elapsed;
        card.OnClosed?.Invoke(card);
        if (card.RewardAfterClose && card.RewardEarned) card.OnReward?.Invoke();
    }
}
