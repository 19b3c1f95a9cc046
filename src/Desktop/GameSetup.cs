using Forecourt.Engine.Core;
using Forecourt.Engine.Services;
using TorvexGame.Frontend;
using TorvexGame.Scenes;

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

    /// <summary>
    /// Runs before any window opens; an exit code means the run is over (a headless command ran
    /// or failed), null carries on to the window.
    /// </summary>
    public Func<HostOptions, int?>? RunWithoutWindow { get; init; }

    /// <summary>Window focus changes (true: gained), after the host has freed the cursor and released the keys.</summary>
    public Action<World, bool>? FocusChanged { get; init; }

    /// <summary>Whether the fullscreen key went down this frame (the game's binding); unset, F11.</summary>
    public Func<World, bool>? FullscreenPressed { get; init; }

    /// <summary>Switches between a window and fullscreen the game's way; unset, the host toggles a borderless window.</summary>
    public Action<World>? ToggleFullscreen { get; init; }

    /// <summary>The game this executable runs; the engine demo stays reachable with <c>--scene Demo</c>.</summary>
    public static GameSetup Create()
    {
        var game = new TorvexGame.Scenes.GameOptions();
        return new GameSetup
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
                    (_, _) => game.ForceAutomaticFuel = true);
                p.Add("--bot", null, "the shift bot works the station (serves every customer, orders fuel when it runs low)",
                    (_, _) => game.WithBot = true);
                p.Add("--pump-stock", "LITRES", "start the shift with LITRES in the pump instead of a full one",
                    (_, v) => game.StartingStock = SimulateCommand.ParseLitres(v!));
                p.Add(SimulateCommand.Option, "HOURS", "play HOURS of game time without a window with the shift bot; print and save a report",
                    (o, v) => o.Extra[SimulateCommand.Option] = SimulateCommand.ParseHours(v!).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                p.Add("--career", null, "run the station: working days of the station-run mode, whatever the saved game mode (with --simulate, the report is per day)",
                    (_, _) => game.Career = true);
                p.Add("--price-factor", "F", "in working days, sell every grade at F times its list price",
                    (_, v) => game.PriceFactor = SimulateCommand.ParsePriceFactor(v!));
                p.Add("--day-seconds", "S", "a working day lasts S seconds of play instead of 360",
                    (_, v) => game.DaySeconds = SimulateCommand.ParseDaySeconds(v!));
                p.Add("--bot-keeps-grade", null, "the bot fills with whatever grade is at the nozzle (a script or the player picks it with G)",
                    (_, _) => game.BotKeepsGrade = true);
                p.Add(ServicesOption, "FILE", "settings of the local ad, analytics and remote-config services (overrides config/services.json)",
                    (o, v) => o.Extra[ServicesOption] = v);
                p.Add("--no-ads", null, "play without ads: no ad network starts and every ad request is refused (analytics still run)",
                    (_, _) => game.AdsBlocked = true);
                p.Add("--ad-debug-logs", null, "the ad and analytics layers write their debug lines to the log",
                    (_, _) => EnableDisableDebugsLogs.EnableDebugLogs = true);
            },
            // The services read their settings now, so a bad file is reported before the window opens.
            // With exact frames their latencies run on the frames and their rolls on the game's seed.
            Configure = (world, options) =>
            {
                TorvexGame.Scenes.GameOptions.Attach(world, game);
                // Earnings journalled by a shift that was killed reach the bank before any scene reads it.
                TorvexGame.Shift.ShiftBank.BankUnfinishedShift(world);
                var file = options.Extra.GetValueOrDefault(ServicesOption);
                Forecourt.Sdk.SdkServices.Install(world, options.FramesAreExact
                    ? Forecourt.Sdk.SdkServices.CreateLiveOnFrames(world, options.Seed ?? 0, file)
                    : Forecourt.Sdk.SdkServices.CreateLive(world, file));
            },
            RunWithoutWindow = options => RunHeadless(options, game),
            FullscreenPressed = world => TorvexGame.Controls.ControlBindings.For(world).Pressed(TorvexGame.Controls.GameAction.Fullscreen, world.Input),
            ToggleFullscreen = SettingsLink.ToggleFullscreen,
        };
    }

    public const string ServicesOption = "--services";

    private static int? RunHeadless(HostOptions options, TorvexGame.Scenes.GameOptions game)
    {
        if (!options.Extra.TryGetValue(SimulateCommand.Option, out var hours)) return null;
        if (options.ScriptPath is not null || options.ScreenshotPath is not null || options.Frames > 0)
        {
            Console.Error.WriteLine($"forecourt: {SimulateCommand.Option} runs without a window; --script, --screenshot and --frames do not apply.");
            return Program.UsageError;
        }
        // Checked before hours of play: the reports must have somewhere to go.
        var reports = SimulateCommand.ReportsFolder(AppServices.ResolveDataDirectory(options.DataDirectory));
        if (PathChecks.DirectoryProblem(reports) is { } problem)
        {
            Console.Error.WriteLine($"forecourt: the reports folder '{Printable.Of(reports)}' {problem}.");
            return Program.UsageError;
        }
        return SimulateCommand.Run(options, double.Parse(hours!, System.Globalization.CultureInfo.InvariantCulture), game);
    }
}
