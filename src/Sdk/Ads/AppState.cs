namespace Forecourt.Sdk.Ads;

/// <summary>Whether the app is in front.</summary>
public enum AppState
{
    Foreground = 0,
    Background = 1,
}
