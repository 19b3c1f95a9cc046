using Forecourt.Engine;

namespace Forecourt.Desktop;

/// <summary>
/// What the game plugs into the host: its scenes, the scene to start in, extra command-line
/// options and anything to set up on the new world. <see cref="Create"/> is the one place that
/// decides which game runs.
/// </summary>
internal sealed class GameSetup
{
    public required string DefaultScene { get; init; }
    public required Action<World> RegisterScenes { get; init; }

    /// <summary>Adds the game's own rows to the option table before parsing.</summary>
    public Action<OptionParser>? AddOptions { get; init; }

    /// <summary>Runs on the new world before the first scene loads.</summary>
    public Action<World, HostOptions>? Configure { get; init; }

    /// <summary>Window focus changes (true: gained), after the host has freed the cursor and released the keys.</summary>
    public Action<World, bool>? FocusChanged { get; init; }

    /// <summary>The game this executable runs; the engine demo stays reachable with <c>--scene Demo</c>.</summary>
    public static GameSetup Create() => new()
    {
        DefaultScene = GameScenes.FirstScene,
        RegisterScenes = world =>
        {
            GameScenes.Register(world);
            DemoScene.Register(world);
        },
        AddOptions = p =>
        {
            p.Add("--auto-fuel", null, "automatic fueling at the station, whatever the saved game mode",
                (_, _) => TorvexGame.Scenes.Gameplay.ServiceFittings.ForceAutomaticFuel = true);
            p.Add(ServicesOption, "FILE", "settings of the local ad, analytics and remote-config services (overrides config/services.json)",
                (o, v) => o.Extra[ServicesOption] = v);
            p.Add("--no-ads", null, "play without ads: no ad network starts and every ad request is refused (analytics still run)",
                (_, _) => AdLayerPrefabs.AdsBlocked = true);
            p.Add("--ad-debug-logs", null, "the ad and analytics layers write their debug lines to the log",
                (_, _) => EnableDisableDebugsLogs.EnableDebugLogs = true);
        },
        // The services read their settings now, so a bad file is reported before the window opens.
        Configure = (world, options) =>
            Forecourt.Sdk.SdkServices.Install(world, Forecourt.Sdk.SdkServices.CreateLive(world, options.Extra.GetValueOrDefault(ServicesOption))),
    };

    public const string ServicesOption = "--services";
}
