using Forecourt.Engine.Core;

namespace Forecourt.Engine.Tweening;

/// <summary>
/// Runs the tweens of one world in phase 5 of the frame, in the order they were made. A tween
/// whose setter or actions throw is logged and stopped; the others go on.
/// </summary>
public sealed class TweenRunner
{
    private static readonly Func<float, float, float, float> FloatLerp = static (a, b, t) => a + (b - a) * t;

    private readonly World world;
    private readonly List<Tween> tweens = new();

    internal TweenRunner(World world) => this.world = world;

    /// <summary>The easing of new tweens until they set their own.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < tweens.Count; i++) if (tweens[i].IsActive && !tweens[i].TargetGone) n++;
            return n;
        }
    }

    /// <summary>Animates a float from its value at the start to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public Tween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, FloatLerp);

    /// <summary>
    /// Animates any value; <paramref name="lerp"/> blends start and end by an eased progress that
    /// may leave 0..1 (overshooting eases), so it must not clamp.
    /// </summary>
    public Tween<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        var tween = new Tween<T>(getter, setter, endValue, duration, DefaultEase, lerp)
        {
            CreatedFrame = world.Time.FrameCount,
            Log = world.Log,
        };
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every active tween tied to <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object? target, bool complete = false)
    {
        if (target is null) return 0;
        var n = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < tweens.Count; i++) tweens[i].Kill(complete);
    }

    public bool IsTweening(object? target)
    {
        if (target is null) return false;
        for (var i = 0; i < tweens.Count; i++)
            if (tweens[i].IsActive && ReferenceEquals(tweens[i].Target, target)) return true;
        return false;
    }

    internal void Update()
    {
        var frame = world.Time.FrameCount;
        var scaled = world.Time.Delta;
        var real = world.Time.UnscaledDelta;
        var count = tweens.Count; // tweens made by callbacks below wait for the next frame anyway
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.CreatedFrame == frame) continue;
            if (t.TargetGone) { t.Stop(); continue; }
            try { t.Advance(t.UseRealTime ? real : scaled); }
            catch (Exception ex)
            {
                t.Stop();
                world.Log.Error($"Tween on {t.Target ?? "(no target)"} failed and was stopped: {ex}");
            }
        }
        var keep = 0;
        for (var i = 0; i < tweens.Count; i++)
            if (tweens[i].IsActive) tweens[keep++] = tweens[i];
        tweens.RemoveRange(keep, tweens.Count - keep);
    }
}
