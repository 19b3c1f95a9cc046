using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Services;
using Forecourt.Game.Tests.Frontend;
using Forecourt.Sdk;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Settings;
using TavCode.AdsManager;
using TorvexGame.Ads;
using TorvexGame.Scenes.Ads;

namespace Forecourt.Game.Tests.Ads;

/// <summary>
/// A headless game with scripted outside services: a scripted clock that moves with the frames,
/// reachability pinned on, the shipped ad ids, and the ad layer's class-wide state reset before
/// and after. <see cref="Run"/> moves the services' clock and the world together.
/// </summary>
public sealed class AdsHost : IDisposable
{
    public const float Frame = 1f / 30f;

    private readonly TempDir dir = new();

    public AdsHost(Action<ServiceSettings>? configure = null)
    {
        AdLayerState.Reset();
        EnableDisableDebugsLogs.EnableDebugLogs = true;
        Host = new HeadlessHost(new WorldOptions { PreferencesPath = dir.File("prefs.json"), DataDirectory = dir.Path, Seed = 7 });
        World.MakeCurrent();
        World.App.InternetReachability = NetworkReachability.ReachableViaLocalArea;
        var settings = new ServiceSettings { Seed = 1 };
        settings.RemoteConfig.DependencyLatencySeconds = 0.1;
        settings.RemoteConfig.FetchLatencySeconds = 0.2;
        foreach (var network in new[] { settings.AdMob, settings.Max })
        {
            network.InitLatencySeconds = 0.2;
            foreach (var format in Enum.GetValues<AdFormat>()) network.For(format).LoadLatencySeconds = 0.5;
        }
        settings.Presentation.Viewer = AdViewer.Click;
        configure?.Invoke(settings);
        Sdk = SdkServices.Install(World, SdkServices.CreateScripted(World, settings, dir.Path));
        Assert.True(AdIdsFile.Load(AdIdsFile.Locate(), World.Log), "the shipped ad ids load");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SdkServices Sdk { get; }
    public string DataDirectory => dir.Path;

    /// <summary>Builds the whole ad layer (as the splash does) in a scene of its own.</summary>
    public AdCallController BuildAdLayer(Action<AdCallController>? configure = null)
    {
        AdCallController? controller = null;
        Host.LoadScene(_ =>
        {
            AdLayerPrefabs.Ensure();
            // Still being built: the controller is configured before it is created.
            controller = World.Scenes.FindFirst<AdCallController>(includeInactive: true)!;
            configure?.Invoke(controller);
        });
        return controller!;
    }

    /// <summary>Frames of <paramref name="frame"/> seconds covering <paramref name="seconds"/> of real time; the services' clock moves with them.</summary>
    public void Run(float seconds, float frame = Frame)
    {
        var frames = Math.Max(1, (int)MathF.Ceiling(seconds / frame - 1e-4f));
        for (var i = 0; i < frames; i++) StepFrame(frame);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float frame = Frame)
    {
        for (var t = 0f; t < maxSeconds; t += frame)
        {
            if (condition()) return true;
            StepFrame(frame);
        }
        return condition();
    }

    // The scripted clock follows the frames: the services' overlay moves it by each frame's real time.
    private void StepFrame(float frame) => World.Step(frame);

    /// <summary>Journal entries of a service, by name, in order.</summary>
    public string[] Calls(string service) => Sdk.Journal.Of(service).Select(e => e.Name).ToArray();

    /// <summary>Names of the app-analytics and game-analytics events sent so far.</summary>
    public IReadOnlyList<string> AppEvents => Sdk.Analytics.File.Names;
    public IReadOnlyList<string> DesignEvents => Sdk.GameAnalytics.File.Names;

    public string[] LogLines => Host.LogSink.Entries.Select(e => e.Message).ToArray();

    /// <summary>Set by a test that makes callbacks fail on purpose; otherwise a failed callback fails the test.</summary>
    public bool ExpectCallbackFaults { get; set; }

    public void Dispose()
    {
        var faults = Host.LogSink.Entries.Where(e => e.Message.Contains("a service callback failed")).Select(e => e.Message).ToArray();
        World.Shutdown();
        Sdk.Dispose();
        AdLayerState.Reset();
        EnableDisableDebugsLogs.EnableDebugLogs = false;
        dir.Dispose();
        if (!ExpectCallbackFaults) Assert.Empty(faults);
    }
}
