/*
 * Turns a press or drag along a track into a number and mirrors that number in the anchors of two
 * rectangles. Pointer input becomes a fraction in SetFromPointer, passes through NormalizedValue
 * and Value, and ends in Set, the one place that stores the value. Set clamps and rounds, then
 * calls UpdateVisuals, and only then tells listeners. Changing the range or the rounding sends the
 * current value through Set again, so these changes can raise the event too.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// A value in a range, shown by a fill and a handle and set by pressing or dragging along the
/// slider. The value is always within the range (rounded with <see cref="WholeNumbers"/>);
/// changing it runs the value-changed listeners, except through <see cref="SetValueWithoutNotify"/>.
/// The fill's and handle's anchors follow the value; the pointer is measured across the
/// handle's parent rectangle, else the fill's parent, else the slider's own.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private RectTransform? fillRect;
    private RectTransform? handleRect;
    private SliderDirection direction = SliderDirection.LeftToRight;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        // NaN is ignored. The bound is stored before the current value is clamped again: with
        // value 0.2, setting the minimum to 0.5 moves the value to 0.5 and notifies.
        set { if (!float.IsNaN(value)) { minValue = Round(value); Set(this.value, notify: true); } }
    }

    public float MaxValue
    {
        get => maxValue;
        set { if (!float.IsNaN(value)) { maxValue = Round(value); Set(this.value, notify: true); } }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => Mathx.InverseLerp(minValue, maxValue, value);
        set => Value = Mathx.Lerp(minValue, maxValue, value);
    }

    public SliderDirection Direction
    {
        get => direction;
        set { direction = value; UpdateVisuals(); }
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != MouseButton.Left || !IsInteractable()) return;
        eventData.UseDragThreshold = false; // the value follows the pointer from the first pixel
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left && IsInteractable()) SetFromPointer(eventData.Position);
    }

    protected internal override void OnEnabled()
    {
        // The base call binds the target graphic for tinting; the anchors are then brought in line
        // with the stored value.
        base.OnEnabled();
        UpdateVisuals();
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        // The bounds are sorted because nothing stops the minimum from being set above the
        // maximum.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Round(Mathx.Clamp(v, lo, hi));
        // An unchanged value raises no event, but the anchors may still be stale: raising the
        // maximum from 1 to 2 leaves value 0.5 alone yet halves its fraction.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        // Runs last, so a listener reads the new value and sees the anchors already moved.
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// MathF.Round takes halves to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    private float Round(float v) => wholeNumbers ? MathF.Round(v) : v;

    private void SetFromPointer(Vector2 screen)
    {
        var area = handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform ?? SceneObject.RectTransform;
        if (area is null || !area.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = area.Rect;
        var length = Horizontal ? r.Width : r.Height;
        if (length <= 0f) return;
        // The local point is measured from the pivot, so subtracting the rectangle's low edge
        // gives the distance along it. For width 200 and a centred pivot, local X 50 gives (50 +
        // 100) / 200 = 0.75, or 0.25 when reversed.
        var t = Mathx.Clamp01(((Horizontal ? local.X - r.X : local.Y - r.Y)) / length);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (fillRect.Exists())
        {
            var min = fillRect!.AnchorMin;
            var max = fillRect.AnchorMax;
            // The fill grows from the starting end. At fraction 0.25 it spans 0 to 0.25, or 0.75
            // to 1 when reversed; anchors on the other axis are kept.
            if (Reversed) { min = With(min, axis, 1f - n); max = With(max, axis, 1f); }
            else { min = With(min, axis, 0f); max = With(max, axis, n); }
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect.Exists())
        {
            var at = Reversed ? 1f - n : n;
            handleRect!.AnchorMin = With(handleRect.AnchorMin, axis, at);
            handleRect.AnchorMax = With(handleRect.AnchorMax, axis, at);
        }
    }

    private static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);
}
