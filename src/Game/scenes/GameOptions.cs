using System.Runtime.CompilerServices;
using Forecourt.Engine.Core;

namespace TorvexGame.Scenes;

/// <summary>
/// What the host asks of the game in one world, read by the scene builders as they build: the
/// desktop host sets them from its command line before the first scene, the headless shift
/// report for its own world. A world nobody set them for plays as a player's game does.
/// </summary>
public sealed class GameOptions
{
    private static readonly ConditionalWeakTable<World, GameOptions> Attached = new();

    /// <summary>Automatic fueling at the station, whatever the saved game mode (<c>--auto-fuel</c>).</summary>
    public bool ForceAutomaticFuel { get; set; }

    /// <summary>The shift bot works the station (<c>--bot</c>).</summary>
    public bool WithBot { get; set; }

    /// <summary>A chosen level brings its goal; off, every shift is endless (the headless report).</summary>
    public bool PlayLevels { get; set; } = true;

    /// <summary>Litres in the pump when the shift starts instead of its full stock (<c>--pump-stock</c>); a delivery still fills it.</summary>
    public float? StartingStock { get; set; }

    /// <summary>The ad facade is built with ads switched off: no network starts, every request is refused (<c>--no-ads</c>).</summary>
    public bool AdsBlocked { get; set; }

    /// <summary>The forecourt runs working days of the station-run mode, whatever the saved game mode (<c>--career</c>).</summary>
    public bool Career { get; set; }

    /// <summary>Every grade of a working day sells at this multiple of its list price, whatever the career saved (<c>--price-factor</c>).</summary>
    public float? PriceFactor { get; set; }

    /// <summary>A working day lasts this many seconds of play instead of its scene setting (<c>--day-seconds</c>).</summary>
    public float? DaySeconds { get; set; }

    /// <summary>The bot fills with the grade at the nozzle instead of picking the car's (<c>--bot-keeps-grade</c>): a script picks grades.</summary>
    public bool BotKeepsGrade { get; set; }

    /// <summary>The options of <paramref name="world"/>: the ones attached to it, else defaults attached now.</summary>
    public static GameOptions For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Attached.GetValue(world, static _ => new GameOptions());
    }

    /// <summary>Gives <paramref name="world"/> these options, before its first scene is built.</summary>
    public static void Attach(World world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        Attached.AddOrUpdate(world, options);
    }
}
