namespace Forecourt.Sdk.Threading;

/// <summary>Where a stand-in delivers a callback.</summary>
public enum CallbackThread
{
    /// <summary>Through the <see cref="MainThreadQueue"/>, during the next pump of the frame loop.</summary>
    Main = 0,

    /// <summary>On a worker thread, never the main one.</summary>
    Worker = 1,
}
