using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Maths;

namespace TorvexGame.Content;

/// <summary>
/// The characters' animation set, as procedural motions on layer 0: a looping idle, the reactions
/// that items play by name ("pain", "Drunk", "PunchKickUp", each returning to the state the
/// character rests in) and the looping headphone groove ("manheadphone"). Motions write offsets
/// on the rest pose, seated or standing.
/// </summary>
public static class DriverMotions
{
    public const string Idle = "idle";
    public const string Pain = "pain";
    public const string Drunk = "Drunk";
    public const string PunchKickUp = "PunchKickUp";
    public const string Headphones = "manheadphone";

    public const float PainLength = 1.2f;
    public const float DrunkLength = 4f;
    public const float PunchLength = 1f;

    /// <summary>The drivers' set: the seated idle they rest in, the reactions and the groove.</summary>
    public static void AddTo(AnimationController animator)
    {
        animator.AddState(0, Idle, static (pose, t) =>
        {
            pose.Rotate(HumanBone.Chest, new Vector3(MathF.Sin(t * 1.8f) * 1.5f, 0f, 0f));
            pose.Rotate(HumanBone.Head, new Vector3(MathF.Sin(t * 0.7f) * 4f, MathF.Sin(t * 0.45f) * 20f, 0f));
        }, loop: true);
        AddReactions(animator, Idle);
        animator.SetDefaultState(0, Idle);
    }

    /// <summary>The reactions, each going back to <paramref name="returnTo"/> when it is over, and the headphone groove.</summary>
    public static void AddReactions(AnimationController animator, string returnTo)
    {
        animator.AddState(0, Pain, static (pose, t) =>
        {
            var e = Envelope(t, PainLength);
            var shake = MathF.Sin(t * 30f) * 6f * e;
            pose.Rotate(HumanBone.Chest, new Vector3(-18f * e, shake, 0f));
            pose.Rotate(HumanBone.Head, new Vector3(-22f * e, shake * 1.5f, shake));
            pose.Rotate(HumanBone.LeftArm, new Vector3(-70f * e, 0f, -20f * e));
            pose.Rotate(HumanBone.RightArm, new Vector3(-70f * e, 0f, 20f * e));
        }, PainLength, next: returnTo);

        animator.AddState(0, Drunk, static (pose, t) =>
        {
            var e = Envelope(t, DrunkLength);
            var sway = MathF.Sin(t * 2.6f);
            pose.Rotate(HumanBone.Spine, new Vector3(6f * e, 0f, sway * 12f * e));
            pose.Rotate(HumanBone.Head, new Vector3(18f * e, MathF.Sin(t * 1.3f) * 25f * e, sway * 20f * e));
            pose.Rotate(HumanBone.LeftArm, new Vector3(30f * e, 0f, -sway * 15f * e));
            pose.Rotate(HumanBone.RightArm, new Vector3(30f * e, 0f, -sway * 15f * e));
        }, DrunkLength, next: returnTo);

        animator.AddState(0, PunchKickUp, static (pose, t) =>
        {
            // A sharp snap back of the head, then a slower recovery.
            var x = t / PunchLength;
            var e = x < 0.15f ? x / 0.15f : MathF.Max(0f, 1f - (x - 0.15f) / 0.85f);
            pose.Rotate(HumanBone.Head, new Vector3(-40f * e, 10f * e, 8f * e));
            pose.Rotate(HumanBone.Chest, new Vector3(-16f * e, 0f, 0f));
            pose.Rotate(HumanBone.LeftLeg, new Vector3(-25f * e, 0f, 0f));
        }, PunchLength, next: returnTo);

        animator.AddState(0, Headphones, static (pose, t) =>
        {
            var beat = MathF.Sin(t * MathF.PI * 4f); // two nods a second
            pose.Rotate(HumanBone.Head, new Vector3(12f * MathF.Abs(beat), 0f, MathF.Sin(t * MathF.PI * 2f) * 8f));
            pose.Rotate(HumanBone.Chest, new Vector3(0f, MathF.Sin(t * MathF.PI * 2f) * 8f, 0f));
            pose.Rotate(HumanBone.LeftArm, new Vector3(-20f * beat, 0f, 0f));
            pose.Rotate(HumanBone.RightArm, new Vector3(20f * beat, 0f, 0f));
        }, loop: true);
    }

    /// <summary>0 at both ends of a reaction, 1 in its middle, so reactions blend in and out of idle.</summary>
    private static float Envelope(float t, float length) => MathF.Sin(MathF.PI * Mathx.Clamp01(t / length));
}
