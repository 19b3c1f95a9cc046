using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;

namespace Forecourt.Engine.Tweening;

/// <summary>
/// A running animation of one value toward a target, made by <see cref="TweenRunner"/>. The
/// start value is read when the tween starts (after its delay), so settings may be chained
/// right after creation. It advances from the frame after the one it was made in, on game time
/// unless <see cref="SetUpdate"/> asks for real time; the last step writes the target exactly,
/// then the update and completion actions run once. A tween whose target (a component or
/// object) is destroyed stops without calling anything.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private Action? onUpdate;
    private float delayLeft;
    private bool started;
    private bool killed;

    internal long CreatedFrame;
    internal Log? Log;

    protected Tween(float duration, Ease ease)
    {
        Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        Ease = ease;
    }

    public float Duration { get; }
    public Ease Ease { get; private set; }
    public bool UseRealTime { get; private set; }
    public float Delay { get; private set; }
    public object? Target { get; private set; }

    /// <summary>Seconds of progress past the delay.</summary>
    public float Elapsed { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !killed && !IsComplete;

    /// <summary>Runs once when the tween reaches its target (or is killed with completion). Replaces an earlier action.</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Runs after every step that wrote the value. Replaces an earlier action.</summary>
    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>True runs on real time, so the tween keeps going while the game's time scale is 0.</summary>
    public Tween SetUpdate(bool realTime)
    {
        UseRealTime = realTime;
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's clock) before starting; negative counts as 0.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        if (!started) delayLeft = Delay;
        return this;
    }

    /// <summary>Ties the tween to an object: <see cref="TweenRunner.KillTweensOf"/> finds it and a destroyed target stops it.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to the target and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete)
        {
            killed = true;
            return;
        }
        try
        {
            if (!started) { started = true; Capture(); }
            Finish();
        }
        catch (Exception ex)
        {
            killed = true;
            Log?.Error($"Tween completion failed: {ex}");
        }
    }

    internal bool TargetGone => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    internal void Stop() => killed = true;

    /// <summary>Advances by <paramref name="dt"/> seconds of the tween's clock.</summary>
    internal void Advance(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft; // the part of the frame after the delay counts
            delayLeft = 0f;
        }
        if (!started) { started = true; Capture(); }
        Elapsed += dt;
        if (Elapsed >= Duration) { Finish(); return; }
        Apply(Easing.Evaluate(Ease, Elapsed / Duration));
        onUpdate?.Invoke();
    }

    private void Finish()
    {
        IsComplete = true;
        Elapsed = Duration;
        ApplyEnd();
        onUpdate?.Invoke();
        onComplete?.Invoke();
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (may leave 0..1 for overshooting eases).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Writes the target value exactly.</summary>
    protected abstract void ApplyEnd();
}
