using System.Diagnostics;

namespace Forecourt.PrefsStress;

/// <summary>The device and inode of a file, read with stat(1); null where that cannot be had.</summary>
public static class FileIdentity
{
    public static string? Of(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var psi = new ProcessStartInfo("stat") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-L", "-c", "%d:%i", path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p is null) return null;
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return p.ExitCode == 0 && text.Length > 0 ? text : null;
    }
}
