namespace Forecourt.Sdk.Analytics;

/// <summary>The status of a progression event, in the game-analytics service's numbering.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
