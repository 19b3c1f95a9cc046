namespace Forecourt.Desktop.Tests;

/// <summary>
/// The player's native build under test: the folder named by FORECOURT_NATIVE_BUILD (.ci/run
/// publishes it and sets the variable). A folder named there that holds no executable fails the
/// tests; without the variable they are skipped, saying how to run them.
/// </summary>
internal static class NativeBuild
{
    public const string Variable = "FORECOURT_NATIVE_BUILD";

    public static string? Folder => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } f ? Path.GetFullPath(f) : null;

    public static string Executable => Path.Combine(Folder ?? throw new InvalidOperationException($"{Variable} is not set."), "Forecourt");

    public static string? SkipReason =>
        Folder is null ? $"No native build named: publish one (dotnet publish src/Desktop -c Release -r linux-x64) and set {Variable}=out/linux-x64." : null;
}

/// <summary>A check of the native build that needs no window.</summary>
public sealed class NativeBuildFactAttribute : FactAttribute
{
    public NativeBuildFactAttribute()
    {
        if (NativeBuild.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>A window run of the native build beside the framework-dependent one.</summary>
public sealed class NativeWindowFactAttribute : FactAttribute
{
    public NativeWindowFactAttribute()
    {
        if ((NativeBuild.SkipReason ?? DesktopProcess.WindowSkipReason) is { } reason) Skip = reason;
    }
}

/// <summary>A table of window runs of the native build beside the framework-dependent one.</summary>
public sealed class NativeWindowTheoryAttribute : TheoryAttribute
{
    public NativeWindowTheoryAttribute()
    {
        if ((NativeBuild.SkipReason ?? DesktopProcess.WindowSkipReason) is { } reason) Skip = reason;
    }
}
