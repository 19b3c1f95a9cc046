/*
 * Drives a TavUiAnimator frame by frame and checks the values it writes to alpha, scale and
 * position together with the order of the events it raises. A test configures the component
 * through AnimatorRig.Create, starts it with Play or one of the play-on flags, advances time with
 * Step or Record, then reads the object and the rig's event list. The expected numbers rest on a
 * frame of a quarter second, so a one-second fade takes four frames. Play applies the start value
 * at once, before a frame has run, and the first frame after it already shows progress.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.UI;
using TavCode.UiAnim;
using static TavCode.UiAnim.TavUiAnimator;

namespace Forecourt.Game.Tests.UiAnim;

public class PlaybackTests
{
    /// <summary>
    /// Tolerance for values read in the middle of a run. Comparisons made without it demand the
    /// exact float, as at the ends of a run, where the animator must land on 0 or 1 and not merely
    /// near it.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>A one-second fade from 0 to 1 on a canvas group.</summary>
    private static AnimatorRig Fade(Action<TavUiAnimator>? more = null) =>
        AnimatorRig.Create(o => o.AddComponent<CanvasGroup>(), a =>
        {
            // Set before the callback runs, so a test's own settings are applied last and could
            // replace even the kind.
            a.animationType = AnimationType.Fade;
            more?.Invoke(a);
        });

    /// <summary>
    /// Covers the two ways to interrupt a run. A second Play rewinds and adds another "play" but no
    /// "stop"; Stop adds "stop" but no "complete" and leaves the value where it was.
    /// </summary>
    [Fact]
    public void PlayRestartsWithoutTheStopEventAndStopRaisesItWithoutCompleting()
    {
        var rig = Fade();
        rig.Anim.Play();
        rig.Step(2);
        Assert.Equal(0.5f, rig.Group.Alpha, Eps);

        // The first run is half done here. After the rewind it needs the full four frames again:
        // three give 0.75 and the fourth gives 1 and "complete".
        rig.Anim.Play();
        Assert.Equal(0f, rig.Group.Alpha); // back at the start at once
        rig.Step(3);
        Assert.Equal(0.75f, rig.Group.Alpha, Eps);
        rig.Step();
        Assert.Equal(1f, rig.Group.Alpha);
        Assert.Equal(["play", "play", "complete"], rig.Events);

        rig.Anim.Play();
        rig.Step();
        rig.Anim.Stop();
        var stoppedAt = rig.Group.Alpha;
        // Eight frames are twice the length of the fade, so a run that was still alive would have
        // moved the alpha by now.
        rig.Step(8);
        Assert.Equal(stoppedAt, rig.Group.Alpha);
        Assert.False(rig.Anim.IsPlaying);
        Assert.Equal(["play", "play", "complete", "play", "stop"], rig.Events);
    }

    /// <summary>
    /// A "loop" event marks the passage from one iteration to the next, and the last iteration
    /// raises "complete" instead. A count of 3 therefore gives 2 loops and 1 complete, while a
    /// count of 0 repeats without end: 400 frames at 4 per iteration give 100 loops and no
    /// completion. With LoopMode.None the count is ignored and the fade runs once.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, 0, 100, 0)] // endless: an iteration every 4 frames
    [InlineData(LoopMode.Restart, 3, 2, 1)]
    [InlineData(LoopMode.PingPong, 3, 2, 1)]
    [InlineData(LoopMode.None, 3, 0, 1)]
    public void LoopCountSetsTheNumberOfIterations(LoopMode mode, int count, int loops, int completes)
    {
        var rig = Fade(a => { a.fadeLoopMode = mode; a.fadeLoopCount = count; });
        rig.Anim.Play();
        rig.Step(400);
        Assert.Equal(loops, rig.Count("loop"));
        Assert.Equal(completes, rig.Count("complete"));
        Assert.Equal(completes == 0, rig.Anim.IsPlaying);
    }

    [Fact]
    public void ACountedLoopCompletesRightAfterItsLastIteration()
    {
        var rig = Fade(a => { a.fadeLoopMode = LoopMode.Restart; a.fadeLoopCount = 3; });
        rig.Anim.Play();
        // Three iterations of four frames end on frame 12, so frame 11 must still be running and
        // the next one must complete without a spare frame in between.
        rig.Step(11);
        Assert.Equal(0, rig.Count("complete"));
        rig.Step();
        Assert.Equal(1, rig.Count("complete"));
    }

    /// <summary>
    /// The fourth value tells the modes apart. Ping-pong shows the turning point, 1, and then
    /// descends; Restart is already back at 0 on that frame, so the end value shows only after the
    /// last iteration.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.PingPong, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f })]
    [InlineData(LoopMode.Restart, new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f })]
    public void TwoIterationsRunThereAndBackOrTwiceOver(LoopMode mode, float[] expected)
    {
        var rig = Fade(a => { a.fadeLoopMode = mode; a.fadeLoopCount = 2; });
        rig.Anim.Play();
        var seen = rig.Record(expected.Length, () => rig.Group.Alpha);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], Eps);
        Assert.Equal(["play", "loop", "complete"], rig.Events);
    }

    /// <summary>
    /// The count is 2 in each case, so eight frames cover both iterations. Ping-pong ends back at 0
    /// and Restart ends at 1. With neither flag nor mode the fade finishes on frame 4 and simply
    /// stays at 1, with no "loop" event.
    /// </summary>
    [Theory]
    [InlineData(true, LoopMode.None, 0f, 1)] // the legacy flag alone ping-pongs
    [InlineData(true, LoopMode.Restart, 1f, 1)] // a configured mode wins over the flag
    [InlineData(false, LoopMode.None, 1f, 0)]
    public void TheLegacyLoopFlagMeansPingPongOnlyWithoutALoopMode(bool loopFade, LoopMode mode, float endAlpha, int loops)
    {
        var rig = Fade(a => { a.LoopFade = loopFade; a.fadeLoopMode = mode; a.fadeLoopCount = 2; });
        rig.Anim.Play();
        rig.Step(8);
        Assert.Equal(endAlpha, rig.Group.Alpha, Eps);
        Assert.Equal(loops, rig.Count("loop"));
        Assert.Equal(1, rig.Count("complete"));
    }

    /// <summary>
    /// Pausing freezes the time already spent, in the delay as well as in the fade, and does not
    /// end the playback: IsPlaying stays true. The one-second delay takes four frames, two before
    /// the pause and two after Resume, so 0.25 appears on the third frame after it.
    /// </summary>
    [Fact]
    public void PauseStopsTheClockOfADelayAndOfARun()
    {
        var rig = Fade(a => a.startDelay = 1f);
        rig.Anim.Play();
        rig.Step(2); // half the delay
        rig.Anim.Pause();
        rig.Step(8);
        Assert.Equal(0f, rig.Group.Alpha);
        Assert.True(rig.Anim.IsPlaying);

        rig.Anim.Resume();
        // Without the pause the fade would have reached 0.25 three frames from here too.
        Assert.Equal([0f, 0f, 0.25f], rig.Record(3, () => rig.Group.Alpha));

        rig.Anim.Pause();
        rig.Step(4);
        Assert.Equal(0.25f, rig.Group.Alpha, Eps);
        rig.Anim.Resume();
        rig.Step();
        Assert.Equal(0.5f, rig.Group.Alpha, Eps);
    }

    /// <summary>
    /// Pause is called here with nothing running. If Play kept that flag, the fade would sit at 0
    /// instead of reaching 0.5 after two frames.
    /// </summary>
    [Fact]
    public void PlayClearsThePauseFlag()
    {
        var rig = Fade();
        rig.Anim.Pause();
        rig.Anim.Play();
        rig.Step(2);
        Assert.Equal(0.5f, rig.Group.Alpha, Eps);
    }

    /// <summary>
    /// With a time scale of 0, two frames leave a scaled fade at its start, while ignoreTimeScale
    /// lets it advance by half a second to 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void ScaledTimeStopsAtTimeScaleZeroAndRealTimeDoesNot(bool ignoreTimeScale, float alpha)
    {
        var rig = Fade(a => a.ignoreTimeScale = ignoreTimeScale);
        rig.Host.World.Time.TimeScale = 0f;
        rig.Step();
        rig.Anim.Play();
        rig.Step(2);
        Assert.Equal(alpha, rig.Group.Alpha, Eps);
    }

    /// <summary>
    /// The timeline is two frames of fade, four of delay and two of scale. The scale track takes
    /// its start value, 0, on the last delay frame, which is why the record begins with 0.
    /// Completion comes on the frame that reaches 1: the two seconds after the scale track are
    /// skipped because the only track behind it is disabled.
    /// </summary>
    [Fact]
    public void ASequenceWaitsBetweenTracksButNotAfterItsLastPlayableOne()
    {
        var rig = AnimatorRig.Create(o => o.AddComponent<CanvasGroup>(), a =>
        {
            a.playbackMode = PlaybackMode.Sequence;
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Fade, fadeDuration = 0.5f, delayAfter = 1f });
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Scale, scaleDuration = 0.5f, delayAfter = 2f });
            a.animationTracks.Add(new AnimationTrack { enabled = false, animationType = AnimationType.Fade, delayAfter = 3f });
        });
        rig.Anim.Play();
        rig.Step(2);
        Assert.Equal(1f, rig.Group.Alpha);
        rig.Step(3); // the second of delay
        Assert.Equal(Vector3.One, rig.Object.Transform.LocalScale);
        Assert.Equal([0f, 0.5f, 1f], rig.Record(3, () => rig.Object.Transform.LocalScale.X));
        Assert.Equal(["play", "complete"], rig.Events);
    }

    /// <summary>
    /// Reverse playback still runs the fade first and the scale second, but takes each from its end
    /// value to its start value, here from 1 to 0 in two frames.
    /// </summary>
    [Fact]
    public void ReversePlaybackKeepsTheTrackOrderAndReversesEachTrack()
    {
        var rig = AnimatorRig.Create(o => o.AddComponent<CanvasGroup>(), a =>
        {
            a.playbackMode = PlaybackMode.Sequence;
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Fade, fadeDuration = 0.5f });
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Scale, scaleDuration = 0.5f });
        });
        rig.Anim.PlayReverse();
        Assert.Equal(1f, rig.Group.Alpha);
        Assert.Equal(Vector3.One, rig.Object.Transform.LocalScale);
        rig.Step(2);
        Assert.Equal(0f, rig.Group.Alpha);
        Assert.Equal(Vector3.One, rig.Object.Transform.LocalScale); // the scale track starts next
        rig.Step(2);
        Assert.Equal(Vector3.Zero, rig.Object.Transform.LocalScale);
        Assert.Equal(1, rig.Count("complete"));
    }

    /// <summary>
    /// Disabled tracks and tracks of kind None are both skipped. With nothing left, Play raises
    /// "complete" before it returns, so no frame is stepped, and the alpha keeps its 1 because no
    /// start value was applied.
    /// </summary>
    [Theory]
    [InlineData(PlaybackMode.Parallel)]
    [InlineData(PlaybackMode.Sequence)]
    public void MultiPlaybackWithNoPlayableTracksCompletesAtOnce(PlaybackMode mode)
    {
        var rig = AnimatorRig.Create(o => o.AddComponent<CanvasGroup>(), a =>
        {
            a.playbackMode = mode;
            a.animationType = AnimationType.Fade; // not played: the track list decides
            a.animationTracks.Add(new AnimationTrack { enabled = false, animationType = AnimationType.Fade });
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.None });
        });
        rig.Anim.Play();
        Assert.Equal(["play", "complete"], rig.Events);
        Assert.False(rig.Anim.IsPlaying);
        Assert.Equal(1f, rig.Group.Alpha);
    }

    /// <summary>
    /// The fade lasts four frames and the scale eight, so after two frames they stand at 0.5 and
    /// 0.25. Stop must halt both tracks where they are and raise a single "stop".
    /// </summary>
    [Fact]
    public void ParallelTracksRunTogetherCompleteWithTheLongestAndStopAsOne()
    {
        var rig = AnimatorRig.Create(o => o.AddComponent<CanvasGroup>(), a =>
        {
            a.playbackMode = PlaybackMode.Parallel;
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Fade, fadeDuration = 1f });
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Scale, scaleDuration = 2f });
        });
        rig.Anim.Play();
        rig.Step(2);
        Assert.Equal(0.5f, rig.Group.Alpha, Eps);
        Assert.Equal(0.25f, rig.Object.Transform.LocalScale.X, Eps);
        rig.Step(2);
        Assert.Equal(1f, rig.Group.Alpha);
        rig.Step(4);
        Assert.Equal(1f, rig.Object.Transform.LocalScale.X);
        // The playback notices its last track ended on the frame after.
        Assert.Equal(0, rig.Count("complete"));
        rig.Step();
        Assert.Equal(1, rig.Count("complete"));

        rig.Anim.Play();
        rig.Step(2);
        rig.Anim.Stop();
        rig.Step(8);
        Assert.Equal(0.5f, rig.Group.Alpha, Eps);
        Assert.Equal(0.25f, rig.Object.Transform.LocalScale.X, Eps);
        Assert.Equal(["play", "complete", "play", "stop"], rig.Events);
    }

    /// <summary>
    /// The track opts out of the component's five-second delay and uses its own half second. Since
    /// the delay belongs to the iteration, one cycle is two frames of waiting plus four of fading,
    /// and the two cycles fill the twelve recorded frames.
    /// </summary>
    [Fact]
    public void ATrackWaitsItsOwnStartDelayBeforeEachIteration()
    {
        var rig = AnimatorRig.Create(o => o.AddComponent<CanvasGroup>(), a =>
        {
            a.playbackMode = PlaybackMode.Parallel;
            a.startDelay = 5f;
            a.animationTracks.Add(new AnimationTrack
            {
                animationType = AnimationType.Fade,
                useGlobalStartDelay = false,
                startDelay = 0.5f,
                loopMode = LoopMode.Restart,
                loopCount = 2,
            });
        });
        rig.Anim.Play();
        // Delay 2 frames, run 4, then delay again from 0 before the second run.
        var seen = rig.Record(12, () => rig.Group.Alpha);
        float[] expected = [0f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0f, 0f, 0.25f, 0.5f, 0.75f, 1f];
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], Eps);
        rig.Step();
        Assert.Equal(1, rig.Count("complete"));
    }

    /// <summary>
    /// The scale is read before a first frame has run, so the start state must be in place from
    /// creation. Without it the object would show at full size until the delay ended. The track
    /// list holds only a fade, yet in Parallel mode the scale is still 0, because the component's
    /// own animationType is what counts here.
    /// </summary>
    [Theory]
    [InlineData(1f, PlaybackMode.Single, 0f)]
    [InlineData(1f, PlaybackMode.Parallel, 0f)] // the component's kind decides, whatever the mode
    [InlineData(0f, PlaybackMode.Single, 1f)]
    public void WithAStartDelayTheObjectWaitsInItsStartState(float delay, PlaybackMode mode, float scaleAtCreation)
    {
        var rig = AnimatorRig.Create(null, a =>
        {
            a.animationType = AnimationType.Scale;
            a.startDelay = delay;
            a.playOnStart = true;
            a.playbackMode = mode;
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Fade });
        }, firstFrame: false);
        Assert.Equal(scaleAtCreation, rig.Object.Transform.LocalScale.X);
    }

    [Fact]
    public void ADelayedScaleShowsItsFromValueUntilItStarts()
    {
        var rig = AnimatorRig.Create(null, a =>
        {
            a.animationType = AnimationType.Scale;
            a.startDelay = 1f;
            a.playOnStart = true;
        }, firstFrame: false);
        Assert.Equal(Vector3.Zero, rig.Object.Transform.LocalScale);
        // The delay is four frames, but 0.25 arrives on the sixth: with playOnStart, playback
        // begins one frame later than after a direct Play call.
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0.25f], rig.Record(6, () => rig.Object.Transform.LocalScale.X));
    }

    /// <summary>
    /// HasRequiredTarget returns the bare reason, and Play logs the same text behind the object and
    /// component name. "complete" is still raised, within the Play call, so a caller waiting for it
    /// is not left hanging.
    /// </summary>
    [Theory]
    [InlineData(AnimationType.Fade, "Fade needs a canvas group or any UI graphic on the object")]
    [InlineData(AnimationType.TypingText, "typing text needs a plain or rich text component on the object")]
    [InlineData(AnimationType.ImageFill, "image fill needs an image component on the object")]
    [InlineData(AnimationType.SliderValue, "slider value needs a slider component on the object")]
    [InlineData(AnimationType.CanvasGroupInteractable, "canvas group interactable needs a canvas group on the object")]
    public void AKindWithoutItsTargetWarnsPlaysNothingAndStillCompletes(AnimationType kind, string reason)
    {
        var rig = AnimatorRig.Create(null, a => a.animationType = kind);
        Assert.False(rig.Anim.HasRequiredTarget(out var message));
        Assert.Equal(reason, message);

        rig.Anim.Play();
        Assert.True(rig.Warned("[Target] TavUiAnimator: " + reason));
        Assert.Equal(["play", "complete"], rig.Events);
    }

    /// <summary>
    /// These kinds act on the transform alone. On success the message is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(AnimationType.Scale)]
    [InlineData(AnimationType.Move)]
    [InlineData(AnimationType.Shake)]
    public void TransformKindsNeedNothingMore(AnimationType kind)
    {
        var rig = AnimatorRig.Create(null, a => a.animationType = kind);
        Assert.True(rig.Anim.HasRequiredTarget(out var message));
        Assert.Equal("", message);
    }

    /// <summary>
    /// A track that cannot play is logged under its label and passed over. With its delayAfter at
    /// 0, the next track applies its start scale of 0 inside the same Play call.
    /// </summary>
    [Fact]
    public void ATrackWithoutItsTargetWarnsWithItsLabelAndTheSequenceGoesOn()
    {
        var rig = AnimatorRig.Create(null, a =>
        {
            a.playbackMode = PlaybackMode.Sequence;
            a.animationTracks.Add(new AnimationTrack { label = "bar", animationType = AnimationType.ImageFill, delayAfter = 0f });
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Scale, scaleDuration = 0.5f });
        });
        rig.Anim.Play();
        Assert.True(rig.Warned("[Target] TavUiAnimator track 'bar': image fill needs an image component on the object"));
        Assert.Equal(Vector3.Zero, rig.Object.Transform.LocalScale); // the next track began at once
        rig.Step(2);
        Assert.Equal(Vector3.One, rig.Object.Transform.LocalScale);
        Assert.Equal(["play", "complete"], rig.Events);
    }

    /// <summary>
    /// CompleteInstant ends the run and writes the end values in list order, so the second fade's
    /// 0.4 replaces the first one's 1. The disabled move must leave the position at (5, 5).
    /// ResetAnimation returns to the values the object had before playing, 0.7 and not the fade's
    /// own start of 0.
    /// </summary>
    [Fact]
    public void CompleteInstantAppliesEveryPlayableTrackInOrderAndResetRestoresTheStart()
    {
        var rig = AnimatorRig.Create(o =>
        {
            o.AddComponent<CanvasGroup>().Alpha = 0.7f;
            o.RectTransform!.AnchoredPosition = new Vector2(5f, 5f);
        }, a =>
        {
            a.playbackMode = PlaybackMode.Parallel;
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Fade, fadeTo = 1f });
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Scale, scaleTo = new Vector3(2f) });
            a.animationTracks.Add(new AnimationTrack { animationType = AnimationType.Fade, fadeTo = 0.4f });
            a.animationTracks.Add(new AnimationTrack { enabled = false, animationType = AnimationType.Move, moveTo = new Vector3(100f) });
        });
        rig.Anim.Play();
        rig.Step();
        rig.Anim.CompleteInstant();
        // More frames follow to show that the interrupted run no longer writes over the end
        // values.
        rig.Step(4);
        Assert.Equal(0.4f, rig.Group.Alpha, Eps); // the later fade wins
        Assert.Equal(new Vector3(2f), rig.Object.Transform.LocalScale);
        Assert.Equal(new Vector2(5f, 5f), rig.Object.RectTransform!.AnchoredPosition);

        rig.Anim.ResetAnimation();
        Assert.Equal(0.7f, rig.Group.Alpha, Eps);
        Assert.Equal(Vector3.One, rig.Object.Transform.LocalScale);
        Assert.Equal(["play", "complete", "reset"], rig.Events);
    }

    /// <summary>
    /// A negative delay becomes 0 on both routes: a field filled in during setup, as scene data
    /// would do, and the StartDelay property. Tracks must hand out the component's own list, not a
    /// copy, so that changes made through it count.
    /// </summary>
    [Fact]
    public void StartDelayRejectsNegativeValuesFromSceneDataAndFromCode()
    {
        var rig = Fade(a => a.startDelay = -3f);
        Assert.Equal(0f, rig.Anim.startDelay);
        rig.Anim.StartDelay = 1f;
        rig.Anim.StartDelay = -2f;
        Assert.Equal(0f, rig.Anim.startDelay);
        rig.Anim.StartDelay = 1.5f;
        Assert.Equal(1.5f, rig.Anim.startDelay);
        Assert.Same(rig.Anim.animationTracks, rig.Anim.Tracks);
    }

    /// <summary>
    /// Hiding and showing the object starts a new run at once: the alpha is back at 0 and a second
    /// "play" is recorded without a step.
    /// </summary>
    [Fact]
    public void PlayOnEnableReplaysEachTimeTheObjectIsShown()
    {
        var rig = Fade(a => a.playOnEnable = true);
        rig.Step(8);
        Assert.Equal(1, rig.Count("complete"));
        rig.Object.SetActive(false);
        rig.Object.SetActive(true);
        Assert.Equal(0f, rig.Group.Alpha);
        Assert.Equal(2, rig.Count("play"));
    }

    /// <summary>
    /// The object needs a canvas above it and a graphic of its own to be hit by the pointer; the
    /// Image also serves as the target of the fade. Press and release are put on separate frames so
    /// that the input code sees both states.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AClickOnTheObjectPlaysOnlyWithPlayOnClick(bool playOnClick, int plays)
    {
        var rig = AnimatorRig.Create(o =>
        {
            var canvas = SceneObject.CreateUi("Canvas");
            canvas.AddComponent<Canvas>();
            o.Transform.SetParent(canvas.Transform, keepWorldPose: false);
            o.AddComponent<Image>();
        }, a =>
        {
            a.animationType = AnimationType.Fade;
            a.playOnClick = playOnClick;
        });
        var host = rig.Host;
        host.MousePosition = new Vector2(host.World.ScreenWidth / 2f, host.World.ScreenHeight / 2f);
        host.Hold(MouseButton.Left);
        rig.Step();
        host.Release(MouseButton.Left);
        rig.Step();
        Assert.Equal(plays, rig.Count("play"));
    }
}
