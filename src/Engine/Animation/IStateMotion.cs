namespace Forecourt.Engine.Animation;

/// <summary>
/// The motion of an animation state: given the time in the state, it writes offsets into the
/// pose. Motions are shared by every copy of a character, so they keep no per-character state.
/// </summary>
public interface IStateMotion
{
    /// <summary>Seconds of one run; 0 or less for a motion without end.</summary>
    float Length { get; }

    /// <summary>A looping motion starts over after <see cref="Length"/>; one that does not holds its last pose (or moves on to its state's next state).</summary>
    bool Loop { get; }

    /// <summary>Writes the pose at <paramref name="time"/> seconds, already wrapped for loops and held at the end otherwise.</summary>
    void Evaluate(AnimationPose pose, float time);
}
