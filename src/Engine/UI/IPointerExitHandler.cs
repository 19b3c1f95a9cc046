namespace Forecourt.Engine.UI;

/// <summary>The pointer left the object and its children (a lifted finger leaves too).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
