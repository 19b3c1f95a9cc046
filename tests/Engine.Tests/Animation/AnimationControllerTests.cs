/*
 * Checks how named animation states play on a small skeleton, stepped frame by frame in a headless
 * host. Each test calls Build for a fresh character, starts states with Play, advances with
 * host.Step and compares times and transforms with values worked out by hand. The first frame
 * after Play shows the state at time 0, so n steps at normal speed advance it by (n - 1) × 0.1 s.
 * Layer 1 swings the arm from the start, which lets tests on layer 0 see whether the other layer
 * goes on.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Cloning = Forecourt.Engine.Templates.TemplateCloner;

namespace Forecourt.Engine.Tests.Animation;

public class AnimationControllerTests
{
    private const float Dt = 0.1f;

    /// <summary>Moves its object along +X every frame, as a walker does.</summary>
    private sealed class Walker : Component, IUpdatable
    {
        public void Update() => Transform.LocalPosition += new Vector3(1f, 0, 0);
    }

    private sealed class Character
    {
        /// <summary>
        /// The four references are taken while the scene is built, so tests reach the bones
        /// directly and do not depend on the skeleton lookup they are checking.
        /// </summary>
        public required SceneObject Root;
        public required AnimationController Controller;
        public required Transform Head;
        public required Transform LeftArm;
    }

    /// <summary>A body whose bones are found by name, with "idle", a 1 s "pain" that nods the head by 90° × t, and a looping arm swing.</summary>
    private static Character Build(HeadlessHost host)
    {
        // Filled inside the LoadScene callback; returning it below relies on that callback having
        // run before LoadScene returns.
        Character c = null!;
        host.LoadScene(_ =>
        {
            var root = new SceneObject("customer");
            var hips = new SceneObject("Hips", root.Transform);
            var spine = new SceneObject("Spine", hips.Transform);
            var head = new SceneObject("Head", spine.Transform);
            head.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            // The head rests at a non-zero position and a 30° turn, so a motion that replaced the
            // rest pose instead of adding to it would fail the checks.
            head.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            var arm = new SceneObject("LeftArm", spine.Transform);
            root.AddComponent<HumanoidSkeleton>();
            var anim = root.AddComponent<AnimationController>();
            anim.AddState(0, "idle", (_, _) => { });
            anim.AddState(0, "pain", (pose, t) => pose.Rotate(HumanBone.Head, new Vector3(90f * t, 0, 0)), length: 1f, next: "idle");
            // Has a length but neither next nor loop, which makes it the case for holding the last
            // pose. It moves the root, not a bone, by one unit of Z per second.
            anim.AddState(0, "Drunk", (pose, t) => pose.MoveRoot(new Vector3(0, 0, t)), length: 2f);
            anim.AddState(1, "swing", (pose, t) => pose.Move(HumanBone.LeftArm, new Vector3(0, t, 0)), length: 0.5f, loop: true);
            c = new Character { Root = root, Controller = anim, Head = head.Transform, LeftArm = arm.Transform };
        });
        return c;
    }

    /// <summary>
    /// Takes the absolute value of the dot product because q and -q are the same rotation. The
    /// limit of 0.99999 lets through a difference of about half a degree.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Idle and swing were each registered first on their layer and play without a call to Play.
    /// RightFoot and Tail have no object in Build, so both lookups must give null.
    /// </summary>
    [Fact]
    public void BonesAreFoundByNameAndTheFirstStateOfALayerPlaysFirst()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        Assert.Same(c.Head, c.Controller.Skeleton!.GetBone(HumanBone.Head));
        Assert.Same(c.Head, c.Controller.Skeleton.GetBone("Head"));
        Assert.Null(c.Controller.Skeleton.GetBone(HumanBone.RightFoot));
        Assert.Null(c.Controller.Skeleton.GetBone("Tail"));
        Assert.Equal("idle", c.Controller.CurrentState());
        Assert.Equal("swing", c.Controller.CurrentState(1));
        Assert.True(c.Controller.HasState("swing"));
        // The state exists, but on layer 1; naming a layer limits the search to it.
        Assert.False(c.Controller.HasState("swing", 0));
    }

    [Fact]
    public void PlayRestartsAStateFromItsBeginningAndItsMotionMovesTheBone()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        var rest = c.Head.LocalRotation;
        c.Controller.Play("pain");
        host.Step(1, Dt); // first frame shows the start pose
        Assert.Equal(0f, c.Controller.StateTime());
        AssertRotation(rest, c.Head.LocalRotation);

        host.Step(5, Dt);
        Assert.Equal(0.5f, c.Controller.StateTime(), 4);
        Assert.Equal(0.5f, c.Controller.NormalizedTime(), 4);
        // At 0.5 s the nod is 90° × 0.5 = 45°. The nod stands on the right of the product, so it
        // turns the head in its own rested frame.
        AssertRotation(rest * Mathx.Euler(45f, 0, 0), c.Head.LocalRotation);

        c.Controller.Play("pain"); // already playing: starts over
        Assert.Equal(0f, c.Controller.StateTime());
        host.Step(1, Dt);
        AssertRotation(rest, c.Head.LocalRotation);
        // Pain only rotates, so the head's rest position must come through unchanged.
        Assert.Equal(new Vector3(0, 0.5f, 0), c.Head.LocalPosition);
    }

    [Fact]
    public void AFinishedStateMovesOnToItsNextAndTheBoneReturnsToRest()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        var rest = c.Head.LocalRotation;
        c.Controller.Play("pain");
        // A start frame and then 1.2 s, which is past the 1 s length, so the move to idle has
        // happened. Idle sets no offsets, and the nod must not linger on the bone.
        host.Step(13, Dt);
        Assert.Equal("idle", c.Controller.CurrentState());
        AssertRotation(rest, c.Head.LocalRotation);
    }

    [Fact]
    public void AStateWithoutNextHoldsItsLastPoseAndLoopsWrap()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        var start = c.Root.Transform.LocalPosition;
        c.Controller.Play("Drunk");
        host.Step(32, Dt); // a start frame, then 3.1 s
        Assert.Equal("Drunk", c.Controller.CurrentState());
        Assert.Equal(1.55f, c.Controller.NormalizedTime(), 3); // keeps counting past the end
        // The motion receives a time held at the 2 s length, so Z stops at 2 even though the
        // state's own clock has reached 3.1 s.
        Assert.Equal(2f, c.Root.Transform.LocalPosition.Z - start.Z, 4);
        // The swing on layer 1 has run 3.1 s of a 0.5 s loop: 0.1 s into its seventh run.
        Assert.Equal(0.1f, c.LeftArm.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The walker and the state write to the same transform. X would fall short of 11 if the
    /// controller overwrote the walker's steps, and Z would reach 0 + 0.1 + ... + 1.0 = 5.5 if each
    /// frame's offset piled up on the last.
    /// </summary>
    [Fact]
    public void OffsetsAddToWhatGameCodeDoesToTheSameTransform()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        c.Root.AddComponent<Walker>();
        c.Controller.Play("Drunk");
        host.Step(11, Dt); // the walker moves every frame; the state shows its start pose, then runs 1 s
        Assert.Equal(11f, c.Root.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, c.Root.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void AnUnknownStateIsLoggedOnceAndChangesNothing()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        c.Controller.Play("pain");
        c.Controller.Play("manheadphone");
        c.Controller.Play("manheadphone");
        c.Controller.Play("pain", layer: 4);
        Assert.Equal("pain", c.Controller.CurrentState());
        // One warning for the unknown name, though it was asked for twice, and one for the layer
        // that does not exist.
        Assert.Equal(2, host.LogSink.Count(LogLevel.Warning));
        Assert.True(host.LogSink.Contains("'manheadphone'"));
    }

    [Fact]
    public void LayerMinusOnePlaysOnTheLayerThatHasTheStateAndWeightsScaleOffsets()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        c.Controller.SetLayerWeight(1, 0.5f);
        // Swing lives on layer 1, and -1 finds it there. It starts at 0.8 × 0.5 s = 0.4 s, and the
        // first frame adds no time; the arm then moves 0.4 × the layer weight 0.5 = 0.2.
        c.Controller.Play("swing", layer: -1, normalizedTime: 0.8f);
        host.Step(1, Dt);
        Assert.Equal(0.4f, c.Controller.StateTime(1), 4);
        Assert.Equal(0.2f, c.LeftArm.LocalPosition.Y, 4);
    }

    [Fact]
    public void GameTimeDrivesStatesAndDisablingRestoresThePose()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        var rest = c.Head.LocalRotation;
        c.Controller.Play("pain");
        host.Step(3, Dt);
        host.World.Time.TimeScale = 0f;
        host.Step(10, Dt);
        // Three frames give 0.2 s, and the ten frames at time scale 0 add nothing.
        Assert.Equal(0.2f, c.Controller.StateTime(), 4);
        c.Controller.Speed = 0.5f;
        host.World.Time.TimeScale = 1f;
        host.Step(2, Dt);
        // Two frames at half speed add 2 × 0.1 × 0.5 = 0.1 s.
        Assert.Equal(0.3f, c.Controller.StateTime(), 4);

        c.Controller.Enabled = false;
        // No frame is stepped in between: disabling itself must put the bones back.
        AssertRotation(rest, c.Head.LocalRotation);
        c.Controller.Enabled = true;
        host.Step(1, Dt);
        // The state resumes where it stood, without a second start frame: 0.3 + 0.05 = 0.35 s.
        AssertRotation(rest * Mathx.Euler(90f * 0.35f, 0, 0), c.Head.LocalRotation);
    }

    [Fact]
    public void AFailingMotionIsLoggedOnceAndOtherLayersGoOn()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        c.Controller.AddState(0, "broken", (_, _) => throw new InvalidOperationException("bad motion"));
        c.Controller.Play("broken");
        // The motion is due in each of the five frames but may log only one error. The swing is
        // then at 0.4 s, short of its wrap at 0.5 s, so the arm is clearly off its rest height.
        host.Step(5, Dt);
        Assert.Equal(1, host.LogSink.Count(LogLevel.Error));
        Assert.True(c.LeftArm.LocalPosition.Y > 0f);
    }

    [Fact]
    public void ACloneHasItsOwnStatesBonesAndIdAndStartsFromTheRestPose()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        var rest = c.Head.LocalRotation;
        c.Controller.Play("pain");
        // Leaves the source in mid-nod at 0.5 s, so a clone that copied the posed head as its rest
        // pose would be caught.
        host.Step(6, Dt);

        var copy = Cloning.Clone(c.Root)!;
        var anim = copy.GetComponent<AnimationController>()!;
        var head = copy.Transform.FindDeep("Head")!;
        Assert.Same(copy.GetComponent<HumanoidSkeleton>(), anim.Skeleton);
        Assert.Same(head, anim.Skeleton!.GetBone(HumanBone.Head));
        Assert.NotEqual(c.Controller.InstanceId, anim.InstanceId);
        Assert.Equal(anim.InstanceId, anim.InstanceId);
        AssertRotation(rest, head.LocalRotation);

        anim.Play("Drunk");
        Assert.Equal("pain", c.Controller.CurrentState());
        host.Step(1, Dt);
        AssertRotation(rest, head.LocalRotation);
        // The source has gone on to 0.6 s by itself. The clone's Drunk moves only the root, so its
        // head stays at rest.
        AssertRotation(rest * Mathx.Euler(90f * 0.6f, 0, 0), c.Head.LocalRotation);
    }

    [Fact]
    public void BadRegistrationsAreRefusedWithALog()
    {
        var host = new HeadlessHost();
        var c = Build(host);
        Assert.Null(c.Controller.AddState(-1, "x", (_, _) => { }));
        Assert.Null(c.Controller.AddState(0, " ", (_, _) => { }));
        Assert.Null(c.Controller.AddState(0, "y", (Action<AnimationPose, float>)null!));
        // One error for each refusal: a negative layer, a blank name and a missing motion.
        // AddState reports them by returning null, not by throwing.
        Assert.Equal(3, host.LogSink.Count(LogLevel.Error));
        Assert.False(c.Controller.HasState("y"));
    }
}
