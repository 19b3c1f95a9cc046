using Forecourt.Engine.Input;

namespace Forecourt.Engine.Core;

/// <summary>
/// The platform seam: the host that owns the window (or a recorder in tests) fills input and
/// draws. The world calls these at fixed points of its frame.
/// </summary>
public interface IBackend
{
    /// <summary>Phase 1: fill the input state for this frame (after <see cref="InputState.BeginFrame"/>).</summary>
    void SampleInput(World world, InputState input);

    /// <summary>Phase 7: draw the 3D scene, the UI canvases and then the overlay.</summary>
    void Draw(World world);

    /// <summary>Phase 8, before end-of-frame routines resume: answer pending screen captures.</summary>
    void EndOfFrame(World world);
}
