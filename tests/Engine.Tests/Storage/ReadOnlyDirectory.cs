/*
 * Gives a storage test a directory that really rejects new files, on Linux. TryLock first takes
 * away write permission and checks the result by trying to create a probe file; if that still
 * succeeds, it turns to chattr. The instance remembers which way worked, so that Dispose can undo
 * it. Dispose it before deleting the directory, because the lock also stops entries from being
 * removed.
 */
using System.Diagnostics;

namespace Forecourt.Engine.Tests.Storage;

/// <summary>
/// Makes a directory refuse new entries and renames for this user: by its mode, or where the
/// user ignores modes (root), with the immutable attribute. Null when neither takes effect.
/// </summary>
public sealed class ReadOnlyDirectory : IDisposable
{
    private readonly string path;
    private readonly bool immutable;

    private ReadOnlyDirectory(string path, bool immutable)
    {
        this.path = path;
        this.immutable = immutable;
    }

    public static ReadOnlyDirectory? TryLock(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!CanCreateIn(path)) return new ReadOnlyDirectory(path, immutable: false);
        // Write permission comes back first, so the next probe tests the attribute alone and a
        // null result leaves the directory writable.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (Chattr("+i", path) && !CanCreateIn(path)) return new ReadOnlyDirectory(path, immutable: true);
        // Covers the case where the flag was set but the probe still got through.
        Chattr("-i", path);
        return null;
    }

    public void Dispose()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The attribute has to go first, since an immutable directory rejects mode changes too.
        if (immutable) Chattr("-i", path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool CanCreateIn(string dir)
    {
        var probe = Path.Combine(dir, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(flag);
            psi.ArgumentList.Add(path);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when chattr can't be started, which counts as not locked.
            return false;
        }
    }
}
