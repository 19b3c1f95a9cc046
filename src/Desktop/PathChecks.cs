namespace Forecourt.Desktop;

/// <summary>
/// Checks, before the window opens, that the places the command line names can be written, so a
/// bad one stops the start with a clear line instead of failing mid-run. Each check returns what
/// is wrong as the end of a sentence about the place ("is a file, not a directory"), or null.
/// </summary>
internal static class PathChecks
{
    /// <summary>The directory exists afterwards (it is created if need be) and a file can be made in it.</summary>
    public static string? DirectoryProblem(string dir) =>
        CreateProblem(dir) ?? WriteProblem(Path.Combine(dir, $".forecourt-write-check-{Environment.ProcessId}"), dir);

    /// <summary>
    /// A file can be written at the path later, through its temp name (the path plus
    /// <c>.tmp</c>): the path is not a directory, its folder exists (created if need be), and the
    /// temp file can be made there, which also proves the name is not too long.
    /// </summary>
    public static string? FileTargetProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "is not a usable path: " + Printable.Message(ex);
        }
        if (Directory.Exists(full)) return "is a directory, not a file";
        // The file is put in place by a rename, which would replace a pipe or a device node itself.
        if (Forecourt.Engine.Storage.GuardedFile.IsSpecialFile(full)) return "is not a regular file (a pipe, a device or a socket)";
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && CreateProblem(folder) is { } problem) return $"cannot be written: its folder '{Printable.Of(folder)}' {problem}";
        return WriteProblem(TempNameOf(full), full);
    }

    /// <summary>
    /// The recording and the copy of the saved game beside it (<see cref="InputRecorder.SavedGameOf"/>)
    /// can be written: what stands at either name already must be a regular file (a pipe would
    /// hold the game at its first line), and a missing one can be made.
    /// </summary>
    public static string? RecordingProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "is not a usable path: " + Printable.Message(ex);
        }
        foreach (var target in new[] { full, InputRecorder.SavedGameOf(full) })
        {
            var problem = File.Exists(target) ? ExistingFileProblem(target) : FileTargetProblem(target);
            if (problem is not null) return target == full ? problem : $"cannot have its saved game beside it: '{Printable.Of(target)}' {problem}";
        }
        return null;
    }

    // Opened for appending and closed at once, so nothing in it changes.
    private static string? ExistingFileProblem(string path)
    {
        using var stream = Forecourt.Engine.Storage.GuardedFile.OpenWrite(path, append: true, confineTo: null, out var problem);
        return stream is null ? problem : null;
    }

    /// <summary>Where a file for the path is written before it is renamed into place.</summary>
    public static string TempNameOf(string path) => path + ".tmp";

    /// <summary>
    /// Clears a temp name for writing: a leftover file there is removed first, since opening a
    /// pipe left at that name would wait forever.
    /// </summary>
    public static void ClearTempName(string temp)
    {
        if (File.Exists(temp)) File.Delete(temp);
    }

    private static string? CreateProblem(string dir)
    {
        if (File.Exists(dir)) return "is a file, not a directory";
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "cannot be created: " + Printable.Message(ex);
        }
    }

    /// <summary>Makes and at once removes a file at <paramref name="probe"/>; <paramref name="shown"/> is the name messages use.</summary>
    private static string? WriteProblem(string probe, string shown)
    {
        try
        {
            if (Directory.Exists(probe)) return $"cannot be written: '{Printable.Of(probe)}' is a directory";
            ClearTempName(probe);
            using var _ = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "cannot be written (permission denied)";
        }
        catch (IOException ex)
        {
            return "cannot be written: " + Printable.Message(ex).Replace(probe, shown, StringComparison.Ordinal);
        }
    }
}
