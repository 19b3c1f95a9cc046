/*
 * Holds the settings of one animation as plain data; the only logic is the choice between its own
 * start delay and the animator's. TavUiAnimator reads it when it builds the routine for the
 * track's kind and when it applies a from or to state directly. Settings of the other kinds may
 * hold anything, since they are not read.
 */
using System.Numerics;
using Forecourt.Engine.Animation;

namespace TavCode.UiAnim;

/// <summary>
/// One animation of a <see cref="TavUiAnimator"/>'s track list: a kind, its own delays and loop
/// settings, and the settings of every kind (only those of <see cref="animationType"/> are used).
/// </summary>
public sealed class AnimationTrack
{
    public bool enabled = true;
    public string label = "Animation";
    public TavUiAnimator.AnimationType animationType = TavUiAnimator.AnimationType.Scale;

    public bool useGlobalStartDelay = true;
    public float startDelay;
    public float delayAfter;

    public TavUiAnimator.LoopMode loopMode = TavUiAnimator.LoopMode.None;
    /// <summary>
    /// Zero or less stands for endless in a track that loops.
    /// </summary>
    public int loopCount;

    public float fadeFrom;
    public float fadeTo = 1f;
    public float fadeDuration = 1f;
    public Curve? fadeCurve = Curve.Linear(0f, 0f, 1f, 1f);

    public Vector3 scaleFrom = Vector3.Zero;
    public Vector3 scaleTo = Vector3.One;
    public float scaleDuration = 1f;
    public Curve? scaleCurve = Curve.Linear(0f, 0f, 1f, 1f);

    public Vector3 moveFrom = Vector3.Zero;
    public Vector3 moveTo = Vector3.Zero;
    /// <summary>
    /// While on, a move starts where the object is, in either direction; moveFrom still serves as
    /// the end of a reversed move.
    /// </summary>
    public bool moveFromCurrent = true;
    public float moveDuration = 1f;
    public Curve? moveCurve = Curve.Linear(0f, 0f, 1f, 1f);

    public Vector3 rotateFrom = Vector3.Zero;
    public Vector3 rotateTo = Vector3.Zero;
    public float rotateDuration = 1f;
    public Curve? rotateCurve = Curve.Linear(0f, 0f, 1f, 1f);

    public TavUiAnimator.TextComponentType textComponentType = TavUiAnimator.TextComponentType.Auto;
    /// <summary>
    /// Null is treated as empty text, here and in textTo.
    /// </summary>
    public string? textFrom;
    public string? textTo;
    public float typingSpeed = 0.05f;
    public float typingLoopDelay = 0.5f;

    public float fillFrom;
    public float fillTo = 1f;
    public float fillDuration = 1f;
    public Curve? fillCurve = Curve.Linear(0f, 0f, 1f, 1f);

    public float sliderFrom;
    public float sliderTo = 1f;
    public float sliderDuration = 1f;
    public Curve? sliderCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>
    /// Added to the scale found at the start: 1 rises to 1.15 and returns, each way taking half of
    /// punchDuration.
    /// </summary>
    public Vector3 punchAmount = new(0.15f, 0.15f, 0f);
    public float punchDuration = 0.25f;
    public Curve? punchCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);

    public Vector3 shakeAmount = new(10f, 0f, 0f);
    public float shakeDuration = 0.35f;
    /// <summary>
    /// The number of jumps the duration is divided into: 0.35 s over 12 gives about 0.029 s each.
    /// </summary>
    public int shakeVibrato = 12;

    public bool interactableFrom;
    public bool interactableTo = true;
    public bool blocksRaycastsFrom;
    public bool blocksRaycastsTo = true;
    public float interactableDelay = 0.01f;

    /// <summary>The wait before each iteration of this track.</summary>
    public float GetDelay(float globalDelay) => useGlobalStartDelay ? globalDelay : startDelay;
}
