namespace Forecourt.Engine;

/// <summary>The pointer went down and up on the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
