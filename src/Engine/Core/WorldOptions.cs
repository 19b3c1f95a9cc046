namespace Forecourt.Engine.Core;

/// <summary>How a world is set up: where its preferences live and how its random generator is seeded.</summary>
public sealed class WorldOptions
{
    /// <summary>The preferences file; null keeps preferences in memory only.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>Seed of the shared random generator; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The data directory the game writes into (preferences, logs, analytics).</summary>
    public string? DataDirectory { get; init; }
}
