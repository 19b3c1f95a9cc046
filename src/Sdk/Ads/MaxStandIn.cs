using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Presentation;
using Forecourt.Sdk.Settings;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.Ads;

/// <summary>
/// The AppLovin MAX network: SDK key, verbose logging, initialisation with its notification, the
/// mediation debugger, and the interstitial, rewarded and banner channels. Every notification is
/// raised on a worker thread (the thread pool in a live run), never the main thread; calls belong
/// on the main thread.
/// </summary>
public sealed class MaxStandIn
{
    public const string ServiceName = "max";
    public const string NetworkName = "MAX";

    private readonly NetworkContext context;
    private string sdkKey = "";
    private int initState;

    internal MaxStandIn(NetworkContext context)
    {
        this.context = context;
        Interstitials = new MaxFullScreenAds(this, context, AdFormat.Interstitial);
        Rewarded = new MaxFullScreenAds(this, context, AdFormat.Rewarded);
        Banners = new MaxBannerAds(this, context);
    }

    public ServiceLog Log => context.Log;
    public AdScript Script => context.Script;
    public MaxFullScreenAds Interstitials { get; }
    public MaxFullScreenAds Rewarded { get; }
    public MaxBannerAds Banners { get; }

    public bool IsInitialized => Volatile.Read(ref initState) == 2;
    public bool VerboseLogging { get; private set; }

    /// <summary>Raised once, on a worker thread, when initialisation completes.</summary>
    public event Action<MaxSdkConfiguration>? Initialized;

    public void SetSdkKey(string key)
    {
        context.Secrets.Register(key);
        sdkKey = key ?? "";
        context.Journal.Record(ServiceName, "setSdkKey", ("key", key));
    }

    public void SetVerboseLogging(bool verbose)
    {
        VerboseLogging = verbose;
        context.Log.MinimumLevel = verbose ? ServiceLogLevel.Verbose : ServiceLogLevel.Info;
        context.Journal.Record(ServiceName, "setVerboseLogging", ("value", verbose));
    }

    /// <summary>Starts the SDK; needs the SDK key first. Without one it logs an error and never initialises.</summary>
    public void InitializeSdk()
    {
        context.Journal.Record(ServiceName, "initializeSdk");
        if (string.IsNullOrWhiteSpace(sdkKey))
        {
            context.Log.Error("cannot initialise: no SDK key was set");
            return;
        }
        if (Interlocked.CompareExchange(ref initState, 1, 0) != 0)
        {
            context.Log.Verbose("initialise called again");
            return;
        }
        context.Log.Info($"initialising with SDK key {sdkKey}");
        context.Scheduler.Schedule(CallbackThread.Worker, TimeSpan.FromSeconds(context.Settings.InitLatencySeconds), () =>
        {
            Volatile.Write(ref initState, 2);
            context.Journal.Record(ServiceName, "initialized");
            Initialized?.Invoke(new MaxSdkConfiguration(true));
        });
    }

    /// <summary>Opens the debugger card: the SDK state and each format's configured service.</summary>
    public void ShowMediationDebugger()
    {
        context.Journal.Record(ServiceName, "showMediationDebugger");
        var lines = new List<string>
        {
            $"SDK key: {SecretMasker.Mask(sdkKey)}   initialised: {(IsInitialized ? "yes" : "no")}",
        };
        foreach (var f in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Banner })
        {
            var s = context.Settings.For(f);
            lines.Add($"{AdCard.FormatName(f)}: fill {s.FillRate:P0}, load {s.LoadLatencySeconds:0.#} s, ${s.Revenue:0.####} per impression, network {s.NetworkName}");
        }
        var card = new AdCard(AdCardKind.MediationDebugger, NetworkName, null, "", 0, false, AdViewer.Click, lines);
        if (!context.Presenter.TryOpen(card)) context.Log.Warning("mediation debugger not shown: another card is open");
    }

    internal void Raise(string name, Action action, params (string, object?)[] parameters)
    {
        context.Scheduler.Schedule(CallbackThread.Worker, TimeSpan.Zero, () =>
        {
            context.Journal.Record(ServiceName, name, parameters);
            action();
        });
    }

    internal static string FormatLabel(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        _ => "BANNER",
    };
}
