using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TavCode.UiAnim;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// The menu's motions, played by <see cref="TavUiAnimator"/> each time a panel is shown: panels
/// slide or pop in as they fade up, buttons follow one after another, and the Play button
/// pulses now and then to say where to start. They run on the real clock, take half a second
/// at most and only move and fade, so a panel can be used while it comes in.
/// </summary>
public static class MenuMotion
{
    public const float EntranceTime = 0.35f;
    public const float Stagger = 0.06f;

    /// <summary>Fast out of the start, settling gently: most entrances.</summary>
    private static Curve EaseOut() => new(new CurveKey(0f, 0f, 0f, 2.4f), new CurveKey(1f, 1f, 0f, 0f));

    /// <summary>A little past the end and back: things that pop.</summary>
    private static Curve Overshoot() => new(new CurveKey(0f, 0f, 0f, 3.4f), new CurveKey(0.62f, 1.07f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));

    /// <summary><paramref name="target"/> comes in from <paramref name="offset"/> (reference pixels) away, fading up.</summary>
    public static TavUiAnimator SlideIn(SceneObject target, Vector2 offset, float delay = 0f, float duration = EntranceTime)
    {
        var animator = New(target);
        var home = target.RectTransform!.AnchoredPosition;
        animator.animationTracks.Add(new AnimationTrack
        {
            label = "Slide in",
            animationType = TavUiAnimator.AnimationType.Move,
            useGlobalStartDelay = false,
            startDelay = delay,
            moveFromCurrent = false,
            moveFrom = new Vector3(home + offset, 0f),
            moveTo = new Vector3(home, 0f),
            moveDuration = duration,
            moveCurve = EaseOut(),
        });
        animator.animationTracks.Add(FadeUp(delay, duration));
        return animator;
    }

    /// <summary><paramref name="target"/> grows from a little smaller with a slight overshoot, fading up.</summary>
    public static TavUiAnimator PopIn(SceneObject target, float delay = 0f, float from = 0.86f, float duration = EntranceTime)
    {
        var animator = New(target);
        animator.animationTracks.Add(new AnimationTrack
        {
            label = "Pop in",
            animationType = TavUiAnimator.AnimationType.Scale,
            useGlobalStartDelay = false,
            startDelay = delay,
            scaleFrom = new Vector3(from, from, 1f),
            scaleTo = Vector3.One,
            scaleDuration = duration,
            scaleCurve = Overshoot(),
        });
        animator.animationTracks.Add(FadeUp(delay, duration * 0.7f));
        return animator;
    }

    /// <summary>Each of <paramref name="targets"/> pops in a moment after the one before.</summary>
    public static void PopInTurn(IEnumerable<SceneObject> targets, float firstDelay)
    {
        var delay = firstDelay;
        foreach (var t in targets)
        {
            PopIn(t, delay);
            delay += Stagger;
        }
    }

    /// <summary>A short swell of <paramref name="target"/> every <paramref name="every"/> seconds, for as long as it is shown.</summary>
    public static TavUiAnimator Pulse(SceneObject target, float every = 2.4f)
    {
        var animator = target.AddComponent<TavUiAnimator>();
        animator.animationType = TavUiAnimator.AnimationType.PunchScale;
        animator.playbackMode = TavUiAnimator.PlaybackMode.Single;
        animator.playOnEnable = true;
        animator.ignoreTimeScale = true;
        animator.punchAmount = new Vector3(0.06f, 0.06f, 0f);
        animator.punchDuration = 0.45f;
        animator.punchLoopMode = TavUiAnimator.LoopMode.Restart;
        animator.punchLoopCount = 0; // for ever
        animator.startDelay = every;
        return animator;
    }

    /// <summary>The whole of a panel made by <c>FrontendUi.Panel</c>, whose builder hands back only its inner area.</summary>
    public static SceneObject Whole(Transform panelInner) => panelInner.Parent?.SceneObject ?? panelInner.SceneObject;

    private static TavUiAnimator New(SceneObject target)
    {
        // The fade works on a canvas group of the target's own, so its children fade with it.
        if (target.GetComponent<CanvasGroup>() is null) target.AddComponent<CanvasGroup>();
        var animator = target.AddComponent<TavUiAnimator>();
        animator.playbackMode = TavUiAnimator.PlaybackMode.Parallel;
        animator.transformTargetMode = TavUiAnimator.TransformTargetMode.UIRectTransform;
        animator.playOnEnable = true;
        animator.ignoreTimeScale = true;
        return animator;
    }

    private static AnimationTrack FadeUp(float delay, float duration) => new()
    {
        label = "Fade up",
        animationType = TavUiAnimator.AnimationType.Fade,
        useGlobalStartDelay = false,
        startDelay = delay,
        fadeFrom = 0f,
        fadeTo = 1f,
        fadeDuration = duration,
        fadeCurve = EaseOut(),
    };
}
