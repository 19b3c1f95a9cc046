namespace Forecourt.Engine.UI;

/// <summary>The pressing pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
