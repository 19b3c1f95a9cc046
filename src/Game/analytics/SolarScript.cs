/*
 * Starts the attribution service, saves the install's channel in the preferences and passes ad
 * impressions and custom events on to the service. OnStarted runs StartUp as a routine, which
 * registers two callbacks; both go through Post, so that AttributionCallback and OnInitCallback
 * touch World on the main thread. The static report methods look the component up through Live and
 * return at once when there is none, so a report does not create it, whereas Instance does when
 * needed.
 */
using System.Collections;
using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.Routines;
using Forecourt.Sdk.Attribution;
using TavCode.AdsManager;
using TavCode.MethodDispatcher;
using TorvexGame.Ads;
using TorvexGame.Frontend;

namespace TavCode.SolarEnginAnalytic;

/// <summary>
/// The one component that talks to the install-attribution service: starts it a frame after
/// launch, stores where the install came from, and forwards every paid ad impression. The
/// service calls back on its own threads; the work is handed to the main thread first.
/// </summary>
public sealed class SolarScript : Component
{
    public const string ObjectName = "SolarScript";
    /// <summary>
    /// Holds "mintegral", "organic" or the lowercased channel name, as chosen in
    /// AttributionCallback.
    /// </summary>
    public const string UserTypeKey = "GlobalConstant.UserTypeString";
    public const string AttributionSourceKey = "AttributionSource";

    public bool logEnabled;
    public bool isGdprArea;
    public bool isDebugModel;

    private static SolarScript? instance;

    public static SolarScript Instance => SceneInstance.FindOrCreate(ref instance, ObjectName);

    /// <summary>The live instance, or null without making one (the reports do nothing then).</summary>
    private static SolarScript? Live => SceneInstance.Find(ref instance);

    protected override void OnCreated()
    {
        // The earlier component keeps the place; a later one on another object is disabled at
        // once, so its OnStarted does not start the service a second time.
        if (!SingleInstance.Claim(ref instance, this)) SingleInstance.Remove(this);
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    protected override void OnStarted() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        _ = MainThreadDispatcher.Instance; // the callbacks come back through it
        // The waits stand outside the try block because C# forbids yield return inside a try that
        // has a catch.
        yield return null;
        try
        {
            World.Log.Info(" <color=yellow> SolarEngine Init Start </color>");
            AdServices.Attribution.PreInitialize(AdsIds.SolarAppKey);
            AdServices.Attribution.Initialize(AdsIds.SolarAppKey, new AttributionConfig
            {
                DebugMode = isDebugModel,
                LogEnabled = logEnabled,
                AttributionCallback = (code, data) => Post(() => AttributionCallback(code, data)),
                InitCompletedCallback = code => Post(() => OnInitCallback(code)),
            });
        }
        catch (Exception ex)
        {
            // The failure is only logged; the routine still goes on to the wait and the timed
            // event below.
            World.Log.Error($"The attribution service failed to start: {ex.Message}");
        }
        yield return new WaitSeconds(3f);
        AdServices.Attribution.StartTimedEvent("app_start");
    }

    // Notifications come on the service's threads; their work runs on the main thread.
    private void Post(Action work) => MainThreadDispatcher.ExecuteOnMainThread(this, work);

    public void OnInitCallback(int code)
    {
        if (!this.Exists()) return;
        World.Log.Info(string.Format(" <color=green> SolarEngin - OnInitCallback. => _{0} </color>", code));
    }

    public void AttributionCallback(int code, IReadOnlyDictionary<string, object?>? attribution)
    {
        if (!this.Exists()) return;
        var log = World.Log;
        log.Info(string.Format("<SolarEngin> Attribution Callback: code={0}", code));
        // Code 0 with data means success; any other code, or null data, is logged and leaves the
        // preferences as they were.
        if (code != 0 || attribution is null)
        {
            log.Info("<color=red>SolarEngine Attribution Failed or Empty</color>");
            return;
        }
        log.Info(" <color=green> <SolarEngin> Attribution Data Success </color>");
        foreach (var (key, value) in attribution)
            log.Info(string.Format("<color=cyan> <SolarEngin>  {0}</color> : {1}", key, value));

        if (attribution.TryGetValue("channel_name", out var channel))
        {
            // Lowercasing makes the ordinal searches below ignore case, and a null channel value
            // becomes empty text, which ends in the last branch.
            var value = (Convert.ToString(channel, CultureInfo.InvariantCulture) ?? "").ToLowerInvariant();
            string source;
            // Tested first, so a name holding both words counts as mintegral: "Mintegral_Organic"
            // is stored as "mintegral".
            if (value.Contains("mintegral", StringComparison.Ordinal))
            {
                source = "mintegral";
                log.Info("<color=green> <SolarEngin> Non-Organic User (Came from Mintegral)</color>");
            }
            else if (value.Contains("organic", StringComparison.Ordinal))
            {
                source = "organic";
                log.Info("<color=yellow> <SolarEngin> Organic User</color>");
            }
            else
            {
                // An unrecognised channel is stored whole but lowercased, so "Partner_A" becomes
                // "partner_a".
                source = value;
                log.Info("<color=gray> <SolarEngin> Other Source: " + value + "</color>");
            }
            World.Prefs.SetString(UserTypeKey, source);
        }
        else
        {
            log.Info("<color=orange> <SolarEngin> No Source Found — Possibly Organic</color>");
            // This branch writes AttributionSourceKey and leaves UserTypeKey untouched, so a value
            // stored there earlier stays.
            World.Prefs.SetString(AttributionSourceKey, "Unknown");
        }
    }

    /// <summary>Forwards a paid impression, then the "trackAdImpression" custom event with its eCPM and platforms.</summary>
    public static void ReportImpression(ImpressionAttributes impressionAttributes)
    {
        if (Live is null) return;
        AdServices.Attribution.TrackAdImpression(impressionAttributes);
        AdServices.Attribution.TrackCustomEvent("trackAdImpression", new Dictionary<string, object?>
        {
            ["ecpm"] = impressionAttributes.ad_ecpm,
            ["ad_platform"] = impressionAttributes.ad_platform,
            ["mediation_platform"] = impressionAttributes.mediation_platform,
        });
    }

    /// <summary>
    /// Builds the attributes for an AdMob impression from the ad id and a value labelled as USD;
    /// unlike the other overload, it sends no custom event.
    /// </summary>
    public static void ReportImpression(string adId, double paidValue)
    {
        if (Live is null) return;
        AdServices.Attribution.TrackAdImpression(new ImpressionAttributes
        {
            ad_platform = "Admob",
            ad_id = adId,
            ad_ecpm = paidValue,
            currency_type = "USD",
        });
    }

    public static void ReportCustomEventWithData(string eventName, IReadOnlyDictionary<string, object?> customEvents)
    {
        if (Live is null) return;
        AdServices.Attribution.TrackCustomEvent(eventName, customEvents);
    }

    /// <summary>
    /// The event name doubles as the key of its only property, so an event without data still
    /// carries a dictionary.
    /// </summary>
    public static void ReportCustomEvent(string eventName)
    {
        if (Live is null) return;
        AdServices.Attribution.TrackCustomEvent(eventName, new Dictionary<string, object?> { [eventName] = "" });
    }
}
