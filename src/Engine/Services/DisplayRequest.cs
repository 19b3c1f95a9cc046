namespace Forecourt.Engine.Services;

/// <summary>
/// What the game asks of the window: its mode, its size in windowed mode, vertical sync, a frame
/// cap (0: as fast as it goes) and, when known, where it stood last time.
/// </summary>
public readonly record struct DisplayRequest(WindowMode Mode, int Width, int Height, bool VSync, int FrameCap, int? X = null, int? Y = null);
