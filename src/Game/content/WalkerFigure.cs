using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Physics;

namespace TorvexGame.Content;

/// <summary>
/// A person walking round the forecourt: a standing <see cref="CharacterFigure"/> under the
/// object that moves, with a looping walk whose stride matches the walking speed, the drivers'
/// reactions to the tools (back to walking when they are over), and a walk with a nod to the
/// beat for headphones. A trigger capsule round the body lets the tools' rays find it.
/// </summary>
public static class WalkerFigure
{
    public const float Scale = 0.93f;
    public const string Walk = "walk";

    /// <summary>Metres covered by one step; two steps make one swing of the legs.</summary>
    public const float StepLength = 0.68f;

    /// <summary>The figure goes on a child of <paramref name="mover"/>, so the walk's bob never fights the code that moves the walker.</summary>
    public static AnimationController Build(Transform mover, CharacterLook look, float walkingSpeed)
    {
        var figure = new SceneObject("Figure", mover);
        figure.Transform.LocalScale = new Vector3(Scale);
        CharacterFigure.Build(figure, look, seated: false);
        var body = mover.SceneObject.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Radius = 0.3f;
        body.Height = 1.75f;
        body.Center = new Vector3(0f, 0.88f, 0f);

        var animator = figure.AddComponent<AnimationController>();
        var cycles = MathF.Max(walkingSpeed, 0.1f) / (2f * StepLength); // whole leg swings a second
        var w = 2f * MathF.PI * cycles;
        void Stride(AnimationPose pose, float t)
        {
            var (s, c) = MathF.SinCos(t * w);
            pose.Rotate(HumanBone.LeftLeg, new Vector3(-24f * s, 0f, 0f));
            pose.Rotate(HumanBone.RightLeg, new Vector3(24f * s, 0f, 0f));
            // The knee bends as the leg swings through.
            pose.Rotate(HumanBone.LeftShin, new Vector3(MathF.Max(0f, -c) * 30f, 0f, 0f));
            pose.Rotate(HumanBone.RightShin, new Vector3(MathF.Max(0f, c) * 30f, 0f, 0f));
            pose.Rotate(HumanBone.LeftArm, new Vector3(20f * s, 0f, 0f));
            pose.Rotate(HumanBone.RightArm, new Vector3(-20f * s, 0f, 0f));
            pose.Rotate(HumanBone.Chest, new Vector3(0f, 5f * s, 0f));
            pose.MoveRoot(new Vector3(0f, MathF.Abs(c) * 0.03f, 0f));
        }
        animator.AddState(0, Walk, Stride, loop: true);
        DriverMotions.AddReactions(animator, Walk);
        animator.AddState(0, DriverMotions.Headphones, (pose, t) =>
        {
            Stride(pose, t);
            pose.Rotate(HumanBone.Head, new Vector3(12f * MathF.Abs(MathF.Sin(t * MathF.PI * 4f)), 0f, 0f));
        }, loop: true);
        animator.SetDefaultState(0, Walk);
        return animator;
    }
}
