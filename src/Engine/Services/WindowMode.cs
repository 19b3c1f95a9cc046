namespace Forecourt.Engine.Services;

/// <summary>How the game's window sits on the screen: a framed window, exclusive fullscreen, or a borderless window over the whole monitor.</summary>
public enum WindowMode { Windowed, Fullscreen, Borderless }
