/*
 * Measures the frame cost of many looping UI animations at once. Build hangs the animated items
 * under one canvas, three images to each label, and AddImageTracks and AddLabelTracks give them
 * their tracks. Run loads that scene, hooks a loop counter to each animator, steps the world
 * through FrameMeter and then puts what it counted into the result's name. The counts show whether
 * the animations really ran.
 */
using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TavCode.UiAnim;

namespace Forecourt.Bench;

/// <summary>
/// A canvas of 200 UI animators in Parallel playback, every track looping without end: images
/// that fade, scale, move, rotate and fill, and labels that type, punch and shake. Stepped at
/// 60 frames a second without a window; in steady state nothing should allocate.
/// </summary>
public static class UiAnimatorBench
{
    public const int Animators = 200;

    public static BenchResult Run()
    {
        var world = new World(new WorldOptions { Seed = 7 });
        world.Scenes.Register("uianim", 0, _ => Build());
        world.Scenes.LoadNow("uianim");
        var animators = new List<TavUiAnimator>();
        foreach (var root in world.Scenes.ActiveScene.RootObjects) root.GetComponentsInChildren(animators);
        var tracks = 0;
        var loops = 0;
        foreach (var a in animators)
        {
            tracks += a.Tracks.Count;
            // Hooked up before measuring, so that adding the listeners is not counted as
            // allocation of a frame. The count includes loops that end during warm-up.
            a.onAnimationLoop.AddListener(() => loops++);
        }
        var result = FrameMeter.Measure("uianim200", () => world.Step(1f / 60f), targetMs: 1.0);
        // Every track loops without end, so an animator that stopped means the bench measured less than it says.
        var playing = animators.Count(a => a.IsPlaying);
        // The name is replaced only now because the loops and the animators still playing are
        // known after the run. Build's tracks come to 150 * 5 + 50 * 4 = 950.
        return result with { Name = $"{animators.Count} UI animators in parallel playback ({tracks} tracks, {loops} loop iterations, {playing} still playing)" };
    }

    private static void Build()
    {
        var canvasObject = SceneObject.CreateUi("BenchCanvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.RectTransform!.Stretch();
        for (var i = 0; i < Animators; i++)
        {
            var item = SceneObject.CreateUi($"item{i}", canvasObject.Transform);
            // 20 columns and 10 rows, 90 apart for items of 80, which leaves gaps of 10. Item 0
            // lies at (-900, -450), item 199 at (810, 360).
            item.RectTransform!.AnchoredPosition = new Vector2(i % 20 * 90f - 900f, i / 20 * 90f - 450f);
            item.RectTransform.SizeDelta = new Vector2(80f, 80f);
            var anim = item.AddComponent<TavUiAnimator>();
            anim.playbackMode = TavUiAnimator.PlaybackMode.Parallel;
            anim.playOnStart = true;
            // One item in five, 40 in all, has this flag set, so both settings are part of the
            // measure.
            anim.ignoreTimeScale = i % 5 == 0;
            // Runs from 0 to 0.6 and is added to some durations below, so that the loops of
            // different items do not all end on the same frame.
            var phase = i % 7 * 0.1f;
            // Items 3, 7, 11 and so on up to 199 become labels: 50 labels beside 150 images.
            if (i % 4 == 3) AddLabelTracks(item, anim, phase);
            else AddImageTracks(item, anim, phase);
        }
    }

    private static void AddImageTracks(SceneObject item, TavUiAnimator anim, float phase)
    {
        var image = item.AddComponent<Image>();
        // The fill track below works on the filled part of the image, so the image has to be of
        // the filled type.
        image.Type = ImageType.Filled;
        item.AddComponent<CanvasGroup>();
        anim.animationTracks.Add(new AnimationTrack
        {
            animationType = TavUiAnimator.AnimationType.Fade,
            fadeFrom = 0.2f,
            fadeTo = 1f,
            fadeDuration = 0.8f + phase,
            loopMode = TavUiAnimator.LoopMode.PingPong,
        });
        // A start delay of its own sets this track off from the others on the same item. With the
        // phase its duration runs from 0.5 to 1.1.
        anim.animationTracks.Add(new AnimationTrack
        {
            animationType = TavUiAnimator.AnimationType.Scale,
            scaleFrom = new Vector3(0.8f),
            scaleTo = Vector3.One,
            scaleDuration = 0.5f + phase,
            loopMode = TavUiAnimator.LoopMode.Restart,
            useGlobalStartDelay = false,
            startDelay = 0.25f,
        });
        // No phase here or in the rotation: these two have the same duration on all images, so
        // their loops end together across the canvas, a burst beside the spread ones.
        anim.animationTracks.Add(new AnimationTrack
        {
            animationType = TavUiAnimator.AnimationType.Move,
            moveFromCurrent = false,
            moveFrom = Vector3.Zero,
            moveTo = new Vector3(20f, 10f, 0f),
            moveDuration = 1.1f,
            moveCurve = Curve.EaseInOut(0f, 0f, 1f, 1f),
            loopMode = TavUiAnimator.LoopMode.PingPong,
        });
        // 360 degrees is the same orientation as 0, so a restart from 0 shows no jump.
        anim.animationTracks.Add(new AnimationTrack
        {
            animationType = TavUiAnimator.AnimationType.Rotate,
            rotateTo = new Vector3(0f, 0f, 360f),
            rotateDuration = 2f,
            loopMode = TavUiAnimator.LoopMode.Restart,
        });
        anim.animationTracks.Add(new AnimationTrack
        {
            animationType = TavUiAnimator.AnimationType.ImageFill,
            fillDuration = 1.3f + phase,
            loopMode = TavUiAnimator.LoopMode.PingPong,
        });
    }

    private static void AddLabelTracks(SceneObject item, TavUiAnimator anim, float phase)
    {
        item.AddComponent<Text>().RichText = false;
        // The target text is put together once here, while the scene is built, so joining the
        // strings is no part of a measured frame. "PUMP item3" has 10 characters, "PUMP item199"
        // has 12.
        anim.animationTracks.Add(new AnimationTrack
        {
            animationType = TavUiAnimator.AnimationType.TypingText,
            textFrom = "",
            textTo = "PUMP " + item.Name,
            typingSpeed = 0.04f,
            typingLoopDelay = 0.3f,
            loopMode = TavUiAnimator.LoopMode.PingPong,
        });
        // With the phase the punch lasts from 0.3 to 0.9, and its own delay lets the typing start
        // first.
        anim.animationTracks.Add(new AnimationTrack
        {
            animationType = TavUiAnimator.AnimationType.PunchScale,
            punchDuration = 0.3f + phase,
            loopMode = TavUiAnimator.LoopMode.Restart,
            useGlobalStartDelay = false,
            startDelay = 0.5f,
        });
        anim.animationTracks.Add(new AnimationTrack
        {
            animationType = TavUiAnimator.AnimationType.Shake,
            shakeAmount = new Vector3(4f, 2f, 0f),
            loopMode = TavUiAnimator.LoopMode.Restart,
            useGlobalStartDelay = false,
            startDelay = 0.4f,
        });
        anim.animationTracks.Add(new AnimationTrack
        {
            animationType = TavUiAnimator.AnimationType.Fade,
            fadeFrom = 0.5f,
            fadeDuration = 0.9f,
            loopMode = TavUiAnimator.LoopMode.PingPong,
        });
    }
}
