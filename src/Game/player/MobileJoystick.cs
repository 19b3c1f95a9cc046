using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Rendering;
using Forecourt.Engine.UI;

namespace TorvexGame.Player;

/// <summary>
/// The on-screen movement stick. The first pointer that presses it owns it until it lifts; the
/// knob follows that pointer within the radius, and the direction reads zero inside the dead zone.
/// </summary>
public sealed class MobileJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The pointer id of a widget that nobody owns.</summary>
    public const int NoPointer = int.MinValue;

    public RectTransform? background;
    public RectTransform? handle;
    public float radius = 72f;
    public float deadZone = 0.08f;
    public Canvas? rootCanvas;
    public Camera? eventCamera;
    public int activePointerId = NoPointer;
    public Vector2 direction;

    public Vector2 Direction => direction;
    public bool IsPressed => activePointerId != NoPointer;

    public override void Validate()
    {
        if (radius < 1f) radius = 1f;
    }

    protected override void OnCreated()
    {
        rootCanvas = GetComponentInParent<Canvas>(includeInactive: true);
        eventCamera = rootCanvas?.WorldCamera;
        background ??= SceneObject.RectTransform;
    }

    protected override void OnEnabled()
    {
        if (handle.Exists()) handle!.AnchoredPosition = Vector2.Zero;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (activePointerId != NoPointer) return;
        activePointerId = eventData.PointerId;
        UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == activePointerId) UpdateDrag(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != activePointerId) return;
        activePointerId = NoPointer;
        direction = Vector2.Zero;
        if (handle.Exists()) handle!.AnchoredPosition = Vector2.Zero;
    }

    internal void UpdateDrag(PointerEventData eventData)
    {
        if (!background.Exists()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(background, eventData.Position, eventCamera, out var p)) p = Vector2.Zero;
        var length = p.Length();
        if (length > radius) p *= radius / length;
        direction = p / radius;
        if (direction.Length() < deadZone) direction = Vector2.Zero;
        // The knob follows the finger inside the dead zone too.
        if (handle.Exists()) handle!.AnchoredPosition = p;
    }
}
