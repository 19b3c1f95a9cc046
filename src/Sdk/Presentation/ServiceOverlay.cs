using Forecourt.Engine;

namespace Forecourt.Sdk;

/// <summary>
/// The stand-ins' presence in the frame loop: pumps their main-thread queue every frame and draws
/// the open ad card and the banners on a top-most canvas. Lives on an object kept across loads.
/// </summary>
public sealed class ServiceOverlay : Component, IUpdatable
{
    public SdkServices? Services { get; set; }

    public void Update()
    {
        if (Services is null) return;
        if (Services.Script is { FollowsFrames: true } script) script.Advance(TimeSpan.FromSeconds(World.Time.UnscaledDelta));
        Services.Pump();
    }
}
