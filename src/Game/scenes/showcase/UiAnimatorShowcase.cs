using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.Scenes;
using Forecourt.Engine.UI;
using TavCode.UiAnim;

namespace TorvexGame.Scenes.Showcase;

/// <summary>
/// A canvas that shows the UI animator at work: a title that fades and grows in, a button that
/// punches its scale now and then and on every click, a line of text that types itself, and a
/// bar that fills and empties. A scene of its own (<c>--scene UiAnimatorShowcase</c>), for
/// looking at the animator's kinds in the window.
/// </summary>
public static class UiAnimatorShowcase
{
    public const string WelcomeLine = "WELCOME TO THE FORECOURT";
    public const string SceneName = "UiAnimatorShowcase";
    /// <summary>After the game's own scenes; nothing loads it by number.</summary>
    public const int BuildIndex = 98;

    public static void Register(World world) => world.Scenes.Register(SceneName, BuildIndex, BuildScene);

    /// <summary>The canvas in front of a plain backdrop.</summary>
    private static void BuildScene(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearColor = new Color(0.08f, 0.09f, 0.12f);
        Build(null);
    }

    public static SceneObject Build(Transform? parent)
    {
        var root = SceneObject.CreateUi("UiAnimatorShowcase", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = 10;
        root.RectTransform!.Stretch();

        BuildTitle(root.Transform);
        BuildButton(root.Transform);
        BuildTypedLine(root.Transform);
        BuildBar(root.Transform);
        return root;
    }

    private static void BuildTitle(Transform parent)
    {
        var title = Place(SceneObject.CreateUi("Title", parent), new Vector2(0f, 300f), new Vector2(1200f, 140f));
        var text = title.AddComponent<Text>();
        text.Content = "FORECOURT";
        text.FontSize = 110;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.78f, 0.2f);

        // The tracks play together; the component's own kind (a fade from 0) only holds the
        // title invisible during the start delay.
        var anim = title.AddComponent<TavUiAnimator>();
        anim.playbackMode = TavUiAnimator.PlaybackMode.Parallel;
        anim.animationType = TavUiAnimator.AnimationType.Fade;
        anim.fadeFrom = 0f;
        anim.playOnEnable = true;
        anim.startDelay = 0.3f;
        anim.animationTracks.Add(new AnimationTrack
        {
            label = "fade in",
            animationType = TavUiAnimator.AnimationType.Fade,
            fadeFrom = 0f,
            fadeTo = 1f,
            fadeDuration = 1.2f,
        });
        anim.animationTracks.Add(new AnimationTrack
        {
            label = "grow in",
            animationType = TavUiAnimator.AnimationType.Scale,
            scaleFrom = new Vector3(0.8f, 0.8f, 1f),
            scaleTo = Vector3.One,
            scaleDuration = 1.2f,
            scaleCurve = Curve.EaseInOut(0f, 0f, 1f, 1f),
        });
    }

    private static void BuildButton(Transform parent)
    {
        // The holder punches every two seconds to draw the eye; the button inside punches on a click.
        var holder = Place(SceneObject.CreateUi("PunchButtonHolder", parent), new Vector2(0f, 60f), new Vector2(420f, 110f));
        var idle = holder.AddComponent<TavUiAnimator>();
        idle.animationType = TavUiAnimator.AnimationType.PunchScale;
        idle.punchAmount = new Vector3(0.08f, 0.08f, 0f);
        idle.punchDuration = 0.3f;
        idle.punchLoopMode = TavUiAnimator.LoopMode.Restart;
        idle.startDelay = 1.7f;
        idle.playOnStart = true;

        var buttonObject = SceneObject.CreateUi("PunchButton", holder.Transform);
        buttonObject.RectTransform!.Stretch();
        var image = buttonObject.AddComponent<Image>();
        image.Color = new Color(0.16f, 0.55f, 0.85f);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = image;

        var label = SceneObject.CreateUi("Label", buttonObject.Transform);
        label.RectTransform!.Stretch();
        var text = label.AddComponent<Text>();
        text.Content = "PRESS ME";
        text.FontSize = 48;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;

        var punch = buttonObject.AddComponent<TavUiAnimator>();
        punch.animationType = TavUiAnimator.AnimationType.PunchScale;
        punch.punchAmount = new Vector3(0.15f, 0.15f, 0f);
        punch.punchDuration = 0.25f;
        // A punch grows from the scale it finds, so a click during a punch would leave the button
        // enlarged; going back to the initial scale first keeps every punch the same.
        button.OnClick.AddListener(() =>
        {
            punch.ResetAnimation();
            punch.Play();
        });
    }

    private static void BuildTypedLine(Transform parent)
    {
        var line = Place(SceneObject.CreateUi("TypedLine", parent), new Vector2(0f, -120f), new Vector2(1400f, 80f));
        var text = line.AddComponent<Text>();
        text.RichText = false;
        text.FontSize = 52;
        text.Alignment = TextAnchor.MiddleCenter;

        var anim = line.AddComponent<TavUiAnimator>();
        anim.animationType = TavUiAnimator.AnimationType.TypingText;
        anim.textFrom = "";
        anim.textTo = WelcomeLine;
        anim.typingSpeed = 0.06f;
        anim.typingLoopMode = TavUiAnimator.LoopMode.Restart;
        anim.typingLoopDelay = 1.5f;
        anim.playOnEnable = true;
    }

    private static void BuildBar(Transform parent)
    {
        var back = Place(SceneObject.CreateUi("FillBar", parent), new Vector2(0f, -260f), new Vector2(900f, 48f));
        back.AddComponent<Image>().Color = new Color(0.12f, 0.12f, 0.14f);

        var fill = SceneObject.CreateUi("Fill", back.Transform);
        fill.RectTransform!.Stretch();
        var image = fill.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.Color = new Color(0.3f, 0.85f, 0.35f);
        image.RaycastTarget = false;

        var anim = fill.AddComponent<TavUiAnimator>();
        anim.animationType = TavUiAnimator.AnimationType.ImageFill;
        anim.fillFrom = 0f;
        anim.fillTo = 1f;
        anim.fillDuration = 2.5f;
        anim.fillCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        anim.fillLoopMode = TavUiAnimator.LoopMode.PingPong;
        anim.playOnEnable = true;
    }

    private static SceneObject Place(SceneObject obj, Vector2 anchoredPosition, Vector2 size)
    {
        var rect = obj.RectTransform!;
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = size;
        return obj;
    }
}
