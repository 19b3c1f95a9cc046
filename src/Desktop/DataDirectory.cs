namespace Forecourt.Desktop;

/// <summary>Where the game writes: the --data-dir option, else the user's data folder (XDG on Linux).</summary>
internal static class DataDirectory
{
    public const string AppFolder = "Forecourt";

    public static string Resolve(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        // Without Create, the call answers "" for a folder that does not exist yet (fresh accounts).
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return string.IsNullOrEmpty(local) ? Path.Combine(Path.GetTempPath(), AppFolder) : Path.Combine(local, AppFolder);
    }
}
