using Forecourt.Engine;

namespace Forecourt.Desktop;

/// <summary>
/// Where the game writes: --data-dir, else the engine's rule. The host needs it before the world
/// exists (the preferences path is part of the world's options) and hands the result to the
/// world, so both agree.
/// </summary>
internal static class DataDirectory
{
    public static string Resolve(string? option) => AppServices.ResolveDataDirectory(option);
}
