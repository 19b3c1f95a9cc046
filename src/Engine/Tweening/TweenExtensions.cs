/*
 * Builds tweens for component properties by handing a getter and setter closure to the TweenRunner
 * of the component's world, then tying the tween to that component. The getter runs when the tween
 * starts, not when the method is called, so a change made during a delay becomes the start value.
 * A second tween of the same property does not replace the first: both run in creation order, and
 * the newer one writes last.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Tweening;

/// <summary>
/// Tweens of the values UI code animates most. Each is tied to its component (see
/// <see cref="Tween.SetTarget"/>), runs on the component's world and writes through the
/// component's own property, so clamping and value-changed listeners apply as usual.
/// </summary>
public static class TweenExtensions
{
    /// <summary>
    /// The blends must not clamp t: under OutBack, going from 0 to 10 reaches about 11 before
    /// settling.
    /// </summary>
    private static readonly Func<Vector2, Vector2, float, Vector2> Vector2Lerp = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> Vector3Lerp = static (a, b, t) => a + (b - a) * t;
    /// <summary>
    /// Alpha is blended like the colour channels, and an overshooting ease can push a channel past
    /// its end value.
    /// </summary>
    private static readonly Func<Color, Color, float, Color> ColorLerp =
        static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Without a lerp argument this picks the float overload of To, which supplies the runner's own
    /// blend.
    /// </summary>
    public static Tween TweenValue(this Slider slider, float endValue, float duration) =>
        Tie(slider, slider.World.Tweens.To(() => slider.Value, v => slider.Value = v, endValue, duration));

    public static Tween TweenFill(this Image image, float endValue, float duration) =>
        Tie(image, image.World.Tweens.To(() => image.FillAmount, v => image.FillAmount = v, endValue, duration));

    public static Tween TweenAlpha(this CanvasGroup group, float endValue, float duration) =>
        Tie(group, group.World.Tweens.To(() => group.Alpha, v => group.Alpha = v, endValue, duration));

    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tie(graphic, graphic.World.Tweens.To(() => graphic.Color, v => graphic.Color = v, endValue, duration, ColorLerp));

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration) =>
        Tie(rect, rect.World.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration, Vector2Lerp));

    public static Tween TweenLocalScale(this Transform transform, Vector3 endValue, float duration) =>
        Tie(transform, transform.World.Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration, Vector3Lerp));

    public static Tween TweenLocalPosition(this Transform transform, Vector3 endValue, float duration) =>
        Tie(transform, transform.World.Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration, Vector3Lerp));

    /// <summary>
    /// KillTweensOf compares targets by reference, so callers must pass this same component, not
    /// its SceneObject.
    /// </summary>
    private static Tween Tie(Component target, Tween tween) => tween.SetTarget(target);
}
