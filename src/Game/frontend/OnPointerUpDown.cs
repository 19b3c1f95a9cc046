using Forecourt.Engine.Core;
using Forecourt.Engine.Events;
using Forecourt.Engine.UI;

/// <summary>Turns press and release on its UI element into events; its string actions open web addresses.</summary>
public sealed class OnPointerUpDown : Component, IPointerDownHandler, IPointerUpHandler
{
    public CallbackList? onPointerDown;
    public CallbackList? onPointerUp;

    public void OnPointerDown(PointerEventData eventData) => onPointerDown?.Invoke();

    public void OnPointerUp(PointerEventData eventData) => onPointerUp?.Invoke();

    /// <summary>Opens <paramref name="value"/> in the system browser.</summary>
    public void OnPointerDown(string value) => World.App.OpenUrl(value);

    /// <summary>Opens <paramref name="value"/> in the system browser.</summary>
    public void OnPointerUp(string value) => World.App.OpenUrl(value);
}
