using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Services;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Settings;

namespace Forecourt.Sdk.Tests;

/// <summary>A headless world with scripted services installed; the clock moves only when a test says so.</summary>
internal sealed class Rig : IDisposable
{
    public Rig(ServiceSettings? settings = null, string? dataDirectory = null, bool followFrames = false)
    {
        Host = new HeadlessHost(new WorldOptions { DataDirectory = dataDirectory });
        Host.World.MakeCurrent();
        Host.World.App.InternetReachability = NetworkReachability.ReachableViaLocalArea;
        Sdk = SdkServices.Install(Host.World, SdkServices.CreateScripted(Host.World, settings ?? Settings(), dataDirectory));
        Sdk.Script!.FollowsFrames = followFrames;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SdkServices Sdk { get; }

    /// <summary>Built-in settings with a fixed seed, full fill, no display failures and short countdowns.</summary>
    public static ServiceSettings Settings()
    {
        var s = new ServiceSettings { Seed = 3 };
        foreach (var network in new[] { s.AdMob, s.Max })
            foreach (var f in Enum.GetValues<AdFormat>())
                network.For(f).FillRate = 1;
        s.Presentation.InterstitialSeconds = 2;
        s.Presentation.RewardedSeconds = 4;
        return s;
    }

    public void Step(double seconds) => Sdk.Step(TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        Sdk.Dispose();
        World.Shutdown();
    }
}
