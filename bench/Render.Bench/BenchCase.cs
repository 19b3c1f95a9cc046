using Forecourt.Engine.Core;

namespace Forecourt.RenderBench;

/// <summary>
/// One scene the render bench draws: how it is registered, the graphics quality it runs at
/// (null: the engine's defaults, no quality table), whether the outside services run (the ad
/// layer, analytics, remote config) and whether they may show ads, who closes the ad cards
/// (null: the shipped settings, where the player clicks Close, so in the bench the start-up
/// card stays up), whether the player looks around all the time (the view turns back and forth,
/// so no two frames see the same picture), whether the station runs a working day (the sky
/// following its clock), and the target for our CPU time per frame against the tuned bare loop's.
/// </summary>
internal sealed record BenchCase(string Label, string Scene, Action<World> Register, int? Quality = null, bool Services = false, bool Ads = false,
    string? Viewer = null, double? Target = null, bool LooksAround = false, bool Career = false);
