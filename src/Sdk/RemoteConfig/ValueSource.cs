namespace Forecourt.Sdk.RemoteConfig;

/// <summary>Where a configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor given a default: the type's zero value (false, 0, empty text).</summary>
    StaticValue = 0,
    DefaultValue = 1,
    RemoteValue = 2,
}
