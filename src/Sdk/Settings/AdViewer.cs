namespace Forecourt.Sdk.Settings;

/// <summary>Who closes a full-screen ad card.</summary>
public enum AdViewer
{
    /// <summary>A person: the card waits for a click on its close button.</summary>
    Click = 0,
    /// <summary>The card is watched to the end (a rewarded card earns its reward) and closes itself.</summary>
    WatchToEnd = 1,
    /// <summary>The card is closed halfway through its countdown: a rewarded card earns nothing.</summary>
    CloseEarly = 2,
}
