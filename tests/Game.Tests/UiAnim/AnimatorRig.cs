using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.UI;
using TavCode.UiAnim;

namespace Forecourt.Game.Tests.UiAnim;

/// <summary>
/// A headless world with one animated object ("Target") and a log of the animator's events.
/// Frames are a quarter second unless a test says otherwise, so linear values land on exact
/// quarters.
/// </summary>
internal sealed class AnimatorRig
{
    public const string ObjectName = "Target";

    public HeadlessHost Host { get; } = new();
    public SceneObject Object { get; private set; } = null!;
    public TavUiAnimator Anim { get; private set; } = null!;
    public List<string> Events { get; } = new();
    public float Delta { get; private init; }

    /// <param name="addTargets">Adds the components the animation works on, before the animator.</param>
    /// <param name="configure">Sets the animator's settings while the scene is built.</param>
    /// <param name="ui">Builds the target on a canvas rather than in the world.</param>
    /// <param name="delta">Seconds per frame.</param>
    /// <param name="firstFrame">Steps one frame before returning, so a run started next reads the rig's delta.</param>
    public static AnimatorRig Create(Action<SceneObject>? addTargets, Action<TavUiAnimator> configure, bool ui = true,
        bool firstFrame = true, float delta = 0.25f)
    {
        var rig = new AnimatorRig { Delta = delta };
        rig.Host.LoadScene(_ =>
        {
            var obj = ui ? SceneObject.CreateUi(ObjectName) : new SceneObject(ObjectName);
            addTargets?.Invoke(obj);
            var anim = obj.AddComponent<TavUiAnimator>();
            configure(anim);
            anim.onAnimationPlay.AddListener(() => rig.Events.Add("play"));
            anim.onAnimationComplete.AddListener(() => rig.Events.Add("complete"));
            anim.onAnimationStop.AddListener(() => rig.Events.Add("stop"));
            anim.onAnimationReset.AddListener(() => rig.Events.Add("reset"));
            anim.onAnimationLoop.AddListener(() => rig.Events.Add("loop"));
            rig.Object = obj;
            rig.Anim = anim;
        });
        if (firstFrame) rig.Step();
        return rig;
    }

    public void Step(int frames = 1) => Host.Step(frames, Delta);

    public int Count(string evt) => Events.Count(e => e == evt);

    public T Get<T>() where T : class => Object.GetComponent<T>()!;

    public CanvasGroup Group => Get<CanvasGroup>();

    /// <summary>Steps frame by frame and records a value after each.</summary>
    public List<T> Record<T>(int frames, Func<T> read)
    {
        var values = new List<T>(frames);
        for (var i = 0; i < frames; i++)
        {
            Step();
            values.Add(read());
        }
        return values;
    }

    public bool Warned(string text) => Host.LogSink.Contains(text, LogLevel.Warning);
}
