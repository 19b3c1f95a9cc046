namespace Forecourt.Sdk.Diagnostics;

/// <summary>How much a stand-in writes to the log.</summary>
public enum ServiceLogLevel
{
    Verbose = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
