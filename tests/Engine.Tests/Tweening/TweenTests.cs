/*
 * Runs tweens inside a headless host and checks what they write, when they finish and what stops
 * them. A test creates tweens through World.Tweens or a helper on a component, then calls
 * host.Step with a fixed frame length, which moves them forward and calls their setters. Values
 * are read between steps, so the expected numbers follow from frames times frame length, the ease
 * and the time scale. The last checks often look at ActiveCount, since a finished or stopped tween
 * must leave the manager.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Tweening;
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Tests.Tweening;

public class TweenTests
{
    private const float Frame = 0.1f;

    private sealed class Holder : Component
    {
        public float Value;
    }

    /// <summary>
    /// The component is created inside the LoadScene callback so that it belongs to the loaded
    /// scene; the callback has run by the time LoadScene returns, which makes the null placeholder
    /// valid to hand out.
    /// </summary>
    private static (HeadlessHost Host, Holder Holder) Scene()
    {
        var host = new HeadlessHost();
        Holder holder = null!;
        host.LoadScene(_ => holder = new SceneObject("holder").AddComponent<Holder>());
        return (host, holder);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    public void FloatTweenFollowsItsEaseAndEndsExactlyOnTargetOnce(Ease ease, float easedHalf)
    {
        var (host, h) = Scene();
        h.Value = 2f;
        var completions = 0;
        var tween = host.World.Tweens.To(() => h.Value, v => h.Value = v, 6f, 1f).SetEase(ease).OnComplete(() => completions++);
        h.Value = 4f; // the start is read when the tween starts, not when it is made

        host.Step(5, Frame);
        // Five frames are half of the one second. The span is 4 to 6, so InQuad gives 4 + 2*0.25 =
        // 4.5, and OutBack, at 1.0877, is already past the target.
        Assert.Equal(4f + 2f * easedHalf, h.Value, 3);
        host.Step(4, Frame);
        Assert.True(tween.IsActive);
        host.Step(1, Frame);
        // Compared without tolerance: the last frame must write the target itself, not a sum that
        // carries rounding from ten additions of 0.1.
        Assert.Equal(6f, h.Value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Extra frames after the end would expose a second completion call.
        host.Step(5, Frame);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void RealTimeTweensRunWhileTheGameIsPausedAndScaledOnesWait()
    {
        var (host, h) = Scene();
        var scaled = 0f;
        host.World.Time.TimeScale = 0f;
        // SetUpdate(true) puts this tween on unscaled time, so three frames give 0.3 of 0.5 s, or
        // 0.6, while the scaled one stays at its start.
        host.World.Tweens.To(() => h.Value, v => h.Value = v, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        host.World.Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f).SetEase(Ease.Linear);

        host.Step(3, Frame);
        Assert.Equal(0.6f, h.Value, 4);
        Assert.Equal(0f, scaled);

        host.World.Time.TimeScale = 0.5f;
        host.Step(5, Frame);
        Assert.Equal(1f, h.Value);
        Assert.Equal(0.5f, scaled, 4); // half speed: 0.25 s of game time
    }

    [Fact]
    public void DelayWaitsOnTheTweensClockAndCarriesTheRestOfTheFrame()
    {
        var (host, h) = Scene();
        host.World.Tweens.To(() => h.Value, v => h.Value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        // Two frames reach 0.2 s, inside the delay. The third reaches 0.3 s, and the 0.05 s left
        // over already counts: a twentieth of the way to 10.
        host.Step(2, Frame);
        Assert.Equal(0f, h.Value);
        host.Step(1, Frame); // 0.05 s past the delay
        Assert.Equal(0.5f, h.Value, 3);
    }

    [Fact]
    public void KillingStopsWithOrWithoutCompletionAndOnlyTheGivenTargetsTweens()
    {
        var (host, h) = Scene();
        var other = 0f;
        var done = new List<string>();
        var plain = host.World.Tweens.To(() => h.Value, v => h.Value = v, 1f, 1f).SetTarget(h).OnComplete(() => done.Add("plain"));
        // This tween has no target set, so KillTweensOf(h) passes it by and reports one kill.
        var free = host.World.Tweens.To(() => other, v => other = v, 1f, 1f).OnComplete(() => done.Add("free"));
        host.Step(2, Frame);
        var reached = h.Value;

        Assert.Equal(1, host.World.Tweens.KillTweensOf(h));
        host.Step(2, Frame);
        Assert.Equal(reached, h.Value);
        Assert.False(plain.IsActive);
        Assert.False(plain.IsComplete);
        Assert.True(free.IsActive);

        free.Kill(complete: true);
        // The first call jumps to the end value and runs the completion callback; the repeat must
        // do nothing, which the single "free" entry proves.
        free.Kill(complete: true);
        Assert.Equal(1f, other);
        Assert.Equal(["free"], done);
    }

    [Fact]
    public void TweensOfADestroyedTargetStopQuietlyAndAThrowingSetterStopsOnlyItsTween()
    {
        var (host, h) = Scene();
        var writes = 0;
        var called = false;
        var survivor = 0f;
        h.Transform.TweenLocalScale(new Vector3(2, 2, 2), 1f).OnUpdate(() => writes++).OnComplete(() => called = true);
        // Only 0.6 s pass in this test, so this one-second tween and the scale tween cannot finish
        // by themselves. An ActiveCount of zero at the end means both were stopped, and the single
        // log entry means the setter was not called again after it threw.
        host.World.Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        host.World.Tweens.To(() => survivor, v => survivor = v, 1f, 0.3f);
        host.Step(1, Frame);

        h.SceneObject.Destroy();
        host.Step(5, Frame);

        Assert.Equal(2, writes); // the frame of the destroy still ran; destroyed objects go at its end
        Assert.False(called);
        Assert.Equal(1f, survivor);
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad setter"));
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void WidgetHelpersWriteThroughTheWidgetsOwnRules()
    {
        var host = new HeadlessHost();
        Slider slider = null!;
        Image image = null!;
        CanvasGroup group = null!;
        host.LoadScene(_ =>
        {
            var canvas = SceneObject.CreateUi("canvas");
            canvas.AddComponent<Canvas>();
            slider = SceneObject.CreateUi("slider", canvas.Transform).AddComponent<Slider>();
            image = SceneObject.CreateUi("fill", canvas.Transform).AddComponent<Image>();
            group = canvas.AddComponent<CanvasGroup>();
        });
        // The range has to be raised before tweening, because the slider limits its value to it.
        // Linear steps over five frames then give 20 each, and the listener sees them because the
        // tween sets the value through the slider.
        slider.MaxValue = 100f;
        var shown = new List<int>();
        slider.OnValueChanged.AddListener(v => shown.Add((int)v));
        image.FillAmount = 0f;
        group.Alpha = 1f;

        slider.TweenValue(100f, 0.5f).SetEase(Ease.Linear);
        image.TweenFill(1.5f, 0.5f).SetEase(Ease.Linear);
        group.TweenAlpha(0f, 0.5f);
        host.Step(5, Frame);

        Assert.Equal([20, 40, 60, 80, 100], shown);
        Assert.Equal(1f, image.FillAmount); // clamped by the image, not by the tween
        Assert.Equal(0f, group.Alpha);
        Assert.False(host.World.Tweens.IsTweening(slider));
    }
}
