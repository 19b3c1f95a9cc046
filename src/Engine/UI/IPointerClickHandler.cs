namespace Forecourt.Engine.UI;

/// <summary>The pointer went down and up on the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
