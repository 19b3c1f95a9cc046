namespace Forecourt.Engine.Services;

/// <summary>The kind of machine the game runs on; the host says which.</summary>
public enum AppPlatform
{
    Desktop = 0,
    Android = 1,
    IOS = 2,
    Editor = 3,
}
