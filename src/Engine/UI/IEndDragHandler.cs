namespace Forecourt.Engine.UI;

/// <summary>The pointer that was dragging went up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
