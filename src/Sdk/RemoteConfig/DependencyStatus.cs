namespace Forecourt.Sdk.RemoteConfig;

/// <summary>Result of the platform dependency check that precedes remote configuration and analytics.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdateRequired = 6,
    /// <summary>Unavailable for a reason not listed above.</summary>
    UnavailableOther = 7,
}
