using System.Text.Json.Nodes;
using Forecourt.Sdk.RemoteConfig;

namespace Forecourt.Sdk.Settings;

/// <summary>How the remote-configuration stand-in behaves and where its values come from.</summary>
public sealed class RemoteConfigSettings
{
    /// <summary>Result of the dependency check.</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;
    public double DependencyLatencySeconds { get; set; } = 0.2;

    /// <summary>
    /// Where the document comes from: an http(s) address or a file path (relative to the settings
    /// file that named it). Empty: <see cref="Values"/> is the document.
    /// </summary>
    public string Address { get; set; } = "";

    /// <summary>
    /// The folders a file address may lie in (after its links are followed); null allows any. A
    /// settings file is as easy to drop as any other, so the address one names may lead only to
    /// the program's folder and the data directory, never to some other file of the user's.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IReadOnlyList<string>? FileFolders { get; set; }

    /// <summary>The document served when there is no address: key to boolean, number or text.</summary>
    public JsonObject Values { get; set; } = new();

    public FetchOutcome FetchOutcome { get; set; } = FetchOutcome.Success;
    public double FetchLatencySeconds { get; set; } = 0.5;
    public double TimeoutSeconds { get; set; } = 5;
    public int MaxDocumentBytes { get; set; } = 1 << 20;

    /// <summary>How long a throttled fetch is refused, and the window that <see cref="ThrottleAfterFetches"/> counts in.</summary>
    public double ThrottleSeconds { get; set; } = 60;

    /// <summary>Fetches allowed in one throttle window before the next is throttled; 0 never throttles.</summary>
    public int ThrottleAfterFetches { get; set; }

    internal void Validate(Action<string>? report = null)
    {
        DependencyLatencySeconds = SettingSeconds.Clamp(DependencyLatencySeconds, "remoteConfig.dependencyLatencySeconds", 0.2, report);
        FetchLatencySeconds = SettingSeconds.Clamp(FetchLatencySeconds, "remoteConfig.fetchLatencySeconds", 0.5, report);
        TimeoutSeconds = SettingSeconds.Clamp(TimeoutSeconds, "remoteConfig.timeoutSeconds", 5, report, min: 0.05, max: 300);
        MaxDocumentBytes = Math.Max(16, MaxDocumentBytes);
        ThrottleSeconds = SettingSeconds.Clamp(ThrottleSeconds, "remoteConfig.throttleSeconds", 60, report, max: SettingSeconds.MaxWindow);
        ThrottleAfterFetches = Math.Max(0, ThrottleAfterFetches);
        Address ??= "";
        Values ??= new JsonObject();
    }
}
