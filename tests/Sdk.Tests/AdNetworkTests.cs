/*
 * Drives two scripted ad networks and the consent service through a Rig and checks which callbacks
 * arrive, in what order and with which values. A test first edits the settings or queues an
 * outcome, then subscribes, makes its request and calls rig.Step with the seconds that the request
 * needs. A Step of 0 delivers what is already due without letting more time pass. Settings are
 * changed before the Rig is built from them, while scripted outcomes are queued on the running rig
 * ahead of the load or show that uses them. Several tests gather results in concurrent queues,
 * under a lock or with Interlocked, so their checks do not rest on which thread raises an event.
 */
using System.Collections.Concurrent;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Services;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Consent;
using Forecourt.Sdk.Presentation;

namespace Forecourt.Sdk.Tests;

public class AdNetworkTests
{
    /// <summary>
    /// Both ad unit ids share their first four characters, so a card showing either of them in
    /// masked form reads ca-a….
    /// </summary>
    private const string AdMobRewarded = "ca-app-pub-1234567890123456/1111111111";
    private const string AdMobInter = "ca-app-pub-1234567890123456/2222222222";
    private const string MaxRewarded = "0123456789abcdef";
    private const string MaxInter = "fedcba9876543210";

    /// <summary>Watches the card until it closes itself or the time is up.</summary>
    private static void RunCard(Rig rig, double seconds = 10)
    {
        // At most 40 quarter-second steps are made for the default 10 seconds. Running out of time
        // is not reported here, so a caller has to check for itself that Presenter.Current is
        // null.
        for (var t = 0.0; t < seconds && rig.Sdk.Presenter.Current is not null; t += 0.25) rig.Step(0.25);
        rig.Step(0); // the close notification
    }

    private static void StartMax(Rig rig)
    {
        // The key has to be set before InitializeSdk, and the whole init latency must pass before
        // loads are accepted; a load made earlier fails with NotInitialized, as
        // MaxLoadFailuresSayWhy checks.
        rig.Sdk.Max.SetSdkKey(new string('k', 86));
        rig.Sdk.Max.InitializeSdk();
        rig.Step(rig.Sdk.Settings.Max.InitLatencySeconds);
        Assert.True(rig.Sdk.Max.IsInitialized);
    }

    /// <summary>
    /// The same scripted viewings run on both networks, and the notifications are joined into one
    /// string so that their order counts too. RewardAfterClose yields "closed reward", which means
    /// a listener must not take the close as proof that no reward will follow.
    /// </summary>
    [Theory]
    [InlineData("admob", ShowOutcome.WatchToEnd, "reward closed")]
    [InlineData("admob", ShowOutcome.CloseEarly, "closed")]
    [InlineData("admob", ShowOutcome.RewardAfterClose, "closed reward")]
    [InlineData("max", ShowOutcome.WatchToEnd, "reward closed")]
    [InlineData("max", ShowOutcome.CloseEarly, "closed")]
    [InlineData("max", ShowOutcome.RewardAfterClose, "closed reward")]
    public void ARewardIsEarnedOnceAndOnlyWhenWatchedToTheEnd(string network, ShowOutcome outcome, string notifications)
    {
        using var rig = new Rig();
        var events = new ConcurrentQueue<string>();
        if (network == "admob")
        {
            // The outcome is queued before the ad is loaded and shown, so this viewing is the one
            // that picks it up.
            rig.Sdk.AdMob.Script.EnqueueShow(AdFormat.Rewarded, outcome);
            AdMobFullScreenAd? ad = null;
            rig.Sdk.AdMob.Load(AdFormat.Rewarded, AdMobRewarded, new AdRequest(), (a, _) => ad = a);
            // Stepping by exactly the configured latency is enough for the load callback to have
            // set the ad.
            rig.Step(rig.Sdk.Settings.AdMob.For(AdFormat.Rewarded).LoadLatencySeconds);
            Assert.NotNull(ad);
            ad!.Closed += () => events.Enqueue("closed");
            ad.Show(_ => events.Enqueue("reward"));
        }
        else
        {
            StartMax(rig);
            // MAX raises its events on one object per format and passes the unit id along, so the
            // handlers can be attached before any ad exists. AdMob's handlers hang on the loaded
            // ad itself and have to wait for the load.
            var max = rig.Sdk.Max.Rewarded;
            max.ReceivedReward += (_, _, _) => events.Enqueue("reward");
            max.Hidden += (_, _) => events.Enqueue("closed");
            rig.Sdk.Max.Script.EnqueueShow(AdFormat.Rewarded, outcome);
            max.Load(MaxRewarded);
            rig.Step(rig.Sdk.Settings.Max.For(AdFormat.Rewarded).LoadLatencySeconds);
            Assert.True(max.IsReady(MaxRewarded));
            max.Show(MaxRewarded);
            Assert.False(max.IsReady(MaxRewarded)); // a shown ad is used up
        }
        Assert.True(rig.Sdk.Presenter.IsFullScreenOpen);

        RunCard(rig);

        // RunCard also returns when its time is up, so this tells a card that closed itself from
        // one that is stuck.
        Assert.Null(rig.Sdk.Presenter.Current);
        Assert.Equal(notifications, string.Join(" ", events));
    }

    /// <summary>
    /// The load takes up to 1.5 seconds and the close button unlocks 2 seconds after the show: a
    /// click at 1 second is refused and one at 2 seconds is accepted.
    /// </summary>
    [Fact]
    public void AnInterstitialCardClosesOnlyAfterItsCountdownAndReportsWhatItPaid()
    {
        var settings = Rig.Settings();
        // The setting is in whole currency units while the reported AdValue counts millionths, so
        // 1.234567 has to arrive as 1,234,567.
        settings.AdMob.For(AdFormat.Interstitial).Revenue = 1.234567;
        using var rig = new Rig(settings);
        AdMobFullScreenAd? ad = null;
        var paid = new List<AdValue>();
        var events = new ConcurrentQueue<string>();
        rig.Sdk.AdMob.Load(AdFormat.Interstitial, AdMobInter, new AdRequest(), (a, _) => ad = a);
        rig.Step(1.5);
        // The handlers are attached between load and show, because opening, impression and payment
        // are all raised as a result of Show.
        ad!.Paid += v => { lock (paid) paid.Add(v); };
        ad.Opened += () => events.Enqueue("opened");
        ad.ImpressionRecorded += () => events.Enqueue("impression");
        ad.Closed += () => events.Enqueue("closed");

        ad.Show();
        rig.Step(1);
        var card = rig.Sdk.Presenter.Current!;
        Assert.Equal("AdMob · Interstitial", card.Title);
        Assert.Equal("ca-a…", card.MaskedUnitId);
        Assert.False(card.CanClose);
        // ClickClose returns whether the click was taken; a refused click leaves the card open, so
        // the second click still has something to close.
        Assert.False(rig.Sdk.Presenter.ClickClose());
        rig.Step(1);
        Assert.True(rig.Sdk.Presenter.ClickClose());
        rig.Step(0);

        Assert.Equal(["opened", "impression", "closed"], events.ToArray());
        // Assert.Single fails on zero or two entries, so this checks the amount and also that the
        // impression was paid for just once.
        Assert.Equal(new AdValue(1_234_567, AdValuePrecision.Estimated, "USD"), Assert.Single(paid));
    }

    /// <summary>
    /// Two different refusals are provoked on purpose: showing a second ad over an open one gives
    /// AnotherAdShowing, and showing a closed ad again gives AlreadyUsed.
    /// </summary>
    [Fact]
    public void AnAdShowsOnceAndNotWhileAnotherIsOpen()
    {
        using var rig = new Rig();
        var ads = new List<AdMobFullScreenAd>();
        var failures = new ConcurrentQueue<int>();
        // Two loads of the same unit id give two separate ads, each with its own used state, so
        // one can be open while the other is tried.
        for (var i = 0; i < 2; i++) rig.Sdk.AdMob.Load(AdFormat.Interstitial, AdMobInter, new AdRequest(), (a, _) => ads.Add(a!));
        rig.Step(1.5);
        foreach (var ad in ads) ad.FailedToOpen += e => failures.Enqueue(e.Code);

        ads[0].Show();
        ads[1].Show(); // the first card is still up
        rig.Step(0);
        Assert.Equal(new[] { AdError.AnotherAdShowing }, failures.ToArray());
        // Two seconds carry the first card past its countdown. Without them the click would be
        // refused, and the next Show would meet an open card rather than a used ad.
        rig.Step(2);
        rig.Sdk.Presenter.ClickClose();
        ads[0].Show();
        rig.Step(0);

        Assert.Equal(new[] { AdError.AnotherAdShowing, AdError.AlreadyUsed }, failures.ToArray());
        // A refused show must leave nothing on the screen.
        Assert.Null(rig.Sdk.Presenter.Current);
    }

    /// <summary>
    /// Each setup breaks the load in one way and expects a code with its message. The scripted text
    /// replaces only the message: the code stays NoFill.
    /// </summary>
    [Theory]
    [InlineData("no fill", AdError.NoFill, "No fill.")]
    [InlineData("scripted text", AdError.NoFill, "Server says no")]
    [InlineData("offline", AdError.NetworkError, "Network error: the device is offline.")]
    [InlineData("no unit id", AdError.InvalidRequest, "Invalid request: no ad unit id.")]
    public void AdMobLoadFailuresSayWhy(string setup, int code, string message)
    {
        using var rig = new Rig();
        var unit = AdMobInter;
        switch (setup)
        {
            case "no fill": rig.Sdk.AdMob.Script.EnqueueLoad(AdFormat.Interstitial, LoadOutcome.NoFill); break;
            case "scripted text": rig.Sdk.AdMob.Script.EnqueueLoad(AdFormat.Interstitial, new ScriptedLoad(LoadOutcome.NoFill) { ErrorMessage = "Server says no" }); break;
            case "offline": rig.World.App.InternetReachability = NetworkReachability.NotReachable; break;
            case "no unit id": unit = ""; break;
        }
        (AdMobFullScreenAd? Ad, AdError? Error)? result = null;

        // The callback hands over an ad or an error. The result is a nullable tuple, so a callback
        // that never came (null) differs from one that came with a null ad.
        rig.Sdk.AdMob.Load(AdFormat.Interstitial, unit, new AdRequest(), (a, e) => result = (a, e));
        rig.Step(1.5);

        Assert.NotNull(result);
        Assert.Null(result!.Value.Ad);
        Assert.Equal((code, message), (result.Value.Error!.Code, result.Value.Error.Message));
    }

    /// <summary>
    /// MAX reports failures through the LoadFailed event instead of a callback per load, and this
    /// holds even before initialisation, where the load is answered with NotInitialized.
    /// </summary>
    [Theory]
    [InlineData("before init", MaxErrorInfo.NotInitialized)]
    [InlineData("no fill", MaxErrorInfo.NoFill)]
    [InlineData("offline", MaxErrorInfo.NoNetwork)]
    public void MaxLoadFailuresSayWhy(string setup, int code)
    {
        using var rig = new Rig();
        // The "before init" case leaves the SDK unstarted; the other two need it running so that
        // their own cause is the one reported.
        if (setup != "before init") StartMax(rig);
        if (setup == "no fill") rig.Sdk.Max.Script.EnqueueLoad(AdFormat.Interstitial, LoadOutcome.NoFill);
        if (setup == "offline") rig.World.App.InternetReachability = NetworkReachability.NotReachable;
        var failures = new ConcurrentQueue<(string Unit, int Code)>();
        rig.Sdk.Max.Interstitials.LoadFailed += (u, e) => failures.Enqueue((u, e.Code));

        rig.Sdk.Max.Interstitials.Load(MaxInter);
        rig.Step(2);

        Assert.Equal((MaxInter, code), Assert.Single(failures));
        Assert.False(rig.Sdk.Max.Interstitials.IsReady(MaxInter));
    }

    /// <summary>
    /// At a fill rate of 0.5, 400 loads should fill about 200 times. For independent draws the
    /// standard deviation is 10, so the range 160 to 240 leaves four deviations on either side and
    /// a chance failure is very unlikely.
    /// </summary>
    [Fact]
    public void TheFillRateDecidesHowManyLoadsFill()
    {
        var settings = Rig.Settings();
        settings.Max.For(AdFormat.Interstitial).FillRate = 0.5;
        using var rig = new Rig(settings);
        StartMax(rig);
        int loaded = 0, failed = 0;
        rig.Sdk.Max.Interstitials.Loaded += (_, _) => Interlocked.Increment(ref loaded);
        rig.Sdk.Max.Interstitials.LoadFailed += (_, _) => Interlocked.Increment(ref failed);

        // Each load gets its own 16-character unit id, for example unit0000000000ff for i = 255,
        // so no load can be merged with or replaced by another.
        for (var i = 0; i < 400; i++) rig.Sdk.Max.Interstitials.Load("unit" + i.ToString("x12"));
        rig.Step(2);

        // The sum shows that each load was answered, before the share of fills is judged.
        Assert.Equal(400, loaded + failed);
        Assert.InRange(loaded, 160, 240);
    }

    [Fact]
    public void AScriptedLoadCarriesItsLatencyRevenueAndNetwork()
    {
        using var rig = new Rig();
        StartMax(rig);
        // The values given here take the place of the configured ones for the next interstitial
        // load. The latency is checked from both sides: nothing after 29 seconds, loaded at 30.
        rig.Sdk.Max.Script.EnqueueLoad(AdFormat.Interstitial,
            new ScriptedLoad(LoadOutcome.Fill) { Latency = TimeSpan.FromSeconds(30), Revenue = 0.25, NetworkName = "Google AdMob" });
        var infos = new ConcurrentQueue<MaxAdInfo>();
        rig.Sdk.Max.Interstitials.Loaded += (_, i) => infos.Enqueue(i);
        rig.Sdk.Max.Interstitials.RevenuePaid += (_, i) => infos.Enqueue(i);

        rig.Sdk.Max.Interstitials.Load(MaxInter);
        rig.Step(29);
        Assert.Empty(infos);
        rig.Step(1);
        // Showing the ad raises RevenuePaid, which adds the second entry; both events must carry
        // an equal MaxAdInfo.
        rig.Sdk.Max.Interstitials.Show(MaxInter);
        rig.Step(0);

        Assert.Equal(2, infos.Count);
        Assert.All(infos, i => Assert.Equal(new MaxAdInfo(MaxInter, "INTER", "Google AdMob", 0.25), i));
    }

    /// <summary>
    /// Hiding is remembered even when there is nothing to hide yet: the later load fills the banner
    /// but does not bring it up. Payment belongs to the first display, not to the load.
    /// </summary>
    [Fact]
    public void AnAdMobBannerHiddenBeforeItLoadsStaysHiddenAndPaysOnItsFirstDisplay()
    {
        using var rig = new Rig();
        var view = rig.Sdk.AdMob.CreateBanner("ca-app-pub-1234567890123456/3333333333", AdSize.MediumRectangle, AdPosition.BottomLeft);
        var paid = 0;
        view.Paid += _ => Interlocked.Increment(ref paid);
        view.LoadAd(new AdRequest());
        view.Hide();
        rig.Step(2);

        Assert.True(view.IsLoaded);
        Assert.False(rig.Sdk.Presenter.Banners.Single().IsShowing);
        Assert.Equal(0, paid);
        // Shown twice with a hide between, the banner must still be paid for only once.
        view.Show();
        view.Hide();
        view.Show();
        rig.Step(0);
        Assert.Equal(1, paid);
        // The slot's format follows from the AdSize given to CreateBanner.
        Assert.Equal(AdFormat.MediumRectangle, rig.Sdk.Presenter.Banners.Single().Format);

        view.Destroy();
        Assert.Empty(rig.Sdk.Presenter.Banners);
    }

    /// <summary>
    /// A MAX banner loads by itself after Create, with no load call, but stays hidden until Show.
    /// That differs from the AdMob banner, which needs LoadAd and has to be hidden explicitly.
    /// </summary>
    [Fact]
    public void AMaxBannerStaysHiddenUntilShownAndTakesItsColour()
    {
        using var rig = new Rig();
        StartMax(rig);
        var banners = rig.Sdk.Max.Banners;
        var events = new ConcurrentQueue<string>();
        banners.Loaded += (_, _) => events.Enqueue("loaded");
        banners.RevenuePaid += (_, _) => events.Enqueue("paid");

        banners.Create(MaxInter, AdPosition.Top);
        // The parameter and the colour are set while the banner is still loading and must survive
        // until it is shown.
        banners.SetExtraParameter(MaxInter, "adaptive_banner", "true");
        banners.SetBackgroundColor(MaxInter, Color.Black);
        rig.Step(2);
        var slot = banners.SlotOf(MaxInter)!;
        Assert.True(slot.IsLoaded);
        Assert.False(slot.IsShowing);
        banners.Show(MaxInter);
        rig.Step(0);

        Assert.True(slot.IsShowing);
        Assert.Equal(Color.Black, slot.Background);
        Assert.Equal("true", banners.ExtraParametersOf(MaxInter)["adaptive_banner"]);
        // The order shows that revenue is reported after loading, once the banner is on screen.
        Assert.Equal(["loaded", "paid"], events.ToArray());
        banners.Hide(MaxInter);
        Assert.False(slot.IsShowing);
    }

    /// <summary>
    /// Start-up is still running after 0.4 seconds and done after 0.8. A call made during it waits
    /// for the same completion, and a call made afterwards is answered at the next step.
    /// </summary>
    [Fact]
    public void EveryAdMobInitialiseCallGetsItsCompletionOnce()
    {
        using var rig = new Rig();
        var done = new ConcurrentQueue<string>();

        rig.Sdk.AdMob.Initialize("ca-app-pub-1234567890123456~1234567890", () => done.Enqueue("first"));
        rig.Sdk.AdMob.Initialize("ca-app-pub-1234567890123456~1234567890", () => done.Enqueue("second")); // still starting
        rig.Step(0.4);
        Assert.Empty(done);
        Assert.False(rig.Sdk.AdMob.IsInitialized);
        rig.Step(0.4);
        rig.Sdk.AdMob.Initialize("ca-app-pub-1234567890123456~1234567890", () => done.Enqueue("third"));
        rig.Step(0);

        Assert.True(rig.Sdk.AdMob.IsInitialized);
        Assert.Equal(["first", "second", "third"], done.ToArray());
        // Three callbacks but one journal entry: the later calls did not start the SDK again.
        Assert.Single(rig.Sdk.Journal.Of("admob", "initializationComplete"));
    }

    /// <summary>
    /// Walks the whole consent path: update, load the form, show it, close it. Until the form is
    /// closed the status is Required and ads may not be requested; closing it turns the status to
    /// Obtained.
    /// </summary>
    [Fact]
    public void ARequiredConsentFormOpensACardAndTheChoiceSettlesTheStatus()
    {
        var settings = Rig.Settings();
        settings.Consent.Status = ConsentStatus.Required;
        settings.Consent.FormAvailable = true;
        using var rig = new Rig(settings);
        var consent = rig.Sdk.Consent;
        var steps = new List<string>();

        // The callback's error is null on success, which the steps list records as "ok".
        consent.Update(new ConsentRequestParameters { ConsentDebugSettings = new() { DebugGeography = DebugGeography.EEA } },
            e => steps.Add("updated " + (e?.Message ?? "ok")));
        rig.Step(1);
        Assert.False(consent.CanRequestAds());
        Assert.True(consent.IsConsentFormAvailable());
        ConsentForm? form = null;
        consent.LoadForm((f, e) => { form = f; steps.Add("loaded " + (e?.Message ?? "ok")); });
        rig.Step(1);
        form!.Show(e => steps.Add("dismissed " + (e?.Message ?? "ok")));
        Assert.Equal(AdCardKind.ConsentForm, rig.Sdk.Presenter.Current!.Kind);
        // A consent form has no countdown, so the click is taken at once, unlike on an
        // interstitial.
        Assert.True(rig.Sdk.Presenter.ClickClose());
        rig.Step(0);

        Assert.Equal(["updated ok", "loaded ok", "dismissed ok"], steps);
        Assert.Equal(ConsentStatus.Obtained, consent.ConsentStatus);
        Assert.True(consent.CanRequestAds());
    }

    /// <summary>
    /// The configured error text must reach the callback unchanged, and a failed update must leave
    /// the status at Unknown instead of guessing one.
    /// </summary>
    [Fact]
    public void AConsentUpdateCanFail()
    {
        var settings = Rig.Settings();
        settings.Consent.UpdateError = "Publisher misconfiguration";
        using var rig = new Rig(settings);
        FormError? error = null;

        rig.Sdk.Consent.Update(new ConsentRequestParameters(), e => error = e);
        rig.Step(1);

        Assert.Equal("Publisher misconfiguration", error?.Message);
        Assert.Equal(ConsentStatus.Unknown, rig.Sdk.Consent.ConsentStatus);
    }
}
