namespace Forecourt.Desktop;

/// <summary>
/// Where the game writes: --data-dir, else the engine's rule (<c>$XDG_DATA_HOME/forecourt</c>, else
/// <c>~/.local/share/forecourt</c>; the local application data folder on Windows). The host needs
/// it before the world exists (the preferences path is part of the world's options) and hands
/// the result to the world, so both agree.
/// </summary>
internal static class DataDirectory
{
    public static string Resolve(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Forecourt");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "forecourt");
        var home = Environment.GetEnvironmentVariable("HOME");
        // Without Create the call answers "" for a profile folder that does not exist yet.
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.Create);
        return string.IsNullOrEmpty(home) ? Path.Combine(Path.GetTempPath(), "forecourt") : Path.Combine(home, ".local", "share", "forecourt");
    }
}
