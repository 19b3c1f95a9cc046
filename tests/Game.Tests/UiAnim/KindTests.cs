/*
 * Checks the values the animator writes for its animation kinds, such as fades, moves, typing and
 * shakes, and what it restores when it is disabled midway. Each test builds an AnimatorRig with
 * the components and settings it needs, starts a run with Play or PlayReverse, and steps frames of
 * a known length. It then reads the animated component, often after each frame through Record, and
 * sometimes the rig's event log. Many expected numbers rest on the default frame of 0.25 s and on
 * the animator's own default durations and start values, so a change to either moves them.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TavCode.UiAnim;
using static TavCode.UiAnim.TavUiAnimator;

namespace Forecourt.Game.Tests.UiAnim;

public class KindTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares by the length of the difference, not component by component, for values that pass
    /// through arithmetic. Tests use Assert.Equal instead where a value must be hit exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector2 expected, Vector2 actual, float eps = Eps) =>
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>For each kind: its targets with a known start value, its settings, and a reading of the value it animates.</summary>
    private sealed record RestoreCase(Action<SceneObject> Add, Action<TavUiAnimator> Configure, Func<SceneObject, object> Read);

    /// <summary>
    /// Settings are chosen so that the run is still under way after two frames of 0.25 s and the
    /// value read differs from its start. The long punch, shake and interactable times serve that.
    /// Rotate reads a bool, whether the rotation still matches 30 degrees, so that small rounding
    /// in the angles doesn't matter: half way it is at 45 degrees, the dot product is about 0.991,
    /// and the reading is false.
    /// </summary>
    private static readonly Dictionary<AnimationType, RestoreCase> RestoreCases = new()
    {
        [AnimationType.Fade] = new(o => o.AddComponent<CanvasGroup>().Alpha = 0.8f, _ => { }, o => o.GetComponent<CanvasGroup>()!.Alpha),
        [AnimationType.Scale] = new(o => o.Transform.LocalScale = new Vector3(1.5f), _ => { }, o => o.Transform.LocalScale),
        [AnimationType.PunchScale] = new(o => o.Transform.LocalScale = new Vector3(2f), a => a.punchDuration = 2f, o => o.Transform.LocalScale),
        [AnimationType.Move] = new(o => o.RectTransform!.AnchoredPosition = new Vector2(10f, 20f),
            a => { a.moveFromCurrent = false; a.moveTo = new Vector3(100f, 0f, 0f); }, o => o.RectTransform!.AnchoredPosition),
        [AnimationType.Shake] = new(o => o.RectTransform!.AnchoredPosition = new Vector2(10f, 20f),
            a => { a.shakeAmount = new Vector3(10f, 10f, 0f); a.shakeDuration = 4f; }, o => o.RectTransform!.AnchoredPosition),
        [AnimationType.Rotate] = new(o => o.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f),
            a => a.rotateTo = new Vector3(0f, 0f, 90f), o => Quaternion.Dot(o.Transform.LocalRotation, Mathx.Euler(0f, 0f, 30f)) > 0.99999f),
        [AnimationType.TypingText] = new(o => o.AddComponent<Text>().Content = "start",
            a => { a.textTo = "Hello"; a.typingSpeed = 0.25f; }, o => o.GetComponent<Text>()!.Content),
        [AnimationType.ImageFill] = new(o => o.AddComponent<Image>().FillAmount = 0.3f, _ => { }, o => o.GetComponent<Image>()!.FillAmount),
        [AnimationType.SliderValue] = new(o => o.AddComponent<Slider>().Value = 0.6f, _ => { }, o => o.GetComponent<Slider>()!.Value),
        [AnimationType.CanvasGroupInteractable] = new(o => o.AddComponent<CanvasGroup>(), a => a.interactableDelay = 2f,
            o => (o.GetComponent<CanvasGroup>()!.Interactable, o.GetComponent<CanvasGroup>()!.BlocksRaycasts)),
    };

    [Theory]
    [InlineData(AnimationType.Fade)]
    [InlineData(AnimationType.Scale)]
    [InlineData(AnimationType.PunchScale)]
    [InlineData(AnimationType.Move)]
    [InlineData(AnimationType.Shake)]
    [InlineData(AnimationType.Rotate)]
    [InlineData(AnimationType.TypingText)]
    [InlineData(AnimationType.ImageFill)]
    [InlineData(AnimationType.SliderValue)]
    [InlineData(AnimationType.CanvasGroupInteractable)]
    public void DisablingMidWayRestoresWhatTheKindTouches(AnimationType kind)
    {
        var c = RestoreCases[kind];
        var rig = AnimatorRig.Create(c.Add, a => { a.animationType = kind; c.Configure(a); });
        var initial = c.Read(rig.Object);
        rig.Anim.Play();
        rig.Step(2);
        // Without this check the test could pass on an animation that never touched the value,
        // since there would be nothing to restore.
        Assert.NotEqual(initial, c.Read(rig.Object));

        rig.Anim.Enabled = false;
        Assert.Equal(initial, c.Read(rig.Object));
        // Disabling restores the values but isn't reported as a stop, so listeners to that event
        // don't hear of it.
        Assert.DoesNotContain("stop", rig.Events);
        rig.Step(4);
        Assert.Equal(initial, c.Read(rig.Object)); // nothing runs on after the disable
    }

    [Theory]
    [InlineData(PlaybackMode.Single, false)]
    [InlineData(PlaybackMode.Parallel, true)]
    public void SinglePlaybackRestoresOnlyItsKindAndMultiTrackRestoresEverything(PlaybackMode mode, bool scaleRestored)
    {
        var rig = AnimatorRig.Create(o => o.AddComponent<CanvasGroup>(), a =>
        {
            a.animationType = AnimationType.Fade;
            a.playbackMode = mode;
            // The fade track is present in both rows, so only the playback mode differs. No track
            // touches the scale.
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Fade });
        });
        rig.Anim.Play();
        rig.Step(2);
        rig.Object.Transform.LocalScale = new Vector3(3f); // changed by someone else
        rig.Anim.Enabled = false;
        Assert.Equal(1f, rig.Group.Alpha);
        // Single playback leaves the foreign scale of 3 alone. Parallel playback puts back the
        // scale from before the run, which also overwrites a change the animator didn't make.
        Assert.Equal(scaleRestored ? Vector3.One : new Vector3(3f), rig.Object.Transform.LocalScale);
    }

    [Fact]
    public void AFadeOnAnImageChangesOnlyItsAlphaAndIsClampedToOne()
    {
        var colour = new Color(0.2f, 0.4f, 0.6f, 1f);
        var rig = AnimatorRig.Create(o => o.AddComponent<Image>().Color = colour, a =>
        {
            a.animationType = AnimationType.Fade;
            a.fadeFrom = 0f;
            a.fadeTo = 1.5f;
        });
        rig.Anim.Play();
        // The clamp applies to the value written, not to fadeTo. Clamping the setting first would
        // give 0.25, 0.5, 0.75, 1 instead.
        var alphas = rig.Record(4, () => rig.Get<Image>().Color.A);
        Assert.Equal([0.375f, 0.75f, 1f, 1f], alphas); // 1.125 is written as 1
        Assert.Equal(colour with { A = 1f }, rig.Get<Image>().Color);

        // ApplyToState writes the end value at once, without a run, and here too the red, green
        // and blue parts must survive.
        rig.Anim.fadeTo = 0.5f;
        rig.Anim.ApplyToState();
        Assert.Equal(colour with { A = 0.5f }, rig.Get<Image>().Color);
    }

    [Fact]
    public void FillIsClampedToZeroAndOne()
    {
        var rig = AnimatorRig.Create(o => o.AddComponent<Image>(), a =>
        {
            a.animationType = AnimationType.ImageFill;
            a.fillFrom = -1f;
            a.fillTo = 2f;
        });
        rig.Anim.Play();
        // Play writes the start value itself, before any frame: -1 is clamped to 0. The frames
        // after it compute -0.25, 0.5, 1.25 and 2, which are written as 0, 0.5, 1 and 1.
        Assert.Equal(0f, rig.Get<Image>().FillAmount);
        Assert.Equal([0f, 0.5f, 1f, 1f], rig.Record(4, () => rig.Get<Image>().FillAmount));
    }

    [Fact]
    public void ASliderValueStopsAtTheSlidersMaximum()
    {
        var rig = AnimatorRig.Create(o =>
        {
            var s = o.AddComponent<Slider>();
            s.MinValue = 0f;
            s.MaxValue = 0.5f;
        }, a => a.animationType = AnimationType.SliderValue);
        rig.Anim.Play();
        // The run goes on to 0.75 and 1 while the slider holds at 0.5, and it still completes once
        // at its normal end.
        Assert.Equal([0.25f, 0.5f, 0.5f, 0.5f], rig.Record(4, () => rig.Get<Slider>().Value));
        Assert.Equal(1, rig.Count("complete"));
    }

    /// <summary>
    /// The rows cover the choice of target. Auto picks the anchored position for a UI object,
    /// Transform3D forces the transform even there, and a world object falls back to its transform
    /// even when UIRectTransform is asked for.
    /// </summary>
    [Theory]
    [InlineData(true, TransformTargetMode.Auto, TransformSpace.Local)]
    [InlineData(true, TransformTargetMode.UIRectTransform, TransformSpace.World)]
    [InlineData(true, TransformTargetMode.Transform3D, TransformSpace.Local)]
    [InlineData(false, TransformTargetMode.Auto, TransformSpace.Local)]
    [InlineData(false, TransformTargetMode.UIRectTransform, TransformSpace.World)]
    public void AMoveWritesTheAnchoredPositionOrTheTransformPosition(bool ui, TransformTargetMode target, TransformSpace space)
    {
        // The offset parent makes the two spaces give different answers: 100 in world space is 100
        // - 1000 = -900 in local space.
        var parentAt = new Vector3(1000f, 0f, 0f);
        var rig = AnimatorRig.Create(o =>
        {
            var parent = new SceneObject("Parent");
            parent.Transform.LocalPosition = parentAt;
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }, a =>
        {
            a.animationType = AnimationType.Move;
            a.transformTargetMode = target;
            a.transformSpace = space;
            a.moveFromCurrent = false;
            a.moveTo = new Vector3(100f, 50f, 7f);
        }, ui);
        rig.Anim.Play();
        rig.Step(4);

        var t = rig.Object.Transform;
        var usesRect = ui && target != TransformTargetMode.Transform3D;
        if (usesRect)
        {
            // The anchored position has two components, so the 7 in Z is dropped. The transform
            // space plays no part in this branch.
            Assert.Equal(new Vector2(100f, 50f), rig.Object.RectTransform!.AnchoredPosition);
            Assert.Equal(Vector3.Zero, t.LocalPosition);
        }
        else
        {
            var expectedLocal = space == TransformSpace.World ? new Vector3(100f, 50f, 7f) - parentAt : new Vector3(100f, 50f, 7f);
            AssertNear(expectedLocal, t.LocalPosition);
            if (ui) Assert.Equal(Vector2.Zero, rig.Object.RectTransform!.AnchoredPosition);
        }
    }

    /// <summary>
    /// Half way is the mean of start and end. From (40, 10) to (100, 0) it is (70, 5), and from
    /// (40, 10) to (0, 0) it is (20, 5). The last row ignores the current position, so it passes
    /// (50, 0) on its way from (100, 0).
    /// </summary>
    [Theory]
    [InlineData(false, true, 70f, 5f, 100f, 0f)] // forwards from where it is to moveTo
    [InlineData(true, true, 20f, 5f, 0f, 0f)] // backwards from where it is to moveFrom
    [InlineData(true, false, 50f, 0f, 0f, 0f)] // backwards from moveTo to moveFrom
    public void AMoveStartsFromTheCurrentPositionWhenAsked(bool reverse, bool fromCurrent, float midX, float midY, float endX, float endY)
    {
        var rig = AnimatorRig.Create(o => o.RectTransform!.AnchoredPosition = new Vector2(40f, 10f), a =>
        {
            a.animationType = AnimationType.Move;
            a.moveFromCurrent = fromCurrent;
            a.moveFrom = Vector3.Zero;
            a.moveTo = new Vector3(100f, 0f, 0f);
        });
        if (reverse) rig.Anim.PlayReverse();
        else rig.Anim.Play();
        rig.Step(2);
        AssertNear(new Vector2(midX, midY), rig.Object.RectTransform!.AnchoredPosition);
        rig.Step(2);
        Assert.Equal(new Vector2(endX, endY), rig.Object.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void RotationRunsAngleByAngleNotAlongTheShortestArc()
    {
        var rig = AnimatorRig.Create(null, a =>
        {
            a.animationType = AnimationType.Rotate;
            a.rotateTo = new Vector3(0f, 0f, 270f);
        });
        rig.Anim.Play();
        rig.Step(2);
        // Half of 270 is 135. The shortest arc would turn the other way, through -45, which reads
        // as 315.
        Assert.Equal(135f, rig.Object.Transform.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void TypingShowsTheEmptyTextFirstAndOneMoreUnitEachStep()
    {
        var rig = AnimatorRig.Create(o => o.AddComponent<Text>().RichText = false, a =>
        {
            a.animationType = AnimationType.TypingText;
            a.textTo = "Hello";
            a.typingSpeed = 0.05f;
        }, delta: 0.05f);
        rig.Anim.Play();
        Assert.Equal("", rig.Get<Text>().Content);
        // The frame is as long as one typing step, so each frame adds one character. The last
        // character also gets its full step, which is why completion comes one frame after the
        // whole word is shown.
        Assert.Equal(["H", "He", "Hel", "Hell", "Hello"], rig.Record(5, () => rig.Get<Text>().Content));
        Assert.Equal(0, rig.Count("complete"));
        rig.Step();
        Assert.Equal(1, rig.Count("complete"));
    }

    [Fact]
    public void PingPongTypingWaitsItsLoopDelayThenTypesTheOtherText()
    {
        var rig = AnimatorRig.Create(o => o.AddComponent<Text>(), a =>
        {
            a.animationType = AnimationType.TypingText;
            a.textFrom = "Hi";
            a.textTo = "Hey";
            a.typingSpeed = 0.05f;
            a.typingLoopDelay = 0.1f;
            a.typingLoopMode = LoopMode.PingPong;
            a.typingLoopCount = 2;
        }, delta: 0.05f);
        rig.Anim.Play();
        // "Hey" is complete in frame 3 and its last letter's step ends in frame 4. The loop delay
        // of 0.1 s takes two more frames, so the empty text that opens the return pass appears in
        // frame 6. A loop count of 2 means two passes with one loop event between them, and no
        // delay follows the last pass.
        Assert.Equal(["H", "He", "Hey", "Hey", "Hey", "", "H", "Hi", "Hi"], rig.Record(9, () => rig.Get<Text>().Content));
        Assert.Equal(["play", "loop", "complete"], rig.Events);
    }

    [Fact]
    public void APunchPeaksHalfWayAndReturnsExactly()
    {
        // 0.125 s is 8 frames.
        var rig = AnimatorRig.Create(null, a => a.animationType = AnimationType.PunchScale, delta: 1f / 64f);
        // A frame of 1/64 s is exact in binary, so adding up frame times brings no rounding error
        // and the peak falls exactly on frame 8.
        rig.Anim.Play();
        rig.Step(4);
        AssertNear(new Vector3(1.075f, 1.075f, 1f), rig.Object.Transform.LocalScale); // ease-in-out is at half at half time
        rig.Step(4);
        Assert.Equal(new Vector3(1.15f, 1.15f, 1f), rig.Object.Transform.LocalScale);
        // The way back takes another eight frames, so the whole punch lasts 0.25 s. The scale is
        // compared exactly, as a small error left behind here could add up over repeated punches.
        rig.Step(8);
        Assert.Equal(Vector3.One, rig.Object.Transform.LocalScale);
        Assert.Equal(1, rig.Count("complete"));
    }

    [Fact]
    public void AShakeMakesVibratoJumpsOneStepApartAndEndsExactlyAtItsOrigin()
    {
        var origin = new Vector3(3f, 4f, 5f);
        var rig = AnimatorRig.Create(o => o.Transform.LocalPosition = origin, a =>
        {
            a.animationType = AnimationType.Shake;
            a.shakeAmount = new Vector3(10f, 5f, 0f);
        }, ui: false, delta: 0.001f);
        rig.Anim.Play();
        // Play makes the first jump itself, so that jump is already visible at frame 0 and is
        // entered by hand as the first change.
        var previous = rig.Object.Transform.LocalPosition;
        var changes = new List<(int Frame, Vector3 Position)> { (0, previous) };
        // 500 frames are 0.5 s, longer than the shake, so the list would also catch a movement
        // after the end.
        for (var frame = 1; frame <= 500; frame++)
        {
            rig.Step();
            var p = rig.Object.Transform.LocalPosition;
            if (p != previous) changes.Add((frame, p));
            previous = p;
        }

        Assert.Equal(13, changes.Count); // 12 jumps, then back to the origin
        Assert.Equal(origin, changes[^1].Position);
        Assert.Equal(origin, rig.Object.Transform.LocalPosition);
        // A step is 0.35 / 12, about 29.17 ms. A jump can only show on a frame, so the gap is
        // rounded up to 30 frames of 1 ms: 29 would be under the lower bound and 31 over the upper
        // one. Each wait therefore has to start at the frame of the previous jump.
        const float step = 0.35f / 12f;
        for (var i = 1; i < changes.Count; i++)
        {
            var gap = (changes[i].Frame - changes[i - 1].Frame) * rig.Delta;
            Assert.InRange(gap, step - 1e-5f, step + rig.Delta + 1e-5f);
        }
        // The shake amount bounds each axis on both sides of the origin. An amount of 0 in Z means
        // that axis must not move at all, so it is compared exactly.
        foreach (var (_, p) in changes)
        {
            Assert.InRange(p.X - origin.X, -10f, 10f);
            Assert.InRange(p.Y - origin.Y, -5f, 5f);
            Assert.Equal(origin.Z, p.Z);
        }
        Assert.Equal(1, rig.Count("complete"));
    }

    [Fact]
    public void AShakeWithoutVibratoOnlyWritesTheOriginBack()
    {
        var rig = AnimatorRig.Create(o => o.RectTransform!.AnchoredPosition = new Vector2(7f, 8f), a =>
        {
            a.animationType = AnimationType.Shake;
            a.shakeVibrato = 0;
        });
        rig.Anim.Play();
        Assert.Equal(new Vector2(7f, 8f), rig.Object.RectTransform!.AnchoredPosition);
        // With no jumps there is nothing to wait for, so the run completes inside Play, before any
        // frame is stepped.
        Assert.Equal(["play", "complete"], rig.Events);
    }

    [Theory]
    [InlineData(AnimationType.Shake)]
    [InlineData(AnimationType.TypingText)]
    public void AnEndlessLoopThatTakesNoTimeStillGivesEachFrameBack(AnimationType kind)
    {
        var rig = ZeroTimeLoop(kind, loopCount: 0);
        rig.Anim.Play();
        rig.Step(3);
        // Play runs the first pass and each of the three frames one more, which makes four loop
        // events. If a pass without duration didn't wait for the next frame, Play would never
        // return.
        Assert.Equal(4, rig.Count("loop"));
        Assert.True(rig.Anim.IsPlaying);
    }

    [Theory]
    [InlineData(AnimationType.Shake)]
    [InlineData(AnimationType.TypingText)]
    public void ACountedLoopThatTakesNoTimeEndsInTheSameFrame(AnimationType kind)
    {
        var rig = ZeroTimeLoop(kind, loopCount: 3);
        rig.Anim.Play();
        // No frame is stepped, so all three passes run inside Play. A loop event comes between
        // passes, hence two of them, and the third pass ends in complete.
        Assert.Equal(["play", "loop", "loop", "complete"], rig.Events);
    }

    /// <summary>A shake without jumps or a typing without speed, restarting, with no delays.</summary>
    private static AnimatorRig ZeroTimeLoop(AnimationType kind, int loopCount) =>
        AnimatorRig.Create(o => o.AddComponent<Text>(), a =>
        {
            // Settings for both kinds are filled in whichever one runs, and the Text is added for
            // both, so the callers differ only in kind and count. A loop count of 0 means endless.
            a.animationType = kind;
            a.shakeVibrato = 0;
            a.shakeLoopMode = LoopMode.Restart;
            a.shakeLoopCount = loopCount;
            a.textTo = "abc";
            a.typingSpeed = 0f;
            a.typingLoopDelay = 0f;
            a.typingLoopMode = LoopMode.Restart;
            a.typingLoopCount = loopCount;
        });

    /// <summary>
    /// A forward run holds both flags off and then turns them on, and a reversed run does the
    /// opposite.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void TheCanvasGroupFlagsSwitchAfterTheirDelay(bool reverse, bool first, bool last)
    {
        var rig = AnimatorRig.Create(o => o.AddComponent<CanvasGroup>(), a =>
        {
            a.animationType = AnimationType.CanvasGroupInteractable;
            a.startDelay = 0.25f;
            a.interactableDelay = 0.5f;
        });
        if (reverse) rig.Anim.PlayReverse();
        else rig.Anim.Play();
        var g = rig.Group;
        Assert.Equal((first, first), (g.Interactable, g.BlocksRaycasts));
        // The switch is due after the start delay plus its own delay, 0.25 + 0.5 = 0.75 s, or
        // three frames. After two frames the flags must still hold the value that Play wrote at
        // once. If the start delay were ignored, they would already have switched.
        rig.Step(2);
        Assert.Equal((first, first), (g.Interactable, g.BlocksRaycasts));
        rig.Step();
        Assert.Equal((last, last), (g.Interactable, g.BlocksRaycasts));
        Assert.Equal(1, rig.Count("complete"));
    }

    [Fact]
    public void CaptureCopiesTheCurrentValueOfTheComponentsKind()
    {
        var rig = AnimatorRig.Create(o => o.RectTransform!.AnchoredPosition = new Vector2(12f, 34f),
            a => a.animationType = AnimationType.Move);
        rig.Anim.CaptureFromCurrent();
        // The anchored position has no depth, so Z is filled with 0.
        Assert.Equal(new Vector3(12f, 34f, 0f), rig.Anim.moveFrom);

        rig.Anim.animationType = AnimationType.Rotate;
        rig.Object.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        rig.Anim.CaptureToCurrent();
        Assert.Equal(270f, rig.Anim.rotateTo.Z, 0.01f); // angles come back in [0, 360)

        // With no Image on the object, the capture has to leave the setting alone. The odd value
        // 0.42 would show any overwrite, even by 0 or 1.
        rig.Anim.animationType = AnimationType.ImageFill; // no image: nothing to copy
        rig.Anim.fillFrom = 0.42f;
        rig.Anim.CaptureFromCurrent();
        Assert.Equal(0.42f, rig.Anim.fillFrom);

        rig.Anim.animationType = AnimationType.Move;
        rig.Anim.ApplyFromState();
        Assert.Equal(new Vector2(12f, 34f), rig.Object.RectTransform!.AnchoredPosition);
    }
}
