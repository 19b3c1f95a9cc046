/*
 * Plays a consent flow from settings: Update fetches the status and form availability, LoadForm
 * hands out a ConsentForm, and that form's Show comes back to ShowForm, which opens a card through
 * the presenter. Closing the card moves the status from Required to Obtained, which lets
 * CanRequestAds return true. The status and the availability flag are shared by all these steps
 * without a lock, and their completions run on the main thread. A successful Update has to come
 * before LoadForm, since the form counts as unavailable until then.
 */
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Presentation;
using Forecourt.Sdk.Settings;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.Consent;

/// <summary>
/// The user-messaging (consent) platform of the AdMob network: consent information update, form
/// availability, loading and showing the form, the consent status and whether ads may be
/// requested. Completions arrive on the main thread after the configured latency.
/// </summary>
public sealed class ConsentService
{
    public const string ServiceName = "consent";

    private readonly ConsentSettings settings;
    private readonly PresentationSettings presentation;
    private readonly ServiceScheduler scheduler;
    private readonly ServiceJournal journal;
    private readonly AdPresenter presenter;
    /// <summary>
    /// Set by a successful update and cleared by Reset; LoadForm reads it when its delay is over,
    /// not when it is called.
    /// </summary>
    private bool formAvailable;

    internal ConsentService(ConsentSettings settings, PresentationSettings presentation, ServiceScheduler scheduler,
        ServiceJournal journal, AdPresenter presenter, ServiceLog log)
    {
        this.settings = settings;
        this.presentation = presentation;
        this.scheduler = scheduler;
        this.journal = journal;
        this.presenter = presenter;
        Log = log;
    }

    public ServiceLog Log { get; }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    /// <summary>The parameters of the last update, for tests to read back.</summary>
    public ConsentRequestParameters? LastRequest { get; private set; }

    public bool IsConsentFormAvailable() => formAvailable;

    /// <summary>
    /// Unknown and Required both give false, so ads stay off until an update or a closed form
    /// settles the status.
    /// </summary>
    public bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public void Update(ConsentRequestParameters parameters, Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        // Kept and journalled before the delay. The parameters do not influence the outcome, which
        // comes from the settings alone.
        LastRequest = parameters;
        journal.Record(ServiceName, "update", ("underAge", parameters?.TagForUnderAgeOfConsent),
            ("geography", parameters?.ConsentDebugSettings?.DebugGeography));
        scheduler.Schedule(CallbackThread.Main, Latency, () =>
        {
            // The settings are read when the job runs, so a change made during the latency counts.
            // A failed update leaves the previous status and availability as they were.
            if (settings.UpdateError is { Length: > 0 } error)
            {
                journal.Record(ServiceName, "updateFailed", ("message", error));
                onComplete(new FormError(1, error));
                return;
            }
            // Both values are stored before onComplete runs, so the callback can query the status
            // or load the form straight away.
            ConsentStatus = settings.Status;
            formAvailable = settings.FormAvailable;
            journal.Record(ServiceName, "updated", ("status", ConsentStatus), ("formAvailable", formAvailable));
            onComplete(null);
        });
    }

    public void LoadForm(Action<ConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        journal.Record(ServiceName, "loadForm");
        scheduler.Schedule(CallbackThread.Main, Latency, () =>
        {
            // A configured load error wins over missing availability: with both present the caller
            // gets code 2, not 3. The callback receives either a form or an error, never both.
            var error = settings.FormLoadError is { Length: > 0 } m ? new FormError(2, m)
                : !formAvailable ? new FormError(3, "No consent form is available.")
                : null;
            journal.Record(ServiceName, error is null ? "formLoaded" : "formLoadFailed");
            if (error is null) onLoaded(new ConsentForm(this), null);
            else onLoaded(null, error);
        });
    }

    /// <summary>Forgets the status, as a fresh install would.</summary>
    public void Reset()
    {
        journal.Record(ServiceName, "reset");
        // Back to the starting values, so CanRequestAds is false again. LastRequest is kept.
        ConsentStatus = ConsentStatus.Unknown;
        formAvailable = false;
    }

    internal void ShowForm(Action<FormError?> onDismissed)
    {
        journal.Record(ServiceName, "showForm", ("status", ConsentStatus));
        // Unknown, NotRequired and Obtained all end here: no card opens, the status stays and the
        // dismissal carries no error.
        if (ConsentStatus != ConsentStatus.Required)
        {
            scheduler.Schedule(CallbackThread.Main, TimeSpan.Zero, () => onDismissed(null));
            return;
        }
        // Any viewer other than Click becomes WatchToEnd, so CloseEarly cannot shut the form
        // halfway. With the card's duration of 1 s and the presenter's extra 0.5 s, it closes by
        // itself after 1.5 s; a Click card waits for its button.
        var viewer = presentation.Viewer == AdViewer.Click ? AdViewer.Click : AdViewer.WatchToEnd;
        var card = new AdCard(AdCardKind.ConsentForm, AdMobStandIn.NetworkName, null, "", 1, false, viewer,
        [
            "This game and its ad partners use device data to show ads.",
            "Choose Consent to go on; you can change your choice later.",
        ])
        {
            OnClosed = _ =>
            {
                // The card reports only that it closed, so each close counts as consent, by button
                // or by the automatic viewer. The status changes before the dismissal is
                // scheduled, so the callback sees Obtained.
                ConsentStatus = ConsentStatus.Obtained;
                journal.Record(ServiceName, "formDismissed", ("status", ConsentStatus));
                scheduler.Schedule(CallbackThread.Main, TimeSpan.Zero, () => onDismissed(null));
            },
        };
        // A refused card never runs OnClosed, so the dismissal is reported from here instead and
        // the status stays Required.
        if (!presenter.TryOpen(card))
            scheduler.Schedule(CallbackThread.Main, TimeSpan.Zero, () => onDismissed(new FormError(4, "Another card is showing.")));
    }

    private TimeSpan Latency => TimeSpan.FromSeconds(settings.LatencySeconds);
}
