namespace Forecourt.Engine.Core;

/// <summary>Where the world is inside its frame; see <see cref="World.Step"/>.</summary>
public enum FramePhase
{
    Idle = 0,
    Input = 1,
    Physics = 2,
    Starts = 3,
    Update = 4,
    Routines = 5,
    LateUpdate = 6,
    Draw = 7,
    EndOfFrame = 8,
    Cleanup = 9,
}
