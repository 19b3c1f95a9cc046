using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

namespace TorvexGame.Player;

/// <summary>
/// An on-screen hold button. Besides the held state it keeps a press latch that stays set until
/// read, so a tap that goes down and up within one frame is still seen once.
/// </summary>
public sealed class MobileButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public bool resetWhenPointerExits;
    public bool isPressed;
    public bool pressedThisFrame;
    public int activePointerId = MobileJoystick.NoPointer;

    public bool IsPressed => isPressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (activePointerId != MobileJoystick.NoPointer) return;
        isPressed = true;
        pressedThisFrame = true;
        activePointerId = eventData.PointerId;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == activePointerId) ResetState();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (resetWhenPointerExits && eventData.PointerId == activePointerId) ResetState();
    }

    /// <summary>Frees the button; the press latch stays for the next read.</summary>
    public void ResetState()
    {
        activePointerId = MobileJoystick.NoPointer;
        isPressed = false;
    }

    public bool ConsumePressedThisFrame()
    {
        var was = pressedThisFrame;
        pressedThisFrame = false;
        return was;
    }

    protected override void OnDisabled()
    {
        ResetState();
        pressedThisFrame = false;
    }
}
