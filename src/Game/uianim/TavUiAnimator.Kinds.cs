/*
 * Carries out each animation kind on the object's own components. PlayKind picks the routine for a
 * track: fade, scale, move, rotate, fill and slider are timed runs that name a ValueTarget, which
 * WriteValue maps to a setter, while typing, punch, shake and the canvas flags have routines of
 * their own built on TimedRun. Getters and setters look up a missing component again and do
 * without it if there is none. CacheInitialState fills the fields the restore methods write back,
 * so it has to run before them.
 */
using System.Collections;
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;

namespace TavCode.UiAnim;

// The eleven kinds: their targets on the object, value accessors, routines, from/to states,
// capture and restore.
public sealed partial class TavUiAnimator
{
    /// <summary>What a timed run writes; float values travel in X.</summary>
    private enum ValueTarget { None, Alpha, Scale, Position, Rotation, Fill, Slider }

    /// <summary>
    /// Lets one timed run serve every kind. ValueTarget.None matches no case and writes nothing.
    /// </summary>
    private void WriteValue(ValueTarget target, Vector3 value)
    {
        switch (target)
        {
            case ValueTarget.Alpha: SetAlpha(value.X); break;
            case ValueTarget.Scale: SetScale(value); break;
            case ValueTarget.Position: SetPositionValue(value); break;
            case ValueTarget.Rotation: SetRotationValue(value); break;
            case ValueTarget.Fill: SetFillAmount(value.X); break;
            case ValueTarget.Slider: SetSliderValue(value.X); break;
        }
    }

    // Targets are found at creation and again whenever an access finds the one it needs gone.
    private CanvasGroup? CanvasGroupTarget => Refresh(ref _canvasGroup);
    private Graphic? GraphicTarget => Refresh(ref _graphic);
    private Image? ImageTarget => Refresh(ref _image);
    private Slider? SliderTarget => Refresh(ref _slider);

    /// <summary>The plain text if there is one, else the rich text.</summary>
    private Text? TextTarget
    {
        get
        {
            // Searches again only when both are gone. CacheTexts fills at most one of the two
            // fields, so one of them being null is normal.
            if (IsGone(_uiText) && IsGone(_tmpText)) CacheTexts();
            return !IsGone(_uiText) ? _uiText : !IsGone(_tmpText) ? _tmpText : null;
        }
    }

    /// <summary>
    /// A destroyed component is still a non-null reference, so a null check alone would keep using
    /// it.
    /// </summary>
    private static bool IsGone(Component? c) => c is null || c.IsDestroyed;

    /// <summary>
    /// When the object has no such component this returns null, and the next access searches again,
    /// so one added later is found.
    /// </summary>
    private T? Refresh<T>(ref T? cached) where T : Component
    {
        if (IsGone(cached)) cached = GetComponent<T>();
        return cached;
    }

    /// <summary>
    /// Overwrites every cached target, including those still alive. The rect transform becomes null
    /// on an object with an ordinary transform.
    /// </summary>
    private void CacheComponents()
    {
        CacheTexts();
        _graphic = GetComponent<Graphic>();
        _canvasGroup = GetComponent<CanvasGroup>();
        _image = GetComponent<Image>();
        _slider = GetComponent<Slider>();
        _rectTransform = Transform as RectTransform;
    }

    // One label type serves both text kinds: with rich text off it is the plain text component.
    private void CacheTexts()
    {
        // The two fields exclude each other: whichever does not match the label's RichText setting
        // is cleared.
        var text = GetComponent<Text>();
        _uiText = text is { RichText: false } ? text : null;
        _tmpText = text is { RichText: true } ? text : null;
    }

    private bool HasRequiredTarget(AnimationType kind, out string message)
    {
        // Looked up afresh, so the check sees components added or removed since creation.
        CacheComponents();
        message = kind switch
        {
            AnimationType.Fade when _canvasGroup is null && _graphic is null =>
                "Fade needs a canvas group or any UI graphic on the object",
            AnimationType.TypingText when _uiText is null && _tmpText is null =>
                "typing text needs a plain or rich text component on the object",
            AnimationType.ImageFill when _image is null =>
                "image fill needs an image component on the object",
            AnimationType.SliderValue when _slider is null =>
                "slider value needs a slider component on the object",
            AnimationType.CanvasGroupInteractable when _canvasGroup is null =>
                "canvas group interactable needs a canvas group on the object",
            _ => "",
        };
        // A kind whose target is present falls to the last arm and gets an empty message, which
        // means it can play. Scale, move, rotate, punch and shake need only the transform, so they
        // always pass.
        return message.Length == 0;
    }

    // Read through the object, so states applied while a scene is still being built (before
    // creation cached the targets) already go to the anchored position.
    private bool ShouldUseRectTransform() =>
        (_rectTransform ??= SceneObject.RectTransform) is not null && transformTargetMode != TransformTargetMode.Transform3D;

    /// <summary>
    /// Asks in the same order as SetAlpha, canvas group before graphic, so a captured alpha goes
    /// back to the component it came from. With neither, the object counts as opaque.
    /// </summary>
    private float GetAlpha()
    {
        var group = CanvasGroupTarget;
        if (group is not null) return group.Alpha;
        var graphic = GraphicTarget;
        return graphic is not null ? graphic.Color.A : 1f;
    }

    private void SetAlpha(float alpha)
    {
        alpha = Mathx.Clamp01(alpha);
        var group = CanvasGroupTarget;
        if (group is not null)
        {
            // The group takes the alpha alone; the graphic's colour is left as it is, so the fade
            // is not applied to both.
            group.Alpha = alpha;
            return;
        }
        var graphic = GraphicTarget;
        if (graphic is not null) graphic.Color = graphic.Color.WithAlpha(alpha);
    }

    private void SetScale(Vector3 value) => Transform.LocalScale = value;

    private Vector3 GetCurrentPositionValue()
    {
        if (ShouldUseRectTransform())
        {
            // An anchored position has two axes; Z is reported as 0, and SetPositionValue drops it
            // again.
            var p = _rectTransform!.AnchoredPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
        return transformSpace == TransformSpace.World ? Transform.Position : Transform.LocalPosition;
    }

    private void SetPositionValue(Vector3 value)
    {
        // Must choose the space by the same tests as GetCurrentPositionValue. Otherwise a value
        // read in one space would be written in another and the object would jump.
        if (ShouldUseRectTransform()) _rectTransform!.AnchoredPosition = new Vector2(value.X, value.Y);
        else if (transformSpace == TransformSpace.World) Transform.Position = value;
        else Transform.LocalPosition = value;
    }

    /// <summary>
    /// An object treated as UI turns locally even when transformSpace is World.
    /// </summary>
    private bool UsesLocalRotation() => transformSpace == TransformSpace.Local || ShouldUseRectTransform();

    /// <summary>Euler degrees, each in [0, 360).</summary>
    private Vector3 GetCurrentRotationValue() => Mathx.ToEuler(UsesLocalRotation() ? Transform.LocalRotation : Transform.Rotation);

    private void SetRotationValue(Vector3 value)
    {
        // Only the resulting rotation is stored, not the angles, so -90 written here is read back
        // as 270.
        var rotation = Mathx.Euler(value);
        if (UsesLocalRotation()) Transform.LocalRotation = rotation;
        else Transform.Rotation = rotation;
    }

    private string GetText() => TextTarget?.Content ?? "";

    private void SetText(string? value)
    {
        var text = TextTarget;
        if (text is not null) text.Content = value ?? "";
    }

    private void SetFillAmount(float value)
    {
        // Values outside 0 to 1 are cut off, so 1.2 is written as 1.
        var image = ImageTarget;
        if (image is not null) image.FillAmount = Mathx.Clamp01(value);
    }

    private void SetSliderValue(float value)
    {
        var slider = SliderTarget;
        // The limits are the slider's own, not 0 to 1: on a slider from 0 to 10, a sliderTo of 1
        // reaches only a tenth of the way.
        if (slider is not null) slider.Value = Mathx.Clamp(value, slider.MinValue, slider.MaxValue);
    }

    private void SetCanvasFlags(bool interactable, bool blocksRaycasts)
    {
        var group = CanvasGroupTarget;
        if (group is null) return;
        group.Interactable = interactable;
        group.BlocksRaycasts = blocksRaycasts;
    }

    /// <summary>The routine of one kind with the given settings; null for a kind that plays nothing.</summary>
    private IEnumerator? PlayKind(AnimationTrack s, float delay, bool reverse)
    {
        // In the kinds with a from and a to, reverse swaps the two ends; the curve, duration and
        // loop settings are passed unchanged.
        var mode = s.loopMode;
        var count = s.loopCount;
        switch (s.animationType)
        {
            case AnimationType.Fade:
                return AnimateFloat(reverse ? s.fadeTo : s.fadeFrom, reverse ? s.fadeFrom : s.fadeTo,
                    s.fadeDuration, s.fadeCurve, mode, count, delay, ValueTarget.Alpha);
            case AnimationType.Scale:
                return AnimateVector(reverse ? s.scaleTo : s.scaleFrom, reverse ? s.scaleFrom : s.scaleTo,
                    s.scaleDuration, s.scaleCurve, mode, count, delay, ValueTarget.Scale);
            case AnimationType.Move:
                // With moveFromCurrent on, only the end depends on direction. An object at 40 with
                // moveFrom 0 and moveTo 100 goes from 40 to 100 forwards and from 40 to 0 in
                // reverse.
                return AnimateVector(GetMoveStart(reverse, s.moveFromCurrent, s.moveFrom, s.moveTo), reverse ? s.moveFrom : s.moveTo,
                    s.moveDuration, s.moveCurve, mode, count, delay, ValueTarget.Position);
            case AnimationType.Rotate:
                return AnimateVector(reverse ? s.rotateTo : s.rotateFrom, reverse ? s.rotateFrom : s.rotateTo,
                    s.rotateDuration, s.rotateCurve, mode, count, delay, ValueTarget.Rotation);
            case AnimationType.ImageFill:
                return AnimateFloat(reverse ? s.fillTo : s.fillFrom, reverse ? s.fillFrom : s.fillTo,
                    s.fillDuration, s.fillCurve, mode, count, delay, ValueTarget.Fill);
            case AnimationType.SliderValue:
                return AnimateFloat(reverse ? s.sliderTo : s.sliderFrom, reverse ? s.sliderFrom : s.sliderTo,
                    s.sliderDuration, s.sliderCurve, mode, count, delay, ValueTarget.Slider);
            case AnimationType.TypingText:
                return TypeText(reverse ? s.textTo : s.textFrom, reverse ? s.textFrom : s.textTo,
                    mode, count, delay, s.typingSpeed, s.typingLoopDelay);
            case AnimationType.PunchScale:
                // Punch and shake end where they began, so they have no reversed form and ignore
                // reverse.
                return PunchScaleRoutine(delay, s.punchAmount, s.punchDuration, s.punchCurve, mode, count);
            case AnimationType.Shake:
                return ShakeRoutine(delay, s.shakeAmount, s.shakeDuration, s.shakeVibrato, mode, count);
            case AnimationType.CanvasGroupInteractable:
                // The track's loop settings are not passed on: the flags change once and the
                // routine ends.
                return CanvasGroupInteractableRoutine(reverse, delay, s.interactableFrom, s.interactableTo,
                    s.blocksRaycastsFrom, s.blocksRaycastsTo, s.interactableDelay);
            default:
                // Reached by None and by any value outside the enum, so callers must be ready for
                // null.
                return null;
        }
    }

    /// <summary>Where a move starts; the current position is read once, when the kind starts.</summary>
    private Vector3 GetMoveStart(bool reverse, bool fromCurrent, Vector3 configuredFrom, Vector3 configuredTo) =>
        fromCurrent ? GetCurrentPositionValue() : reverse ? configuredTo : configuredFrom;

    /// <summary>
    /// Shows the whole from text, waits for the delay, then replaces it with ever longer beginnings
    /// of the to text. Going from A to Hi, the label reads A, then nothing, H and Hi.
    /// </summary>
    private IEnumerator TypeText(string? from, string? to, LoopMode mode, int loopCount, float delay, float speed, float loopDelay)
    {
        from ??= "";
        to ??= "";
        // The typed prefixes are made once per text, so looping text allocates nothing more.
        string[]? toSteps = null;
        // Stays null until a ping-pong swap. The first swap moves the finished steps here and
        // leaves toSteps null, so the other text's steps are built on the next pass; from then on
        // the two arrays only trade places.
        string[]? fromSteps = null;
        var run = new TimedRun(this);
        var loopsDone = 0;
        while (true)
        {
            // Compared at the end of the pass to tell whether any frame went by during it.
            var startFrame = World.Time.FrameCount;
            SetText(from);
            if (delay > 0f) yield return run.Delay(delay);
            toSteps ??= Prefixes(to);
            // A pause is waited out before each step, so the text stops where it is and goes on
            // from there. The wait also follows the last step: five letters at 0.05 s take six
            // waits, about 0.3 s.
            for (var i = 0; i < toSteps.Length; i++)
            {
                while (_isPaused) yield return null;
                SetText(toSteps[i]);
                yield return run.Delay(speed);
            }
            // The loop event below is raised only when another pass follows, so the last pass does
            // not raise it.
            if (!ShouldContinueLoop(mode, loopCount, ref loopsDone)) yield break;
            onAnimationLoop.Invoke();
            if (loopDelay > 0f) yield return run.Delay(loopDelay);
            // After the swap the next pass starts from the text just typed and types the earlier
            // one. Restart keeps both and types the same text again.
            if (mode == LoopMode.PingPong)
            {
                (from, to) = (to, from);
                (fromSteps, toSteps) = (toSteps, fromSteps);
            }
            // With no speed and no delays an endless loop would never yield; give the frame back.
            if (loopCount <= 0 && World.Time.FrameCount == startFrame) yield return null;
        }
    }

    /// <summary>The first 0, 1, ... n text units of the text.</summary>
    private static string[] Prefixes(string text)
    {
        // One entry more than the length, for the empty start: Hi gives an empty string, H and Hi.
        // An empty text gives one entry, so typing it still clears the label.
        var steps = new string[text.Length + 1];
        for (var i = 0; i < text.Length; i++) steps[i] = text[..i];
        steps[text.Length] = text;
        return steps;
    }

    private IEnumerator PunchScaleRoutine(float delay, Vector3 amount, float duration, Curve? curve, LoopMode mode, int loopCount)
    {
        var run = new TimedRun(this);
        var loopsDone = 0;
        while (true)
        {
            // Read before the delay, so a scale set by other code during the wait is overwritten
            // when the punch begins. The way back ends on this value, so repeated punches do not
            // add up.
            var baseScale = Transform.LocalScale;
            var peak = baseScale + amount;
            if (delay > 0f) yield return run.Delay(delay);
            var half = duration * 0.5f;
            yield return run.AnimateVectorOnce(baseScale, peak, half, curve, ValueTarget.Scale);
            // The curve is played from its start again for the way back, not backwards.
            yield return run.AnimateVectorOnce(peak, baseScale, half, curve, ValueTarget.Scale);
            // Restart and ping-pong alike punch again from the scale found then.
            if (!ShouldContinueLoop(mode, loopCount, ref loopsDone)) yield break;
            onAnimationLoop.Invoke();
        }
    }

    private IEnumerator ShakeRoutine(float delay, Vector3 amount, float durationValue, int vibrato, LoopMode mode, int loopCount)
    {
        var run = new TimedRun(this);
        var loopsDone = 0;
        while (true)
        {
            var startFrame = World.Time.FrameCount;
            // Read again on each pass, before the delay. A move made by other code during the wait
            // is lost once the jumps begin.
            var origin = GetCurrentPositionValue();
            // The time each jump is held. Below two jumps the divisor is 1, which avoids dividing
            // by zero or a negative count, and MinimumDuration replaces a shorter duration.
            var step = MathF.Max(durationValue, MinimumDuration) / (vibrato >= 2 ? vibrato : 1);
            if (delay > 0f) yield return run.Delay(delay);
            var random = World.Random;
            // With a vibrato of zero or less there are no jumps, and the pass only waits for the
            // delay.
            for (var i = 0; i < vibrato; i++)
            {
                // Each offset is taken from the origin and not from the last jump, so the object
                // stays within the amount on each axis instead of wandering off. An axis with
                // amount 0 still uses up a random number.
                var offset = new Vector3(
                    random.Range(-amount.X, amount.X),
                    random.Range(-amount.Y, amount.Y),
                    random.Range(-amount.Z, amount.Z));
                SetPositionValue(origin + offset);
                yield return run.Delay(step);
            }
            // Without this the object would stay at its last random offset, and the next pass
            // would take that as its origin.
            SetPositionValue(origin);
            if (!ShouldContinueLoop(mode, loopCount, ref loopsDone)) yield break;
            onAnimationLoop.Invoke();
            // A shake with no jumps and no delay takes no time; an endless one must still yield.
            if (loopCount <= 0 && World.Time.FrameCount == startFrame) yield return null;
        }
    }

    private IEnumerator CanvasGroupInteractableRoutine(bool reverse, float delay, bool fromInteractable, bool toInteractable,
        bool fromBlocksRaycasts, bool toBlocksRaycasts, float duration)
    {
        if (CanvasGroupTarget is null) yield break;
        // The starting flags apply at once and hold through both the delay and the duration. With
        // the defaults, a group stays uninteractable until both have passed and then accepts
        // input.
        SetCanvasFlags(reverse ? toInteractable : fromInteractable, reverse ? toBlocksRaycasts : fromBlocksRaycasts);
        var run = new TimedRun(this);
        if (delay > 0f) yield return run.Delay(delay);
        yield return run.Delay(duration);
        SetCanvasFlags(reverse ? fromInteractable : toInteractable, reverse ? fromBlocksRaycasts : toBlocksRaycasts);
    }

    private void ApplyTrackState(AnimationTrack s, bool to)
    {
        // Jumps straight to one end without a run. Punch, shake and None have no such state and
        // change nothing. A move goes to moveFrom even when moveFromCurrent is on, as that setting
        // matters only to a played move.
        switch (s.animationType)
        {
            case AnimationType.Fade: SetAlpha(to ? s.fadeTo : s.fadeFrom); break;
            case AnimationType.Scale: SetScale(to ? s.scaleTo : s.scaleFrom); break;
            case AnimationType.Move: SetPositionValue(to ? s.moveTo : s.moveFrom); break;
            case AnimationType.Rotate: SetRotationValue(to ? s.rotateTo : s.rotateFrom); break;
            case AnimationType.TypingText: SetText(to ? s.textTo : s.textFrom); break;
            case AnimationType.ImageFill: SetFillAmount(to ? s.fillTo : s.fillFrom); break;
            case AnimationType.SliderValue: SetSliderValue(to ? s.sliderTo : s.sliderFrom); break;
            case AnimationType.CanvasGroupInteractable:
                SetCanvasFlags(to ? s.interactableTo : s.interactableFrom, to ? s.blocksRaycastsTo : s.blocksRaycastsFrom);
                break;
        }
    }

    /// <summary>Copies the target's current value of the component's kind into its from or to setting.</summary>
    private void CaptureCurrent(bool to)
    {
        // Writes to the animator's own settings, not to a track in its list. Kinds without a case
        // here, such as punch, shake and the canvas flags, capture nothing.
        switch (animationType)
        {
            case AnimationType.Fade:
                if (to) fadeTo = GetAlpha(); else fadeFrom = GetAlpha();
                break;
            case AnimationType.Scale:
                if (to) scaleTo = Transform.LocalScale; else scaleFrom = Transform.LocalScale;
                break;
            case AnimationType.Move:
                if (to) moveTo = GetCurrentPositionValue(); else moveFrom = GetCurrentPositionValue();
                break;
            case AnimationType.Rotate:
                // Captured angles are in 0 to 360, so a setting entered as -90 can come back as
                // 270.
                if (to) rotateTo = GetCurrentRotationValue(); else rotateFrom = GetCurrentRotationValue();
                break;
            case AnimationType.TypingText:
                if (to) textTo = GetText(); else textFrom = GetText();
                break;
            // Without an image the case does not match and the setting keeps its value; the slider
            // case works the same way. Fade and typing text have no such guard: with no target
            // they capture 1 and an empty text.
            case AnimationType.ImageFill when ImageTarget is { } image:
                if (to) fillTo = image.FillAmount; else fillFrom = image.FillAmount;
                break;
            case AnimationType.SliderValue when SliderTarget is { } slider:
                if (to) sliderTo = slider.Value; else sliderFrom = slider.Value;
                break;
        }
    }

    private void CacheInitialState()
    {
        // Local, world and anchored values are all recorded, because the restore methods choose
        // among them by the settings in force at that time. The rect transform, image, slider and
        // canvas group are read from their cached fields, so CacheComponents has to come first for
        // their values to be recorded.
        var t = Transform;
        _initialLocalPosition = t.LocalPosition;
        _initialWorldPosition = t.Position;
        _initialAnchoredPosition = _rectTransform?.AnchoredPosition ?? Vector2.Zero;
        _initialScale = t.LocalScale;
        _initialLocalRotation = t.LocalRotation;
        _initialWorldRotation = t.Rotation;
        _initialAlpha = GetAlpha();
        _initialText = GetText();
        if (_image is not null) _initialFillAmount = _image.FillAmount;
        if (_slider is not null) _initialSliderValue = _slider.Value;
        if (_canvasGroup is not null)
        {
            _initialCanvasInteractable = _canvasGroup.Interactable;
            _initialCanvasBlocksRaycasts = _canvasGroup.BlocksRaycasts;
        }
    }

    private void RestoreInitialState()
    {
        // Puts back every property, whichever kind was played. Setters whose component is absent
        // do nothing, so the defaults left in those fields reach no target.
        RestoreInitialPosition();
        SetScale(_initialScale);
        RestoreInitialRotation();
        SetAlpha(_initialAlpha);
        SetText(_initialText);
        SetFillAmount(_initialFillAmount);
        SetSliderValue(_initialSliderValue);
        RestoreCanvasFlags();
    }

    private void RestoreInitialStateForCurrentType()
    {
        // Touches only what the current kind animates, so changes made elsewhere to other
        // properties survive. Punch shares the scale with Scale, and shake the position with Move.
        switch (animationType)
        {
            case AnimationType.Fade: SetAlpha(_initialAlpha); break;
            case AnimationType.Scale:
            case AnimationType.PunchScale: SetScale(_initialScale); break;
            case AnimationType.Move:
            case AnimationType.Shake: RestoreInitialPosition(); break;
            case AnimationType.Rotate: RestoreInitialRotation(); break;
            case AnimationType.TypingText: SetText(_initialText); break;
            case AnimationType.ImageFill: SetFillAmount(_initialFillAmount); break;
            case AnimationType.SliderValue: SetSliderValue(_initialSliderValue); break;
            case AnimationType.CanvasGroupInteractable: RestoreCanvasFlags(); break;
        }
    }

    private void RestoreCanvasFlags() => SetCanvasFlags(_initialCanvasInteractable, _initialCanvasBlocksRaycasts);

    private void RestoreInitialPosition()
    {
        // Chooses the space as SetPositionValue does, so the value goes back where the animation
        // wrote it. In world space the object returns to its old place in the world even if its
        // parent has moved; in local space it keeps its place relative to the parent.
        if (ShouldUseRectTransform()) _rectTransform!.AnchoredPosition = _initialAnchoredPosition;
        else if (transformSpace == TransformSpace.World) Transform.Position = _initialWorldPosition;
        else Transform.LocalPosition = _initialLocalPosition;
    }

    private void RestoreInitialRotation()
    {
        // Follows the same test as SetRotationValue, so a UI object gets its local rotation back
        // whatever transformSpace says.
        if (UsesLocalRotation()) Transform.LocalRotation = _initialLocalRotation;
        else Transform.Rotation = _initialWorldRotation;
    }
}
