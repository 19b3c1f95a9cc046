namespace Forecourt.Sdk.Attribution;

/// <summary>How the attribution service is initialised, and where its two callbacks go (both arrive on a worker thread).</summary>
public sealed class AttributionConfig
{
    public bool DebugMode { get; set; }
    public bool LogEnabled { get; set; }

    /// <summary>The attribution result: a code (0 for success) and the attribution dictionary, or none.</summary>
    public Action<int, IReadOnlyDictionary<string, object?>?>? AttributionCallback { get; set; }

    /// <summary>Initialisation finished, with its code.</summary>
    public Action<int>? InitCompletedCallback { get; set; }
}
