using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using TorvexGame.Frontend;

/// <summary>
/// The switch the ad and analytics layers read before writing their debug lines. While it is off
/// the log lets only errors through.
/// </summary>
public sealed class EnableDisableDebugsLogs : Component
{
    public const string ObjectName = "EnableDisableDebugsLogs";

    public bool enableGameDebugLogs;

    private static EnableDisableDebugsLogs? registered;

    public static bool EnableDebugLogs { get; set; }

    /// <summary>The registered switch; else the first one in the loaded scenes; else a new object carrying one (logging off).</summary>
    public static EnableDisableDebugsLogs Instance => SceneInstance.FindOrCreate(ref registered, ObjectName);

    protected override void OnCreated()
    {
        registered = this;
        EnableDebugLogs = enableGameDebugLogs;
        World.Log.MinimumLevel = enableGameDebugLogs ? LogLevel.Debug : LogLevel.Error;
        // On: entries carry the stack of the game's own code only; off: no stacks at all.
        World.Log.StackTraceFilter = enableGameDebugLogs ? IsGameCode : null;
    }

    private static readonly string? GameAssembly = typeof(EnableDisableDebugsLogs).Assembly.GetName().Name;

    private static bool IsGameCode(string assembly) => assembly == GameAssembly;

    protected override void OnDestroyed() => SceneInstance.Forget(ref registered, this);
}
