using Forecourt.Engine.Diagnostics;

namespace Forecourt.Sdk.Diagnostics;

/// <summary>
/// The log of one stand-in: lines go to the world's log prefixed with the service's name, with
/// every registered key and unit id masked. Safe to call from any thread.
/// </summary>
public sealed class ServiceLog
{
    private readonly Log? sink;
    private readonly SecretMasker secrets;

    internal ServiceLog(string service, Log? sink, SecretMasker secrets)
    {
        Service = service;
        this.sink = sink;
        this.secrets = secrets;
    }

    public string Service { get; }

    /// <summary>Lines below this level are dropped; errors always pass.</summary>
    public ServiceLogLevel MinimumLevel { get; set; } = ServiceLogLevel.Info;

    public void Verbose(string message) => Write(ServiceLogLevel.Verbose, message);
    public void Info(string message) => Write(ServiceLogLevel.Info, message);
    public void Warning(string message) => Write(ServiceLogLevel.Warning, message);
    public void Error(string message) => Write(ServiceLogLevel.Error, message);

    public void Write(ServiceLogLevel level, string message)
    {
        if (level < MinimumLevel && level != ServiceLogLevel.Error) return;
        var line = secrets.Apply($"[{Service}] {message}");
        sink?.Write(level switch
        {
            ServiceLogLevel.Verbose => LogLevel.Debug,
            ServiceLogLevel.Info => LogLevel.Info,
            ServiceLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Error,
        }, line);
    }
}
