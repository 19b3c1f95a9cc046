namespace Forecourt.Sdk.Threading;

/// <summary>The state of a <see cref="ServiceTask"/>.</summary>
public enum ServiceTaskStatus
{
    Running = 0,
    RanToCompletion = 1,
    Faulted = 2,
    Canceled = 3,
}
