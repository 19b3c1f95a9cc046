using System.Diagnostics;

namespace Forecourt.Desktop.Tests;

/// <summary>
/// Starts the real executable (the Forecourt.dll built beside these tests) as a child process:
/// one window per process, never one inside the test runner. Window runs use the current
/// display, or a private Xvfb server through xvfb-run when there is none.
/// </summary>
internal static class DesktopProcess
{
    public static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Forecourt.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static readonly bool HasXvfbRun = FindOnPath("xvfb-run") is not null;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? WindowSkipReason =>
        !OperatingSystem.IsLinux() && !HasDisplay ? null
        : HasDisplay || HasXvfbRun ? null
        : "No display and no xvfb-run: install xvfb (apt-get install xvfb) to run the window tests.";

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs without a window system in reach (option errors, help, the missing-display message).</summary>
    public static Result RunHeadless(params string[] args) => Run(useWindow: false, removeDisplay: true, args);

    /// <summary>
    /// A window run with ads switched off (<c>--no-ads</c>), so no ad card takes the pointer from a
    /// scripted click; analytics still run. Runs about the ads themselves use <see cref="RunInWindowWithAds"/>.
    /// </summary>
    public static Result RunInWindow(params string[] args) => Run(useWindow: true, removeDisplay: false, ["--no-ads", .. args]);

    public static Result RunInWindowWithAds(params string[] args) => Run(useWindow: true, removeDisplay: false, args);

    /// <summary>
    /// A copy of the program (its assemblies, native libraries and config folder) in <paramref name="folder"/>,
    /// for a run whose files beside the program differ; returns the copy's Forecourt.dll.
    /// </summary>
    public static string CopyProgram(string folder)
    {
        var from = Path.GetDirectoryName(Dll)!;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            var name = Path.GetFileName(file);
            var ours = relative.StartsWith("runtimes", StringComparison.Ordinal) || relative.StartsWith("config", StringComparison.Ordinal)
                || (name.StartsWith("Forecourt", StringComparison.Ordinal) && !name.Contains(".Tests", StringComparison.Ordinal)) || name == "Raylib-cs.dll";
            if (!ours) continue;
            var to = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return Path.Combine(folder, Path.GetFileName(Dll));
    }

    /// <summary>A window run with ads of the program at <paramref name="dll"/> (a <see cref="CopyProgram"/>).</summary>
    public static Result RunCopyInWindowWithAds(string dll, params string[] args) => Run(useWindow: true, removeDisplay: false, args, dll: dll);

    /// <summary>Runs in a window (without ads) and hands each line of standard error to <paramref name="onError"/> as it comes.</summary>
    public static Result RunInWindow(Action<string> onError, params string[] args) => Run(useWindow: true, removeDisplay: false, ["--no-ads", .. args], onError);

    /// <summary>A window run (without ads) of another build of the game: <paramref name="executable"/> in place of Forecourt.dll.</summary>
    public static Result RunBuildInWindow(string executable, params string[] args) => Run(useWindow: true, removeDisplay: false, ["--no-ads", .. args], executable: executable);

    /// <summary>A run without a window system of another build of the game.</summary>
    public static Result RunBuildHeadless(string executable, params string[] args) => Run(useWindow: false, removeDisplay: true, args, executable: executable);

    private static Result Run(bool useWindow, bool removeDisplay, string[] args, Action<string>? onError = null, string? dll = null, string? executable = null)
    {
        string[] program = executable is null ? ["dotnet", dll ?? Dll] : [executable];
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string? authDir = null;
        if (useWindow && !HasDisplay)
        {
            // xvfb-run keeps its X authority file in a folder of its own unless it is given one, and
            // now and then fails to remove that folder after the game ended, exiting 5 in place of
            // the game's code; with a file of ours it removes nothing, and the folder is ours to clear.
            authDir = Directory.CreateTempSubdirectory("forecourt-xauth-").FullName;
            var authFile = Path.Combine(authDir, "Xauthority");
            File.WriteAllBytes(authFile, []);
            psi.FileName = "xvfb-run";
            foreach (var a in (string[])["-a", "-f", authFile, "-s", "-screen 0 1280x720x24", .. program]) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = program[0];
            foreach (var a in program[1..]) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (removeDisplay) psi.Environment.Remove("DISPLAY");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        try { return Run(psi, args, onError); }
        finally
        {
            if (authDir is not null)
                try { Directory.Delete(authDir, recursive: true); }
                catch (IOException) { }
        }
    }

    /// <summary>
    /// The longest runs draw a minute of exact frames in software GL; on a machine shared with
    /// other builds they have taken close to 90 s, so they get twice that before they count as hung.
    /// </summary>
    private const int TimeoutSeconds = 180;

    private static Result Run(ProcessStartInfo psi, string[] args, Action<string>? onError)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = Task.Run(() =>
        {
            var all = new System.Text.StringBuilder();
            string? line;
            while ((line = p.StandardError.ReadLine()) is not null)
            {
                all.AppendLine(line);
                onError?.Invoke(line);
            }
            return all.ToString();
        });
        if (!p.WaitForExit(TimeSpan.FromSeconds(TimeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Forecourt {string.Join(' ', args)} did not finish in {TimeoutSeconds} s.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
