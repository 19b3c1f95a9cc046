using Forecourt.Engine.Input;

namespace Forecourt.Engine.UI;

/// <summary>A widget that runs its click listeners when clicked with the left button or a finger while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
