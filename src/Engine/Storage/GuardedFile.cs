namespace Forecourt.Engine.Storage;

/// <summary>
/// The one way the game opens a file for reading or writing. Only regular files are opened: a
/// pipe, a device or a socket at the name is refused without waiting on it (opening a pipe with
/// no one at the other end blocks forever, a device can be endless). A writer may be confined to
/// a folder (the data directory): a name there that leads outside it through a link is refused,
/// so a planted link cannot make the game write over someone's files.
/// <para>
/// On Linux the checks are made on the opened file itself (see <see cref="UnixFile"/>), so nothing
/// can be swapped in between a check and the open. Elsewhere they are made on the name just
/// before opening, with the size standing in for the file's kind (pipes and devices have none).
/// </para>
/// </summary>
public static class GuardedFile
{
    /// <summary>Opens an existing regular file for reading; null with the status and the reason when it cannot be.</summary>
    public static FileStream? OpenRead(string path, out FileReadStatus status, out string? problem)
    {
        try
        {
            if (Directory.Exists(path)) return Refuse(FileReadStatus.Directory, "it is a directory, not a file", out status, out problem);
            if (UnixFile.Supported) return UnixFile.OpenRead(path, out status, out problem);
            var info = new FileInfo(path);
            if (!info.Exists) return Refuse(FileReadStatus.Missing, "it does not exist", out status, out problem);
            if (info.Length == 0) return Refuse(FileReadStatus.Empty, "it is empty or not a regular file", out status, out problem);
            status = FileReadStatus.Read;
            problem = null;
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (UnauthorizedAccessException ex)
        {
            return Refuse(FileReadStatus.Denied, ex.Message, out status, out problem);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return Refuse(FileReadStatus.Failed, ex.Message, out status, out problem);
        }
    }

    /// <summary>
    /// Opens a regular file for writing, made if missing (and its folder with it): appended to, or
    /// emptied first. With <paramref name="confineTo"/> the file must lie inside that folder once
    /// links are followed. Null with the reason (the end of a sentence about the file) when it cannot be.
    /// </summary>
    public static FileStream? OpenWrite(string path, bool append, string? confineTo, out string? problem)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                problem = "is a directory, not a file";
                return null;
            }
            if (UnixFile.Supported) return UnixFile.OpenWrite(full, append, confineTo, out problem);
            if (confineTo is not null && LeavesFolder(full, confineTo))
            {
                problem = $"leads outside '{confineTo}' through a link, and is not followed";
                return null;
            }
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            problem = null;
            return new FileStream(full, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (UnauthorizedAccessException)
        {
            problem = "cannot be written (permission denied)";
            return null;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be written: " + ex.Message.ReplaceLineEndings(" ").TrimEnd('.', ' ');
            return null;
        }
    }

    /// <summary>
    /// Whether a pipe, a device or a socket stands at the path (links followed), without opening
    /// it. A writer that puts a file in place by renaming a temp file over the name must ask
    /// first: a rename replaces whatever is there, and for a user allowed to, that would put a
    /// picture where <c>/dev/null</c> was.
    /// </summary>
    public static bool IsSpecialFile(string path) => UnixFile.Supported && UnixFile.IsSpecial(Path.GetFullPath(path));

    /// <summary>Writes the whole file through <see cref="OpenWrite"/>; false with the reason when it cannot.</summary>
    public static bool WriteAll(string path, ReadOnlySpan<byte> bytes, string? confineTo, out string? problem)
    {
        using var stream = OpenWrite(path, append: false, confineTo, out problem);
        if (stream is null) return false;
        try
        {
            stream.Write(bytes);
            return true;
        }
        catch (IOException ex)
        {
            problem = "cannot be written: " + ex.Message.ReplaceLineEndings(" ").TrimEnd('.', ' ');
            return false;
        }
    }

    /// <summary>Whether <paramref name="path"/> (as it stands, without following links) lies inside <paramref name="folder"/>.</summary>
    public static bool IsInside(string path, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(path);
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.Equals(root, comparison)
            || (full.StartsWith(root, comparison) && full.Length > root.Length && full[root.Length] == Path.DirectorySeparatorChar)
            || root == Path.GetPathRoot(root);
    }

    /// <summary>The full path with its links followed (as far as they lead); the path itself where that cannot be told.</summary>
    public static string ResolvedPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (UnixFile.Supported) return UnixFile.RealPath(full) ?? full;
        try
        {
            FileSystemInfo info = Directory.Exists(full) ? new DirectoryInfo(full) : new FileInfo(full);
            return info.LinkTarget is null ? full : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            return full;
        }
    }

    // Without the system's own path resolution: the file and each folder above it that is a link.
    private static bool LeavesFolder(string full, string folder)
    {
        for (var at = full; at.Length > 0 && IsInside(at, folder) && !SamePath(at, folder); at = Path.GetDirectoryName(at) ?? "")
        {
            FileSystemInfo info = Directory.Exists(at) ? new DirectoryInfo(at) : new FileInfo(at);
            if (info.LinkTarget is null) continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !IsInside(target.FullName, folder)) return true;
        }
        return false;
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private static FileStream? Refuse(FileReadStatus s, string why, out FileReadStatus status, out string? problem)
    {
        status = s;
        problem = why;
        return null;
    }
}
