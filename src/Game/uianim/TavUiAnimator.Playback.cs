using System.Collections;
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;

namespace TavCode.UiAnim;

// The playback machinery: the main routine, Sequence and Parallel playback, the loop driver,
// delays and the pause wait. Everything counts frames of GetDeltaTime().
public sealed partial class TavUiAnimator
{
    private static readonly Curve StraightLine = Curve.Linear(0f, 0f, 1f, 1f);
    private const float MinimumDuration = 0.0001f;

    // Single playback runs as a track built from the component's own settings; one instance is
    // refilled on every play so the kinds have a single code path.
    private readonly AnimationTrack _singleTrack = new();

    private float GetDeltaTime() => ignoreTimeScale ? World.Time.UnscaledDelta : World.Time.Delta;

    private bool IsMultiPlayback() => playbackMode != PlaybackMode.Single && animationTracks.Count > 0;

    private static bool CanPlayTrack(AnimationTrack? track) =>
        track is not null && track.enabled && track.animationType != AnimationType.None;

    private bool HasPlayableTrackAfter(int index)
    {
        for (var i = index + 1; i < animationTracks.Count; i++)
            if (CanPlayTrack(animationTracks[i])) return true;
        return false;
    }

    private static LoopMode GetLoop(LoopMode configuredMode, bool legacyLoop) =>
        legacyLoop && configuredMode == LoopMode.None ? LoopMode.PingPong : configuredMode;

    private static bool ShouldContinueLoop(LoopMode mode, int loopCount, ref int loopsDone)
    {
        if (mode == LoopMode.None) return false;
        loopsDone++;
        return loopsDone < loopCount || loopCount <= 0;
    }

    private static Curve GetUsableCurve(Curve? curve) => curve is null || curve.KeyCount == 0 ? StraightLine : curve;

    private IEnumerator PlayRoutine(bool reverse)
    {
        if (IsMultiPlayback())
        {
            if (playbackMode == PlaybackMode.Sequence) yield return PlaySequenceRoutine(reverse);
            else yield return PlayParallelRoutine(reverse);
        }
        else
        {
            yield return PlaySingleRoutine(reverse);
        }
        // Cleared before the event so a listener that plays again keeps its new handle.
        _activeAnimation = null;
        onAnimationComplete.Invoke();
    }

    private IEnumerator PlaySingleRoutine(bool reverse)
    {
        if (animationType == AnimationType.None) yield break;
        if (!HasRequiredTarget(animationType, out var reason))
        {
            World.Log.Warning("[" + Name + "] TavUiAnimator: " + reason);
            yield break;
        }
        var kind = PlayKind(SingleSettings(), startDelay, reverse);
        if (kind is not null) yield return kind;
    }

    private IEnumerator PlaySequenceRoutine(bool reverse)
    {
        // The length is read at every step: listeners may edit the list while it plays.
        for (var i = 0; i < animationTracks.Count; i++)
        {
            var track = animationTracks[i];
            if (!CanPlayTrack(track)) continue;
            yield return PlayTrackRoutine(track, reverse);
            if (track.delayAfter > 0f && HasPlayableTrackAfter(i)) yield return Delay(track.delayAfter);
        }
    }

    private IEnumerator PlayParallelRoutine(bool reverse)
    {
        _runningTrackAnimations.Clear();
        var running = 0;
        Action onDone = () => running--;
        for (var i = 0; i < animationTracks.Count; i++)
        {
            var track = animationTracks[i];
            if (!CanPlayTrack(track)) continue;
            running++;
            _runningTrackAnimations.Add(StartRoutine(PlayTrackAndNotify(track, reverse, onDone)));
        }
        while (running > 0) yield return null;
        _runningTrackAnimations.Clear();
    }

    private IEnumerator PlayTrackAndNotify(AnimationTrack track, bool reverse, Action onDone)
    {
        yield return PlayTrackRoutine(track, reverse);
        onDone();
    }

    private IEnumerator PlayTrackRoutine(AnimationTrack track, bool reverse)
    {
        if (!HasRequiredTarget(track.animationType, out var reason))
        {
            World.Log.Warning("[" + Name + "] TavUiAnimator track '" + track.label + "': " + reason);
            yield break;
        }
        var kind = PlayKind(track, track.GetDelay(startDelay), reverse);
        if (kind is not null) yield return kind;
    }

    private TimedRun Delay(float seconds) => new TimedRun(this).Delay(seconds);

    private IEnumerator AnimateFloat(float from, float to, float duration, Curve? curve, LoopMode mode, int loopCount, float delay, ValueTarget setter) =>
        AnimateVector(new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), duration, curve, mode, loopCount, delay, setter);

    /// <summary>The loop driver of the duration-based kinds.</summary>
    private IEnumerator AnimateVector(Vector3 from, Vector3 to, float duration, Curve? curve, LoopMode mode, int loopCount, float delay, ValueTarget setter)
    {
        var run = new TimedRun(this);
        var loopsDone = 0;
        var a = from;
        var b = to;
        while (true)
        {
            WriteValue(setter, a);
            if (delay > 0f) yield return run.Delay(delay);
            yield return run.AnimateVectorOnce(a, b, duration, curve, setter);
            if (!ShouldContinueLoop(mode, loopCount, ref loopsDone)) yield break;
            onAnimationLoop.Invoke();
            if (mode == LoopMode.PingPong) (a, b) = (b, a);
        }
    }

    /// <summary>Fills the single-playback track from the component's settings of its kind.</summary>
    private AnimationTrack SingleSettings()
    {
        var t = _singleTrack;
        t.animationType = animationType;
        t.fadeFrom = fadeFrom; t.fadeTo = fadeTo; t.fadeDuration = fadeDuration; t.fadeCurve = fadeCurve;
        t.scaleFrom = scaleFrom; t.scaleTo = scaleTo; t.scaleDuration = scaleDuration; t.scaleCurve = scaleCurve;
        t.moveFrom = moveFrom; t.moveTo = moveTo; t.moveFromCurrent = moveFromCurrent; t.moveDuration = moveDuration; t.moveCurve = moveCurve;
        t.rotateFrom = rotateFrom; t.rotateTo = rotateTo; t.rotateDuration = rotateDuration; t.rotateCurve = rotateCurve;
        t.textComponentType = textComponentType; t.textFrom = textFrom; t.textTo = textTo; t.typingSpeed = typingSpeed; t.typingLoopDelay = typingLoopDelay;
        t.fillFrom = fillFrom; t.fillTo = fillTo; t.fillDuration = fillDuration; t.fillCurve = fillCurve;
        t.sliderFrom = sliderFrom; t.sliderTo = sliderTo; t.sliderDuration = sliderDuration; t.sliderCurve = sliderCurve;
        t.punchAmount = punchAmount; t.punchDuration = punchDuration; t.punchCurve = punchCurve;
        t.shakeAmount = shakeAmount; t.shakeDuration = shakeDuration; t.shakeVibrato = shakeVibrato;
        t.interactableFrom = interactableFrom; t.interactableTo = interactableTo;
        t.blocksRaycastsFrom = blocksRaycastsFrom; t.blocksRaycastsTo = blocksRaycastsTo; t.interactableDelay = interactableDelay;
        (t.loopMode, t.loopCount) = animationType switch
        {
            AnimationType.Fade => (GetLoop(fadeLoopMode, loopFade), fadeLoopCount),
            AnimationType.Scale => (GetLoop(scaleLoopMode, loopScale), scaleLoopCount),
            AnimationType.Move => (GetLoop(moveLoopMode, loopMove), moveLoopCount),
            AnimationType.Rotate => (GetLoop(rotateLoopMode, loopRotate), rotateLoopCount),
            AnimationType.TypingText => (GetLoop(typingLoopMode, loopTyping), typingLoopCount),
            AnimationType.ImageFill => (GetLoop(fillLoopMode, loopFill), fillLoopCount),
            AnimationType.SliderValue => (GetLoop(sliderLoopMode, loopSlider), sliderLoopCount),
            AnimationType.PunchScale => (GetLoop(punchLoopMode, loopPunch), punchLoopCount),
            AnimationType.Shake => (GetLoop(shakeLoopMode, loopShake), shakeLoopCount),
            _ => (LoopMode.None, 0),
        };
        return t;
    }

    /// <summary>
    /// One timed wait of a routine: a delay, or a run of a value from a to b along a curve. It is
    /// a plain enumerator rather than an iterator so a loop can start it again each iteration
    /// without allocating; the engine runs it nested in the routine that yields it.
    /// </summary>
    private sealed class TimedRun(TavUiAnimator owner) : IEnumerator
    {
        private Vector3 from;
        private Vector3 to;
        private Curve curve = StraightLine;
        private ValueTarget target;
        private float duration;
        private float elapsed;

        public object? Current => null;

        /// <summary>Counts <paramref name="seconds"/> of the animator's clock; the clock stops while paused.</summary>
        public TimedRun Delay(float seconds)
        {
            target = ValueTarget.None;
            duration = seconds < 0f ? 0f : seconds;
            elapsed = 0f;
            return this;
        }

        /// <summary>Writes a + curve(t / duration) * (b - a) every frame, then b exactly.</summary>
        public TimedRun AnimateVectorOnce(Vector3 a, Vector3 b, float seconds, Curve? shape, ValueTarget setter)
        {
            from = a;
            to = b;
            target = setter;
            curve = GetUsableCurve(shape);
            duration = seconds < MinimumDuration ? MinimumDuration : seconds;
            elapsed = 0f;
            return this;
        }

        public bool MoveNext()
        {
            if (elapsed < duration)
            {
                if (owner._isPaused) return true;
                if (target != ValueTarget.None)
                    owner.WriteValue(target, from + curve.Evaluate(elapsed / duration) * (to - from));
                elapsed += owner.GetDeltaTime();
                return true;
            }
            if (target != ValueTarget.None) owner.WriteValue(target, to);
            target = ValueTarget.None; // a finished run writes nothing more if it is moved again
            return false;
        }

        public void Reset() => elapsed = 0f;
    }
}
