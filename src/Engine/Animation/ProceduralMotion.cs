/*
 * Adapts a delegate to IStateMotion, handing it the pose and time unchanged; the length and loop
 * flag are fixed at construction.
 */
namespace Forecourt.Engine.Animation;

/// <summary>A motion written as a function of time.</summary>
public sealed class ProceduralMotion : IStateMotion
{
    private readonly Action<AnimationPose, float> evaluate;

    public ProceduralMotion(Action<AnimationPose, float> evaluate, float length = 0f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(evaluate);
        this.evaluate = evaluate;
        // A negative, NaN or infinite length becomes 0, meaning no end, and Loop then stays false
        // because there is no point to wrap at.
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        Loop = loop && Length > 0f;
    }

    public float Length { get; }
    public bool Loop { get; }

    public void Evaluate(AnimationPose pose, float time) => evaluate(pose, time);
}
