namespace Forecourt.Engine.UI;

/// <summary>The pointer that pressed the object moved, once dragging has begun.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
