/*
 * Checks when the AdMob SDK starts in relation to the consent flow. The settings script the
 * consent service's status, form and errors, BuildAdLayer sets the flow going, and the journal
 * tells when "initialize" was called. A settled or failed consent lets the SDK start early, an
 * open form holds it back, and a delayed start asks once more later on.
 */
using Forecourt.Engine.Diagnostics;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Consent;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class ConsentFlowTests
{
    /// <summary>
    /// Seconds until the first initialize call, or NaN when there was none. NaN sorts below every
    /// number, so a range check on it fails instead of passing by chance.
    /// </summary>
    private static double InitializedAt(AdsHost ads) =>
        ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "initialize").Select(e => e.At.TotalSeconds).DefaultIfEmpty(double.NaN).First();

    /// <summary>
    /// The first two rows need no form, and the last two fail while consent is still required: one
    /// at the update, one at loading the form.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.NotRequired, false, null, null)]
    [InlineData(ConsentStatus.Obtained, true, null, null)]
    [InlineData(ConsentStatus.Required, true, "update failed", null)]
    [InlineData(ConsentStatus.Required, true, null, "form failed")]
    public void A_settled_or_failed_consent_starts_the_sdk_before_the_delayed_start(ConsentStatus status, bool form, string? updateError, string? formError)
    {
        using var ads = new AdsHost(s =>
        {
            s.Consent.Status = status;
            s.Consent.FormAvailable = form;
            s.Consent.UpdateError = updateError;
            s.Consent.FormLoadError = formError;
        });
        ads.BuildAdLayer();
        ads.Run(3f);
        // Two seconds is well short of the ten-second delayed start, so the consent flow itself
        // must have started the SDK.
        Assert.InRange(InitializedAt(ads), 0, 2);
        Assert.Null(ads.Sdk.Presenter.Current);
        // Filters on the scripted messages, so an unrelated error in the log does not disturb the
        // count.
        var errors = ads.Host.LogSink.Entries.Count(e => e.Level == LogLevel.Error && (e.Message.Contains("update failed") || e.Message.Contains("form failed")));
        Assert.Equal(updateError is null && formError is null ? 0 : 1, errors);

        var request = ads.Sdk.Consent.LastRequest!;
        Assert.False(request.TagForUnderAgeOfConsent);
        Assert.Equal(DebugGeography.EEA, request.ConsentDebugSettings!.DebugGeography);
        Assert.Equal(AdsIds.ConsentTestDeviceHashedIds, request.ConsentDebugSettings.TestDeviceHashedIds);
    }

    [Fact]
    public void A_required_consent_shows_the_form_and_the_sdk_starts_once_it_is_dismissed()
    {
        using var ads = new AdsHost(s =>
        {
            s.Consent.Status = ConsentStatus.Required;
            s.Consent.FormAvailable = true;
        });
        ads.BuildAdLayer();
        ads.Run(2f);
        Assert.NotNull(ads.Sdk.Presenter.Current);
        // NaN means initialize has not been called while the form is open.
        Assert.True(double.IsNaN(InitializedAt(ads)));

        Assert.True(ads.Sdk.Presenter.ClickClose());
        ads.Run(2f);
        Assert.Equal(ConsentStatus.Obtained, ads.Sdk.Consent.ConsentStatus);
        // The form was closed at 2 s and the run ends at 4 s, so the start must fall after the
        // dismissal.
        Assert.InRange(InitializedAt(ads), 2, 4);
        Assert.Equal(AdsIds.AdmobTestDeviceIds, ads.Sdk.AdMob.RequestConfiguration.TestDeviceIds);
        Assert.True(ads.Sdk.AdMob.RaiseAdEventsOnMainThread);
    }

    [Fact]
    public void The_delayed_start_asks_again_after_ten_seconds_but_the_sdk_starts_once()
    {
        // No return-to-app card at start-up: the delayed start runs on game time, which stands still under it.
        using var ads = new AdsHost(s => s.RemoteConfig.Values = new System.Text.Json.Nodes.JsonObject { ["AppOpenAllow"] = false });
        ads.BuildAdLayer();
        // Passes the ten-second mark with two seconds to spare.
        ads.Run(12f);
        Assert.True(AdmobManager.IsSdkInitWithDelay);
        Assert.Single(ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "initializationComplete"));
        // Two log lines against one completed initialization: the second request was made but did
        // not start the SDK again.
        Assert.Equal(2, ads.LogLines.Count(l => l.EndsWith("ADMOB Initializing....")));
    }
}
