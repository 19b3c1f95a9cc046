/*
 * Playback, stopping and instant state changes for the animator all meet here. The play methods,
 * the click handler and the enable and start hooks go through StartMain, which stops the old run,
 * raises the play event and starts PlayRoutine. The main routine's handle is kept in
 * _activeAnimation and those of Parallel tracks in _runningTrackAnimations, and
 * StopCurrentAnimation must clear both before anything else writes the target. Reset, instant
 * completion and disabling therefore stop first and write afterwards. Instant changes use no
 * routine: they hand a track, or the component's settings packed as one, to ApplyTrackState.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Routines;
using Forecourt.Engine.UI;

namespace TavCode.UiAnim;

/// <summary>
/// Plays configured UI animations on its own object: one kind with the component's settings
/// (Single), or a list of tracks one after another (Sequence) or all at once (Parallel). Each
/// animation is a routine of this component that writes its target every frame. The object's
/// state at creation is remembered and written back when the component is disabled or reset.
/// </summary>
public sealed partial class TavUiAnimator : Component, IPointerClickHandler
{
    /// <summary>
    /// Also decides what plays in Sequence or Parallel mode while the track list is empty. With
    /// None a play ends at once but still raises onAnimationComplete.
    /// </summary>
    public AnimationType animationType = AnimationType.None;
    public PlaybackMode playbackMode = PlaybackMode.Single;
    /// <summary>
    /// Null entries, disabled tracks and tracks of type None are skipped. Sequence reads the list
    /// at each step, while Parallel starts its tracks in a single pass.
    /// </summary>
    public List<AnimationTrack> animationTracks = new();

    public bool playOnEnable;
    public bool playOnClick;
    public bool playOnStart;
    /// <summary>
    /// Read on every frame, so a change takes effect in the middle of a run.
    /// </summary>
    public bool ignoreTimeScale;

    /// <summary>The global start delay, in seconds.</summary>
    public float startDelay;

    public TransformTargetMode transformTargetMode = TransformTargetMode.Auto;
    public TransformSpace transformSpace = TransformSpace.Local;

    public readonly UiEvent onAnimationComplete = new();
    public readonly UiEvent onAnimationPlay = new();
    public readonly UiEvent onAnimationStop = new();
    public readonly UiEvent onAnimationReset = new();
    public readonly UiEvent onAnimationLoop = new();

    public float fadeFrom;
    public float fadeTo = 1f;
    /// <summary>
    /// Raised to at least 0.0001 when played, so a duration of zero still spends a frame at the
    /// from value before the to value is written.
    /// </summary>
    public float fadeDuration = 1f;
    /// <summary>
    /// A null curve or one without keys plays as a straight line.
    /// </summary>
    public Curve? fadeCurve = Curve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// Counts only while fadeLoopMode is None, and then means PingPong; an explicit mode wins. The
    /// loop flags of the other kinds follow the same rule.
    /// </summary>
    public bool loopFade;
    public LoopMode fadeLoopMode = LoopMode.None;
    /// <summary>
    /// Total passes, not extra repeats: 3 plays three passes, and with PingPong 2 is once there and
    /// once back. Zero or less loops without end, and with no loop mode the count is ignored.
    /// </summary>
    public int fadeLoopCount;

    public bool loopScale;
    public Vector3 scaleTo = Vector3.One;
    public Vector3 scaleFrom = Vector3.Zero;
    public float scaleDuration = 1f;
    public Curve? scaleCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public LoopMode scaleLoopMode = LoopMode.None;
    public int scaleLoopCount;

    public float moveDuration = 1f;
    public Curve? moveCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public bool loopMove;
    public LoopMode moveLoopMode = LoopMode.None;
    public int moveLoopCount;
    public Vector3 moveFrom = Vector3.Zero;
    public Vector3 moveTo = Vector3.Zero;
    public bool moveFromCurrent = true;

    public float rotateDuration = 1f;
    public Curve? rotateCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public bool loopRotate;
    public LoopMode rotateLoopMode = LoopMode.None;
    public int rotateLoopCount;
    public Vector3 rotateFrom = Vector3.Zero;
    public Vector3 rotateTo = Vector3.Zero;

    public TextComponentType textComponentType = TextComponentType.Auto;
    public string? textFrom;
    public string? textTo;
    public float typingSpeed = 0.05f;
    public bool loopTyping;
    public LoopMode typingLoopMode = LoopMode.None;
    public int typingLoopCount;
    public float typingLoopDelay = 0.5f;

    public float fillFrom;
    public float fillTo = 1f;
    public float fillDuration = 1f;
    public Curve? fillCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public bool loopFill;
    public LoopMode fillLoopMode = LoopMode.None;
    public int fillLoopCount;

    public float sliderFrom;
    public float sliderTo = 1f;
    public float sliderDuration = 1f;
    public Curve? sliderCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public bool loopSlider;
    public LoopMode sliderLoopMode = LoopMode.None;
    public int sliderLoopCount;

    public Vector3 punchAmount = new(0.15f, 0.15f, 0f);
    public float punchDuration = 0.25f;
    public Curve? punchCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public bool loopPunch;
    public LoopMode punchLoopMode = LoopMode.None;
    public int punchLoopCount;

    public Vector3 shakeAmount = new(10f, 0f, 0f);
    public float shakeDuration = 0.35f;
    public int shakeVibrato = 12;
    public bool loopShake;
    public LoopMode shakeLoopMode = LoopMode.None;
    public int shakeLoopCount;

    public bool interactableFrom;
    public bool interactableTo = true;
    public bool blocksRaycastsFrom;
    public bool blocksRaycastsTo = true;
    public float interactableDelay = 0.01f;

    private Text? _uiText;
    private Text? _tmpText;
    private Graphic? _graphic;
    private CanvasGroup? _canvasGroup;
    private Image? _image;
    private Slider? _slider;
    private RectTransform? _rectTransform;

    private Vector3 _initialLocalPosition;
    private Vector3 _initialWorldPosition;
    private Vector2 _initialAnchoredPosition;
    private Vector3 _initialScale;
    private Quaternion _initialLocalRotation;
    private Quaternion _initialWorldRotation;
    private float _initialAlpha = 1f;
    private float _initialFillAmount;
    private float _initialSliderValue;
    private bool _initialCanvasInteractable;
    private bool _initialCanvasBlocksRaycasts;
    private string _initialText = "";

    /// <summary>
    /// Null when idle. PlayRoutine clears it before raising the complete event, and StartMain
    /// stores a handle only if the routine is still running.
    /// </summary>
    private Routine? _activeAnimation;
    /// <summary>
    /// Parallel tracks run as routines of their own, not nested in the main one, so each needs its
    /// handle here to be stopped.
    /// </summary>
    private readonly List<Routine> _runningTrackAnimations = new();
    /// <summary>
    /// Polled by TimedRun each frame: while set, elapsed time stands still but the routine stays
    /// alive.
    /// </summary>
    private bool _isPaused;

    public bool LoopFade { get => loopFade; set => loopFade = value; }
    public bool LoopScale { get => loopScale; set => loopScale = value; }
    public bool LoopMove { get => loopMove; set => loopMove = value; }
    public bool LoopRotate { get => loopRotate; set => loopRotate = value; }
    public bool LoopTyping { get => loopTyping; set => loopTyping = value; }
    public bool LoopFill { get => loopFill; set => loopFill = value; }
    public bool LoopSlider { get => loopSlider; set => loopSlider = value; }
    public bool LoopPunch { get => loopPunch; set => loopPunch = value; }
    public bool LoopShake { get => loopShake; set => loopShake = value; }

    public TransformTargetMode TargetMode { get => transformTargetMode; set => transformTargetMode = value; }
    public TransformSpace Space { get => transformSpace; set => transformSpace = value; }
    public bool IgnoreTimeScale { get => ignoreTimeScale; set => ignoreTimeScale = value; }
    public PlaybackMode Mode { get => playbackMode; set => playbackMode = value; }

    public float StartDelay
    {
        get => startDelay;
        set => startDelay = value < 0f ? 0f : value;
    }

    /// <summary>
    /// Hands out the live list, so edits reach a Sequence that is already playing.
    /// </summary>
    public List<AnimationTrack> Tracks => animationTracks;

    /// <summary>True while the main routine runs (a delay or a pause counts as running).</summary>
    public bool IsPlaying => _activeAnimation is { IsRunning: true };

    public bool IsPaused => _isPaused;

    public void Play() => StartMain(reverse: false);

    /// <summary>
    /// Reverses each animation, not the order of the tracks: a Sequence still runs from the first
    /// entry to the last.
    /// </summary>
    public void PlayReverse() => StartMain(reverse: true);

    public void PlayAllAnimations() => Play();

    /// <summary>
    /// Can be set with nothing playing; the next play clears it.
    /// </summary>
    public void Pause() => _isPaused = true;

    public void Resume() => _isPaused = false;

    public void Stop() => StopCurrentAnimation(true);

    public void StopCurrentAnimation() => StopCurrentAnimation(true);

    /// <summary>
    /// Leaves the target at the values last written. The event comes last, so a listener sees an
    /// idle, unpaused animator and can start a new run that survives. It is raised even if nothing
    /// was playing; internal callers pass false to keep restarts and resets silent.
    /// </summary>
    public void StopCurrentAnimation(bool invokeEvent)
    {
        if (_activeAnimation is not null)
        {
            StopRoutine(_activeAnimation);
            _activeAnimation = null;
        }
        // Tracks that have already ended may still be listed, because Parallel empties the list
        // only after its last track is done.
        for (var i = 0; i < _runningTrackAnimations.Count; i++) StopRoutine(_runningTrackAnimations[i]);
        _runningTrackAnimations.Clear();
        _isPaused = false;
        if (invokeEvent) onAnimationStop.Invoke();
    }

    public void ResetAnimation()
    {
        // Stopping comes first, or a live routine would overwrite the restored values on its next
        // frame.
        StopCurrentAnimation(false);
        RestoreInitialState();
        onAnimationReset.Invoke();
    }

    /// <summary>
    /// Raises the complete event even if nothing was playing, and neither the play nor the stop
    /// event.
    /// </summary>
    public void CompleteInstant()
    {
        StopCurrentAnimation(false);
        ApplyEndState();
        onAnimationComplete.Invoke();
    }

    /// <summary>
    /// Uses the component's own settings in every playback mode; the tracks are not touched.
    /// </summary>
    public void ApplyFromState() => ApplyState(false);

    public void ApplyToState() => ApplyState(true);

    public void CaptureFromCurrent() => CaptureCurrent(false);

    public void CaptureToCurrent() => CaptureCurrent(true);

    public bool HasRequiredTarget(out string message) => HasRequiredTarget(animationType, out message);

    /// <summary>Puts the object in the from state of the component's kind when a start delay is set, so it waits there.</summary>
    public void ApplyStartStateIfDelayed()
    {
        if (startDelay <= 0f) return;
        // The kinds not listed keep their current look until they play. The component's own kind
        // is used here even when tracks are set to play.
        switch (animationType)
        {
            case AnimationType.Fade:
            case AnimationType.Scale:
            case AnimationType.Move:
            case AnimationType.Rotate:
            case AnimationType.ImageFill:
            case AnimationType.SliderValue:
                ApplyState(false);
                break;
        }
    }

    /// <summary>Scene data get the same rule as code that sets <see cref="StartDelay"/>.</summary>
    public override void Validate() => StartDelay = startDelay;

    public void OnPointerClick(PointerEventData eventData)
    {
        // A click during a run restarts it from the beginning.
        if (playOnClick) Play();
    }

    protected override void OnCreated()
    {
        CacheComponents();
        // The snapshot must precede the from state. With a fade from 0 to 1 and a delay of 0.5,
        // the reverse order would remember alpha 0 as the initial value, and a reset would leave
        // the object invisible.
        CacheInitialState();
        ApplyStartStateIfDelayed();
    }

    protected override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    protected override void OnStarted()
    {
        // If playOnEnable is set too, the later of the two calls restarts the run and raises
        // onAnimationPlay again.
        if (playOnStart) Play();
    }

    protected override void OnDisabled()
    {
        StopCurrentAnimation(false);
        // Tracks can change several properties, so they get the full restore; a single run needs
        // only that of its kind.
        if (IsMultiPlayback()) RestoreInitialState();
        else RestoreInitialStateForCurrentType();
    }

    private void StartMain(bool reverse)
    {
        StopCurrentAnimation(false);
        _isPaused = false;
        // Raised after the pause flag is cleared and before the routine starts, so a listener that
        // calls Pause makes the run begin paused.
        onAnimationPlay.Invoke();
        var routine = StartRoutine(PlayRoutine(reverse));
        // A routine that finished inside the call (nothing to wait for) has already cleared the
        // handle, and a listener may have started a newer one; keep only a running handle.
        if (routine.IsRunning) _activeAnimation = routine;
    }

    private void ApplyEndState()
    {
        if (!IsMultiPlayback())
        {
            ApplyState(true);
            return;
        }
        // Applied in list order, so if two tracks write the same property the later one decides
        // the end value.
        for (var i = 0; i < animationTracks.Count; i++)
        {
            var track = animationTracks[i];
            if (CanPlayTrack(track)) ApplyTrackState(track, true);
        }
    }

    /// <summary>
    /// Refills the same track that single playback uses, so instant and played states come from the
    /// same settings.
    /// </summary>
    private void ApplyState(bool to) => ApplyTrackState(SingleSettings(), to);
}
